using System.Numerics;
using Tidelight.Engine.Physics;
using static Tidelight.Engine.Tests.Physics.PhysicsFixture;

namespace Tidelight.Engine.Tests.Physics;

public class SweptBodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_fired_at_a_thin_wall_stops_at_it_and_one_pressed_on_it_steps_without_garbage(bool kinematicWall)
    {
        using var host = Host();
        var wall = Add<BoxCollider>("wall", new Vector3(2f, 0f, 0f), b => b.Size = new Vector3(0.1f, 1f, 6f));
        if (kinematicWall) wall.GameObject.AddComponent<RigidBody>().IsKinematic = true;
        var ball = Dynamic("ball", Vector3.Zero, radius: 0.25f);
        var steer = ball.GameObject.AddComponent<Steer>();

        // 1.2 m a step: from one step to the next the ball would be past the wall without touching it.
        steer.velocity = new Vector3(60f, 0f, 0f);
        bool swept = false;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            swept |= PhysicsWorld.IsSwept(wall);
            Assert.True(ball.Transform.Position.X < 1.76f, $"step {i}: the ball is at {ball.Transform.Position.X}");
        }
        Assert.True(swept);

        // Pressed on it at a walking pace it is not swept, it stays against the wall, and its steps make no garbage.
        steer.velocity = new Vector3(1f, 0f, 0f);
        host.Step(20);
        Assert.False(PhysicsWorld.IsSwept(wall));
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(ball.Transform.Position.X, 1.65f, 1.76f);
    }

    [Fact]
    public void A_body_always_swept_sweeps_the_still_bodies_it_may_meet_within_the_step_and_no_others()
    {
        using var host = Host();
        var near = Add<BoxCollider>("near", new Vector3(2f, 0f, 0f), b => b.Size = new Vector3(0.1f, 1f, 6f));
        var far = Add<BoxCollider>("far", new Vector3(-3.4f, 0f, 0f), b => b.Size = new Vector3(1f, 1f, 6f));
        var ball = Dynamic("ball", Vector3.Zero, radius: 0.25f);
        ball.AlwaysSwept = true;
        ball.GameObject.AddComponent<Steer>().velocity = new Vector3(1f, 0f, 0f);
        host.Step(120);
        // Pressed on the near wall at a walking pace; the far one lies in its box but out of its reach in a step.
        Assert.InRange(ball.Transform.Position.X, 1.65f, 1.76f);
        Assert.True(PhysicsWorld.IsSwept(near));
        Assert.False(PhysicsWorld.IsSwept(far));
    }
}
