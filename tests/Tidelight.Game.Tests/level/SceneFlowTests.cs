/*
 * Drives changes of scene in a headless host and checks which scene becomes active, which events
 * are published on the way and what is stored. Tests get their world from the Host helper, which
 * first disposes the host of the call before and resets the event bus, so no listener or scene
 * leaks from one test into the next. A load is only requested by the calls under test; the host
 * has to be stepped before the new scene is active. Other tests cover how scene names are read as
 * area and level, and how LevelAreaConverter turns the build list into a running level index.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Level;

public sealed class SceneFlowTests : IDisposable
{
    // The tests' own listeners belong to no component, so no shutdown takes them off the bus.
    public void Dispose()
    {
        last?.Dispose();
        last = null;
        EventBus.ResetForTests();
    }

    /// <summary>
    /// The host made by the latest call of Host, kept so that the next call or Dispose can shut it
    /// down. It is static because Host is.
    /// </summary>
    private static HeadlessHost? last;

    /// <summary>
    /// Gives a fresh world with an in-memory store and one empty scene for each name. Names are
    /// registered in the order given and that order decides their build index, so with two names
    /// the next scene added gets index 2.
    /// </summary>
    private static HeadlessHost Host(params string[] buildList)
    {
        last?.Dispose();
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        var host = new HeadlessHost();
        Prefs.UseInMemory();
        foreach (string name in buildList) host.World.Scenes.Register(name, _ => { });
        last = host;
        return host;
    }

    /// <summary>Every event published from now on, by class name.</summary>
    private static List<string> Record()
    {
        var heard = new List<string>();
        // Listening for the base event hears the derived ones too, and GetType gives the name of
        // the class actually published.
        EventBus.AddListener<BaseEvent>((_, e) => heard.Add(e.GetType().Name), true);
        return heard;
    }

    [Fact]
    public void The_first_run_stores_the_volumes_announces_them_marks_the_game_opened_and_goes_to_the_start_screen()
    {
        // No names are passed, so that GameScenes.Register fills the build list from position 0
        // and the preload scene comes first.
        var host = Host();
        Prefs.UseInMemory();
        GameScenes.Register(host.World.Scenes);
        var heard = Record();
        var volumes = new List<int>();
        bool openedBeforeStartScreen = false;
        EventBus.AddListener<UIEvent.VolumeMusicChange>((_, e) => volumes.Add(e.volume), true);
        EventBus.AddListener<UIEvent.VolumeSFXChange>((_, e) => volumes.Add(e.volume), true);
        // The mark is read while the start screen's own loaded event is being published. Reading
        // it only at the end of the test would not show that it was set before that screen came
        // up.
        EventBus.AddListener<GameStateEvent.SceneLoadedEvent>((_, e) =>
        {
            if (e.sceneName == SceneChangeContext.StartScreen) openedBeforeStartScreen = SaveLoadContext.HasGameBeenOpenedBefore();
        }, true);

        Assert.Equal(0, host.World.Scenes.IndexOf(GameScenes.Default));
        host.World.Scenes.Load(GameScenes.Default);
        host.Step(3);

        Assert.Equal(SceneChangeContext.StartScreen, SceneManager.ActiveScene.Name);
        // With nothing stored, both volumes start at 100, and each is announced once.
        Assert.Equal([100, 100], volumes);
        Assert.Equal(PreferenceKind.Integer, Prefs.Current.GetKind("VolumeMusic"));
        Assert.Equal(PreferenceKind.Integer, Prefs.Current.GetKind("VolumeSFX"));
        // Scene loads fall in between the start-up events, so they are dropped before the order is
        // compared. Only the first four of the rest count; what the start screen publishes later
        // does not matter.
        var startUp = heard.Where(n => n is not nameof(GameStateEvent.SceneLoadedEvent)).Take(4).ToList();
        Assert.Equal([nameof(UIEvent.VolumeMusicChange), nameof(UIEvent.VolumeSFXChange), nameof(UIEvent.StartedGameFirstTimeEvent), nameof(GameStateEvent.TitleFirstEvent)], startUp);
        Assert.Equal(1, Prefs.GetInt("GameOpenedFirstTime"));
        Assert.True(openedBeforeStartScreen);
    }

    [Fact]
    public void A_later_run_keeps_the_stored_volumes_and_goes_through_the_opening_screen_to_the_menu()
    {
        var host = Host();
        Prefs.UseInMemory();
        GameScenes.Register(host.World.Scenes);
        // Setting the mark by hand makes this a later run; the two volumes are stored as different
        // kinds to cover both ways of reading them.
        Prefs.SetInt("GameOpenedFirstTime", 1);
        Prefs.SetInt("VolumeMusic", 40);
        // The settings slider of an older build wrote a real; it still reads, and is kept as the same whole number.
        Prefs.SetFloat("VolumeSFX", 65f);
        var heard = Record();
        var volumes = new List<int>();
        EventBus.AddListener<UIEvent.VolumeMusicChange>((_, e) => volumes.Add(e.volume), true);
        EventBus.AddListener<UIEvent.VolumeSFXChange>((_, e) => volumes.Add(e.volume), true);

        host.World.Scenes.Load(GameScenes.Default);
        host.Step(3);
        Assert.Equal(SceneChangeContext.FloodLight, SceneManager.ActiveScene.Name);
        Assert.Equal([40, 65], volumes);
        Assert.Equal(40, Prefs.GetInt("VolumeMusic"));
        Assert.Equal(65, Prefs.GetInt("VolumeSFX"));
        // Reading 65 back would also work from a stored real, so the kind is checked to show that
        // start-up rewrote the value as an integer.
        Assert.Equal(PreferenceKind.Integer, Prefs.Current.GetKind("VolumeSFX"));
        Assert.Contains(nameof(GameStateEvent.TitleNotFirstEvent), heard);
        Assert.DoesNotContain(nameof(GameStateEvent.TitleFirstEvent), heard);

        // The opening screen goes on by itself after its wait; the extra 0.2 seconds leave room
        // for the change of scene to take effect.
        host.StepSeconds(StandInScenes.FloodLightWait + 0.2f);
        Assert.Equal(SceneChangeContext.StartScreen, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_volume_set_on_the_slider_is_stored_as_the_integer_start_up_reads_back()
    {
        var host = Host("GameStartLoadScene");
        var sliders = new GameObject("Sliders").AddComponent<Tidelight.Game.Sound.AdjustSoundSliders>();
        // 64.5 lies on a half: it must be stored as 64, where rounding halves up would give 65.
        // The slider then reads 64 back, not the 64.5 it was given.
        sliders.MusicVolume = 64.5f;
        sliders.SoundVolume = 31f;
        Assert.Equal(PreferenceKind.Integer, Prefs.Current.GetKind("VolumeMusic"));
        Assert.Equal(64, SaveLoadContext.LoadVolume("VolumeMusic"));
        Assert.Equal(31, SaveLoadContext.LoadVolume("VolumeSFX"));
        Assert.Equal(64f, sliders.MusicVolume);
    }

    /// <summary>
    /// Pairs each call with the name of the scene it must bring up. The level 2-10 shows that a
    /// level number of two digits is written out without padding.
    /// </summary>
    public static TheoryData<Action, string> Loads => new()
    {
        { () => SceneChangeContext.GoToLevel(2, 10), "2-10" },
        { SceneChangeContext.GoToFirstLevel, "0-0" },
        { SceneChangeContext.GoToStartScreen, "StartScreen" },
        { SceneChangeContext.GoToLevelSelect, "LevelSelect" },
        { SceneChangeContext.GoToTapestry, "Tapestry" },
        { SceneChangeContext.GoToCredits, "Credits" },
        { SceneChangeContext.GoToQAScene, "QATestLevel" },
        { SceneChangeContext.GoToFloodLight, "FloodLight" },
        { SceneChangeContext.GoToPreloadScene, "GameStartLoadScene" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Each_change_of_scene_loads_its_scene_by_name(Action go, string scene)
    {
        // Each target in Loads has to be in this build list under its exact name; a new row there
        // needs its scene added here.
        var host = Host("GameStartLoadScene", "StartScreen", "FloodLight", "LevelSelect", "Tapestry", "Credits", "QATestLevel", "0-0", "2-10");
        go();
        host.Step();
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Restart_loads_the_active_scene_again_by_its_place_and_time_runs_after_a_paused_level_is_left()
    {
        var host = Host("GameStartLoadScene", "LevelSelect");
        // The two scenes above hold positions 0 and 1, so this one is added at 2, the place the
        // restart has to load again.
        host.LoadNow("0-1", _ => new GameObject("Rules").AddComponent<PauseContext>());
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        var first = SceneManager.ActiveScene;
        Find.First<PauseContext>()!.Pause();
        Assert.Equal(0f, Time.TimeScale);
        SceneChangeContext.RestartCurrentLevel();
        host.Step();
        // The name alone would be the same without any reload; a different scene object proves
        // that the level was loaded anew.
        Assert.NotSame(first, SceneManager.ActiveScene);
        Assert.Equal("0-1", SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        // The reload made a new PauseContext, so it is looked up again. This second pause checks
        // that leaving for another scene restores the time scale just as a restart does.
        Find.First<PauseContext>()!.Pause();
        SceneChangeContext.GoToLevelSelect();
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The name is split at the dashes and the first two pieces are read as numbers. In " 12 -7-3"
    /// the spaces around 12 are accepted and the third piece is ignored, which gives area 12 and
    /// level 7.
    /// </summary>
    [Theory]
    [InlineData("3-1", 3, 1)]
    [InlineData("0-0", 0, 0)]
    [InlineData(" 12 -7-3", 12, 7)]
    public void A_level_scene_name_gives_its_area_and_level(string scene, int area, int level)
    {
        var host = Host();
        host.LoadNow(scene, _ => { });
        LevelUtilities.GetCurrentAreaAndLevel(out int a, out int l);
        Assert.Equal((area, level), (a, l));
    }

    /// <summary>
    /// Each name fails with the same exception type: "LevelSelect" has no number, "4" has no level
    /// piece and "1-x" has a level that is not a number.
    /// </summary>
    [Theory]
    [InlineData("LevelSelect")]
    [InlineData("4")]
    [InlineData("1-x")]
    public void Another_scene_name_fails_the_conversion(string scene)
    {
        var host = Host();
        host.LoadNow(scene, _ => { });
        Assert.Throws<FormatException>(() => LevelUtilities.GetCurrentAreaAndLevel(out _, out _));
    }

    /// <summary>
    /// Stored progress is split at the underscore, not the dash, so a minus sign stays with its
    /// number and "-1_-1" gives -1 twice.
    /// </summary>
    [Theory]
    [InlineData("-1_-1", -1, -1)]
    [InlineData("2_1", 2, 1)]
    [InlineData(" 3 _ 4 ", 3, 4)]
    public void A_stored_progress_value_splits_into_area_and_level(string text, int area, int level)
    {
        LevelUtilities.StringSplitToAreaAndLevel(text, out int a, out int l);
        Assert.Equal((area, level), (a, l));
    }

    /// <summary>
    /// Each row holds a build list, the level count expected for areas 0 to 4, a level and its
    /// running index. The index is the sum of the counts of the areas before it plus the level
    /// number: 2-2 in the third row gives 4 + 5 + 2 = 11. Scene 5-0 is outside the five counted
    /// areas, and asking for 5-2 adds up all five counts: 4 + 1 + 0 + 0 + 0 + 2 = 7.
    /// </summary>
    public static TheoryData<string[], int[], (int Area, int Level), int> Converters => new()
    {
        { ["GameStartLoadScene", "StartScreen", "0-0", "0-1", "1-0", "Credits", "5-0"], [2, 1, 0, 0, 0], (1, 0), 2 },
        // The scene at position 0 is never looked at, even when it is a level.
        { ["0-0", "0-1", "1-0"], [1, 1, 0, 0, 0], (1, 0), 1 },
        { ["GameStartLoadScene", "0-0", "0-1", "0-2", "0-3", "1-0", "1-1", "1-2", "1-3", "1-4", "2-0", "2-1", "2-2", "2-3", "2-4",
            "3-0", "3-1", "3-2", "3-3", "3-4", "4-0"], [4, 5, 5, 5, 1], (2, 2), 11 },
        { ["GameStartLoadScene", "0-0", "0-1", "0-2", "0-3", "1-0"], [4, 1, 0, 0, 0], (5, 2), 7 },
    };

    [Theory]
    [MemberData(nameof(Converters))]
    public void The_converter_counts_each_areas_level_scenes_and_gives_the_running_index(string[] buildList, int[] counts, (int Area, int Level) level, int id)
    {
        // The converter counts the scenes of the current world, so the build list must be
        // registered before Instance is read.
        Host(buildList);
        var converter = LevelAreaConverter.Instance;
        Assert.Equal(counts, converter.AreaLevelCount);
        Assert.Equal(id, converter.GetLevelID(level.Area, level.Level));
        Assert.Same(converter, LevelAreaConverter.Instance);
    }

    [Fact]
    public void The_game_build_list_starts_in_the_preload_scene_and_holds_every_screen_and_level()
    {
        var host = Host();
        GameScenes.Register(host.World.Scenes);
        var levels = LevelCatalogue.Shipped;
        Assert.Equal(["0-0", "0-1", "0-2", "0-3"], levels.LevelsOf(0).Select(l => l.SceneName));
        string[] names = ["GameStartLoadScene", "StartScreen", "FloodLight", "LevelSelect", "Tapestry", "Credits", "QATestLevel", "Hub", .. levels.SceneNames];
        // Only the leading entries are compared, so scenes registered after the levels do not fail
        // the test.
        Assert.Equal(names, host.World.Scenes.BuildList.Take(names.Length).Select(e => e.Name));
        Assert.Equal(Enumerable.Range(0, 5).Select(a => levels.LevelsOf(a).Count), LevelAreaConverter.Instance.AreaLevelCount);
        var logged = new List<string>();
        Log.LineWritten += Heard;
        try
        {
            new GameObject("Diagnostic").AddComponent<GetCurrentLevelID>();
        }
        finally
        {
            Log.LineWritten -= Heard;
        }
        // The diagnostic logs the number of levels in areas 0 to 2, which is also the running
        // index of the first level of area 3. The expected text is made with the invariant
        // culture, so the machine's settings do not affect it.
        Assert.Contains(Enumerable.Range(0, 3).Sum(a => levels.LevelsOf(a).Count).ToString(System.Globalization.CultureInfo.InvariantCulture), logged);

        void Heard(LogEntry entry) => logged.Add(entry.Message);
    }
}
