/*
 * Checks the tank's arrival warnings, its attacks, and the list TankerApproachLH keeps of warned
 * tanks. A warning depends on expected arrival time, distance over speed, and not on distance
 * alone, so the tests steer it through speed and thresholds. Walking is stepped through the host,
 * while contacts are made by hand and passed straight to OnContactStay.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Tests.Characters;

public class DemonTankTests
{
    /// <summary>
    /// Builds the contact from the demon's side, with its own collider first and the touched one
    /// second. Both objects need a collider.
    /// </summary>
    private static Contact Touch(Demon demon, Component other) =>
        new(demon.GetComponent<Collider>()!, other.GetComponent<Collider>()!, Vector3.Zero, Vector3.UnitZ);

    private static DemonTank Tank(DemonFixture f, Vector3 at, float speed = 2f, float far = 20f, float close = 10f) =>
        f.Demon<DemonTank>(at, t =>
        {
            t.GetComponent<Tidelight.Engine.Navigation.NavAgent>()!.Speed = speed;
            t.farProximinity = far;
            t.closeProximity = close;
        });

    /// <summary>Game seconds after which each proximity event was first seen, stepping <paramref name="seconds"/>.</summary>
    private static Dictionary<string, float> Warnings(DemonFixture f, float seconds)
    {
        // The log is cumulative and read again after each step, so TryAdd keeps the time an event
        // was first seen.
        var seen = new Dictionary<string, float>();
        for (float t = 0f; t < seconds; t += DemonFixture.Frame)
        {
            f.host.Step();
            foreach (var e in f.events)
                if (e.StartsWith("TankerEnter")) seen.TryAdd(e, t);
        }
        return seen;
    }

    [Theory]
    // 50 units at 2 a second: 25 s away, so the far warning after some 5 s and the close one after some 15 s.
    [InlineData(2f, 20f, 10f, 5f, 15f)]
    // Reversed thresholds: the close warning comes first.
    [InlineData(2f, 10f, 20f, 15f, 5f)]
    // Standing still gives no finite arrival, so no warning.
    [InlineData(0f, 20f, 10f, -1f, -1f)]
    public void Each_warning_comes_once_when_the_expected_arrival_first_drops_below_its_threshold(float speed, float far, float close, float farAt, float closeAt)
    {
        using var f = new DemonFixture();
        var tank = Tank(f, new Vector3(0f, 0f, 50f), speed, far, close);
        // 16.5 s reaches past the later warning at about 15 s, yet the tank has then walked only
        // 33 of its 50 units and has not arrived.
        var seen = Warnings(f, 16.5f);
        foreach (var (name, at) in new[] { ("TankerEnterFarProximityEvent", farAt), ("TankerEnterCloseProximityEvent", closeAt) })
        {
            if (at < 0f)
            {
                Assert.False(seen.ContainsKey(name));
                continue;
            }
            // The window is wider on the late side, leaving room for the tank to get under way.
            Assert.InRange(seen[name], at - 0.1f, at + 0.4f);
            Assert.Equal(1, f.events.Count(e => e == name));
        }
        Assert.Equal(far < 30f && speed > 0f, tank.isInsideFarProx);
    }

    [Fact]
    public void It_walks_for_the_lighthouse_past_a_near_boat_and_a_touch_on_the_boat_is_announced_once_before_the_attack()
    {
        using var f = new DemonFixture(boatAt: new Vector3(2f, 0f, 20f));
        var tank = Tank(f, new Vector3(0f, 0f, 22f));
        f.host.StepSeconds(0.5f);
        Assert.True(tank.agent!.Destination.Length() < 0.5f);
        f.events.Clear();
        // Two contacts in a row stand for a touch that lasts over physics steps; the second must
        // not announce again.
        tank.OnContactStay(Touch(tank, f.boat));
        tank.OnContactStay(Touch(tank, f.boat));
        Assert.Equal(["TankerAttackBoatEvent"], f.events.Where(e => e.StartsWith("Tanker")));
        f.host.StepSeconds(0.55f);
        Assert.Equal(["TankerAttackBoatEvent", "BoatLostHealthEvent", "DemonAttackBoatEvent", "DemonDestroyedEvent"],
            f.events.Where(e => e.StartsWith("Tanker") || e.Contains("Boat") || e == "DemonDestroyedEvent"));
    }

    [Fact]
    public void The_tanks_are_listed_from_their_far_warning_and_the_last_to_attack_or_die_brings_the_all_clear()
    {
        using var f = new DemonFixture();
        var approach = new GameObject("Tank Approach").AddComponent<TankerApproachLH>();
        // 40 units at speed 2 is an arrival in 20 s, far below 1000, so the tank is warned of at
        // once. A threshold of 0, as for the unseen one, cannot be undercut.
        var first = Tank(f, new Vector3(0f, 0f, 40f), far: 1000f);
        var second = Tank(f, new Vector3(10f, 0f, 40f), far: 1000f);
        var unseen = Tank(f, new Vector3(-10f, 0f, 40f), far: 0f, close: 0f);
        var stray = Tank(f, new Vector3(20f, 0f, 40f), far: 1000f);
        f.host.Step(2);
        Assert.Equal([first, second, stray], approach.tanksInProximity);

        // One never warned: its death changes nothing. One removed some other way stays listed.
        unseen.Die();
        EngineObject.Destroy(stray.GameObject);
        f.host.Step();
        Assert.Equal([first, second, stray], approach.tanksInProximity);
        // Taken off by hand, as otherwise the stray would keep the list from emptying and the
        // all-clear from coming.
        approach.RemoveTank(stray);

        first.Die();
        Assert.Equal([second], approach.tanksInProximity);
        Assert.DoesNotContain("NoTankInProximityEvent", f.events);
        // Attacking takes the tank off the list within this call, with no step in between.
        second.OnContactStay(Touch(second, f.lighthouse));
        Assert.Empty(approach.tanksInProximity);
        Assert.Equal(1, f.events.Count(e => e == "NoTankInProximityEvent"));
        // The two are the unseen tank and the first one. The death of an unlisted tank is still
        // announced, while the attacker and the removed stray are not counted.
        Assert.Equal(2, f.events.Count(e => e == "TankerKilledByLightBeamEvent"));
        Assert.Equal(["TankerAttackLHEvent", "LightHouseLostHealthEvent", "DemonAttackLHEvent"],
            f.events.SkipWhile(e => e != "TankerAttackLHEvent").Where(e => e != "NoTankInProximityEvent").Take(3));
    }
}
