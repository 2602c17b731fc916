/*
 * Checks when contact and trigger notifications are raised: begin and enter once, stay in every
 * step, end and exit once. Recorder components count what their object hears, while Steer or a
 * moved transform brings shapes together and apart. One host frame is one 0.02 s physics step, so
 * the counts can be compared with the number of steps. The tests also cover what does not count as
 * a change, such as suspending a collider for a query between steps.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using static Tidelight.Engine.Tests.Physics.PhysicsFixture;

namespace Tidelight.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Solid_contact_begins_once_stays_every_step_and_ends_once_even_for_a_disabled_listener()
    {
        using var host = Host();
        var wall = Add<BoxCollider>("wall", new Vector3(2, 0, 0), b => b.Size = new Vector3(1, 1, 10));
        var wallEar = wall.GameObject.AddComponent<Recorder>();
        // Switching the listener off does not silence it: its counts must match the mover's below.
        wallEar.Enabled = false;
        var mover = Dynamic("mover", Vector3.Zero);
        var steer = mover.GameObject.AddComponent<Steer>();
        var ear = mover.GameObject.AddComponent<Recorder>();
        steer.velocity = new Vector3(5, 0, 0);

        // The wall's face is at x = 1.5, so the mover of radius 0.5 touches it at x = 1 after
        // about 0.2 s and leans on it for the remaining steps.
        host.Step(30);
        Assert.Equal(1, ear.begins);
        Assert.Equal(1, wallEar.begins);
        Assert.Equal(wall, ear.lastBegin.Other);
        Assert.True(MathF.Abs(ear.lastBegin.Point.X - 1.5f) < 0.05f, $"{ear.lastBegin.Point}");
        // Seen from the mover, the normal points back along -x, away from the wall.
        Assert.True(ear.lastBegin.Normal.X < -0.9f); // from the wall towards the mover
        int stays = ear.stays;
        host.Step(5);
        // Steering keeps pressing the mover on, so each of the five steps adds exactly one stay.
        Assert.Equal(stays + 5, ear.stays);
        Assert.Equal(0, ear.ends);

        steer.velocity = new Vector3(-5, 0, 0);
        host.Step(10);
        // The mover backs off by about one unit without touching again, so a second begin here
        // would mean the contact had flickered.
        Assert.Equal((1, 1, 1), (ear.begins, ear.ends, wallEar.ends));
    }

    [Fact]
    public void Touching_pairs_nobody_listens_to_are_not_followed_and_one_listener_on_either_side_is_enough()
    {
        var host = Host();
        var world = PhysicsWorld.Current;
        Add<BoxCollider>("wall", new Vector3(1, 0, 0), b => b.Size = new Vector3(1, 1, 10));
        var deaf = Dynamic("deaf", Vector3.Zero);
        // The sphere touches the wall's face at x = 0.5 from the start and is pushed against it.
        deaf.GameObject.AddComponent<Steer>().velocity = new Vector3(5, 0, 0);
        host.Step(10);
        // The shapes touch, but neither object has a handler, so the pair is not counted.
        Assert.Equal(0, world.TouchingPairCount);

        var ear = deaf.GameObject.AddComponent<Recorder>();
        host.Step(2);
        Assert.Equal(1, world.TouchingPairCount);
        // A listener added in mid-contact still gets a begin, although the shapes have been
        // touching for ten steps.
        Assert.Equal(1, ear.begins);
    }

    [Fact]
    public void Trigger_hears_dynamic_and_transform_driven_kinematic_bodies()
    {
        using var host = Host();
        var zone = Add<BoxCollider>("zone", new Vector3(0, 0, 0), b => { b.Size = new Vector3(2, 1, 2); b.IsTrigger = true; });
        var ear = zone.GameObject.AddComponent<Recorder>();
        var walker = Dynamic("walker", new Vector3(-3, 0, 0));
        var walkerEar = walker.GameObject.AddComponent<Recorder>();
        walker.GameObject.AddComponent<Steer>().velocity = new Vector3(5, 0, 0);
        var seated = Dynamic("seated", new Vector3(0, 0, -5));
        seated.IsKinematic = true;

        // At speed 5 the walker covers 6 units, from x = -3 to 3. It overlaps the zone between
        // about -1.5 and 1.5, so one enter and one exit fit in.
        host.Step(60); // walks through the zone and beyond
        Assert.Equal((1, 1), (ear.enters, ear.exits));
        Assert.Equal((1, 1), (walkerEar.enters, walkerEar.exits));
        // A trigger overlap must not be reported as a solid contact as well.
        Assert.Equal(0, ear.begins);
        Assert.True(ear.triggerStays > 0);

        // A kinematic body has no velocity here; writing its transform is enough for the next step
        // to find the overlap.
        seated.Transform.Position = new Vector3(0, 0, 0);
        host.Step();
        Assert.Equal(2, ear.enters);
        Assert.Equal(seated.GetComponent<Collider>(), ear.lastOther);
        seated.Transform.Position = new Vector3(0, 0, 5);
        host.Step();
        Assert.Equal(2, ear.exits);
    }

    [Fact]
    public void Destroying_or_disabling_ends_contacts_once_and_query_suspension_causes_none()
    {
        using var host = Host();
        var zone = Add<SphereCollider>("zone", Vector3.Zero, s => { s.Radius = 2f; s.IsTrigger = true; });
        var ear = zone.GameObject.AddComponent<Recorder>();
        var a = Dynamic("a", new Vector3(0.5f, 0, 0));
        // The two centres are about 1.41 apart, more than the radii's sum of 1, so the bodies
        // touch only the zone and the counts stay clear.
        var b = Dynamic("b", new Vector3(-0.5f, 0, 1));
        var aEar = a.GameObject.AddComponent<Recorder>();
        host.Step(2);
        Assert.Equal(2, ear.enters);

        // Switched off and on for a query inside a frame: nothing changes in the simulation.
        for (int i = 0; i < 3; i++)
        {
            // The point lies inside the zone but in neither body, so null shows that the zone
            // itself was hidden. The scope closes before the step, which must see no gap.
            using (zone.SuspendForQueries()) Assert.Null(PhysicsWorld.Current.OverlapPoint(new Vector3(0, 0, -1.5f), triggers: QueryTriggers.Collide));
            host.Step();
        }
        Assert.Equal((2, 0, 0), (ear.enters, ear.exits, aEar.exits));

        EngineObject.Destroy(b.GameObject);
        host.Step(3);
        // Three steps run after the destruction, and the exit must come in just one of them.
        Assert.Equal(1, ear.exits);

        a.GetComponent<Collider>()!.Enabled = false;
        host.Step(3);
        Assert.Equal((2, 1), (ear.exits, aEar.exits)); // the disabled collider's own object hears it too
        a.GetComponent<Collider>()!.Enabled = true;
        host.Step();
        // Switching the collider back on inside the zone counts as a new entry.
        Assert.Equal((3, 2), (ear.enters, aEar.enters));
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_and_reports_to_both_objects()
    {
        using var host = Host();
        var boat = new GameObject("boat");
        // The body is added before there is any collider; the one given to the child later must
        // still attach to it.
        var body = boat.AddComponent<RigidBody>();
        var hull = new GameObject("hull", boat.Transform);
        hull.Transform.LocalPosition = new Vector3(0, 0, 1);
        hull.AddComponent<BoxCollider>();
        var boatEar = boat.AddComponent<Recorder>();
        var zone = Add<SphereCollider>("zone", new Vector3(3, 0, 1), s => { s.Radius = 0.5f; s.IsTrigger = true; });
        // The hull rides at z = 1, level with the zone, and moves 3 units in 0.6 s, from x = 0 to
        // the zone's centre.
        body.Velocity = new Vector3(5, 0, 0);

        host.Step(30);
        Assert.Equal(hull.GetComponent<Collider>()!.AttachedRigidBody, body);
        // The listener sits on the body's object, while the collider that entered is on its child.
        Assert.Equal(1, boatEar.enters);
        Assert.Equal(zone, boatEar.lastOther);
        Assert.True(hull.Transform.Position.X > 2.5f);
    }
}
