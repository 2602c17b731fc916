using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Menus;

/// <summary>A language button of the start screen: the first run's choice, which starts the first level, or a plain switch.</summary>
public sealed class StartLanguageButton : Component
{
    /// <summary>The language this button selects, as stored under "Language".</summary>
    public string language = "English";

    /// <summary>The first run's choice: stores the language, announces it and a new game, and starts the first level.</summary>
    public void SetLanguage()
    {
        MenuSetLanguage();
        EventBus.TriggerEvent(this, new UIEvent.NewGameStartedEvent());
        SceneChangeContext.GoToFirstLevel();
    }

    public void MenuSetLanguage()
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, language);
        EventBus.TriggerEvent(this, new UIEvent.LanguageChangedEvent(language));
    }
}

/// <summary>A language button of the settings: switches every text at once. Its button is marked while its language is spoken.</summary>
public sealed class SettingsLanguageButton : Component
{
    public string language = "English";

    protected override void OnCreate() => EventBus.AddListener<UIEvent.LanguageChangedEvent>(Changed, false);

    protected override void OnFirstFrame() => Mark(Text.Texts.Language);

    protected override void OnDestroy() => EventBus.RemoveListener<UIEvent.LanguageChangedEvent>(Changed, false);

    private void Changed(object? sender, UIEvent.LanguageChangedEvent e) => Mark(e.language);

    private void Mark(string spoken)
    {
        // An unknown language is shown in English, so the English button is the one in force then.
        bool inForce = spoken == language || (language == Text.TextCatalogue.English && spoken != Text.TextCatalogue.Danish);
        var button = GetComponent<MenuButton>();
        if (button is not null) button.Selected = inForce;
    }

    public void SetLanguage()
    {
        Log.Info("Pressed Language", this);
        Prefs.SetString(SaveLoadContext.LanguageKey, language);
        EventBus.TriggerEvent(this, new UIEvent.LanguageChangedEvent(language));
    }
}

/// <summary>
/// Sends anyone who has opened the game before to the map on its first frame, and marks a first run as opened. Not
/// for the start screen: the start-up marks the game as opened before it loads it, so there it would skip the first
/// run's language choice.
/// </summary>
public sealed class MainMenuContext : Component
{
    protected override void OnFirstFrame()
    {
        if (SaveLoadContext.HasGameBeenOpenedBefore())
        {
            SceneChangeContext.GoToLevelSelect();
            return;
        }
        EventBus.TriggerEvent(this, new UIEvent.StartedGameFirstTimeEvent());
        SaveLoadContext.SetFirstTimeOpened();
    }

    protected override void OnDestroy() => EventBus.TriggerEvent(this, new UIEvent.ExitedMainMenuEvent());
}

public sealed class MainMenuSettingsButton : Component
{
    public void Click() => EventBus.TriggerEvent(this, new UIEvent.OpenSettingsEvent());
}

/// <summary>
/// The main menu's pages: <see cref="mainMenu"/> holds the start page and the settings (<see cref="soundMenu"/>), the
/// language choice and the new game's confirmation, one of them shown at a time; and the volumes the sliders set.
/// </summary>
public sealed class OpenMainMenu : Component
{
    public GameObject? mainMenu;
    public GameObject? soundMenu;
    public GameObject? languageMenu;
    public GameObject? newGameMenu;
    public GameObject? mainMenuStartPage;

    protected override void OnFirstFrame() => CloseMainMenu();

    public void CloseMainMenu()
    {
        mainMenu?.SetActive(false);
        languageMenu?.SetActive(false);
        soundMenu?.SetActive(false);
        newGameMenu?.SetActive(false);
        mainMenuStartPage?.SetActive(true);
        Changed();
    }

    public void ShowMainMenu()
    {
        mainMenu?.SetActive(true);
        Changed();
    }

    public void OpenSoundMenu() => Open(soundMenu);

    public void CloseSoundMenu() => Close(soundMenu);

    public void OpenLanguageMenu() => Open(languageMenu);

    public void CloseLanguageMenu() => Close(languageMenu);

    public void OpenNewGameMenu() => Open(newGameMenu);

    public void CloseNewGameMenu() => Close(newGameMenu);

    /// <summary>Forgets everything, settings too, and starts the run again as a first run.</summary>
    public void StartNewGame()
    {
        Prefs.DeleteAll();
        Log.Warning("All preferences were removed: the game starts again as on its first run");
        SceneChangeContext.GoToPreloadScene();
    }

    /// <summary>The stored music volume (0 when none); a write rounds it, halves to the even neighbour, and announces it.</summary>
    public float MusicVolume
    {
        get => SaveLoadContext.LoadVolume(SaveLoadContext.VolumeMusicKey, 0);
        set => WriteVolume(SaveLoadContext.VolumeMusicKey, value, music: true);
    }

    public float SoundVolume
    {
        get => SaveLoadContext.LoadVolume(SaveLoadContext.VolumeSFXKey, 0);
        set => WriteVolume(SaveLoadContext.VolumeSFXKey, value, music: false);
    }

    private void WriteVolume(string key, float value, bool music)
    {
        if (!float.IsFinite(value)) return;
        SaveLoadContext.SaveVolume(key, value);
        int volume = SaveLoadContext.LoadVolume(key);
        if (music) EventBus.TriggerEvent(this, new UIEvent.VolumeMusicChange(volume));
        else EventBus.TriggerEvent(this, new UIEvent.VolumeSFXChange(volume));
    }

    private void Open(GameObject? panel)
    {
        mainMenuStartPage?.SetActive(false);
        panel?.SetActive(true);
        Changed();
    }

    private void Close(GameObject? panel)
    {
        mainMenuStartPage?.SetActive(true);
        panel?.SetActive(false);
        Changed();
    }

    private void Changed() => Find.First<MenuNavigator>()?.Invalidate();
}

/// <summary>Sets its slider to the stored volume under <see cref="playerPref"/> (100 when none) on its first frame.</summary>
public sealed class SetSliderStartValue : Component
{
    public string playerPref = SaveLoadContext.VolumeMusicKey;
    public MenuSlider? slider;

    protected override void OnFirstFrame()
    {
        slider ??= GetComponent<MenuSlider>();
        slider?.SetWithoutNotify(SaveLoadContext.LoadVolume(playerPref, 100));
    }
}

/// <summary>A developer's switch text: <see cref="baseText"/> followed by one of two texts, flipped by each press.</summary>
public sealed class ToggleButtonText : Component
{
    public string baseText = "";
    public string text1 = "";
    public string text2 = "";
    public Engine.UI.UiText? text;
    public bool state;

    protected override void OnFirstFrame()
    {
        text ??= GetComponent<Engine.UI.UiText>();
        if (text is not null) text.Text = baseText + text1;
        state = false;
    }

    public void ToggleTextField()
    {
        state = !state;
        if (text is not null) text.Text = baseText + (state ? text2 : text1);
        EventBus.TriggerEvent(this, new UIEvent.ToggleGodMode());
    }
}
