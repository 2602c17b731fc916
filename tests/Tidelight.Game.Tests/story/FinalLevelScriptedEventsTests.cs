/*
 * Checks the scripted end of the last level: a cut-scene after the wave before the last, then an
 * ending that stores the win and leads to the tapestry. Two tests use the small scene made by
 * Build and raise the wave and loss events by hand; the other three load the real level 4-3. The
 * order of events matters, since a loss before the cut-scene cancels it while a loss after it is
 * the ending. Events travel over a static bus, so the tests listen there for what the script
 * announces.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Timeline;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;
using Tidelight.Game.Story;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Story;

public sealed class FinalLevelScriptedEventsTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    /// <summary>
    /// Couples the host and the script with a record of what was announced, and raises the events
    /// the script reacts to.
    /// </summary>
    private sealed class Fixture
    {
        public required HeadlessHost Host;
        public required FinalLevelScriptedEvents Events;
        /// <summary>
        /// Type names of narrative events and one line for a win, in the order heard. Cleared waves
        /// and losses are not recorded, so the list stays empty until the script itself speaks.
        /// </summary>
        public readonly List<string> Heard = [];

        /// <summary>
        /// The wave sent along is empty: the script goes by how many clearings it hears.
        /// </summary>
        public void ClearWave() => EventBus.TriggerEvent(this, new GameStateEvent.WaveClearedEvent(new Spawner.Wave()));

        public void Lose() => EventBus.TriggerEvent(this, new GameStateEvent.LoseEvent());
    }

    /// <summary>A spawner of <paramref name="waves"/> waves and the scripted events with a cut-scene of 3 seconds.</summary>
    private static Fixture Build(int waves)
    {
        var host = LevelSceneTests.Host();
        FinalLevelScriptedEvents? events = null;
        host.LoadNow("Final Fixture", _ =>
        {
            var holder = new GameObject("Spawner");
            holder.SetActive(false);
            var spawner = holder.AddComponent<Spawner>();
            // Added while the holder is inactive, so the spawner wakes with its full number of
            // waves.
            for (int i = 0; i < waves; i++) spawner.waves.Add(new Spawner.Wave { afterWavePause = 1f });
            holder.SetActive(true);
            var director = new GameObject("Director").AddComponent<TimelineDirector>();
            // A timeline with a length and no tracks; only its running time matters here.
            director.Asset = new TimelineAsset("Final") { Duration = 3f };
            var go = new GameObject("Final Level Scripted Events");
            // Kept inactive until the spawner and director are set, because the script needs both
            // when it wakes.
            go.SetActive(false);
            events = go.AddComponent<FinalLevelScriptedEvents>();
            events.spawner = spawner;
            events.director = director;
            go.SetActive(true);
        });
        host.Step();
        var fixture = new Fixture { Host = host, Events = events! };
        // Listening starts after the scene has been loaded and stepped, so only what the test
        // causes is heard. Listening for the base type catches the derived narrative events too.
        EventBus.AddListener<NarrativeEvent>((_, e) => fixture.Heard.Add(e.GetType().Name), false);
        EventBus.AddListener<GameStateEvent.WinEvent>((_, e) => fixture.Heard.Add($"Win {e.spiritsRescued} {e.demonsKilled}"), false);
        return fixture;
    }

    /// <summary>
    /// With 5 waves the fourth clearing is the cue and the third is too early. A single wave has
    /// none before it, so its own clearing starts nothing, and a loss beforehand calls the
    /// cut-scene off.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Clears => new()
    {
        // waves, clears, a loss before them, whether the cut-scene plays
        { 5, 4, false, true },
        { 5, 3, false, false },
        { 1, 1, false, false },
        { 5, 4, true, false },
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void The_cut_scene_plays_two_seconds_after_the_wave_before_the_last_unless_the_level_is_lost(int waves, int clears, bool lostFirst,
        bool plays)
    {
        var f = Build(waves);
        if (lostFirst) f.Lose();
        for (int i = 0; i < clears; i++) f.ClearWave();
        // Together with the 0.2 s below this brackets the two-second delay: silence at 1.9 s, the
        // start by 2.1 s.
        f.Host.StepSeconds(1.9f);
        Assert.Empty(f.Heard);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(plays, f.Heard.Contains(nameof(NarrativeEvent.EndLevelCinematicStartEvent)));
        // God mode comes on with the cut-scene, so the players cannot be hurt while they only
        // watch.
        Assert.Equal(plays, DevBuildOnlyObjects.GodMode(f.Host.World));
        Assert.Equal(plays, f.Events.director!.State == PlayState.Playing);
    }

    [Fact]
    public void After_the_cut_scene_the_first_loss_is_the_ending_the_win_is_stored_and_the_tapestry_follows()
    {
        var f = Build(5);
        for (int i = 0; i < 4; i++) f.ClearWave();
        // Set by hand because this small scene spawns no demons; the win must report this number
        // as demons killed.
        Spawner.totalNumOfDemons = 37;
        // Sent twice to make the 2 in the win. The event carries no spirit, so the script can only
        // count it.
        EventBus.TriggerEvent(this, new GamePlayEvent.SpiritRescuedEvent(null!));
        EventBus.TriggerEvent(this, new GamePlayEvent.SpiritRescuedEvent(null!));
        // The delay with its margin, the three seconds of the cut-scene and a little over. God
        // mode has to be off again by then, or the loss could not come about in play.
        f.Host.StepSeconds(2.1f + 3f + 0.1f);
        Assert.Contains(nameof(NarrativeEvent.EndLevelCinematicEnd), f.Heard);
        Assert.False(DevBuildOnlyObjects.GodMode(f.Host.World));

        f.Lose();
        // Brackets the five-second wait between the loss and the win: nothing at 4.9 s, the win by
        // 5.1 s.
        f.Host.StepSeconds(4.9f);
        Assert.DoesNotContain(f.Heard, h => h.StartsWith("Win", StringComparison.Ordinal));
        f.Host.StepSeconds(0.2f);
        // The first two entries are the cut-scene's start and end. The win has to come before the
        // boat's end is announced.
        Assert.Equal(["Win 2 37", nameof(NarrativeEvent.EndLevelBoatDead)], f.Heard.Skip(2));
        f.Host.Step(3);
        Assert.Equal(SceneChangeContext.Tapestry, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_pair_that_beats_the_last_wave_gets_the_ending_too_not_the_ordinary_result()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("4-3");
        host.Step(2);
        var events = Find.First<FinalLevelScriptedEvents>()!;
        var overlay = events.winLoss!;
        var lighthousePanel = Find.First<LightHouseUI>()!.GameObject;
        var boatPanel = Find.First<BoatUI>()!.GameObject;
        var buttons = Find.ByName("Touch Buttons")!;
        int waves = events.numOfWaves;
        Assert.True(waves >= 2);
        // Announces every wave but the last as cleared, which is the cue whatever number of waves
        // the level has.
        for (int i = 0; i < waves - 1; i++) EventBus.TriggerEvent(this, new GameStateEvent.WaveClearedEvent(new Spawner.Wave()));
        host.StepSeconds(FinalLevelScriptedEvents.CutSceneDelay + FinalLevelScene.CutSceneLength + 0.5f);
        Assert.True(events.cutSceneStarted);
        Assert.False(lighthousePanel.ActiveInHierarchy);
        Assert.True(boatPanel.ActiveInHierarchy);

        // Stands for the last wave being beaten. The ending must take this over as it does a loss.
        EventBus.TriggerEvent(this, new GameStateEvent.WinEvent(5, 20));
        host.Step();
        Assert.True(events.endingStarted);
        host.Step();
        Assert.False(boatPanel.ActiveInHierarchy);
        Assert.False(buttons.ActiveInHierarchy);
        // The ordinary result overlay is destroyed, not just hidden, so the win event cannot bring
        // it up.
        Assert.False(overlay.IsAlive);
        Assert.DoesNotContain(Find.All<WinLoseUI>(), ui => ui.GameObject.ActiveInHierarchy);
        // The win is already stored when the ending starts, before the tapestry is loaded.
        Assert.Equal(1, SaveLoadContext.LoadLevelProgress(4, 3));
        host.StepSeconds(FinalLevelScriptedEvents.EndingDelay + 0.2f);
        host.Step(3);
        Assert.Equal(SceneChangeContext.Tapestry, SceneManager.ActiveScene.Name);
    }

    /// <summary>Where the boat is, as a bearing from the lighthouse, 7 m out, when the cut-scene starts.</summary>
    public static TheoryData<float> Bearings => new() { 0f, 60f, 140f, 200f, 270f, 320f };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void In_the_cut_scene_the_players_only_watch_and_the_camera_keeps_clear_of_the_tower(float bearing)
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("4-3");
        host.Step(2);
        var events = Find.First<FinalLevelScriptedEvents>()!;
        var boat = Find.First<BoatController>()!;
        var keeper = Find.First<LightHouseController>()!;
        var buttons = Find.ByName("Touch Buttons")!;
        // Stops the level's own waves and, below, removes the demons already out, so that nothing
        // else disturbs the boat during the check.
        events.spawner!.Enabled = false;
        foreach (var demon in Find.All<Demon>()) EngineObject.Destroy(demon.GameObject);
        // Height is dropped so that the boat is placed at sea level around the tower's foot.
        var tower = keeper.Transform.Position with { Y = 0f };
        float b = bearing * MathF.PI / 180f;
        // Bearing 0 points along +Z and 90 along +X; 270, for example, puts the boat at -7 on X
        // from the tower.
        boat.Transform.Position = tower + new Vector3(MathF.Sin(b), 0f, MathF.Cos(b)) * 7f;
        host.Step();
        int waves = events.numOfWaves;
        for (int i = 0; i < waves - 1; i++) EventBus.TriggerEvent(this, new GameStateEvent.WaveClearedEvent(new Spawner.Wave()));
        host.StepSeconds(FinalLevelScriptedEvents.CutSceneDelay + 0.1f);
        Assert.True(events.cutSceneStarted);
        Assert.False(buttons.ActiveInHierarchy);

        // A key held in the cut-scene turns nothing; the camera never comes within the tower's body.
        host.Input.Press(Key.A);
        var camera = Find.ByName("Final Camera")!.Transform;
        float nearest = float.MaxValue;
        // Ends 0.3 s before the cut-scene's length. A tenth of a second has already run, so the
        // controls are still locked throughout the loop.
        for (float t = 0f; t < FinalLevelScene.CutSceneLength - 0.3f; t += 1f / 60f)
        {
            host.Step();
            Assert.False(keeper.leftButtonDown);
            // Measured in the ground plane only, so a camera high above the tower would count as
            // too near as well.
            nearest = MathF.Min(nearest, Vector2.Distance(new(camera.Position.X, camera.Position.Z), new(tower.X, tower.Z)));
        }
        // Let go here so that the press after the cut-scene is a fresh one.
        host.Input.Release(Key.A);
        Assert.True(nearest > 4f, $"the camera came within {nearest:0.0} m of the tower's axis");

        // Carries the time past the end of the cut-scene, when the buttons and keys have to work
        // again.
        host.StepSeconds(0.6f);
        Assert.True(buttons.ActiveInHierarchy);
        host.Input.Press(Key.A);
        host.Step();
        Assert.True(keeper.leftButtonDown);
    }

    [Fact]
    public void The_ring_that_rises_in_the_cut_scene_comes_for_the_boat_as_real_demons_and_its_attack_is_the_ending()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("4-3");
        host.Step(2);
        var events = Find.First<FinalLevelScriptedEvents>()!;
        var boat = Find.First<BoatController>()!;
        var heard = new List<string>();
        EventBus.AddListener<NarrativeEvent>((_, e) => heard.Add(e.GetType().Name), false);
        // Only the ring comes for the boat: the level's own waves are stopped and their demons taken off (the spirits stay,
        // or too few would be left and the level lost).
        events.spawner!.Enabled = false;
        foreach (var demon in Find.All<Demon>()) EngineObject.Destroy(demon.GameObject);
        host.Step();
        // Taken before the cut-scene, because the level's own waves have already put numbers in
        // both counts; the ring is checked as an addition to them.
        int waveBefore = Spawner.currentWaveNumOfDemons, totalBefore = Spawner.totalNumOfDemons;
        int waves = events.numOfWaves;
        for (int i = 0; i < waves - 1; i++) EventBus.TriggerEvent(this, new GameStateEvent.WaveClearedEvent(new Spawner.Wave()));
        host.StepSeconds(FinalLevelScriptedEvents.CutSceneDelay + FinalLevelScene.CutSceneLength + 0.2f);

        Assert.True(events.cutSceneStarted);
        // The ring is told from other demons by being within 9 m of the boat.
        var ring = Find.All<Demon>().Where(d => d.IsAlive && Vector3.Distance(d.Transform.Position, boat.Transform.Position) < 9f).ToList();
        Assert.Equal(FinalLevelScene.HordeSize, ring.Count);
        Assert.Contains(ring, d => d is DemonCharger);
        Assert.Contains(ring, d => d is DemonWalker);
        // The ring joins both the wave's count and the level's, just as spawned demons do.
        Assert.Equal(waveBefore + FinalLevelScene.HordeSize, Spawner.currentWaveNumOfDemons);
        Assert.Equal(totalBefore + FinalLevelScene.HordeSize, Spawner.totalNumOfDemons);

        // Nobody rows or turns the beam: the ring alone sinks a boat worn down to three hearts by the night before it,
        // and its fall is the ending. (At full health, 7, the boat sitting still took 5 hits from the ring.)
        var health = Find.First<PlayerHealthContext>()!;
        health.boatHealth = 3;
        // Ends as soon as the scene changes. After 3600 frames it gives up, so a boat that does
        // not sink fails the asserts below instead of hanging the test.
        for (int frame = 0; frame < 60 * 60 && SceneManager.ActiveScene.Name == "4-3"; frame++) host.Step();
        Assert.Contains(nameof(NarrativeEvent.EndLevelBoatDead), heard);
        Assert.Equal(SceneChangeContext.Tapestry, SceneManager.ActiveScene.Name);
        Assert.Equal(1, SaveLoadContext.LoadLevelProgress(4, 3));
    }
}
