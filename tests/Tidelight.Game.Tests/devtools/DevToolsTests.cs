/*
 * Checks the developer tools in a development run, their absence in a release run, and that
 * leaving a level produces no outcome. Each test builds its own headless host, but the event bus,
 * the spawner's counters, the preferences, the log event and the text root are reached through
 * statics and outlive it. That is why state is reset around tests, and why listeners and the text
 * root are put back in finally blocks. A new test that touches one of these must do the same, or
 * it can disturb the tests after it.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Devtools;

public sealed class DevToolsTests : IDisposable
{
    /// <summary>
    /// Runs before each test, since the class is created anew for every one.
    /// </summary>
    public DevToolsTests()
    {
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        Prefs.UseInMemory();
    }

    public void Dispose()
    {
        EventBus.ResetForTests();
    }

    [Fact]
    public void The_QA_panel_spawns_every_kind_at_every_point_of_the_QA_level_outside_the_waves_and_pauses_and_switches_god_mode()
    {
        using var host = new HeadlessHost();
        Prefs.UseInMemory();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(SceneChangeContext.QATestLevel);
        host.Step(2);
        var tools = Find.First<ToggleTools>(includeInactive: true);
        // Tells two failures apart: a panel that exists but is inactive fails here with its
        // counts, while a missing one passes here and fails on the next line.
        Assert.True(tools is null || tools.GameObject.ActiveInHierarchy, $"inactive: chars {tools?.spawnableCharacters.Count} points {tools?.spawnPositions.Count}");
        Assert.NotNull(tools);
        Assert.True(tools!.toggleButton!.ActiveSelf);
        Assert.True(tools.spawnableCharacters.Count >= 8);
        Assert.True(tools.spawnPositions.Count >= 10);
        // The two lists run in parallel, so one selector index gives both the character and its
        // name.
        Assert.Equal(tools.spawnableCharacters.Select(c => c.GameObject.Name), tools.spawnableNames);

        tools.ToggleToolsButton();
        Assert.All(tools.children, c => Assert.True(c.ActiveSelf));
        var spawner = Find.First<Spawner>()!;
        int waveCount = spawner.waves.Count;
        // Tries every character at every point. A selector only takes effect through its Changed
        // call, so each is set first and then announced, as a dropdown would do it.
        for (int k = 0; k < tools.spawnableCharacters.Count; k++)
        {
            tools.characterSelector = k;
            tools.CharacterChanged();
            for (int p = 0; p < tools.spawnPositions.Count; p++)
            {
                tools.spawnPositionsSelector = p;
                tools.SpawnPositionChanged();
                var spawned = tools.SpawnCharacter();
                Assert.NotNull(spawned);
                // At the point, or where the sea's walkable surface nearest to it lies (the islet's edge, a rock's side).
                float off = System.Numerics.Vector3.Distance(tools.spawnPositions[p].Transform.Position, spawned!.Transform.Position);
                Assert.True(off < 4f, $"{tools.spawnableNames[k]} at {tools.spawnablePositionNames[p]} stands {off} m off");
                // Compares only the start, as the spawned object's name may carry a suffix.
                Assert.StartsWith(tools.spawnableNames[k], spawned.GameObject.Name);
            }
        }
        host.Step(10);
        // Direct spawns must not be booked as waves, even after some frames have passed.
        Assert.Equal(waveCount, spawner.waves.Count);

        // Pause is a toggle: the first call takes the time scale from 1 to 0, the second brings it
        // back.
        tools.Pause();
        Assert.Equal(0f, host.World.Time.TimeScale);
        tools.Pause();
        Assert.Equal(1f, host.World.Time.TimeScale);
        tools.QAMapGodMode();
        Assert.True(DevBuildOnlyObjects.GodMode(host.World));
    }

    [Fact]
    public void Unlocking_marks_every_level_of_the_build_list_won_and_keeps_the_bests()
    {
        using var host = new HeadlessHost();
        // The scenes are empty because only their names matter: the tool works from the registered
        // list and reads area and level out of names like "0-1".
        foreach (string name in new[] { "GameStartLoadScene", "StartScreen", "0-0", "0-1" }) host.World.Scenes.Register(name, _ => { });
        // Stored as not won with 4 spirits rescued, so marking it won must leave the 4 alone.
        // Level 0-0 has no save, which covers the other case.
        SaveLoadContext.SaveLevelProgress(0, 1, 4, 6, won: false);
        var log = new List<string>();
        void Hear(LogEntry e) => log.Add(e.Message);
        Log.LineWritten += Hear;
        try
        {
            DevBuildTools.MarkEveryLevelWon(host.World.Scenes);
        }
        finally
        {
            Log.LineWritten -= Hear;
        }
        // Lines starting with "Saved" are dropped, leaving one line per scene handled, in list
        // order. GameStartLoadScene is registered but yields no line.
        Assert.Equal(["StartScreen", "Area: 0 Level: 0", "Area: 0 Level: 1"], log.Where(l => !l.StartsWith("Saved", StringComparison.Ordinal)));
        Assert.Equal(1, SaveLoadContext.LoadLevelProgress(0, 0));
        Assert.Equal(1, SaveLoadContext.LoadLevelProgress(0, 1));
        Assert.Equal(4, SaveLoadContext.LoadLevelSpiritsRescued(0, 1));
    }

    [Fact]
    public void The_overlay_without_build_information_says_not_specified_and_warns_twice_and_costs_nothing_when_unchanged()
    {
        string root = Resources.TextRoot;
        // An empty folder as text root guarantees that no build information is found, whatever the
        // real one contains.
        string empty = Directory.CreateTempSubdirectory("tidelight-no-build-info-").FullName;
        try
        {
            Resources.TextRoot = empty;
            using var host = new HeadlessHost();
            DeveloperView.Of(host.World).Shown = true;
            var warnings = new List<string>();
            void Hear(LogEntry e)
            {
                if (e.Level == LogLevel.Warning) warnings.Add(e.Message);
            }
            // Must listen before the overlay is built, because the warnings come during Build.
            Log.LineWritten += Hear;
            try
            {
                host.LoadNow("Tools", _ => DevBuildGameSceneUI.Build());
            }
            finally
            {
                Log.LineWritten -= Hear;
            }
            var ui = Find.First<DevBuildGameSceneUI>()!;
            Assert.Equal([DevBuildGameSceneUI.NoBranchWarning, DevBuildGameSceneUI.NoCommitWarning], warnings);
            Assert.Contains("Commit Hash: <not specified>", ui.text);
            Assert.Contains("Commit Branch: <not specified>", ui.text);
            host.Step(60);
            Assert.Contains("Current FPS: 60", ui.label!.Text);
            // The 60 frames before this let the text settle. The next 120 change nothing on it, so
            // they must allocate not a single byte; the counter covers this thread alone, so work
            // on other threads does not blur it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(120);
            Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        }
        finally
        {
            Resources.TextRoot = root;
            Directory.Delete(empty, recursive: true);
        }
    }
}

public sealed class LevelTeardownTests : IDisposable
{
    public void Dispose()
    {
        EventBus.ResetForTests();
        Prefs.UseInMemory();
    }

    [Fact]
    public void Leaving_a_level_with_spirits_on_the_sea_neither_loses_nor_wins_it()
    {
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        using var host = new HeadlessHost();
        Prefs.UseInMemory();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load("0-1");
        host.StepSeconds(12f);
        // Guards the premise: with no spirits on the sea, the reload below would prove nothing.
        Assert.NotEmpty(Find.All<Spirit>());
        int outcomes = 0;
        void Lost(object? s, GameStateEvent.LoseEvent e) => outcomes++;
        void Won(object? s, GameStateEvent.WinEvent e) => outcomes++;
        // Listening starts only now, so the count covers the leaving and not the 12 seconds of
        // play. Both outcomes share one counter, since neither may occur.
        EventBus.AddListener<GameStateEvent.LoseEvent>(Lost, true);
        EventBus.AddListener<GameStateEvent.WinEvent>(Won, true);
        try
        {
            // Loading the same level again tears down the running one, spirits included; the steps
            // after it give late events time to arrive.
            host.World.Scenes.Load("0-1");
            host.Step(3);
        }
        finally
        {
            // Removed with the same flag they were added with.
            EventBus.RemoveListener<GameStateEvent.LoseEvent>(Lost, true);
            EventBus.RemoveListener<GameStateEvent.WinEvent>(Won, true);
        }
        Assert.Equal(0, outcomes);
        // Progress would read 1 had a win been stored.
        Assert.Equal(0, SaveLoadContext.LoadLevelProgress(0, 1));
    }
}

public sealed class ReleaseRunTests
{
    [Fact]
    public void In_a_release_run_the_developer_objects_switch_off_and_their_actions_do_nothing_while_a_story_still_sets_god_mode()
    {
        using var host = new HeadlessHost();
        // Set before the scene is built, so its developer objects start under release rules. The
        // view is switched on as well, to show that this alone does not bring them back.
        DevelopmentBuild.Of(host.World).Forced = false;
        DeveloperView.Of(host.World).Shown = true;
        host.LoadNow("Level", _ => DevBuildGameSceneUI.Build());
        // The search has to include inactive objects, because being switched off is the expected
        // state.
        var root = Find.First<DevBuildOnlyRoot>(includeInactive: true)!;
        Assert.False(root.GameObject.ActiveSelf);
        var tools = Find.First<DevBuildTools>(includeInactive: true)!;
        var switches = DevBuildOnlyObjects.Of(host.World);
        tools.ToggleGodMode();
        tools.ToggleShowPaths();
        // A marker that a working reset would wipe; it must still read 1 afterwards.
        Prefs.SetInt("Area0Level0Completed", 1);
        tools.ResetAllPreferences();
        Assert.False(switches.godMode || switches.showPaths);
        Assert.Equal(1, Prefs.GetInt("Area0Level0Completed"));
        // A cut-scene's own switch still works: it is the story's, not a developer's tool.
        switches.godMode = true;
        // Lets frames pass, so that anything clearing the flag during an update would show.
        host.Step(3);
        Assert.True(DevBuildOnlyObjects.GodMode(host.World));
    }
}
