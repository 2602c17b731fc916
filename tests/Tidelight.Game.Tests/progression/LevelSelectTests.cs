/*
 * Drives the level select map through a headless world and checks which levels it shows, which it
 * selects, how the path to the next level grows and how keys, pads and taps move on to other
 * scenes. A test builds a ProgressionFixture, stores its wins, and only then opens the map,
 * because the map takes its progress from the store as it opens. Input helpers send a press and a
 * release with a frame after each, so their effect can be asserted as soon as they return; a scene
 * change is given one more step.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Progression;

namespace Tidelight.Game.Tests.Progression;

public sealed class LevelSelectTests : IDisposable
{
    /// <summary>
    /// Built by each test instead of here, since tests differ in level files and in the wins stored
    /// before the map opens. Dispose dereferences it, so a test must assign it, directly or through
    /// Map.
    /// </summary>
    private ProgressionFixture fixture = null!;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// For maps over an empty store: there is no chance to store a win between the fixture and the
    /// opening. With no names given, the fixture registers the shipped levels.
    /// </summary>
    private LevelSelectCamera Map(params string[] levelFiles)
    {
        fixture = new ProgressionFixture(levelFiles);
        return OpenMap();
    }

    /// <summary>
    /// Can be called again in the same fixture to reload the map from the current store. A camera
    /// returned earlier then belongs to the scene that was left, so take the new one.
    /// </summary>
    private LevelSelectCamera OpenMap()
    {
        fixture.Open(SceneChangeContext.LevelSelect);
        return Find.First<LevelSelectCamera>()!;
    }

    /// <summary>
    /// Finds hidden buttons as well, and throws when the area has no button for the level or more
    /// than one.
    /// </summary>
    private static LevelSelector Button(LevelSelectCamera map, int area, int level) => map.mapAreas[area].levelSelectors.Single(s => s.level == level);

    /// <summary>
    /// Names come in area order and then in each area's list order, so comparing with an expected
    /// array checks the order too.
    /// </summary>
    private static string[] Shown(LevelSelectCamera map) =>
        [.. map.mapAreas.SelectMany(a => a.levelSelectors).Where(s => s.GameObject.ActiveSelf).Select(s => s.SceneName)];

    [Fact]
    public void On_an_empty_store_only_the_first_level_is_shown_and_selected_and_no_path_grows()
    {
        // Store first, so the map reads it: nothing won.
        var map = Map();
        Assert.Equal(["0-0"], Shown(map));
        Assert.Equal("0-0", map.currentSelectedLevel?.SceneName);
        Assert.True(map.startGameButton!.btn!.interactable);
        Assert.Null(map.growingPath);
        Assert.All(map.paths, p => Assert.Empty(p.points));
        // The total is added up from the shipped level data, so the expected text follows the
        // levels when their spirits change.
        int total = LevelCatalogue.Shipped.Levels.Sum(l => Resources.Load<LevelData>(LevelData.ResourceName(l.Area, l.Level))!.totalSpirits);
        Assert.Equal("0/" + total, map.spiritsSaved!.Text);
        Assert.Equal([0, 1, 2, 3, 4], map.mapAreas.Select(a => a.area));
    }

    [Fact]
    public void After_0_0_the_path_holds_its_button_and_the_stretch_to_0_1_grows_over_three_seconds()
    {
        fixture = new ProgressionFixture();
        ProgressionFixture.Win(0, 0);
        var map = OpenMap();
        var from = Button(map, 0, 0).MapPosition;
        var to = Button(map, 0, 1).MapPosition;
        // A path holds the places of won levels only. The stretch towards the next level is kept
        // apart in growingPath until it has grown.
        Assert.Equal([from], map.paths[0].points);
        Assert.Equal(["0-0", "0-1"], Shown(map));
        Assert.Equal("0-1", map.currentSelectedLevel?.SceneName);
        Assert.Contains(fixture.Events, e => e is UIEvent.LevelSelectChooseLevelEvent { area: 0, level: 1 });
        Assert.Contains(fixture.Lines, l => l.Message == "1 0");

        var stretch = map.growingPath!;
        // Half of the three seconds: 1.5 / 3 = 0.5, so the moving end, points[1], should be
        // midway. The 3% of the length leaves room for whole frames and the one already run by
        // Open.
        fixture.Host.StepSeconds(1.5f);
        Assert.InRange(Vector2.Distance(stretch.points[1], Vector2.Lerp(from, to, 0.5f)), 0f, Vector2.Distance(from, to) * 0.03f);
        Assert.False(Button(map, 0, 1).btn!.focused);
        // Brings the time to 3.1 seconds, just past the end of the growth. The button takes the
        // focus only then, although its level has been the selected one since the map opened.
        fixture.Host.StepSeconds(1.6f);
        Assert.True(Vector2.Distance(stretch.points[1], to) < Vector2.Distance(from, to) * 0.02f);
        Assert.True(Button(map, 0, 1).btn!.focused);
    }

    [Fact]
    public void With_area_0_won_the_next_level_is_1_0_and_its_stretch_starts_at_area_0s_last_button()
    {
        // 1-0 needs a file here, because a next level without a scene is not selected and gets no
        // growing stretch.
        fixture = new ProgressionFixture("0-0.json", "0-1.json", "0-2.json", "0-3.json", "1-0.json");
        for (int l = 0; l < 4; l++) ProgressionFixture.Win(0, l);
        var map = OpenMap();
        Assert.Equal("1-0", map.currentSelectedLevel?.SceneName);
        Assert.Equal(Button(map, 0, 3).MapPosition, map.growingPath!.points[0]);
        // Area 1 has no level won yet, so its path is empty; area 0's runs through all four.
        Assert.Equal(4, map.paths[0].points.Count);
        Assert.Empty(map.paths[1].points);
    }

    [Fact]
    public void A_next_level_with_no_scene_is_not_selected_and_Start_stays_off()
    {
        // The shipped game without area 1's files: 1-0 is the next level but cannot be played.
        var map = Map("0-0.json", "0-1.json", "0-2.json", "0-3.json");
        Assert.Equal("0-0", map.currentSelectedLevel?.SceneName);
        // The old fixture must go before the new one is made. Its Dispose resets the static event
        // bus, which in the other order would undo the new fixture's listening, and the class's
        // Dispose reaches only the last one assigned.
        fixture.Dispose();
        fixture = new ProgressionFixture("0-0.json", "0-1.json", "0-2.json", "0-3.json");
        for (int l = 0; l < 4; l++) ProgressionFixture.Win(0, l);
        map = OpenMap();
        Assert.Null(map.currentSelectedLevel);
        Assert.False(map.startGameButton!.btn!.interactable);
        Assert.False(Button(map, 1, 0).GameObject.ActiveSelf);
        Assert.Null(map.growingPath);
        Assert.Contains("No level in build settings for 1 0", fixture.Warnings);
        Assert.True(map.noLevelNotice!.ActiveSelf);
        // Enter with Start off must do nothing. Two steps give a wrongly started scene the time to
        // become active before the name is checked.
        fixture.Host.Input.Press(Key.Enter);
        fixture.Host.Step(2);
        Assert.Equal(SceneChangeContext.LevelSelect, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void With_every_level_won_the_game_is_won_the_last_level_selected_and_nothing_grows()
    {
        // All twenty names are registered so that 4-3, the last one won, has a scene and can be
        // selected.
        fixture = new ProgressionFixture(ProgressionFixture.AllTwenty);
        for (int a = 0; a < 5; a++)
            for (int l = 0; l < 4; l++) ProgressionFixture.Win(a, l);
        var map = OpenMap();
        Assert.Contains(fixture.Lines, l => l.Message == LevelSelectCamera.WonGameLine);
        Assert.Equal("4-3", map.currentSelectedLevel?.SceneName);
        Assert.Null(map.growingPath);
        Assert.Equal(20, Shown(map).Length);
        Assert.True(map.wonGameNotice!.ActiveSelf);
    }

    [Fact]
    public void A_button_shows_its_bests_against_the_levels_totals_and_warns_when_the_level_has_no_data()
    {
        fixture = new ProgressionFixture();
        // Area 9 lies outside the five areas of the chart, so this data and its saved progress
        // cannot mix with a shipped level's.
        Resources.Register(LevelData.ResourceName(9, 0), new LevelData { totalSpirits = 6, totalDemons = 9 });
        SaveLoadContext.SaveLevelProgress(9, 0, 4, 7, won: true);
        LevelSelector withData = null!, without = null!;
        // Both selectors get their numbers and text fields inside the load callback, so they are
        // complete before LoadNow returns. 9-0 has data and bests, 9-7 has neither.
        fixture.Host.LoadNow("Fixture", _ =>
        {
            withData = Selector(9, 0);
            without = Selector(9, 7);
        });
        Assert.Equal(("4/6", "7/9"), (withData.spiritsSavedField!.Text, withData.demonsKilledField!.Text));
        Assert.Equal(("as authored", "as authored"), (without.spiritsSavedField!.Text, without.demonsKilledField!.Text));
        Assert.Contains("No leveldata found for area 9 level 7", fixture.Warnings);
    }

    /// <summary>
    /// Both texts start as "as authored", so a test can tell a field the selector wrote from one it
    /// left alone.
    /// </summary>
    private static LevelSelector Selector(int area, int level)
    {
        var go = new GameObject($"{area}-{level}");
        go.AddComponent<UiElement>();
        var selector = go.AddComponent<LevelSelector>();
        selector.area = area;
        selector.level = level;
        selector.spiritsSavedField = new GameObject("s", go.Transform).AddComponent<UiText>();
        selector.demonsKilledField = new GameObject("d", go.Transform).AddComponent<UiText>();
        selector.spiritsSavedField.Text = selector.demonsKilledField.Text = "as authored";
        return selector;
    }

    /// <summary>
    /// Each row makes the same walk with another pair of keys. In the rebound row a null from
    /// TryBind means the key was taken: ?? runs the second binding only after the first gave null,
    /// and a failure in either one reaches the assert.
    /// </summary>
    [Theory]
    [InlineData(Key.D, Key.A, false)]
    [InlineData(Key.Right, Key.Left, false)]
    [InlineData(Key.L, Key.J, true)]
    public void Each_players_keys_move_the_selection_and_Enter_starts_it(Key next, Key previous, bool rebound)
    {
        fixture = new ProgressionFixture();
        // The first player took J and L in the settings.
        if (rebound) Assert.Null(GameSettings.TryBind(1, false, Key.J) ?? GameSettings.TryBind(1, true, Key.L));
        ProgressionFixture.Win(0, 0);
        ProgressionFixture.Win(0, 1);
        var map = OpenMap();
        Assert.Equal("0-2", map.currentSelectedLevel?.SceneName);
        Tap(previous);
        Tap(previous);
        Assert.Equal("0-0", map.currentSelectedLevel?.SceneName);
        Assert.True(Button(map, 0, 0).btn!.focused);
        // Already at the first level: one more step back stays there instead of wrapping round to
        // 0-2.
        Tap(previous);
        Assert.Equal("0-0", map.currentSelectedLevel?.SceneName);
        Tap(next);
        Assert.Equal("0-1", map.currentSelectedLevel?.SceneName);
        Tap(Key.Enter);
        // Tap has run two frames already; this one lets the scene that Enter asked for become the
        // active one.
        fixture.Host.Step();
        Assert.Equal("0-1", SceneManager.ActiveScene.Name);
        Assert.Contains(fixture.Events, e => e is UIEvent.EnteringLevelEvent { area: 0, level: 1 });
    }

    [Fact]
    public void A_pads_d_pad_moves_the_selection_its_A_starts_and_Esc_goes_back_to_the_menu()
    {
        fixture = new ProgressionFixture();
        ProgressionFixture.Win(0, 0);
        var map = OpenMap();
        // Pad 1 moves and pad 0 starts, so both pads are shown to work on the one selection.
        Pad(1, GamepadButton.DpadLeft);
        Assert.Equal("0-0", map.currentSelectedLevel?.SceneName);
        Pad(0, GamepadButton.FaceDown);
        fixture.Host.Step();
        Assert.Equal("0-0", SceneManager.ActiveScene.Name);

        // The level is now the active scene, so the map is opened afresh before Escape is tried.
        OpenMap();
        Tap(Key.Escape);
        fixture.Host.Step();
        Assert.Equal(SceneChangeContext.StartScreen, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_tap_on_a_shown_level_selects_it_and_a_tap_on_Start_plays_it()
    {
        fixture = new ProgressionFixture();
        ProgressionFixture.Win(0, 0);
        var map = OpenMap();
        Assert.Equal("0-1", map.currentSelectedLevel?.SceneName);
        // Opening selected 0-1, so landing on 0-0 can only come from the tap.
        TapOnChart(Button(map, 0, 0));
        Assert.Equal("0-0", map.currentSelectedLevel?.SceneName);
        Assert.True(Button(map, 0, 0).btn!.focused);
        // A hidden level's place takes no tap.
        TapOnChart(Button(map, 0, 3));
        Assert.Equal("0-0", map.currentSelectedLevel?.SceneName);
        Tap(map.startGameButton!.GetComponent<UiElement>()!);
        fixture.Host.Step();
        Assert.Equal("0-0", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Adds the level's MapPosition to the chart's own corner and carries the sum to the screen
    /// with the chart's matrix. The button's rectangle is not used, which lets the same helper aim
    /// at a hidden level.
    /// </summary>
    private void TapOnChart(LevelSelector selector)
    {
        // Where the level's place is on the screen, from the chart's layout of the last frame (hidden buttons have none).
        UiSystem.Of(fixture.Host.World).Collect([]);
        var chart = Find.ByName("Chart")!.GetComponent<UiElement>()!;
        TapAt(Vector2.Transform(chart.RectMin + selector.MapPosition, chart.LocalToScreen));
    }

    /// <summary>
    /// Collect is run for its layout and its commands are thrown away. The tap goes to the middle
    /// of the element: a corner at (10, 20) and a size of (40, 30) give (30, 35) before the move to
    /// screen space.
    /// </summary>
    private void Tap(UiElement element)
    {
        UiSystem.Of(fixture.Host.World).Collect([]);
        TapAt(Vector2.Transform(element.RectMin + element.RectSize * 0.5f, element.LocalToScreen));
    }

    /// <summary>
    /// The touch and the lift each get their own frame, so the UI sees a finger go down and then
    /// come up. Both must carry the same finger number and place to count as one tap.
    /// </summary>
    private void TapAt(Vector2 at)
    {
        fixture.Host.Input.Touch(1, at);
        fixture.Host.Step();
        fixture.Host.Input.Lift(1, at);
        fixture.Host.Step();
    }

    [Fact]
    public void The_growing_path_allocates_nothing_per_frame()
    {
        fixture = new ProgressionFixture();
        ProgressionFixture.Win(0, 0);
        OpenMap();
        var ui = UiSystem.Of(fixture.Host.World);
        // Made once, with room to spare, before anything is measured, so that the list's own
        // growth does not count as a frame's allocation.
        var commands = new List<UiDrawCommand>(4096);
        // Ten frames of warm-up let first-time work, such as compiling methods, happen outside the
        // measured windows.
        for (int i = 0; i < 10; i++)
        {
            fixture.Host.Step();
            commands.Clear();
            ui.Collect(commands);
        }
        // The least of three windows: a frame that allocates shows in every one, the runtime's odd once-only work
        // (a method compiled again, say) in one at most.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                fixture.Host.Step();
                commands.Clear();
                ui.Collect(commands);
            }
            // Windows of 0, 240 and 0 bytes give 0 and pass, while 24 bytes in each frame give 720
            // in all three and fail.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // After the 10 + 3 × 30 frames the stretch must still be growing, or the windows would
        // have measured a map at rest.
        Assert.NotNull(Find.First<LevelSelectCamera>()!.growingPath);
    }

    /// <summary>
    /// Runs two frames in all, one with the key down and one after its release, so a following Tap
    /// of the same key is a new press.
    /// </summary>
    private void Tap(Key key)
    {
        fixture.Host.Input.Press(key);
        fixture.Host.Step();
        fixture.Host.Input.Release(key);
        fixture.Host.Step();
    }

    /// <summary>
    /// Pad input is queued and taken up by the next step, so each event needs a step after it.
    /// </summary>
    private void Pad(int pad, GamepadButton button)
    {
        fixture.Host.Input.Enqueue(InputEvent.PadDown(pad, button));
        fixture.Host.Step();
        fixture.Host.Input.Enqueue(InputEvent.PadUp(pad, button));
        fixture.Host.Step();
    }
}
