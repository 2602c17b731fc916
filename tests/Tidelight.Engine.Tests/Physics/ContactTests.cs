/*
 * Checks which contact and trigger events objects hear, how often, and when a touching pair starts
 * and stops being followed. Each test builds a small scene with the fixture's Host, Add and
 * Dynamic, puts a Recorder on the objects that should listen, steps the host and compares the
 * Recorder's counters. Solid contacts count as begins, stays and ends; overlaps with a trigger
 * count as enters, triggerStays and exits. The exact counts rely on one physics step per host
 * step, 0.02 s long, so a speed of 5 covers 0.1 a step.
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
        // One unit wide and centred on x = 2, so its near face is at 1.5, where the contact point
        // is expected.
        var wall = Add<BoxCollider>("wall", new Vector3(2, 0, 0), b => b.Size = new Vector3(1, 1, 10));
        var wallEar = wall.GameObject.AddComponent<Recorder>();
        // Contacts must reach a component that is switched off too, so this ear is expected to
        // count the same begin and end.
        wallEar.Enabled = false;
        var mover = Dynamic("mover", Vector3.Zero);
        var steer = mover.GameObject.AddComponent<Steer>();
        var ear = mover.GameObject.AddComponent<Recorder>();
        steer.velocity = new Vector3(5, 0, 0);

        host.Step(30);
        Assert.Equal(1, ear.begins);
        Assert.Equal(1, wallEar.begins);
        Assert.Equal(wall, ear.lastBegin.Other);
        Assert.True(MathF.Abs(ear.lastBegin.Point.X - 1.5f) < 0.05f, $"{ear.lastBegin.Point}");
        Assert.True(ear.lastBegin.Normal.X < -0.9f); // from the wall towards the mover
        // The step of impact depends on the approach, so the later stays are measured from here:
        // one more for each step, with no new begin.
        int stays = ear.stays;
        host.Step(5);
        Assert.Equal(stays + 5, ear.stays);
        Assert.Equal(0, ear.ends);

        steer.velocity = new Vector3(-5, 0, 0);
        // Ten steps backwards are about 1 unit, enough to part from the wall for good.
        host.Step(10);
        Assert.Equal((1, 1, 1), (ear.begins, ear.ends, wallEar.ends));
    }

    [Fact]
    public void Touching_pairs_nobody_listens_to_are_not_followed_and_one_listener_on_either_side_is_enough()
    {
        var host = Host();
        var world = PhysicsWorld.Current;
        Add<BoxCollider>("wall", new Vector3(1, 0, 0), b => b.Size = new Vector3(1, 1, 10));
        var deaf = Dynamic("deaf", Vector3.Zero);
        deaf.GameObject.AddComponent<Steer>().velocity = new Vector3(5, 0, 0);
        host.Step(10);
        // The mover is pressed on the wall by now, but with no listener on either object the pair
        // is not counted.
        Assert.Equal(0, world.TouchingPairCount);

        var ear = deaf.GameObject.AddComponent<Recorder>();
        host.Step(2);
        Assert.Equal(1, world.TouchingPairCount);
        // The touch is older than the ear, yet the ear still gets a begin, because the pair is
        // only now followed.
        Assert.Equal(1, ear.begins);
    }

    [Fact]
    public void A_listener_added_to_an_object_in_a_trigger_hears_it_and_one_removed_hears_nothing_more()
    {
        using var host = Host();
        Add<SphereCollider>("zone", Vector3.Zero, s => { s.Radius = 2f; s.IsTrigger = true; });
        var walker = Dynamic("walker", new Vector3(0.5f, 0, 0));
        host.Step(3);
        Assert.Equal(0, PhysicsWorld.Current.TouchingPairCount);

        var ear = walker.GameObject.AddComponent<Recorder>();
        host.Step(3);
        // Three steps give one enter and then two stays; the step that enters does not count as a
        // stay as well.
        Assert.Equal((1, 2), (ear.enters, ear.triggerStays));
        EngineObject.Destroy(ear); // at the end of the frame: this frame's step is still heard
        host.Step(3);
        // Destroy waits for the end of the frame, so the first of these three steps adds the third
        // stay and the other two add nothing. With its only listener gone the pair is dropped.
        Assert.Equal((1, 3, 0), (ear.enters, ear.triggerStays, PhysicsWorld.Current.TouchingPairCount));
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

        // 60 steps at 0.1 take the walker from x = -3 to 3, across a zone that spans -1 to 1.
        host.Step(60); // walks through the zone and beyond
        Assert.Equal((1, 1), (ear.enters, ear.exits));
        Assert.Equal((1, 1), (walkerEar.enters, walkerEar.exits));
        Assert.Equal(0, ear.begins);
        Assert.True(ear.triggerStays > 0);

        // A kinematic body has no velocity here: the jump of its transform alone has to be noticed
        // by the next step, going in and coming out. The totals of 2 include the walker's earlier
        // visit.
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
        var b = Dynamic("b", new Vector3(-0.5f, 0, 1));
        var aEar = a.GameObject.AddComponent<Recorder>();
        host.Step(2);
        Assert.Equal(2, ear.enters);

        // Switched off and on for a query inside a frame: nothing changes in the simulation.
        for (int i = 0; i < 3; i++)
        {
            // The point lies inside the zone and the query includes triggers, so a null result
            // shows that the zone is hidden. The using ends before the step, so the simulation
            // runs with the zone back in place.
            using (zone.SuspendForQueries()) Assert.Null(PhysicsWorld.Current.OverlapPoint(new Vector3(0, 0, -1.5f), triggers: QueryTriggers.Collide));
            host.Step();
        }
        Assert.Equal((2, 0, 0), (ear.enters, ear.exits, aEar.exits));

        EngineObject.Destroy(b.GameObject);
        host.Step(3);
        // Three steps pass and the count is still 1, so the exit is not repeated after the object
        // is gone.
        Assert.Equal(1, ear.exits);

        a.GetComponent<Collider>()!.Enabled = false;
        host.Step(3);
        Assert.Equal((2, 1), (ear.exits, aEar.exits)); // the disabled collider's own object hears it too
        a.GetComponent<Collider>()!.Enabled = true;
        host.Step();
        // Switching the collider on again counts as a new overlap: a third enter for the zone, a
        // second for a.
        Assert.Equal((3, 2), (ear.enters, aEar.enters));
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_and_reports_to_both_objects()
    {
        using var host = Host();
        var boat = new GameObject("boat");
        var body = boat.AddComponent<RigidBody>();
        var hull = new GameObject("hull", boat.Transform);
        hull.Transform.LocalPosition = new Vector3(0, 0, 1);
        hull.AddComponent<BoxCollider>();
        // The ear sits beside the body, on an object with no collider of its own, so what it hears
        // comes through the child's.
        var boatEar = boat.AddComponent<Recorder>();
        var zone = Add<SphereCollider>("zone", new Vector3(3, 0, 1), s => { s.Radius = 0.5f; s.IsTrigger = true; });
        body.Velocity = new Vector3(5, 0, 0);

        // 30 steps at 0.1 move the boat by 3, which carries the hull, offset only in z, onto the
        // zone at x = 3.
        host.Step(30);
        Assert.Equal(hull.GetComponent<Collider>()!.AttachedRigidBody, body);
        Assert.Equal(1, boatEar.enters);
        Assert.Equal(zone, boatEar.lastOther);
        Assert.True(hull.Transform.Position.X > 2.5f);
    }

    /// <summary>
    /// Each entry is split at the comma into the trigger's kind and the other's. The last two pairs
    /// hold no dynamic body and must be heard all the same.
    /// </summary>
    public static TheoryData<string> TriggerPairs => new() { "static circle, dynamic", "static box, dynamic", "dynamic, dynamic", "kinematic, static", "kinematic, kinematic" };

    /// <summary>The trigger is the first of the pair; both stand still, overlapping, for a second of steps.</summary>
    [Theory]
    [MemberData(nameof(TriggerPairs))]
    public void Overlapping_a_trigger_is_heard_every_step_and_makes_no_garbage(string pair)
    {
        using var host = Host();
        string[] kinds = pair.Split(", ");
        // Only a kind ending in "box" gets a box; the rest get a sphere. A static kind gets no
        // body.
        Collider Make(string name, string kind, Vector3 at, bool trigger)
        {
            Collider c = kind.EndsWith("box")
                ? Add<BoxCollider>(name, at, b => b.Size = new Vector3(2, 1, 2))
                : Add<SphereCollider>(name, at, s => s.Radius = 1f);
            c.IsTrigger = trigger;
            if (kind.StartsWith("dynamic") || kind.StartsWith("kinematic")) c.GameObject.AddComponent<RigidBody>().IsKinematic = kind.StartsWith("kinematic");
            return c;
        }
        var zone = Make("zone", kinds[0], Vector3.Zero, true);
        // The centres are about 0.85 apart and the radii add up to 2, so the pair overlaps from
        // the first step.
        var other = Make("other", kinds[1], new Vector3(0.8f, 0, 0.3f), false);
        var ear = zone.GameObject.AddComponent<Recorder>();
        var otherEar = other.GameObject.AddComponent<Recorder>();
        host.Step(10);
        Assert.Equal((1, 0, 1, 0), (ear.enters, ear.exits, otherEar.enters, otherEar.begins));
        int stays = ear.triggerStays;

        // The ten steps before this have already made the pair and sent its enter, so only steady
        // stays are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(stays + 50, ear.triggerStays);

        // Made solid, the zone's overlap ends as a trigger's; a dynamic body in it is then pushed out as by any solid.
        zone.IsTrigger = false;
        host.Step(3);
        Assert.Equal(1, ear.exits);
        // The other kinds are not pushed by a solid zone, so no begin is asserted for them.
        if (kinds[1] == "dynamic") Assert.Equal(1, otherEar.begins);
    }
}
