/*
 * Plays the start screen and its menus as a player would, with keys, gamepad buttons and chosen
 * buttons, and checks the pages shown, the events published and the values stored. The constructor
 * registers the game's real scenes in a fresh host with an in-memory store. A test usually stores
 * its language and progress first, then calls Open, and then sends input through Tap, because the
 * start screen decides from the store which page it opens on. Recording starts only where the
 * events of interest begin, so that earlier ones do not disturb the comparison.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Spawning;
using Tidelight.Game.Text;

namespace Tidelight.Game.Tests.Menus;

public sealed class MainMenuTests : IDisposable
{
    private readonly HeadlessHost host;

    public MainMenuTests()
    {
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        host = new HeadlessHost();
        Prefs.UseInMemory();
        GameScenes.Register(host.World.Scenes);
    }

    public void Dispose()
    {
        host.Dispose();
        EventBus.ResetForTests();
        Prefs.UseInMemory();
    }

    private List<string> Record()
    {
        var heard = new List<string>();
        EventBus.AddListener<BaseEvent>((_, e) => heard.Add(e.GetType().Name), true);
        return heard;
    }

    /// <summary>
    /// The load happens during the steps, and after them the pages are ready for input. What the
    /// screen depends on must be stored before this call.
    /// </summary>
    private void Open(string scene = SceneChangeContext.StartScreen)
    {
        host.World.Scenes.Load(scene);
        host.Step(2);
    }

    /// <summary>
    /// Each event gets a step of its own, so it acts on the focus and the page that the event
    /// before it left behind.
    /// </summary>
    private void Tap(params InputEvent[] events)
    {
        foreach (var e in events)
        {
            host.Input.Enqueue(e);
            host.Step();
        }
    }

    private static InputEvent Press(Key key) => InputEvent.KeyDown(key);

    /// <summary>
    /// Closed pages are inactive, so they are included in the search; without them a test could not
    /// check that a page is closed. A name that does not exist throws instead of returning null.
    /// </summary>
    private static GameObject Page(string name) => Find.All<UiElement>(includeInactive: true).First(e => e.GameObject.Name == name).GameObject;

    /// <summary>
    /// Gives null when nothing has the focus, so a failed comparison shows that instead of
    /// throwing.
    /// </summary>
    private static string? FocusedName(MenuNavigator navigator) => (navigator.Focused as Component)?.GameObject.Name;

    /// <summary>
    /// Texts on closed pages and empty texts are left out, which leaves what a player can read at
    /// this moment.
    /// </summary>
    private static List<string> ShownTexts() =>
        Find.All<UiText>().Where(t => t.IsActiveAndEnabled && t.Text.Length > 0).Select(t => t.Text).ToList();

    [Fact]
    public void The_first_run_asks_the_language_and_the_choice_starts_the_first_level_in_it()
    {
        // Nothing is stored, so the preload scene treats this as a first run, and the start screen
        // opens on the language page in place of press start.
        Open(SceneChangeContext.PreloadScene);
        host.Step(2);
        Assert.Equal(SceneChangeContext.StartScreen, host.World.Scenes.Active.Name);
        Assert.True(Page("Language Page").ActiveInHierarchy);
        Assert.False(Page("Press Start Page").ActiveInHierarchy);
        var heard = Record();
        // Down moves from the first language to Danish and Enter chooses it.
        Tap(Press(Key.Down), Press(Key.Enter));
        host.Step(2);
        Assert.Equal(TextCatalogue.Danish, Prefs.GetString(SaveLoadContext.LanguageKey));
        // The language has to be announced before the new game, so that the level starts with its
        // texts in the chosen one.
        Assert.Equal(["LanguageChangedEvent", "NewGameStartedEvent"], heard.Take(2));
        Assert.Equal("0-0", host.World.Scenes.Active.Name);
    }

    [Fact]
    public void A_later_run_opens_on_press_start_then_the_menu_and_every_page_leads_back_by_esc_or_the_pads_b()
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.English);
        Open();
        var navigator = Find.First<MenuNavigator>()!;
        Assert.True(Page("Press Start Page").ActiveInHierarchy);
        Assert.Equal("Press Start", FocusedName(navigator));
        Tap(Press(Key.Space));
        Assert.True(Page("Menu Start Page").ActiveInHierarchy);
        // Continue is not interactable before 0-0 is won: the focus starts on the new game and passes over it.
        Assert.False(Find.ByName("Continue")!.GetComponent<MenuButton>()!.Interactable);
        Assert.Equal("New Game", FocusedName(navigator));
        Tap(Press(Key.Down));
        Assert.Equal("Settings", FocusedName(navigator));
        Assert.Equal(MenuButton.FocusFace, Find.ByName("Settings")!.GetComponent<UiImage>()!.Color);
        // The focus wraps round at the end: from Settings it would reach Continue, which is passed
        // over, and lands on New Game again.
        Tap(Press(Key.Down));
        Assert.Equal("New Game", FocusedName(navigator));
        // The second pad opens the settings here and the first pad goes back further down, so
        // either pad can steer the menu.
        Tap(InputEvent.PadDown(1, GamepadButton.DpadDown), InputEvent.PadDown(1, GamepadButton.FaceDown));
        Assert.True(Page("Settings Page").ActiveInHierarchy);
        Assert.False(Page("Menu Start Page").ActiveInHierarchy);
        Tap(Press(Key.Escape));
        Assert.True(Page("Menu Start Page").ActiveInHierarchy);
        Assert.False(Page("Settings Page").ActiveInHierarchy);
        Tap(Press(Key.Enter));
        Assert.True(Page("New Game Page").ActiveInHierarchy);
        Tap(InputEvent.PadDown(0, GamepadButton.FaceRight));
        Assert.True(Page("Menu Start Page").ActiveInHierarchy);
        // Esc goes back one level at a time. From the menu's first page that means closing the
        // whole menu and showing press start again.
        Tap(Press(Key.Escape));
        Assert.True(Page("Press Start Page").ActiveInHierarchy);
        Assert.False(Page("Main Menu").ActiveInHierarchy);
    }

    [Fact]
    public void A_players_own_keys_move_the_focus_and_step_a_slider_that_stores_the_volume()
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.English);
        SaveLoadContext.SaveVolume(SaveLoadContext.VolumeMusicKey, 80);
        var volumes = new List<int>();
        EventBus.AddListener<UIEvent.VolumeMusicChange>((_, e) => volumes.Add(e.volume), true);
        Open();
        var navigator = Find.First<MenuNavigator>()!;
        // Enter leaves press start, D is player 1's right key and moves the focus from New Game to
        // Settings, and the second Enter opens that page.
        Tap(Press(Key.Enter), Press(Key.D), Press(Key.Enter));
        Assert.True(Page("Settings Page").ActiveInHierarchy);
        Assert.Equal("Music Volume Track", FocusedName(navigator));
        Assert.Equal(80f, Find.ByName("Music Volume Track")!.GetComponent<MenuSlider>()!.Value);
        // On a slider the left keys of both players lower the value by 5 a press, so 80 goes to 75
        // and then 70, and each step is announced.
        Tap(Press(Key.Left), Press(Key.A));
        Assert.Equal([75, 70], volumes);
        Assert.Equal(70, Prefs.GetInt(SaveLoadContext.VolumeMusicKey));
        // Up and down still move the focus while a slider has it, so a player is not caught on the
        // track.
        Tap(Press(Key.Down));
        Assert.Equal("Sound Volume Track", FocusedName(navigator));
    }

    [Fact]
    public void Switching_to_danish_with_the_settings_open_switches_every_text_on_screen_at_once()
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.English);
        Open();
        Tap(Press(Key.Enter));
        Find.ByName("Settings")!.GetComponent<MenuButton>()!.Choose();
        host.Step();
        var english = ShownTexts();
        Assert.Contains("Mute music", english);
        Assert.True(Find.ByName("Language English")!.GetComponent<MenuButton>()!.Selected);
        Find.ByName("Language Danish")!.GetComponent<MenuButton>()!.Choose();
        // The texts are read with no step in between, so the switch has to be complete when Choose
        // returns.
        var danish = ShownTexts();
        Assert.True(Find.ByName("Language Danish")!.GetComponent<MenuButton>()!.Selected);
        Assert.False(Find.ByName("Language English")!.GetComponent<MenuButton>()!.Selected);
        Assert.Contains("Slå musik fra", danish);
        Assert.Contains("Indstillinger", danish);
        Assert.Contains("Venstre: A", danish);
        var catalogue = TextCatalogue.Shipped;
        // Some texts may be the same in both languages, so these are taken out of the English
        // ones. What remains can only be on screen if a text failed to switch.
        var englishOnly = catalogue.Keys(TextCatalogue.English).Select(k => catalogue.Get(k, TextCatalogue.English))
            .Except(catalogue.Keys(TextCatalogue.Danish).Select(k => catalogue.Get(k, TextCatalogue.Danish))).ToHashSet();
        Assert.DoesNotContain(danish, englishOnly.Contains);
    }

    [Fact]
    public void Pressing_the_music_mute_twice_mutes_then_unmutes_and_its_text_names_the_next_action()
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.English);
        Open();
        // The button sits on the settings page, which is not open yet, so the search has to
        // include inactive objects.
        var mute = Find.First<MuteMusicButton>(includeInactive: true)!;
        Assert.Equal("Mute music", mute.Shown);
        var heard = Record();
        mute.SetMute();
        // The text tells what the next press will do, not the present state: once muted it offers
        // to unmute.
        Assert.Equal("Unmute music", mute.Shown);
        Assert.Equal(1, Prefs.GetInt(SaveLoadContext.MutedMusicKey));
        mute.SetMute();
        Assert.Equal(["MuteMusicEvent", "UnmuteMusicEvent"], heard);
        Assert.Equal(0, Prefs.GetInt(SaveLoadContext.MutedMusicKey));
        Assert.Equal("Mute music", mute.Shown);
    }

    /// <summary>
    /// Without any key or texts set on it, the component falls back to its own texts, and these
    /// must speak of sound effects and not of music.
    /// </summary>
    [Fact]
    public void A_mute_button_with_its_own_defaults_speaks_of_sound_effects()
    {
        host.LoadNow("Plain", _ =>
        {
            var go = new GameObject("Mute");
            go.AddComponent<UiText>();
            go.AddComponent<MuteSFXButton>();
        });
        var mute = Find.First<MuteSFXButton>()!;
        Assert.Equal("Mute sound effects", mute.Shown);
        mute.Mute();
        Assert.Equal("Unmute sound effects", mute.Shown);
    }

    /// <summary>
    /// The halves 49.5 and 50.5 both give 50 and 51.5 gives 52, as each goes to the even neighbour.
    /// 140 is over the range and is held at 100.
    /// </summary>
    [Theory]
    [InlineData(49.5f, 50)]
    [InlineData(50.5f, 50)]
    [InlineData(51.5f, 52)]
    [InlineData(140f, 100)]
    public void A_volume_written_is_rounded_halves_to_even_stored_and_announced(float written, int stored)
    {
        host.LoadNow("Plain", _ => new GameObject("Menu").AddComponent<OpenMainMenu>());
        var menu = Find.First<OpenMainMenu>()!;
        var published = new List<int>();
        EventBus.AddListener<UIEvent.VolumeSFXChange>((_, e) => published.Add(e.volume), true);
        menu.SoundVolume = written;
        // One write must publish exactly one event, and it must carry the rounded number and not
        // the one written.
        Assert.Equal([stored], published);
        Assert.Equal(stored, menu.SoundVolume);
        // The start-up's integer reading sees the same number.
        Assert.Equal(stored, SaveLoadContext.LoadVolume(SaveLoadContext.VolumeSFXKey));
    }

    /// <summary>
    /// Each row holds a reason shown on failure, the levels won, the number of levels in each area
    /// and the level expected next. With four levels per area, winning 0-0 and 0-1 leads to 0-2,
    /// and winning all four leads to 1-0. When the next area has no levels the answer is -1 and -1,
    /// which stands for the map.
    /// </summary>
    public static TheoryData<string, string[], int[], int, int> ContinueCases => new()
    {
        { "nothing won", [], [4, 4], 0, 0 },
        { "0-0 and 0-1 won, nothing in area 1", ["0-0", "0-1"], [4, 4], 0, 2 },
        { "all of area 0 won: the next area's first level, not 0-4", ["0-0", "0-1", "0-2", "0-3"], [4, 4], 1, 0 },
        { "all of area 0 won and no area after it: the map", ["0-0", "0-1", "0-2", "0-3"], [4, 0], -1, -1 },
        { "area 1 begun", ["0-0", "0-1", "0-2", "0-3", "1-0"], [4, 4], 1, 1 },
    };

    [Theory]
    [MemberData(nameof(ContinueCases))]
    public void Continue_goes_to_the_next_level_to_play(string because, string[] won, int[] levels, int area, int level)
    {
        foreach (string name in won)
        {
            var parts = name.Split('-');
            // The last argument marks the level as won; the two numbers before it play no part in
            // finding the next level.
            SaveLoadContext.SaveLevelProgress(int.Parse(parts[0]), int.Parse(parts[1]), 0, 0, true);
        }
        Assert.True(LoadGameButton.CurrentLevel(levels) == (area, level), because);
    }

    [Fact]
    public void Continue_is_not_interactable_on_a_store_where_the_first_level_is_not_won_and_announces_the_stored_mutes()
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.English);
        Prefs.SetInt(SaveLoadContext.MutedSFXKey, 1);
        // Recording starts before the screen is opened, because the stored mutes are announced
        // while it starts up.
        var heard = Record();
        Open();
        Assert.False(Find.First<LoadGameButton>(true)!.btn!.Interactable);
        // Only the sound effects were stored as muted. The music has no stored value, which counts
        // as not muted and is announced as such.
        Assert.Contains("UnmuteMusicEvent", heard);
        Assert.Contains("MuteSFXEvent", heard);
        Assert.DoesNotContain("ContinuingSavedGameEvent", heard);
    }

    [Fact]
    public void A_new_game_keeps_language_and_mutes_and_erasing_everything_loses_them()
    {
        // Both ways of starting over are tried from the same stored state, so it is written again
        // before the second one.
        void Store()
        {
            Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.Danish);
            Prefs.SetInt(SaveLoadContext.MutedMusicKey, 1);
            SaveLoadContext.SetFirstTimeOpened();
            SaveLoadContext.SaveLevelProgress(0, 0, 2, 3, true);
        }
        Store();
        Open();
        // This way only the progress is cleared: 0-0 was won and reads 0 afterwards, while the
        // language and the mute stay.
        Find.First<NewGameButton>(true)!.NewGame();
        host.Step(2);
        Assert.Equal("0-0", host.World.Scenes.Active.Name);
        Assert.Equal(TextCatalogue.Danish, Prefs.GetString(SaveLoadContext.LanguageKey));
        Assert.Equal(1, Prefs.GetInt(SaveLoadContext.MutedMusicKey));
        Assert.Equal(0, SaveLoadContext.LoadLevelProgress(0, 0));

        Store();
        Open();
        // This way clears the whole store, including the mark that the game was opened before. The
        // keys are checked at once, before the steps below let the new start-up write values
        // again.
        Find.First<OpenMainMenu>()!.StartNewGame();
        Assert.False(Prefs.HasKey(SaveLoadContext.LanguageKey));
        Assert.False(Prefs.HasKey(SaveLoadContext.MutedMusicKey));
        host.Step(4);
        // The run starts again as a first run: the start screen asks for the language.
        Assert.Equal(SceneChangeContext.StartScreen, host.World.Scenes.Active.Name);
        Assert.True(Page("Language Page").ActiveInHierarchy);
    }

    [Fact]
    public void A_later_run_goes_from_the_opening_screen_to_the_menu()
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.English);
        SaveLoadContext.SetFirstTimeOpened();
        Open(SceneChangeContext.PreloadScene);
        host.Step(2);
        Assert.Equal(SceneChangeContext.FloodLight, host.World.Scenes.Active.Name);
        // The extra half second lets the change of scene take effect after the wait is over.
        host.StepSeconds(StandInScenes.FloodLightWait + 0.5f);
        Assert.Equal(SceneChangeContext.StartScreen, host.World.Scenes.Active.Name);
        Assert.True(Page("Press Start Page").ActiveInHierarchy);
    }

    /// <summary>
    /// On a first run the context sets the opened mark, announces the first start and stays in its
    /// scene. With the mark already set it announces that the menu is left and loads the map. The
    /// mark is therefore set at the end of both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_menu_context_sends_a_returning_player_to_the_map_and_marks_a_first_run(bool openedBefore)
    {
        if (openedBefore) SaveLoadContext.SetFirstTimeOpened();
        var heard = Record();
        // The context gets a scene of its own, so that what the start screen does cannot be
        // mistaken for its work.
        host.World.Scenes.Register("Menu Context", _ => new GameObject("Context").AddComponent<MainMenuContext>());
        host.World.Scenes.Load("Menu Context");
        host.Step(3);
        Assert.True(SaveLoadContext.HasGameBeenOpenedBefore());
        Assert.Equal(openedBefore ? SceneChangeContext.LevelSelect : "Menu Context", host.World.Scenes.Active.Name);
        Assert.Equal(!openedBefore, heard.Contains("StartedGameFirstTimeEvent"));
        Assert.Equal(openedBefore, heard.Contains("ExitedMainMenuEvent"));
    }

    [Fact]
    public void A_developers_switch_text_flips_between_its_two_texts_and_announces_god_mode()
    {
        host.LoadNow("Switch", _ =>
        {
            var go = new GameObject("God Mode");
            go.AddComponent<UiText>();
            var toggle = go.AddComponent<ToggleButtonText>();
            (toggle.baseText, toggle.text1, toggle.text2) = ("God mode: ", "off", "on");
        });
        host.Step();
        var toggle = Find.First<ToggleButtonText>()!;
        // Recording begins after the first step, so only events caused by the two flips are
        // counted.
        var heard = Record();
        Assert.Equal("God mode: off", toggle.text!.Text);
        toggle.ToggleTextField();
        Assert.Equal("God mode: on", toggle.text.Text);
        toggle.ToggleTextField();
        Assert.Equal("God mode: off", toggle.text.Text);
        // Both directions publish the same event class, so the list shows two equal names and not
        // an on and an off.
        Assert.Equal(["ToggleGodMode", "ToggleGodMode"], heard);
    }

    /// <summary>The menu's tip stands on its own plate, so it reads where a small window puts it over the tower's white stripes.</summary>
    [Fact]
    public void The_tip_reads_over_the_white_tower()
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.English);
        Open();
        // The tip may be on a page that is not open yet, so inactive texts are searched too.
        var tip = Find.All<UiText>(includeInactive: true).First(t => t.GameObject.Name == "Tip");
        var plate = tip.Transform.Parent?.GameObject.GetComponent<UiImage>();
        Assert.NotNull(plate);
        // A white and a very dark background stand for the two extremes behind the plate. The
        // plate's colour is laid over each one first, and the tip must keep a contrast of at least
        // 4.5 to 1 against both results.
        foreach (var behind in new[] { Rgba.White, new Rgba(0.02f, 0.06f, 0.1f) })
        {
            float ratio = Game.Hud.HudStyle.Contrast(tip.Color, Game.Hud.HudStyle.Over(plate.Color, behind));
            Assert.True(ratio >= 4.5f, $"the tip over {behind}: {ratio:0.00}:1");
        }
    }
}
