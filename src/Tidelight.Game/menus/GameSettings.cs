using System.Globalization;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Game.Level;
using Tidelight.Game.Text;

namespace Tidelight.Game.Menus;

/// <summary>
/// The settings a player sets in the settings panel beyond sound and language, each kept in the preferences and read
/// where it acts: the strength of the screen shake, the size of the text, fullscreen, and for each of the two players
/// hold-or-toggle and their two keys. Every read keeps the value in range, so a damaged file never reaches the game.
/// </summary>
public static class GameSettings
{
    public const string ShakeStrengthKey = "ShakeStrength";
    public const string TextSizeKey = "TextSize";
    public const string FullscreenKey = "Fullscreen";

    public const int MinTextSize = 75;
    public const int MaxTextSize = 200;

    /// <summary>The keys a player may take: letters and arrows (Enter, Space and Esc work the menus, the F keys the program).</summary>
    public static bool IsBindable(Key key) => key is (>= Key.A and <= Key.Z) or Key.Left or Key.Right or Key.Up or Key.Down;

    public static string ToggleKey(int player) => "Player" + player.ToString(CultureInfo.InvariantCulture) + "Toggle";

    public static string BindingKey(int player, bool right) =>
        "Player" + player.ToString(CultureInfo.InvariantCulture) + (right ? "RightKey" : "LeftKey");

    /// <summary>Player one's keys are A and D, player two's the arrows.</summary>
    public static Key DefaultKey(int player, bool right) => player == 1 ? (right ? Key.D : Key.A) : (right ? Key.Right : Key.Left);

