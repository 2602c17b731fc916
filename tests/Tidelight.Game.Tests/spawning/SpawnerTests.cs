/*
 * Checks the wave spawner: how it totals demons and spirits, when timed and death-count spawnables
 * come out, and when a wave clears and gives way to the next. A test builds characters with
 * Template, wraps them in spawnables with Timer or Kills, and hands the waves to the Spawner
 * helper, which sets the component going. The fixture's host is then stepped by hand, and deaths
 * are announced over the event bus with a running count. The totals read in the asserts are static
 * members of the spawner type, so they outlive a single component and have to be emptied when it
 * goes.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;
using Tidelight.Game.Tests.Characters;
using static Tidelight.Game.Spawning.Spawner;

namespace Tidelight.Game.Tests.Spawning;

public sealed class SpawnerTests : IDisposable
{
    /// <summary>
    /// Holds the stepped host, the lighthouse and a record of events: f.events keeps their type
    /// names, f.published the event objects.
    /// </summary>
    private readonly DemonFixture f = new();
    /// <summary>
    /// The spawn point shared by the spawnables of Timer and Kills. It is declared after f because
    /// field initializers run in textual order, so the fixture exists before this object is made.
    /// </summary>
    private readonly Transform place = new GameObject("Place") { Transform = { Position = new Vector3(0f, 0f, 30f) } }.Transform;
    /// <summary>
    /// The last count announced by Destroyed. xUnit makes a new instance for each test, so it
    /// starts at 0; a test may raise it to stand for deaths from elsewhere.
    /// </summary>
    private int destroyed;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a character whose CustomSpawn list names the given releases. A release may itself be
    /// a template with a list, which is how carrier, middle and leaf form a chain. The agent's
    /// speed is 0 so that demons do not travel, and spawnTime is 0 so that no emerging time has to
    /// be waited out.
    /// </summary>
    private static Character Template<T>(string name, params Character[] releases) where T : Character, new()
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<Tidelight.Engine.Physics.SphereCollider>().Radius = 0.5f;
        template.AddComponent<Tidelight.Engine.Navigation.NavAgent>().Speed = 0f;
        var list = template.AddComponent<CustomSpawn>();
        foreach (var r in releases) list.spawnList.Add(new CustomSpawnStruct(r.GameObject, null));
        var character = template.AddComponent<T>();
        character.spawnTime = 0f;
        return character;
    }

    /// <summary>
    /// Makes a spawnable due the given number of seconds into its wave, with optional releases on
    /// its death.
    /// </summary>
    private Spawnable Timer(Character c, int seconds, params OnDeathSpawn[] onDeath) =>
        new() { spawnType = SpawnType.Timer, spawnValue = seconds, spawnPosition = place, character = c, spawnOnDeath = [.. onDeath], patrolPath = [] };

    /// <summary>
    /// Makes a spawnable that waits for a number of deaths in its wave instead of for the clock.
    /// </summary>
    private Spawnable Kills(Character c, int count) =>
        new() { spawnType = SpawnType.DeathCount, spawnValue = count, spawnPosition = place, character = c, spawnOnDeath = [], patrolPath = [] };

    /// <summary>
    /// Adds the component while its object is inactive, so the waves are in place before it wakes.
    /// Activating it does the first counting at once, which is why tests can read the totals
    /// without a step.
    /// </summary>
    private Spawner Spawner(params Wave[] waves)
    {
        var go = new GameObject("Spawner");
        go.SetActive(false);
        var spawner = go.AddComponent<Spawner>();
        spawner.waves.AddRange(waves);
        go.SetActive(true);
        return spawner;
    }

    /// <summary>Removes a demon as the score would count it: destroyed, and the level's count announced.</summary>
    private void Destroyed(Demon demon)
    {
        GameObject.Destroy(demon.GameObject);
        // The step lets the destruction finish before the count goes out, so listeners no longer
        // find this demon.
        f.host.Step();
        // The count is the running total after this death: the first call announces 1, the second
        // 2.
        EventBus.TriggerEvent(this, new GameStateEvent.DemonDestroyedCountChangedEvent(++destroyed));
    }

    [Fact]
    public void The_level_and_the_wave_count_custom_spawns_recursively_and_on_death_spawns_by_kind()
    {
        var leaf = Template<DemonWalker>("Leaf");
        var middle = Template<DemonWalker>("Middle", leaf, leaf);
        var carrier = Template<DemonWalker>("Carrier", middle);
        var spirit = Template<Floater>("Spirit");
        var spawner = Spawner(
            new Wave { afterWavePause = 1f, spawnables = [Timer(carrier, 0, new OnDeathSpawn { thingToSpawn = spirit, spawnPosition = place },
                new OnDeathSpawn { thingToSpawn = leaf, spawnPosition = place }, new OnDeathSpawn { thingToSpawn = leaf }), Timer(spirit, 1)] },
            new Wave { afterWavePause = 1f, spawnables = [Kills(leaf, 9), Timer(spirit, 0), new Spawnable { character = leaf }] });
        // Carrier 1 + its chain 3 (middle, two leaves) + one on-death leaf; and in wave 2 one leaf. The entry without a place counts nowhere.
        Assert.Equal(6, totalNumOfDemons);
        // One spirit released on the carrier's death, one timed in wave 1 and one timed in wave 2.
        Assert.Equal(3, totalNumOfSpirits);
        Assert.Equal(3, totalNumOfSpiritsLeft);
        // Wave 1 alone: the carrier, its chain of 3 and the one on-death leaf that has a place.
        Assert.Equal(5, currentWaveNumOfDemons);
        Assert.Equal(2, currentWaveNumOfSpirits);
        // No frame has run, so both timed entries of wave 1 are still waiting.
        Assert.Equal(2, spawner.timeBasedSpawns.Count);
        // The death-count entry belongs to wave 2, and the lists hold the running wave only.
        Assert.Empty(spawner.deathCountBasedSpawns);
    }

    [Fact]
    public void A_demon_removed_by_its_attack_takes_what_it_would_have_released_off_both_counts_so_the_wave_can_end()
    {
        var leaf = Template<DemonWalker>("Leaf");
        var carrier = Template<DemonWalker>("Carrier", leaf);
        var spirit = Template<Floater>("Spirit");
        Spawner(new Wave { afterWavePause = 1f, spawnables = [Timer(carrier, 0, new OnDeathSpawn { thingToSpawn = spirit, spawnPosition = place })] },
            new Wave { afterWavePause = 1f, spawnables = [Timer(spirit, 0)] });
        // The carrier and its leaf make 2 demons; its on-death spirit is the wave's only one, and
        // wave 2 adds the second to the total.
        Assert.Equal((2, 2, 1), (totalNumOfDemons, currentWaveNumOfDemons, currentWaveNumOfSpirits));
        f.host.Step(3);
        var demon = Find.All<DemonWalker>().Single();
        // The template lists one release, the leaf; spawning has added the on-death spirit to the
        // demon's own list.
        Assert.Equal(2, demon.GetComponent<CustomSpawn>()!.spawnList.Count);
        // The contact is raised by hand because the demon does not move to the lighthouse by
        // itself.
        demon.OnContactStay(new Tidelight.Engine.Physics.Contact(demon.GetComponent<Tidelight.Engine.Physics.Collider>()!,
            f.lighthouse.GetComponent<Tidelight.Engine.Physics.Collider>()!, Vector3.Zero, Vector3.UnitZ));
        f.host.StepSeconds(0.6f);
        Assert.False(demon.GameObject.IsAlive);
        // The leaf and the spirit are off both counts, but the carrier still counts as 1 until its
        // own death is announced below.
        Assert.Equal((1, 1, 0, 1, 1), (totalNumOfDemons, currentWaveNumOfDemons, currentWaveNumOfSpirits, totalNumOfSpirits, totalNumOfSpiritsLeft));
        EventBus.TriggerEvent(this, new GameStateEvent.DemonDestroyedCountChangedEvent(1));
        Assert.Contains("WaveClearedEvent", f.events);
        // The attack must not set the leaf free, or an uncounted demon would remain.
        Assert.Empty(Find.All<DemonWalker>());
    }

    [Fact]
    public void A_kill_count_put_out_of_reach_by_an_attack_comes_out_once_the_wave_has_no_demon_left()
    {
        var leaf = Template<DemonWalker>("Leaf");
        var carrier = Template<DemonWalker>("Carrier", leaf);
        var late = Template<DemonWalker>("Late");
        // The count of 2 counts on the carrier's leaf, which an attack never releases.
        Spawner(new Wave { afterWavePause = 1f, spawnables = [Timer(carrier, 0), Kills(late, 2)] });
        f.host.Step(3);
        var demon = Find.All<DemonWalker>().Single();
        demon.OnContactStay(new Tidelight.Engine.Physics.Contact(demon.GetComponent<Tidelight.Engine.Physics.Collider>()!,
            f.lighthouse.GetComponent<Tidelight.Engine.Physics.Collider>()!, Vector3.Zero, Vector3.UnitZ));
        f.host.StepSeconds(0.6f);
        Assert.False(demon.GameObject.IsAlive);
        // First death announced. The leaf is off the count and only the late demon is outstanding,
        // so it must come although 1 of its 2 deaths has happened.
        EventBus.TriggerEvent(this, new GameStateEvent.DemonDestroyedCountChangedEvent(++destroyed));
        f.host.Step(2);
        var rest = Find.All<DemonWalker>();
        Assert.Single(rest, d => d.Name.StartsWith("Late"));
        // The late demon is counted in the wave, so the wave clears only with its death.
        Destroyed(rest.Single());
        Assert.Contains("WaveClearedEvent", f.events);
    }

    [Fact]
    public void A_kill_count_passed_over_still_comes_out_at_the_next_death()
    {
        var demon = Template<DemonWalker>("Demon");
        var late = Template<DemonWalker>("Late");
        Spawner(new Wave { afterWavePause = 1f, spawnables = [Timer(demon, 0), Timer(demon, 0), Kills(late, 1)] });
        f.host.Step(3);
        // A converted spirit's demon went first: the count goes from 0 to 2 over this wave's first death.
        destroyed = 1;
        // Announces 2 without ever announcing 1. A spawn waiting for 1 has to come out when its
        // count is reached or passed; a test for equality would miss it.
        Destroyed(Find.All<DemonWalker>()[0]);
        f.host.Step();
        Assert.Single(Find.All<DemonWalker>(), d => d.Name.StartsWith("Late"));
    }

    [Fact]
    public void Timer_spawns_come_in_order_one_a_frame_and_a_kill_count_spawn_at_its_count()
    {
        var demon = Template<DemonWalker>("Demon");
        var late = Template<DemonWalker>("Late");
        var spawner = Spawner(new Wave { afterWavePause = 1f, spawnables = [Timer(demon, 2), Kills(late, 2), Timer(demon, 0), Timer(demon, 0), Timer(demon, 0)] });
        // Timed entries are sorted by their seconds, so the one for 2, listed first, goes last.
        // The death-count entry is kept out of this list.
        Assert.Equal([0, 0, 0, 2], spawner.timeBasedSpawns.Select(s => s.spawnValue).ToList());
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            f.host.Step();
            counts.Add(Find.All<DemonWalker>().Count);
        }
        // Three due at once come out on three frames running.
        Assert.Equal([1, 2, 3, 3], counts);
        // The text shows time gone by in the wave, not the wait for the next spawn, which would
        // still be above 1 s here.
        Assert.StartsWith("Spawn time: 0.", spawner.spawnerTime);
        f.host.StepSeconds(2f);
        Assert.Equal(4, Find.All<DemonWalker>().Count);
        Assert.Equal("No more time spawns this wave", spawner.spawnerTime);

        // Taken once before the deaths, so indexes 0 and 1 stay two different demons.
        var demons = Find.All<DemonWalker>();
        Destroyed(demons[0]);
        Assert.DoesNotContain(Find.All<DemonWalker>(), d => d.Name.StartsWith("Late"));
        Destroyed(demons[1]);
        f.host.Step();
        Assert.Single(Find.All<DemonWalker>(), d => d.Name.StartsWith("Late"));
    }

    [Fact]
    public void A_kill_count_spawn_still_comes_when_a_demon_took_its_on_death_release_with_it()
    {
        // The carrier would release a walker on its death; it reaches the lighthouse instead, so only two demons ever
        // go, and the spawn waiting for three would keep the wave open for ever.
        var walker = Template<DemonWalker>("Walker");
        var carrier = Template<DemonWalker>("Carrier");
        var late = Template<DemonWalker>("Late");
        Spawner(new Wave { afterWavePause = 1f, spawnables = [Timer(carrier, 0, new OnDeathSpawn { thingToSpawn = walker, spawnPosition = place }),
            Timer(walker, 0), Kills(late, 3)] });
        f.host.Step(3);
        var carrierNow = Find.All<DemonWalker>().Single(d => d.Name.StartsWith("Carrier"));
        // Called directly in place of a real attack, to take the unreleased walker off the counts.
        // The type is written out in full because the bare name Spawner in an expression means
        // this class's helper method.
        Tidelight.Game.Spawning.Spawner.ForgetUnreleased(carrierNow);
        Destroyed(carrierNow);
        // One death so far and the timed walker is still alive, so the late spawn keeps waiting.
        Assert.DoesNotContain(Find.All<DemonWalker>(), d => d.Name.StartsWith("Late"));
        // The second death leaves no demon on the sea, which brings out the late one at 2 deaths
        // instead of 3.
        Destroyed(Find.All<DemonWalker>().Single(d => d.Name.StartsWith("Walker")));
        f.host.Step();
        var lateNow = Find.All<DemonWalker>().Single(d => d.Name.StartsWith("Late"));
        Destroyed(lateNow);
        Assert.Contains("WaveClearedEvent", f.events);
    }

    /// <summary>
    /// With frames of 0.05 s, 39 frames make 1.95 s and fall short of 1.96, so the next wave comes
    /// on the 40th. Zero and negative pauses both end on the first frame.
    /// </summary>
    [Theory]
    [InlineData(1.96f, 40)]
    [InlineData(0f, 1)]
    [InlineData(-3f, 1)]
    public void A_cleared_wave_pauses_then_the_next_starts_and_a_pause_of_nothing_lasts_one_frame(float pause, int framesToNext)
    {
        var demon = Template<DemonWalker>("Demon");
        var spawner = Spawner(new Wave { afterWavePause = pause, waveMusic = WaveMusic.SuspenseA, spawnables = [Timer(demon, 0)] },
            new Wave { afterWavePause = 1f, waveMusic = WaveMusic.BossCharger, spawnables = [Timer(demon, 0)] });
        f.host.Step(3);
        var first = f.published.OfType<GameStateEvent.WaveStartEvent>().Single();
        Assert.Equal(WaveMusic.SuspenseA, first.wave.waveMusic);
        Destroyed(Find.All<DemonWalker>().Single());
        Assert.Equal(["AllDemonsClearedEvent", "WaveClearedEvent"], f.events.Where(e => e.StartsWith("All") || e.StartsWith("WaveCleared")).ToList());
        // Stops one frame short of the next wave; for a pause of nothing this steps 0 frames.
        f.host.Step(framesToNext - 1);
        Assert.Single(f.published.OfType<GameStateEvent.WaveStartEvent>());
        f.host.Step();
        Assert.Equal(WaveMusic.BossCharger, f.published.OfType<GameStateEvent.WaveStartEvent>().Last().wave.waveMusic);
        Assert.Equal(1, spawner.waveIndex);
        f.host.Step(3);
        Destroyed(Find.All<DemonWalker>().Single());
        // Outlasts the last wave's pause of 1 s. With no wave left the spawner disables itself and
        // no third start is announced.
        f.host.StepSeconds(1.2f);
        Assert.False(spawner.Enabled);
        Assert.Equal(2, f.published.OfType<GameStateEvent.WaveStartEvent>().Count());
    }

    [Fact]
    public void A_wave_is_cleared_once_however_many_uncounted_demons_die_in_its_pause()
    {
        var demon = Template<DemonWalker>("Demon");
        var spawner = Spawner(new Wave { afterWavePause = 2f, spawnables = [Timer(demon, 0)] },
            new Wave { afterWavePause = 1f, spawnables = [Timer(demon, 0)] });
        // Two demons the wave never counted, as a crowd put on the sea by other means.
        var strays = new[] { EngineObject.Instantiate(demon, place.Position, place.Rotation), EngineObject.Instantiate(demon, place.Position, place.Rotation) };
        f.host.Step(3);
        // The only counted demon is the one that is not a stray, and its death clears the wave.
        Destroyed(Find.All<DemonWalker>().Single(d => !strays.Contains(d)));
        f.host.StepSeconds(0.5f);
        Destroyed((DemonWalker)strays[0]);
        f.host.StepSeconds(0.5f);
        Destroyed((DemonWalker)strays[1]);
        // The strays announced counts 2 and 3 inside the pause, and neither may clear the wave
        // again.
        Assert.Single(f.events, e => e == "WaveClearedEvent");
        // The pause runs from the one clearing: the next wave comes 2 s after it, not 2 s after the last stray.
        f.host.StepSeconds(1.1f);
        Assert.Equal(1, spawner.waveIndex);
        Assert.Equal(2, f.published.OfType<GameStateEvent.WaveStartEvent>().Count());
    }

    [Fact]
    public void No_waves_warns_and_starts_nothing_and_the_shared_counts_are_emptied_when_the_spawner_goes()
    {
        using var log = new LogCapture();
        var spawner = Spawner();
        f.host.Step(2);
        Assert.Contains(NoWavesWarning, log.Lines);
        Assert.DoesNotContain("WaveStartEvent", f.events);

        var demon = Template<DemonWalker>("Demon");
        var other = Spawner(new Wave { afterWavePause = 1f, spawnables = [Timer(demon, 0)] });
        // The spawner without waves is still alive here and adds nothing to the shared count.
        Assert.Equal(1, totalNumOfDemons);
        GameObject.Destroy(other.GameObject);
        GameObject.Destroy(spawner.GameObject);
        f.host.Step();
        Assert.Equal((0, 0, 0), (totalNumOfDemons, currentWaveNumOfDemons, totalNumOfSpiritsLeft));

        // A level left behind with counts standing: the world's end takes the spawner, and its counts, with it.
        Spawner(new Wave { afterWavePause = 1f, spawnables = [Timer(demon, 0)] });
        Assert.Equal(1, totalNumOfDemons);
        // xUnit calls Dispose again after the test, so the fixture has to bear being disposed
        // twice.
        f.Dispose();
        Assert.Equal(0, totalNumOfDemons);
    }
}
