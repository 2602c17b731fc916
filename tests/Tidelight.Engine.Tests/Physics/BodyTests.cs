/*
 * Checks how rigid bodies answer to impulses, forces, torque, walls and moved transforms, and how
 * VerticalMotion handles height apart from them. Each test opens a host from PhysicsFixture whose
 * frames last one 0.02 s physics step, so Step(50) is one second. Bodies move on the x-z plane
 * only. Push and Steer act from OnFixedStep, so their force or velocity is given anew in every
 * step.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using static Tidelight.Engine.Tests.Physics.PhysicsFixture;

namespace Tidelight.Engine.Tests.Physics;

public class BodyTests
{
    private sealed class Push : Component
    {
        /// <summary>
        /// Set after the component is added; the object needs a RigidBody by the first step, as the
        /// lookup is not checked for null.
        /// </summary>
        public Vector3 force;
        protected internal override void OnFixedStep() => GetComponent<RigidBody>()!.AddForce(force);
    }

    [Fact]
    public void Impulses_and_forces_move_the_body_and_the_transform_follows_on_the_plane()
    {
        using var host = Host();
        var body = Dynamic("boat", new Vector3(0, 3, 0));
        body.Mass = 2f;
        body.Transform.Rotation = Rotations.FromEuler(10f, 0f, 0f);
        body.AddImpulse(new Vector3(4, 7, 0));
        // Impulse over mass gives (4, 0, 0) / 2; the 7 on y is dropped because bodies have no
        // vertical velocity.
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        host.Step(50);
        Assert.Equal(2f, body.Transform.Position.X, 1);
        Assert.Equal(3f, body.Transform.Position.Y);
        Assert.Equal(10f, body.Transform.EulerAngles.X, 2); // pitch is left alone

        body.Velocity = Vector3.Zero;
        body.GameObject.AddComponent<Push>().force = new Vector3(0, 0, 4); // 2 units/s² on z
        host.Step(50);
        // Force 4 on mass 2 for 1 s gives speed 2.
        Assert.Equal(2f, body.Velocity.Z, 1);

        body.Drag = 5f;
        host.Step(50);
        // The push goes on, but drag now outweighs it: the two balance near 2 / 5 = 0.4.
        Assert.True(body.Velocity.Z < 1.5f);
    }

    [Fact]
    public void Positive_torque_and_off_centre_impulses_turn_the_body_to_the_right()
    {
        using var host = Host();
        var body = Dynamic("boat", Vector3.Zero);
        body.AddAngularImpulse(1f);
        Assert.True(body.AngularVelocity > 0f);
        host.Step(10);
        // Starting from +z, a right turn swings Forward towards +x.
        Assert.True(body.Transform.Forward.X > 0.01f, $"{body.Transform.Forward}");

        var other = Dynamic("other", new Vector3(10, 0, 0));
        // Pushed forward on its left side, it turns right.
        other.AddImpulseAtPosition(new Vector3(0, 0, 1), new Vector3(9.5f, 0, 0));
        Assert.True(other.AngularVelocity > 0f);
        // Torque only takes effect in the step that follows, where it must outdo the spin from the
        // impulse.
        other.AddTorque(-1000f);
        host.Step();
        Assert.True(other.AngularVelocity < 0f);
    }

    [Fact]
    public void A_velocity_driven_character_stops_at_a_static_wall_and_a_moved_transform_teleports_it()
    {
        using var host = Host();
        Add<BoxCollider>("wall", new Vector3(0, 0, 3), b => b.Size = new Vector3(10, 2, 1));
        var character = Dynamic("demon", Vector3.Zero);
        var ear = character.GameObject.AddComponent<Recorder>();
        character.GameObject.AddComponent<Steer>().velocity = new Vector3(0, 0, 4);
        // Unhindered, 1.2 s at speed 4 would end at z = 4.8, beyond the wall. The wall's near face
        // is at 2.5 and the radius is 0.5, so the centre stops near 2.
        host.Step(60);
        Assert.Equal(1, ear.begins);
        Assert.InRange(character.Transform.Position.Z, 1.9f, 2.05f);

        // Steering still drives it along z, so x stays near 20; leaving the wall this way also has
        // to end the contact.
        character.Transform.Position = new Vector3(20, 0, 0);
        host.Step();
        Assert.True(character.Transform.Position.X > 19.9f);
        Assert.Equal(1, ear.ends);
    }

    [Fact]
    public void Vertical_motion_throws_up_falls_back_and_lands_on_the_floor()
    {
        using var host = Host();
        var mask = new GameObject("mask");
        var motion = mask.AddComponent<VerticalMotion>();
        motion.Launch(5f, new Vector3(90f, 0f, 0f));
        host.Step(20);
        Assert.True(mask.Transform.Position.Y > 0.5f);
        host.Step(60);
        Assert.False(motion.IsAirborne);
        // Landing sets the height to exactly 0, hence no tolerance.
        Assert.Equal(0f, mask.Transform.Position.Y);
    }
}
