using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Text;

namespace Tidelight.Game.Menus;

/// <summary>Continue: goes on with the saved game, to the map or to the next level to play.</summary>
public sealed class LoadGameButton : LocalizedButton
{
    /// <summary>Where continue goes: the map, the next level to play, or the hub (the players take their roles, then the map).</summary>
    public enum LevelTransition { GoToLevelSelect = 0, GoToCurrentLevel = 1, GoToHub = 2 }

    public const string UnknownTransition = "Unknown transition at level end";

    public LevelTransition loadTo;
    public MenuButton? btn;

    protected override void OnCreate()
    {
        base.OnCreate();
        btn ??= GetComponent<MenuButton>();
        if (btn is not null && SaveLoadContext.LoadLevelProgress(0, 0) == 0) btn.Interactable = false;
        // The stored mute switches reach the sound relays here, as the menu opens.
        EventBus.TriggerEvent<UIEvent>(this, Prefs.GetInt(SaveLoadContext.MutedMusicKey, 0) != 0 ? new UIEvent.MuteMusicEvent() : new UIEvent.UnmuteMusicEvent());
        EventBus.TriggerEvent<UIEvent>(this, Prefs.GetInt(SaveLoadContext.MutedSFXKey, 0) != 0 ? new UIEvent.MuteSFXEvent() : new UIEvent.UnmuteSFXEvent());
    }

    public void LoadGame()
    {
        EventBus.TriggerEvent(this, new UIEvent.ContinuingSavedGameEvent());
        switch (loadTo)
        {
            case LevelTransition.GoToLevelSelect:
                SceneChangeContext.GoToLevelSelect();
                break;
            case LevelTransition.GoToCurrentLevel:
                GoToCurrentLevel();
                break;
            case LevelTransition.GoToHub:
                SceneChangeContext.GoToHub();
                break;
            default:
                Log.Error(UnknownTransition, this);
                break;
        }
    }

    /// <summary>
    /// The next level to play: the first level not won of the highest area, counted up from area 0 without a gap, whose
    /// first level is won (area 0 when none is). When every level of that area is won, the next area's first level;
    /// when there is none in the build, the map.
    /// </summary>
    public static void GoToCurrentLevel()
    {
        var (area, level) = CurrentLevel(LevelAreaConverter.Instance.AreaLevelCount);
        if (area < 0) SceneChangeContext.GoToLevelSelect();
        else SceneChangeContext.GoToLevel(area, level);
    }

    /// <summary>The level "continue" goes to for these area sizes, or (-1, -1) for the map.</summary>
    public static (int Area, int Level) CurrentLevel(IReadOnlyList<int> levelsPerArea)
    {
        int won = 0;
        while (SaveLoadContext.LoadLevelProgress(won, 0) != 0) won++;
        int area = Math.Max(won - 1, 0);
        int level = 0;
        while (SaveLoadContext.LoadLevelProgress(area, level) != 0) level++;
        int count = area < levelsPerArea.Count ? levelsPerArea[area] : 0;
        if (level < count || count == 0 && level == 0) return (area, level);
        // Every level of the area is won: the scene one past its last does not exist, so go on as the map does.
        int next = area + 1;
        if (next < levelsPerArea.Count && levelsPerArea[next] > 0) return (next, 0);
        return (-1, -1);
    }
}

/// <summary>New game: forgets the progress (keeping the language and the mute switches) and starts the first level.</summary>
public sealed class NewGameButton : LocalizedButton
{
    public void NewGame()
    {
        SaveLoadContext.ResetToNewGame();
        EventBus.TriggerEvent(this, new UIEvent.NewGameStartedEvent());
        SceneChangeContext.GoToFirstLevel();
    }
}

/// <summary>Restart: plays the level again.</summary>
public sealed class RestartButton : LocalizedButton
{
    public MenuButton? button;

    protected override void OnCreate()
    {
        base.OnCreate();
        button ??= GetComponent<MenuButton>();
        button?.OnClick.AddListener(Click);
    }

    private void Click()
    {
        EventBus.TriggerEvent(this, new UIEvent.RestartLevelEvent());
        SceneChangeContext.RestartCurrentLevel();
    }
}

/// <summary>Main menu: goes to the start screen.</summary>
public sealed class MainMenuButton : LocalizedButton
{
    public MenuButton? button;

    protected override void OnCreate()
    {
        base.OnCreate();
        button ??= GetComponent<MenuButton>();
        button?.OnClick.AddListener(SceneChangeContext.GoToStartScreen);
    }
}

/// <summary>Back to the menu: announces it, then goes to the start screen.</summary>
public sealed class BackToMenuButton : LocalizedButton
{
    public MenuButton? btn;

