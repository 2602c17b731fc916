/*
 * Checks that a physics object taken back from a pool keeps its simulation body and fixture and
 * behaves like a new one. The constructor builds two templates and warms one copy of each; Meet
 * then sends a mover into a gate. The test destroys both, steps so that the copies go back, and
 * repeats the meeting elsewhere.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;

namespace Tidelight.Engine.Tests.Physics;

public sealed class PooledBodyTests : IDisposable
{
    private readonly Tidelight.Engine.Hosting.HeadlessHost host = PhysicsFixture.Host();
    private readonly GameObject mover = GameObject.CreateTemplate("Mover");
    private readonly GameObject gate = GameObject.CreateTemplate("Gate");

    public PooledBodyTests()
    {
        host.LoadNow("Pooled bodies", _ => { });
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        mover.AddComponent<RigidBody>();
        mover.AddComponent<Recorder>();
        var trigger = gate.AddComponent<SphereCollider>();
        trigger.Radius = 1f;
        trigger.IsTrigger = true;
        gate.AddComponent<Recorder>();
        // Warmed after the components are added, so the pooled copies carry them. With one copy of
        // each, the next Instantiate after a destroy has to return the same object.
        host.World.Pools.Warm(mover, 1);
        host.World.Pools.Warm(gate, 1);
    }

    public void Dispose() => host.Dispose();

    private (GameObject Mover, GameObject Gate) Meet(float x)
    {
        // From z = 3 at speed 5, 40 steps of 0.02 s bring the mover to z = -1. It touches the gate
        // from z = 1.5 on and is still inside at the end, so it has entered once.
        var m = EngineObject.Instantiate(mover, new Vector3(x, 0f, 3f), Quaternion.Identity);
        var g = EngineObject.Instantiate(gate, new Vector3(x, 0f, 0f), Quaternion.Identity);
        m.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, -5f);
        host.Step(40);
        return (m, g);
    }

    [Fact]
    public void A_pooled_copy_comes_back_with_its_own_body_and_fixtures_and_meets_the_world_as_a_new_one_would()
    {
        var (m, g) = Meet(0f);
        var body = m.GetComponent<RigidBody>()!.body;
        var fixture = g.GetComponent<SphereCollider>()!.sim!.Fixtures[0];
        Assert.Equal((1, 1), (m.GetComponent<Recorder>()!.enters, g.GetComponent<Recorder>()!.enters));
        EngineObject.Destroy(m);
        EngineObject.Destroy(g);
        host.Step(3);

        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (m2, g2) = Meet(10f + round * 10f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(m, m2);
            Assert.Same(body, m2.GetComponent<RigidBody>()!.body);
            Assert.Same(fixture, g2.GetComponent<SphereCollider>()!.sim!.Fixtures[0]);
            // Fresh counts, one meeting each, and the body moving from where it was placed now.
            Assert.Equal((1, 1), (m2.GetComponent<Recorder>()!.enters, g2.GetComponent<Recorder>()!.enters));
            Assert.InRange(m2.Transform.Position.X, 9.9f + round * 10f, 10.1f + round * 10f);
            // The first reuse may still allocate; from the second on, a whole meeting must not.
            if (round == 1) Assert.Equal(0, allocated);
            EngineObject.Destroy(m2);
            EngineObject.Destroy(g2);
            host.Step(3);
        }
    }
}
