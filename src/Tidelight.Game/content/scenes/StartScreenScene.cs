using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The start screen over the night sea: a page that waits for "press start", then the main menu (continue, new game
/// with its confirmation, settings, a tip). A first run, before any language is chosen, opens on the language choice,
/// which starts the first level.
/// </summary>
public static class StartScreenScene
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly Rgba TipPlate = Hud.HudStyle.Plate.WithAlpha(0.72f);
    private static readonly Vector2 ButtonSize = new(420f, 58f);

    public sealed record Built(OpenMainMenu Menu, MenuNavigator Navigator, GameObject PressStartPage, GameObject StartPage, GameObject Settings,
        GameObject Language, GameObject NewGame);

    public static void Build(Scene scene) => BuildMenu();

    public static Built BuildMenu()
    {
        var root = StandInScenes.Backdrop("Start Screen Canvas");
        root.GameObject.GetComponent<Canvas>()!.Shrink = true;
        var navigator = root.GameObject.AddComponent<MenuNavigator>();

        // The menu object holds the pages' switching and the volumes.
        var menuObject = new GameObject("Main Menu Context", root);
        menuObject.AddComponent<UiElement>().Stretch();
        var menu = menuObject.AddComponent<OpenMainMenu>();

        var pressStart = Page(root, "Press Start Page");
        MenuButton.TextLocalized(pressStart.Transform, "Title", "common.title", Centre, new Vector2(0f, 150f), new Vector2(900f, 100f), 84f, StandInScenes.TitleColour);
        MenuButton.TextLocalized(pressStart.Transform, "Tagline", "menus.tagline", Centre, new Vector2(0f, 70f), new Vector2(1100f, 40f), 26f, StandInScenes.LineColour);
        var pressButton = Button<PressStartBehavior>(pressStart.Transform, "Press Start", "menus.pressStart", new Vector2(0f, -60f), out var press);
        pressButton.OnClick.AddListener(press.PressStart);

        var mainMenu = new GameObject("Main Menu", root);
        mainMenu.AddComponent<UiElement>().Stretch();
        press.mainMenuCanvas = mainMenu;

        // The menu's own start page.
        var startPage = Page(mainMenu.Transform, "Menu Start Page");
        MenuButton.TextLocalized(startPage.Transform, "Title", "common.title", Centre, new Vector2(0f, 220f), new Vector2(900f, 90f), 72f, StandInScenes.TitleColour);
        var continueButton = Button<LoadGameButton>(startPage.Transform, "Continue", "menus.continue", new Vector2(0f, 90f), out var load);
        // A run goes on through the hub, where the players take their roles, to the map.
        load.loadTo = LoadGameButton.LevelTransition.GoToHub;
        load.btn = continueButton;
        if (SaveLoadContext.LoadLevelProgress(0, 0) == 0) continueButton.Interactable = false;
        continueButton.OnClick.AddListener(load.LoadGame);
        var newGameButton = MenuButton.BuildLocalized(startPage.Transform, "New Game", "menus.newGame", Centre, new Vector2(0f, 20f), ButtonSize, Key.None, menu.OpenNewGameMenu);
        var settingsButton = MenuButton.BuildLocalized(startPage.Transform, "Settings", "menus.settings", Centre, new Vector2(0f, -50f), ButtonSize, Key.None, menu.OpenSoundMenu);
        var settingsClick = settingsButton.GameObject.AddComponent<MainMenuSettingsButton>();
        settingsButton.OnClick.AddListener(settingsClick.Click);
        // The tip sits on a dark plate: on a small window its end reaches the tower's white stripes.
        var tipPlate = new GameObject("Tip Plate", startPage.Transform);
        tipPlate.AddComponent<UiElement>().Place(Centre, new Vector2(0f, -200f), new Vector2(1150f, 40f));
        var plate = tipPlate.AddComponent<UiImage>();
        plate.Shape = UiShape.RoundedRectangle;
        plate.Roundness = 0.35f;
        plate.Color = TipPlate;
        var tipLabel = MenuButton.Text(tipPlate.Transform, "Tip", "", Centre, Vector2.Zero, new Vector2(1150f, 40f), 22f, StandInScenes.LineColour);
        var tip = tipLabel.GameObject.AddComponent<TipsToPlayer>();
        tip.textField = tipLabel;
        tip.UseCatalogueTips("menus.tip");
        startPage.GetComponent<MenuPanel>()!.firstFocus = continueButton.Interactable ? continueButton : newGameButton;
        startPage.GetComponent<MenuPanel>()!.back = () =>
        {
            menu.CloseMainMenu();
            pressStart.SetActive(true);
            navigator.Invalidate();
        };

        var settings = SettingsPanel.Build(mainMenu.Transform, menu);
        settings.GetComponent<MenuPanel>()!.back = menu.CloseSoundMenu;

        // The first run's language choice: each button starts the first level in its language.
        var language = Page(mainMenu.Transform, "Language Page");
        language.GetComponent<MenuPanel>()!.back = menu.CloseLanguageMenu;
        MenuButton.TextLocalized(language.Transform, "Heading", "menus.chooseLanguage", Centre, new Vector2(0f, 140f), new Vector2(1000f, 60f), 40f, StandInScenes.TitleColour);
        foreach (var (name, key, value, y) in (ReadOnlySpan<(string, string, string, float)>)[
            ("English", "menus.languageEnglish", TextCatalogue.English, 30f), ("Danish", "menus.languageDanish", TextCatalogue.Danish, -40f)])
        {
            var button = MenuButton.BuildLocalized(language.Transform, name, key, Centre, new Vector2(0f, y), ButtonSize, Key.None, () => { });
            var choice = button.GameObject.AddComponent<StartLanguageButton>();
            choice.language = value;
            button.OnClick.AddListener(choice.SetLanguage);
        }

        // The new game's confirmation.
        var newGame = Page(mainMenu.Transform, "New Game Page");
        newGame.GetComponent<MenuPanel>()!.back = menu.CloseNewGameMenu;
        MenuButton.TextLocalized(newGame.Transform, "Question", "menus.newGameQuestion", Centre, new Vector2(0f, 150f), new Vector2(1000f, 50f), 36f, StandInScenes.TitleColour);
        MenuButton.TextLocalized(newGame.Transform, "Warning", "menus.newGameWarning", Centre, new Vector2(0f, 95f), new Vector2(1150f, 40f), 24f, StandInScenes.LineColour);
        var yes = Button<NewGameButton>(newGame.Transform, "Yes", "menus.newGameYes", new Vector2(0f, 10f), out var newGameComponent);
        yes.OnClick.AddListener(newGameComponent.NewGame);
        var no = MenuButton.BuildLocalized(newGame.Transform, "No", "menus.newGameNo", Centre, new Vector2(0f, -60f), ButtonSize, Key.None, menu.CloseNewGameMenu);
        MenuButton.BuildLocalized(newGame.Transform, "Erase All", "menus.eraseAll", Centre, new Vector2(0f, -170f), ButtonSize, Key.None, menu.StartNewGame);
        newGame.GetComponent<MenuPanel>()!.firstFocus = no;

        menu.mainMenu = mainMenu;
        menu.mainMenuStartPage = startPage;
        menu.soundMenu = settings;
        menu.languageMenu = language;
        menu.newGameMenu = newGame;
        menuObject.AddComponent<StartScreenFlow>().Set(menu, pressStart, navigator);
        return new Built(menu, navigator, pressStart, startPage, settings, language, newGame);
    }

    /// <summary>A page of the menu, stretched over the screen.</summary>
    internal static GameObject Page(Transform parent, string name)
    {
        var page = new GameObject(name, parent);
        page.AddComponent<UiElement>().Stretch();
        page.AddComponent<MenuPanel>();
        return page;
    }

    /// <summary>A menu button whose caption is a localized button of class <typeparamref name="T"/> (its behaviour sits on the button).</summary>
    internal static MenuButton Button<T>(Transform parent, string name, string key, Vector2 position, out T localized) where T : LocalizedButton, new()
    {
        var button = MenuButton.Build(parent, name, "", Centre, position, ButtonSize, Key.None, () => { });
        localized = button.GameObject.AddComponent<T>();
        localized.textField = button.label;
        localized.TextKey = key;
        return button;
    }
}

/// <summary>
/// Which page the start screen opens on: the language choice while no language has been chosen (the first run, and
/// after everything was erased), otherwise the "press start" page.
/// </summary>
public sealed class StartScreenFlow : Component
{
    private OpenMainMenu? menu;
    private GameObject? pressStart;
    private MenuNavigator? navigator;

    public void Set(OpenMainMenu openMainMenu, GameObject pressStartPage, MenuNavigator menuNavigator)
    {
        menu = openMainMenu;
        pressStart = pressStartPage;
        navigator = menuNavigator;
    }

    /// <summary>True when the start screen asks for the language first.</summary>
    public static bool AsksLanguage => !Prefs.HasKey(SaveLoadContext.LanguageKey);

    protected override void OnFirstFrame()
    {
        if (menu is null) return;
        menu.CloseMainMenu();
        if (AsksLanguage)
        {
            pressStart?.SetActive(false);
            menu.ShowMainMenu();
            menu.OpenLanguageMenu();
        }
        else pressStart?.SetActive(true);
        navigator?.Invalidate();
    }
}