    protected override void OnCreate()
    {
        base.OnCreate();
        btn ??= GetComponent<MenuButton>();
        btn?.OnClick.AddListener(Click);
    }

    private void Click()
    {
        EventBus.TriggerEvent(this, new UIEvent.MainMenuButtonClickedEvent());
        SceneChangeContext.GoToStartScreen();
    }
}

/// <summary>Press start: shows the main menu and hides the page this button is on.</summary>
public sealed class PressStartBehavior : LocalizedButton
{
    public GameObject? mainMenuCanvas;

    public void PressStart()
    {
        mainMenuCanvas?.SetActive(true);
        Transform.Parent?.GameObject.SetActive(false);
        GetComponentInParent<MenuNavigator>(true)?.Invalidate();
    }
}

/// <summary>A tip for the players, picked at random when the menu opens.</summary>
public sealed class TipsToPlayer : LocalizedButton
{
    public readonly record struct Tip(string danishText, string englishText);

    public List<Tip> tips = [];
    public Tip selectedTip;

    /// <summary>Fills <see cref="tips"/> from the catalogue keys <paramref name="prefix"/>1, 2, … as far as they go, then picks one.</summary>
    public void UseCatalogueTips(string prefix)
    {
        tips.Clear();
        var catalogue = TextCatalogue.Shipped;
        for (int i = 1; catalogue.Has(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), TextCatalogue.English); i++)
        {
            string key = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            tips.Add(new Tip(catalogue.Get(key, TextCatalogue.Danish), catalogue.Get(key, TextCatalogue.English)));
        }
        Pick();
    }

    protected override void OnCreate()
    {
        if (tips.Count > 0) PickOnly();
        base.OnCreate();
    }

    private void Pick()
    {
        if (tips.Count == 0) return;
        PickOnly();
        Refresh();
    }

    private void PickOnly()
    {
        selectedTip = tips[GameRandom.Range(0, tips.Count)];
        englishText = selectedTip.englishText;
        danishText = selectedTip.danishText;
    }
}

/// <summary>A mute switch whose text always names what a press would do next ("Unmute …" while muted).</summary>
public abstract class MuteButton : LocalizedButton
{
    public string englishTextMuted = "Unmute sound effects";
    public string danishTextMuted = "Slå lydeffekter til";
    public string englishTextUnmuted = "Mute sound effects";
    public string danishTextUnmuted = "Slå lydeffekter fra";

    public abstract string preferencesKey { get; }

    /// <summary>Takes the four texts from the catalogue: <paramref name="prefix"/>.muted and <paramref name="prefix"/>.unmuted.</summary>
    public void UseCatalogueTexts(string mutedKey, string unmutedKey)
    {
        var catalogue = TextCatalogue.Shipped;
        englishTextMuted = catalogue.Get(mutedKey, TextCatalogue.English);
        danishTextMuted = catalogue.Get(mutedKey, TextCatalogue.Danish);
        englishTextUnmuted = catalogue.Get(unmutedKey, TextCatalogue.English);
        danishTextUnmuted = catalogue.Get(unmutedKey, TextCatalogue.Danish);
        Refresh();
    }

    public override void SwitchLanguage(string? language)
    {
        bool muted = Prefs.GetInt(preferencesKey, 0) != 0;
        englishText = muted ? englishTextMuted : englishTextUnmuted;
        danishText = muted ? danishTextMuted : danishTextUnmuted;
        base.SwitchLanguage(language);
    }

    public void SetMute()
    {
        if (Prefs.GetInt(preferencesKey, 0) == 1) Unmute();
        else Mute();
    }

    public virtual void Unmute()
    {
        Prefs.SetInt(preferencesKey, 0);
        SwitchLanguage(Texts.Language);
    }

    public virtual void Mute()
    {
        Prefs.SetInt(preferencesKey, 1);
        SwitchLanguage(Texts.Language);
    }
}

public sealed class MuteMusicButton : MuteButton
{
    public override string preferencesKey => SaveLoadContext.MutedMusicKey;

    public override void Mute()
    {
        base.Mute();
        EventBus.TriggerEvent(this, new UIEvent.MuteMusicEvent());
    }

    public override void Unmute()
    {
        base.Unmute();
        EventBus.TriggerEvent(this, new UIEvent.UnmuteMusicEvent());
    }
}

public sealed class MuteSFXButton : MuteButton
{
    public override string preferencesKey => SaveLoadContext.MutedSFXKey;

    public override void Mute()
    {
        base.Mute();
        EventBus.TriggerEvent(this, new UIEvent.MuteSFXEvent());
    }

    public override void Unmute()
    {
        base.Unmute();
        EventBus.TriggerEvent(this, new UIEvent.UnmuteSFXEvent());
    }
}