    /// <summary>0 to 100: how strongly the picture shakes on hard hits (0 switches the shake off).</summary>
    public static int ShakeStrength
    {
        get => Math.Clamp(Prefs.GetInt(ShakeStrengthKey, 100), 0, 100);
        set => Prefs.SetInt(ShakeStrengthKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>75 to 200: the size of every text, in percent.</summary>
    public static int TextSize
    {
        get => Math.Clamp(Prefs.GetInt(TextSizeKey, 100), MinTextSize, MaxTextSize);
        set
        {
            Prefs.SetInt(TextSizeKey, Math.Clamp(value, MinTextSize, MaxTextSize));
#pragma warning disable RS0030 // a static front end for game code reaches the current world
            Apply(GameWorld.Current);
#pragma warning restore RS0030
        }
    }

    public static bool Fullscreen
    {
        get => Prefs.GetInt(FullscreenKey, 0) != 0;
        set => Prefs.SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>Whether the player's keys latch: a press holds the button until the next press.</summary>
    public static bool IsToggle(int player) => Prefs.GetInt(ToggleKey(player), 0) != 0;

    public static void SetToggle(int player, bool toggle) => Prefs.SetInt(ToggleKey(player), toggle ? 1 : 0);

    /// <summary>The player's key for one side, or its default when none (or a key the game cannot use) is stored.</summary>
    public static Key KeyFor(int player, bool right)
    {
        string stored = Prefs.GetString(BindingKey(player, right), "");
        return Enum.TryParse(stored, ignoreCase: false, out Key key) && IsBindable(key) && stored == key.ToString()
            ? key
            : DefaultKey(player, right);
    }

    /// <summary>Why <paramref name="key"/> cannot be the player's key for that side (a catalogue key of the message), or null when it can.</summary>
    public static string? RefusalFor(int player, bool right, Key key)
    {
        if (!IsBindable(key)) return "settings.keyNotUsable";
        int other = player == 1 ? 2 : 1;
        if (KeyFor(other, false) == key || KeyFor(other, true) == key) return other == 1 ? "settings.keyTakenByPlayer1" : "settings.keyTakenByPlayer2";
        if (KeyFor(player, !right) == key) return "settings.keyTakenByOtherSide";
        return null;
    }

    /// <summary>Binds the key when no one else uses it; returns the refusal's catalogue key otherwise.</summary>
    public static string? TryBind(int player, bool right, Key key)
    {
        if (KeyFor(player, right) == key) return null;
        string? refusal = RefusalFor(player, right, key);
        if (refusal is null) Prefs.SetString(BindingKey(player, right), key.ToString());
        return refusal;
    }

    /// <summary>Both players' keys back to A, D and the arrows.</summary>
    public static void ResetBindings()
    {
        foreach (int player in (int[])[1, 2])
            foreach (bool right in (bool[])[false, true])
                Prefs.DeleteKey(BindingKey(player, right));
    }

    /// <summary>Applies the settings that live in the world rather than being read where they act: the text size.</summary>
    public static void Apply(GameWorld world) => Engine.UI.UiSystem.Of(world).TextScale = TextSize / 100f;

    /// <summary>
    /// Checks every stored setting once, at the start of a run: a value out of range is brought into it, a value of the
    /// wrong kind or a key the game does not know is reset, each with a warning naming the preference. The progress is
    /// never touched.
    /// </summary>
    public static void Sanitize()
    {
        ClampInt(SaveLoadContext.VolumeMusicKey, 0, 100, 100);
        ClampInt(SaveLoadContext.VolumeSFXKey, 0, 100, 100);
        ClampInt(SaveLoadContext.MutedMusicKey, 0, 1, 0);
        ClampInt(SaveLoadContext.MutedSFXKey, 0, 1, 0);
        ClampInt(ShakeStrengthKey, 0, 100, 100);
        ClampInt(TextSizeKey, MinTextSize, MaxTextSize, 100);
        ClampInt(FullscreenKey, 0, 1, 0);
        ClampInt(ToggleKey(1), 0, 1, 0);
        ClampInt(ToggleKey(2), 0, 1, 0);
        if (Prefs.HasKey(SaveLoadContext.LanguageKey))
        {
            string language = Prefs.GetString(SaveLoadContext.LanguageKey, TextCatalogue.English);
            if (Prefs.Current.GetKind(SaveLoadContext.LanguageKey) != PreferenceKind.Text || (language != TextCatalogue.English && language != TextCatalogue.Danish))
                Log.Warning($"The preference \"{SaveLoadContext.LanguageKey}\" holds a language the game does not speak: the texts are shown in English");
        }
        bool bindingReset = false;
        foreach (int player in (int[])[1, 2])
        {
            foreach (bool right in (bool[])[false, true])
            {
                string key = BindingKey(player, right);
                if (!Prefs.HasKey(key)) continue;
                string stored = Prefs.GetString(key, "");
                if (Prefs.Current.GetKind(key) == PreferenceKind.Text && Enum.TryParse(stored, false, out Key parsed) && IsBindable(parsed) && stored == parsed.ToString())
                    continue;
                Log.Warning($"The preference \"{key}\" holds no key a player can use (\"{stored}\"): it is reset to {DefaultKey(player, right)}");
                Prefs.DeleteKey(key);
                bindingReset = true;
            }
        }
        var keys = new HashSet<Key> { KeyFor(1, false), KeyFor(1, true), KeyFor(2, false), KeyFor(2, true) };
        if (keys.Count < 4)
        {
            Log.Warning($"The preferences \"{BindingKey(1, false)}\" … \"{BindingKey(2, true)}\" give one key to two buttons: both players' keys are reset to the defaults");
            ResetBindings();
            bindingReset = true;
        }
        if (bindingReset) Prefs.Save();
    }

    private static void ClampInt(string key, int min, int max, int reset)
    {
        if (!Prefs.HasKey(key)) return;
        var kind = Prefs.Current.GetKind(key);
        if (kind == PreferenceKind.Text)
        {
            Log.Warning($"The preference \"{key}\" holds a text where a number belongs: it is reset to {reset.ToString(CultureInfo.InvariantCulture)}");
            Prefs.SetInt(key, reset);
            return;
        }
        float value = kind == PreferenceKind.Real ? Prefs.GetFloat(key, reset) : Prefs.GetInt(key, reset);
        if (!float.IsFinite(value))
        {
            Log.Warning($"The preference \"{key}\" holds no number: it is reset to {reset.ToString(CultureInfo.InvariantCulture)}");
            Prefs.SetInt(key, reset);
            return;
        }
        if (value >= min && value <= max) return;
        int clamped = value < min ? min : max;
        Log.Warning($"The preference \"{key}\" was {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}: it is set to {clamped.ToString(CultureInfo.InvariantCulture)}");
        Prefs.SetInt(key, clamped);
    }
}
