using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The settings page: on the left the sound and the screen (both volumes and mutes, the shake, the text size,
/// fullscreen, the language), on the right the two players (hold or toggle, each of their two keys, back to the
/// defaults) and the way back. Every change is stored at once and acts at once.
/// </summary>
public static class SettingsPanel
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private const float Row = 54f;
    private const float Top = 215f;
    private static readonly Vector2 RowSize = new(560f, 46f);

    public static GameObject Build(Transform parent, OpenMainMenu menu)
    {
        var page = StartScreenScene.Page(parent, "Settings Page");
        var sheet = new GameObject("Sheet", page.Transform);
        sheet.AddComponent<UiElement>().Place(Centre, new Vector2(0f, 50f), new Vector2(1240f, 560f));
        var sheetImage = sheet.AddComponent<UiImage>();
        sheetImage.Shape = UiShape.RoundedRectangle;
        sheetImage.Roundness = 0.06f;
        sheetImage.Color = new Rgba(0.02f, 0.04f, 0.08f, 0.82f);

        MenuButton.TextLocalized(page.Transform, "Heading", "settings.title", Centre, new Vector2(0f, 285f), new Vector2(800f, 56f), 44f, StandInScenes.TitleColour);
        float left = -310f, right = 310f;

        var music = MenuSlider.Build(page.Transform, "Music Volume", "settings.musicVolume", Centre, new Vector2(left, Top), RowSize, 0f, 100f, 5f);
        music.GameObject.AddComponent<SetSliderStartValue>().playerPref = SaveLoadContext.VolumeMusicKey;
        // Shown from the first frame the page is up (the start value's own hook runs a frame later).
        music.SetWithoutNotify(SaveLoadContext.LoadVolume(SaveLoadContext.VolumeMusicKey));
        music.onValueChanged = v => menu.MusicVolume = v;
        var sound = MenuSlider.Build(page.Transform, "Sound Volume", "settings.soundVolume", Centre, new Vector2(left, Top - Row), RowSize, 0f, 100f, 5f);
        sound.GameObject.AddComponent<SetSliderStartValue>().playerPref = SaveLoadContext.VolumeSFXKey;
        sound.SetWithoutNotify(SaveLoadContext.LoadVolume(SaveLoadContext.VolumeSFXKey));
        sound.onValueChanged = v => menu.SoundVolume = v;

        var muteMusic = Toggle<MuteMusicButton>(page.Transform, "Mute Music", new Vector2(left, Top - 2 * Row));
        muteMusic.UseCatalogueTexts("settings.unmuteMusic", "settings.muteMusic");
        muteMusic.GetComponent<MenuButton>()!.OnClick.AddListener(muteMusic.SetMute);
        var muteSound = Toggle<MuteSFXButton>(page.Transform, "Mute Sound", new Vector2(left, Top - 3 * Row));
        muteSound.UseCatalogueTexts("settings.unmuteSound", "settings.muteSound");
        muteSound.GetComponent<MenuButton>()!.OnClick.AddListener(muteSound.SetMute);

        var shake = MenuSlider.Build(page.Transform, "Shake", "settings.shake", Centre, new Vector2(left, Top - 4 * Row), RowSize, 0f, 100f, 10f);
        shake.SetWithoutNotify(GameSettings.ShakeStrength);
        shake.onValueChanged = v => GameSettings.ShakeStrength = (int)v;
        var textSize = MenuSlider.Build(page.Transform, "Text Size", "settings.textSize", Centre, new Vector2(left, Top - 5 * Row), RowSize,
            GameSettings.MinTextSize, GameSettings.MaxTextSize, 25f);
        textSize.SetWithoutNotify(GameSettings.TextSize);
        // Applied when the slider is let go or stepped, so the page does not jump under a dragging pointer.
        textSize.onValueChanged = v => GameSettings.TextSize = (int)(MathF.Round(v / 25f) * 25f);

        var fullscreen = Toggle<SettingSwitch>(page.Transform, "Fullscreen", new Vector2(left, Top - 6 * Row));
        fullscreen.Set("settings.fullscreenOn", "settings.fullscreenOff", () => GameSettings.Fullscreen, on => GameSettings.Fullscreen = on);

        float half = RowSize.X / 2f - 4f;
        foreach (var (name, key, value, x) in (ReadOnlySpan<(string, string, string, float)>)[
            ("English", "menus.languageEnglish", TextCatalogue.English, left - RowSize.X / 4f), ("Danish", "menus.languageDanish", TextCatalogue.Danish, left + RowSize.X / 4f)])
        {
            var button = MenuButton.BuildLocalized(page.Transform, "Language " + name, key, Centre, new Vector2(x, Top - 7 * Row), new Vector2(half, RowSize.Y),
                Key.None, () => { });
            var choice = button.GameObject.AddComponent<SettingsLanguageButton>();
            choice.language = value;
            button.OnClick.AddListener(choice.SetLanguage);
        }

        // The players' column.
        var message = MenuButton.Text(page.Transform, "Key Message", "", Centre, new Vector2(right, Top - 7 * Row - 4f), new Vector2(RowSize.X, 30f), 20f, StandInScenes.LineColour);
        var messageText = message.GameObject.AddComponent<LocalizedButton>();
        messageText.textField = message;
        messageText.TextKey = "settings.keysHint";
        float y = Top;
        for (int player = 1; player <= 2; player++)
        {
            var mode = Toggle<SettingSwitch>(page.Transform, "Player " + player + " Mode", new Vector2(right, y));
            int p = player;
            mode.Set(player == 1 ? "settings.player1Toggle" : "settings.player2Toggle", player == 1 ? "settings.player1Hold" : "settings.player2Hold",
                () => GameSettings.IsToggle(p), on => GameSettings.SetToggle(p, on));
            for (int side = 0; side < 2; side++)
            {
                var bind = Toggle<KeyBindingButton>(page.Transform, "Player " + player + (side == 0 ? " Left Key" : " Right Key"),
                    new Vector2(right + (side == 0 ? -RowSize.X / 4f : RowSize.X / 4f), y - Row), new Vector2(half, RowSize.Y));
                bind.player = player;
                bind.right = side == 1;
                bind.message = messageText;
                bind.Show();
                bind.GetComponent<MenuButton>()!.OnClick.AddListener(bind.Listen);
            }
            y -= 2 * Row + 8f;
        }
        MenuButton.BuildLocalized(page.Transform, "Reset Keys", "settings.resetKeys", Centre, new Vector2(right, y), RowSize, Key.None, () =>
        {
            GameSettings.ResetBindings();
            foreach (var b in Find.All<KeyBindingButton>()) b.Show();
            messageText.TextKey = "settings.keysReset";
        });
        MenuButton.BuildLocalized(page.Transform, "Back", "settings.back", Centre, new Vector2(right, Top - 6 * Row), RowSize, Key.None, menu.CloseSoundMenu);
        page.GetComponent<MenuPanel>()!.firstFocus = music;
        return page;
    }

    private static T Toggle<T>(Transform parent, string name, Vector2 position, Vector2? size = null) where T : LocalizedButton, new()
    {
        var button = MenuButton.Build(parent, name, "", Centre, position, size ?? RowSize, Key.None, () => { });
        button.label!.FontSize = 22f;
        var localized = button.GameObject.AddComponent<T>();
        localized.textField = button.label;
        return localized;
    }
}

