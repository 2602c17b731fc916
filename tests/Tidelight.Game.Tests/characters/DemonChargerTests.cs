/*
 * Drives a charging demon through its states: wind-up, dash, recovery and back to the hunt. The
 * charger stands at z = 20 and the boat at z = 26, so the distance of 6 lies inside the aggro
 * radius of 8 and the attack begins as soon as spawning ends. Tests then move the boat, place a
 * rock or report a contact, and step the host past the durations set in the shared Charger helper.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Tests.Characters;

public class DemonChargerTests
{
    private const int RockLayer = 8;

    /// <summary>
    /// These numbers fix the expected results: wind-up and recovery last 0.5 s each, and the dash
    /// aims 4 units beyond the boat. Changing one means recalculating the times and distances in
    /// both tests.
    /// </summary>
    private static DemonCharger Charger(DemonFixture f) => f.Demon<DemonCharger>(new Vector3(0f, 0f, 20f), c =>
    {
        c.aggroRadius = 8f;
        c.chargeSpeed = 20f;
        c.movementSpeed = 2f;
        c.afterBoatChargeDistance = 4f;
        c.chargeThreshold = 0.5f;
        c.chargeWindUpDuration = 0.5f;
        c.afterChargeRecoveryDuration = 0.5f;
        c.UILayerMask = LayerMask.FromLayers(RockLayer, 9);
        c.collisionLayerMask = LayerMask.FromLayers(RockLayer);
        c.GetComponent<Tidelight.Engine.Navigation.NavAgent>()!.Acceleration = 0f;
    });

    /// <summary>
    /// Without a rock the dash ends at 26 + 4 = 30. A rock of radius 1 centred at z = 29 has its
    /// near side at 28, which cuts the dash short.
    /// </summary>
    [Theory]
    [InlineData(false, 30f)]
    [InlineData(true, 28f)]
    public void The_charger_winds_up_still_then_dashes_through_where_it_saw_the_boat_to_an_obstacle_beyond_and_recovers(bool rockBeyond, float endZ)
    {
        using var f = new DemonFixture(boatAt: new Vector3(0f, 0f, 26f));
        if (rockBeyond)
        {
            var rock = new GameObject("Rock") { Layer = RockLayer };
            rock.Transform.Position = new Vector3(0f, 0f, 29f);
            rock.AddComponent<SphereCollider>().Radius = 1f;
        }
        var charger = Charger(f);
        f.host.Step(2);
        // Seen at once as its spawn ended: it winds up without ever announcing a chase.
        Assert.Equal(DemonCharger.DemonState.windUp, charger.demonState);
        Assert.Equal(0f, charger.agent!.Speed);
        Assert.DoesNotContain(f.events, e => e.Contains("Targeting"));
        Assert.Equal(rockBeyond, charger.chargeEndsInCollision);
        Assert.Equal(endZ, charger.chargeDestination.Z, 0.05f);
        Assert.True(charger.anim!.GetFloat("WindUpTime") is > 0f and < 1f);

        // The boat slips aside during the wind-up; the dash still goes where it was seen.
        f.MoveBoat(new Vector3(5f, 0f, 26f));
        // Just short of the end of the wind-up, so the charger must not have moved yet; the next
        // 0.1 s carries it over into the dash.
        f.host.StepSeconds(0.45f);
        Assert.Equal(new Vector3(0f, 0f, 20f), charger.Transform.Position);
        f.host.StepSeconds(0.1f);
        Assert.Equal(DemonCharger.DemonState.charging, charger.demonState);
        Assert.Equal(20f, charger.agent.Speed);
        Assert.Contains("DemonChargerStartChargeEvent", f.events);

        // Ten units at 20 per second take 0.5 s, so the dash is over but the recovery of 0.5 s is
        // not.
        f.host.StepSeconds(0.6f);
        Assert.Equal(DemonCharger.DemonState.afterCharge, charger.demonState);
        // X stays near 0 although the boat is now at x = 5, which shows that the destination was
        // fixed at the sighting.
        Assert.Equal(0f, charger.Transform.Position.X, 0.05f);
        Assert.True(charger.Transform.Position.Z > endZ - 0.6f);
        // Single also demands that just one of the two endings is announced, never both.
        Assert.Equal(rockBeyond ? "DemonChargerChargeEnviromentCollisionEvent" : "DemonChargerEndChargeEvent",
            f.events.Single(e => e.Contains("ChargeEnviroment") || e.Contains("EndCharge")));

        // Some 30 units away is far outside the aggro radius, so the charger returns to the chase
        // and does not wind up again.
        f.MoveBoat(new Vector3(0f, 0f, 60f));
        f.host.StepSeconds(0.55f);
        Assert.Equal(DemonCharger.DemonState.moveToPlayer, charger.demonState);
        Assert.Equal(2f, charger.agent.Speed);
        // Back to the hunt, the boat now far off: the recovery ended the chase, so it is announced anew.
        Assert.Contains("DemonStartTargetingBoatEvent<DemonCharger>", f.events);
    }

    [Fact]
    public void A_touch_during_the_dash_ends_it_without_an_end_event_and_a_boat_behind_a_rock_is_chased()
    {
        using var f = new DemonFixture(boatAt: new Vector3(0f, 0f, 26f));
        var charger = Charger(f);
        // Past the 0.5 s wind-up but well within the dash, which needs another 0.5 s.
        f.host.StepSeconds(0.6f);
        Assert.Equal(DemonCharger.DemonState.charging, charger.demonState);
        // The contact is handed over directly, so the test does not depend on the two colliders
        // really meeting.
        charger.OnContactBegin(new Contact(charger.GetComponent<Collider>()!, f.boat.GetComponent<Collider>()!, Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(DemonCharger.DemonState.afterCharge, charger.demonState);
        Assert.True(charger.anim!.IsTriggerSet("StopCharge"));
        Assert.DoesNotContain(f.events, e => e.Contains("EndCharge") || e.Contains("Enviroment"));
        // Closes the first world before the second is built; the using declaration alone would
        // hold it open until the method ends. Dispose therefore runs twice on it and has to
        // tolerate that.
        f.Dispose();

        using var g = new DemonFixture(boatAt: new Vector3(0f, 0f, 26f));
        var rock = new GameObject("Rock") { Layer = RockLayer };
        // The rock covers z = 22 to 24, between charger and boat. The boat is within the aggro
        // radius but out of sight, so the charger chases it and starts no wind-up.
        rock.Transform.Position = new Vector3(0f, 0f, 23f);
        rock.AddComponent<SphereCollider>().Radius = 1f;
        var hidden = Charger(g);
        g.host.Step(3);
        Assert.Equal(DemonCharger.DemonState.moveToPlayer, hidden.demonState);
        Assert.True(hidden.isTargetingBoat);
    }
}
