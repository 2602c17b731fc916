/*
 * Follows a character from spawning through beam hits to death, and checks the static registry
 * that tracks it. A demon joins the current characters on creation, moves to the spawning list on
 * its first frame and returns when its spawn phase ends. With a spawn time of zero that takes one
 * step, which is why most tests step once before acting. Each test opens its own CharacterFixture,
 * whose frames of 1/16 s are exact in binary, so times such as 0.25 s fall on whole frames.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Tests.Characters;

public class CharacterTests
{
    /// <summary>
    /// These hold references to the registry's own lists, not snapshots. The checks keep working
    /// only while the registry changes those lists in place and does not replace them.
    /// </summary>
    private static readonly List<Character> Current = CurrentCharacterList.currentCharacters;
    private static readonly List<Character> Spawning = CurrentCharacterList.currentlySpawningCharacters;

    // Frames are 1/16 s. Readings: "SpawnTime" after each frame while spawning (-1 = never set); then the frame that ends it.
    public static TheoryData<float, float[], int> SpawnPhases => new()
    {
        { 0.25f, [0f, 0.25f, 0.5f, 0.75f], 5 },
        { 0.15f, [0f, 0.0625f / 0.15f, 0.125f / 0.15f], 4 },
        { 0f, [], 1 },
    };

    /// <summary>
    /// With 0.25 s the frames fall at 0, 1/16, 2/16 and 3/16 s, giving 0 to 0.75, and the fifth
    /// reaches the end. With 0.15 s the fourth frame, at 0.1875 s, is already past it. With 0 the
    /// first frame ends the phase without a reading.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpawnPhases))]
    public void Spawn_phase_raises_SpawnTime_from_zero_below_one_then_rejoins_the_characters(float spawnTime, float[] readings, int doneFrame)
    {
        using var f = new CharacterFixture();
        var demon = f.Demon("A", new Vector3(0, 0, 5), spawnTime);
        var collider = demon.GetComponent<Collider>()!;
        // Enabled on creation: briefly a current character before the spawn phase begins.
        Assert.Equal([demon], Current);
        Assert.Empty(Spawning);

        for (int frame = 1; frame < doneFrame; frame++)
        {
            f.host.Step();
            Assert.Equal(readings[frame - 1], demon.anim!.GetFloat("SpawnTime"), 5);
            Assert.False(demon.anim.IsTriggerSet("SpawnDone"));
            Assert.Empty(Current);
            Assert.Equal([demon], Spawning);
            // While spawning, the demon can neither act nor be touched: both the component and its
            // collider are off.
            Assert.False(demon.Enabled);
            Assert.False(collider.Enabled);
        }
        f.host.Step();
        Assert.True(demon.anim!.IsTriggerSet("SpawnDone"));
        // The ending frame does not write a final 1: SpawnTime keeps its last reading below one,
        // or its default of -1 when there was none.
        Assert.Equal(readings.Length == 0 ? -1f : readings[^1], demon.anim.GetFloat("SpawnTime"), 5);
        Assert.Equal([demon], Current);
        Assert.Empty(Spawning);
        Assert.True(demon.Enabled && collider.Enabled);

        // Further frames show that the end of spawning is reported once and does not repeat.
        f.host.Step(3);
        Assert.Equal(1, demon.finishedSpawning);
        Assert.Equal([demon], Current);
    }

    [Fact]
    public void Registry_follows_enabling_and_a_character_removed_while_spawning_leaves_both_lists()
    {
        using var f = new CharacterFixture();
        var a = f.Demon("A", Vector3.Zero, spawnTime: 0f);
        var b = f.Demon("B", Vector3.Zero, spawnTime: 0f);
        // Five seconds are 80 frames, so this one is still spawning when it is destroyed.
        var slow = f.Demon("Slow", Vector3.Zero, spawnTime: 5f);
        f.host.Step();
        // Re-enabled in the order their spawn phases ended.
        Assert.Equal([a, b], Current);
        Assert.Equal([slow], Spawning);

        // Disabling removes the entry and enabling appends it, so A moves behind B at once,
        // without a frame between.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal([b, a], Current);

        // The step after the call lets the destruction take effect before the lists are read.
        EngineObject.Destroy(slow.GameObject);
        f.host.Step();
        Assert.Empty(Spawning);
        Assert.Equal([b, a], Current);
    }

    // Health 10. Each hit's power in turn; the index of the hit that kills (-1 for none) and the health left.
    public static TheoryData<float[], int, float> Hits => new()
    {
        { [10f], 0, 0f },
        { [0f, 0f], -1, 10f },
        { [4f, 5.5f, 3f], 2, -2.5f },
        { [9.99f], -1, 0.01f },
    };

    /// <summary>
    /// The third row traces a kill: 4 and 5.5 leave 0.5, then 3 brings health to -2.5. The value is
    /// not clamped at zero, and a hit of power zero changes nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void Hits_drain_health_and_zero_or_less_kills_once(float[] powers, int killingHit, float healthLeft)
    {
        using var f = new CharacterFixture();
        var demon = f.Demon("A", new Vector3(0, 0, 5));
        // The spawn phase must be over first, since it keeps the demon disabled and the check
        // below expects a living one to be enabled.
        f.host.Step();
        var deaths = new List<(object? sender, BaseEvent e)>();
        // Added after the spawn and for the base type, so the counts below also fail if a hit
        // raises any event other than the death.
        EventBus.AddListener<BaseEvent>((s, e) => deaths.Add((s, e)), false);

        for (int i = 0; i < powers.Length; i++)
        {
            demon.HitByLight(powers[i]);
            bool dead = killingHit >= 0 && i >= killingHit;
            Assert.Equal(dead ? 1 : 0, deaths.Count);
            Assert.Equal(!dead, demon.Enabled);
            if (dead) break;
        }
        // Compared to four decimals, because 10 - 9.99 is not exactly 0.01 in single precision.
        Assert.Equal(healthLeft, demon.health, 4);
        if (killingHit < 0) return;
        var (sender, e) = Assert.Single(deaths);
        Assert.Same(demon, sender);
        Assert.Same(demon, Assert.IsType<GamePlayEvent.DemonDeathEvent>(e).demon);
        Assert.True(demon.anim!.IsTriggerSet("Die"));
        // Death takes effect within the hit itself: collider off and registry entry gone, with no
        // step in between.
        Assert.False(demon.GetComponent<Collider>()!.Enabled);
        Assert.DoesNotContain(demon, Current);
    }

    [Fact]
    public void Death_effect_appears_deathTime_later_where_the_character_then_is()
    {
        using var f = new CharacterFixture();
        var effect = GameObject.CreateTemplate("Puff");
        effect.AddComponent<DeathPuff>();
        // 0.25 s is four frames, so three pass without an effect and the fourth brings it.
        var demon = f.Demon("A", new Vector3(0, 0, 5), configure: d => { d.deathTime = 0.25f; d.onDeathEffect = effect; });
        f.host.Step();
        demon.Die();

        // Still moved by whatever carries it (the sea, a hit) while it dies.
        for (int frame = 1; frame <= 3; frame++)
        {
            // A new place on each frame, so an effect that used the position at the time of Die
            // would appear at x = 0 and fail the check below.
            demon.Transform.Position = new Vector3(frame, 0, 5);
            f.host.Step();
            Assert.Empty(Find.All<DeathPuff>());
            Assert.True(demon.IsAlive);
        }
        demon.Transform.Position = new Vector3(7, 0, 5);
        f.host.Step();
        var puff = Assert.Single(Find.All<DeathPuff>());
        Assert.Equal(new Vector3(7, 0, 5), puff.Transform.Position);
        Assert.False(demon.IsAlive);
        Assert.Empty(Current);
    }

    // Boat states: "none", "ready", "inactive", "disabled", "destroyed". The boat comes last, and only while ready.
    [Theory]
    [InlineData("none", false)]
    [InlineData("ready", true)]
    [InlineData("inactive", false)]
    [InlineData("disabled", false)]
    [InlineData("destroyed", false)]
    public void Beam_candidates_are_the_characters_in_order_then_the_boat_while_active_and_enabled(string boatState, bool listed)
    {
        using var f = new CharacterFixture();
        // The boat is created before the demons, yet must come last: the order comes from how the
        // list is put together, not from creation.
        BoatController? boat = boatState == "none" ? null : new GameObject("Boat").AddComponent<BoatController>();
        var a = f.Demon("A", Vector3.Zero);
        var b = f.Demon("B", Vector3.Zero);
        f.host.Step();
        switch (boatState)
        {
            case "inactive": boat!.GameObject.SetActive(false); break;
            case "disabled": boat!.Enabled = false; break;
            // Destruction is given a step to complete, while the other two cases are expected to
            // count immediately.
            case "destroyed": EngineObject.Destroy(boat!.GameObject); f.host.Step(); break;
        }
        var candidates = CurrentCharacterList.getsHitByLightBeam;
        Assert.Equal(listed ? [a, b, boat!] : [a, b], candidates);
        // Two reads must return different collections, so no two callers share one.
        Assert.NotSame(candidates, CurrentCharacterList.getsHitByLightBeam);
    }

    // Character positions with the lighthouse at the origin and a multiplier of 2: the particles' world velocity.
    public static TheoryData<Vector3, Vector3> JuiceDirections => new()
    {
        { new Vector3(3, 0, 4), new Vector3(1.2f, 0, 1.6f) },
        { new Vector3(0, 0, -2), new Vector3(0, 0, -2) },
        { Vector3.Zero, Vector3.Zero },
    };

    /// <summary>
    /// (3, 0, 4) has length 5, so its unit direction (0.6, 0, 0.8) doubled gives (1.2, 0, 1.6). A
    /// character exactly at the lighthouse has no direction, and the result must be zero, not NaN
    /// from dividing by a zero length.
    /// </summary>
    [Theory]
    [MemberData(nameof(JuiceDirections))]
    public void Hit_particles_fly_away_from_the_lighthouse_while_lit_and_stop_when_the_beam_leaves(Vector3 at, Vector3 velocity)
    {
        using var f = new CharacterFixture();
        var demon = f.Demon("A", at);
        f.host.Step();
        demon.StartedHitByLight();
        f.host.Step();

        var particles = demon.hitParticle!;
        var module = particles.VelocityOverLifetime;
        Assert.True(particles.IsPlaying);
        Assert.True(module.Enabled);
        // World space keeps the direction away from the lighthouse even when the character is
        // turned.
        Assert.Equal(SimulationSpace.World, module.Space);
        // Sampled at the start, during and at the end of a particle's life, since the velocity
        // should stay constant.
        foreach (float age in new[] { 0f, 0.3f, 1f })
        {
            var v = module.Evaluate(age);
            Assert.Equal(velocity.X, v.X, 4);
            Assert.Equal(velocity.Y, v.Y, 4);
            Assert.Equal(velocity.Z, v.Z, 4);
        }

        demon.StoppedHitByLight();
        Assert.False(demon.isBeingHitByLight);
        Assert.False(particles.IsPlaying);
        // One more frame makes sure that nothing starts the particles again once the beam has
        // left.
        f.host.Step();
        Assert.False(particles.IsPlaying);
    }

    /// <summary>
    /// A marker without behaviour. It lets Find.All recognise the spawned effect, and the template
    /// carrying it is not counted.
    /// </summary>
    private sealed class DeathPuff : Component;
}