/// <summary>An on/off setting whose button names its state ("Fullscreen: on"); a press flips it and stores it.</summary>
public sealed class SettingSwitch : LocalizedButton
{
    private string onKey = "", offKey = "";
    private Func<bool>? read;
    private Action<bool>? write;

    public void Set(string keyWhenOn, string keyWhenOff, Func<bool> getter, Action<bool> setter)
    {
        onKey = keyWhenOn;
        offKey = keyWhenOff;
        read = getter;
        write = setter;
        TextKey = read() ? onKey : offKey;
        GetComponent<MenuButton>()?.OnClick.AddListener(Flip);
    }

    public void Flip()
    {
        if (read is null || write is null) return;
        bool on = !read();
        write(on);
        TextKey = on ? onKey : offKey;
    }
}

/// <summary>
/// One of a player's two keys: shows the key; a press waits for the next key and binds it, unless the other player (or
/// this player's other side) has it, which is refused with a message. Esc stops waiting.
/// </summary>
public sealed class KeyBindingButton : LocalizedButton, IKeyCapture
{
    public int player = 1;
    public bool right;
    public LocalizedButton? message;

    public void Show()
    {
        var key = GameSettings.KeyFor(player, right);
        string name = KeyName(key);
        SetKey(right ? "settings.rightKey" : "settings.leftKey", name);
    }

    public void Listen()
    {
        var navigator = GetComponentInParent<MenuNavigator>();
        if (navigator is null) return;
        navigator.capture = this;
        SetKey("settings.pressKey");
        message?.SetKey(player == 1 ? "settings.waitingPlayer1" : "settings.waitingPlayer2");
    }

    public void Captured(Key key)
    {
        if (key == Key.Escape)
        {
            Show();
            message?.SetKey("settings.keysHint");
            return;
        }
        string? refusal = GameSettings.TryBind(player, right, key);
        Show();
        if (refusal is null) message?.SetKey("settings.keyBound", KeyName(key));
        else message?.SetKey(refusal, KeyName(key));
        if (refusal is null) Prefs();
    }

    private static void Prefs() => Engine.Storage.Prefs.Save();

    /// <summary>A key as the players read it: a letter as it is, an arrow by its name in the language.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        _ => key.ToString(),
    };
}
