/*
 * Checks what demons share: attacks, death and removal, the choice between lighthouse and boat,
 * and how the beam's sound picks the demon it follows. Contacts and light are fed in by direct
 * calls, and the host is stepped only where time must pass. Much rests on the order of events, so
 * tests clear the log after setting up and compare whole sequences. The fixture's log and the
 * beam's sound both listen to the same events, which shows in that order.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Characters;

public class DemonTests
{
    /// <summary>
    /// Marks both the released object and the mask, so one count tells how many of the two have
    /// appeared.
    /// </summary>
    private sealed class Released : Component;

    private static Contact Touch(Demon demon, Component other) =>
        new(demon.GetComponent<Collider>()!, other.GetComponent<Collider>()!, Vector3.Zero, Vector3.UnitZ);

    [Theory]
    [InlineData("Boat", false)]
    [InlineData("Boat", true)]
    [InlineData("LightHouse", false)]
    [InlineData("LightHouse", true)]
    public void The_boat_loses_health_when_the_attack_ends_the_lighthouse_when_it_starts_and_god_mode_takes_nothing(string target, bool godMode)
    {
        // The attack lasts 0.5 s. The steps below stop at 0.45 s, then go on to 0.55 s, to see the
        // state on either side of its end.
        using var f = new DemonFixture();
        var demon = f.Demon<DemonWalker>(new Vector3(0f, 0f, 10f), d => { d.damage = 3; d.attackTime = 0.5f; });
        f.host.Step(2);
        DevBuildOnlyObjects.godMode = godMode;
        Component other = target == "Boat" ? f.boat : f.lighthouse;
        f.events.Clear();
        // The calls come without a step between them, so the attack must be marked as begun inside
        // the first one.
        demon.OnContactStay(Touch(demon, other));
        // Contact goes on every physics step: the later calls start nothing.
        demon.OnContactStay(Touch(demon, other));
        // A touch of the other target during an attack on the boat must not start a second attack
        // or cost the lighthouse health.
        demon.OnContactStay(Touch(demon, f.lighthouse));
        Assert.True(demon.isAttacking);
        Assert.False(demon.Enabled);
        bool lighthouse = target == "LightHouse";
        Assert.Equal(lighthouse ? ["LightHouseLostHealthEvent", "DemonAttackLHEvent"] : [], f.DemonEvents());

        f.host.StepSeconds(0.45f);
        Assert.True(demon.GameObject.IsAlive);
        Assert.Equal(lighthouse ? 2 : 0, f.DemonEvents().Count);
        f.host.StepSeconds(0.1f);
        Assert.False(demon.GameObject.IsAlive);
        Assert.Equal(lighthouse
            ? ["LightHouseLostHealthEvent", "DemonAttackLHEvent", "DemonDestroyedEvent"]
            : ["BoatLostHealthEvent", "DemonAttackBoatEvent", "DemonDestroyedEvent"], f.DemonEvents());
        // Both kinds of health loss derive from this event, so Single proves that three touches
        // cost health once.
        var lost = f.published.OfType<PlayerEvent.PlayerLostHealthEvent>().Single();
        // In god mode the event is still published, with a loss of 0 instead of 3.
        Assert.Equal(godMode ? 0 : 3, lost.lostHealth);
        Assert.DoesNotContain("DemonDeathEvent", f.events);
    }

    [Fact]
    public void A_killed_demon_releases_at_its_death_leaves_its_mask_at_its_removal_and_reports_leaving_the_beam_last()
    {
        using var f = new DemonFixture();
        var mask = GameObject.CreateTemplate("Mask");
        mask.AddComponent<Released>();
        var released = GameObject.CreateTemplate("Released");
        released.AddComponent<Released>();
        var place = new GameObject("Place").Transform;
        // Health 1 falls to two hits of 0.5. The death time of 1 s separates what happens at death
        // from what happens at removal.
        var demon = f.Demon<DemonWalker>(new Vector3(0f, 0f, 10f), d => { d.health = 1f; d.deathTime = 1f; d.demonMask = mask; });
        // The list is filled on the placed demon, since its template is not at hand here.
        demon.GetComponent<CustomSpawn>()!.spawnList.Add(new CustomSpawnStruct(released, place));
        f.host.Step(2);
        f.events.Clear();

        demon.HitByLight(0.5f);
        demon.StartedHitByLight();
        Assert.Same(demon, f.sound.longestAttackedDemon);
        demon.HitByLight(0.5f);
        Assert.False(demon.isAlive);
        // The released object is there with no step taken since the killing hit, so it comes at
        // the death itself; the mask would make it two.
        Assert.Single(Find.All<Released>());
        // The log listens after the beam's sound, so what the sound answers is logged before what it answered.
        Assert.Equal(["FirstDemonEntersLightBeamEvent", "DemonHitByLightStartEvent", "DemonDeathEvent"], f.DemonEvents());
        // The demon leaves the character list as it dies, a full second before its object goes.
        Assert.DoesNotContain(demon, CurrentCharacterList.currentCharacters);

        f.host.StepSeconds(0.95f);
        Assert.Single(Find.All<Released>());
        f.host.StepSeconds(0.1f);
        // Still lit when it goes: it hands the beam's sound over just before it announces its removal.
        Assert.Equal(["FirstDemonEntersLightBeamEvent", "DemonHitByLightStartEvent", "DemonDeathEvent", "NoDemonsInLight",
            "DemonLongestInLightChangedEvent", "DemonDestroyedEvent"], f.DemonEvents());
        // The second one is the mask, which appears only after 1.05 s, when the body is removed.
        Assert.Equal(2, Find.All<Released>().Count);
        Assert.Null(f.sound.longestAttackedDemon);
    }

    [Fact]
    public void A_walker_heads_for_the_lighthouse_and_chases_the_boat_only_inside_its_radius()
    {
        using var f = new DemonFixture();
        var walker = f.Demon<DemonWalker>(new Vector3(0f, 0f, 20f), d => d.aggroRadius = 5f);
        f.host.Step(2);
        // Setting out for the lighthouse is the default and is not announced; only coming back to
        // it from the boat is.
        Assert.DoesNotContain(f.DemonEvents(), e => e.Contains("Targeting"));
        Assert.Equal(0f, walker.agent!.Destination.Z, 0.6f);

        // Exactly at the radius is not near enough.
        f.MoveBoat(walker.Transform.Position + new Vector3(5f, 0f, 0f));
        f.host.Step();
        Assert.False(walker.isTargetingBoat);
        // The boat is placed from the walker's present position each time, because the walker
        // moves up to 0.1 units a frame.
        f.MoveBoat(walker.Transform.Position + new Vector3(4.9f, 0f, 0f));
        f.host.Step();
        Assert.True(walker.isTargetingBoat);
        f.host.Step();
        Assert.Equal(f.boat.Transform.Position.X, walker.agent.Destination.X, 0.6f);
        // 8 units is outside the radius of 5, so the chase is dropped at once, and the return to 3
        // units starts and announces a new one.
        f.MoveBoat(walker.Transform.Position + new Vector3(8f, 0f, 0f));
        f.host.Step();
        f.MoveBoat(walker.Transform.Position + new Vector3(3f, 0f, 0f));
        f.host.Step();
        Assert.Equal(["DemonStartTargetingBoatEvent<DemonWalker>", "DemonStartTargetingLightHouseEvent<DemonWalker>", "DemonStartTargetingBoatEvent<DemonWalker>"],
            f.DemonEvents().Where(e => e.Contains("Targeting")).ToList());
    }

    [Fact]
    public void The_beam_sound_follows_the_first_demon_and_hands_over_to_the_greatest_time_lit_or_not()
    {
        using var f = new DemonFixture();
        var a = f.Demon<DemonWalker>(new Vector3(-10f, 0f, 10f));
        var b = f.Demon<DemonWalker>(new Vector3(0f, 0f, 10f));
        var c = f.Demon<DemonWalker>(new Vector3(10f, 0f, 10f));
        f.host.Step(2);
        f.events.Clear();
        // Lit for a number of frames (1/20 s each), told the beam started on the first.
        void Lit(Demon d, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Each call adds a frame's time in the light, 10 calls making 0.5 s, without the
                // host being stepped. Zero damage keeps the demon alive however long it burns.
                d.HitByLight(0f);
                // The start is told once for each stay in the beam; the flag is down again after
                // StoppedHitByLight, so a later stay is told anew.
                if (!d.isBeingHitByLight) d.StartedHitByLight();
            }
        }
        List<string> Sound() => f.events.Where(e => e is "FirstDemonEntersLightBeamEvent" or "NoDemonsInLight" or "DemonTimeInLightChangeEvent").ToList();
        float Handed() => f.published.OfType<GamePlayEvent.DemonTimeInLightChangeEvent>().Last().timeInLight;

        Lit(a, 10);
        Lit(b, 30);
        // At 1.5 s b has been lit longer than a with 0.5 s, but the sound stays with the demon it
        // follows until that one leaves.
        Assert.Same(a, f.sound.longestAttackedDemon);
        Assert.Equal(["FirstDemonEntersLightBeamEvent"], Sound());

        // a leaves while b (1.5 s) is lit: b takes over with its time.
        a.StoppedHitByLight();
        Assert.Same(b, f.sound.longestAttackedDemon);
        // Leaving the beam while followed sets the time back to zero, so a starts afresh when it
        // is lit again below.
        Assert.Equal(0f, a.timeInLightBeam);
        Assert.Equal(1.5f, Handed(), 3);

        // c burns 4 s and goes out of the light; c was never followed, so it keeps its time and nothing is said.
        Lit(c, 80);
        c.StoppedHitByLight();
        Assert.Equal(2, Sound().Count);
        Lit(a, 20);
        // b leaves with a (1 s) lit: the unlit c, with 4 s, is the one followed now.
        b.StoppedHitByLight();
        // The handover compares times only: c's 4 s beat a's 1 s although c is no longer in the
        // beam.
        Assert.Same(c, f.sound.longestAttackedDemon);
        Assert.Equal(4f, Handed(), 3);

        // The followed demon leaves once more with a still lit; then a leaves and the beam is empty.
        c.HitByLight(0f);
        c.StartedHitByLight();
        c.StoppedHitByLight();
        Assert.Same(a, f.sound.longestAttackedDemon);
        a.StoppedHitByLight();
        Assert.Null(f.sound.longestAttackedDemon);
        // After the beam has emptied, the next demon lit counts as the first again.
        Lit(b, 1);
        // The three changes in the middle are the handovers to b, to c and to a.
        Assert.Equal(["FirstDemonEntersLightBeamEvent", "DemonTimeInLightChangeEvent", "DemonTimeInLightChangeEvent", "DemonTimeInLightChangeEvent",
            "NoDemonsInLight", "FirstDemonEntersLightBeamEvent"], Sound());
    }
}
