/*
 * Checks the player's settings from the store up to their effect in play: repair of bad stored
 * values, the rules for binding keys, and the way keys, toggle mode, text size and shake strength
 * reach levels and menus. GameSettings and Prefs are used through static members, but the values
 * live in the world of the host that the constructor makes. Settings are therefore stored after
 * the host exists and, where a level has to pick them up, before that level is loaded.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Tests.Menus;

public sealed class GameSettingsTests : IDisposable
{
    // The settings are kept in the world's store: each test has a world of its own, which starts with an empty one.
    private readonly HeadlessHost host;

    public GameSettingsTests()
    {
        EventBus.ResetForTests();
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        EventBus.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// Runs the action and returns the warnings logged meanwhile, leaving out entries of other
    /// levels. LineWritten is a static event, so the listener is taken off in a finally block;
    /// otherwise a failing action would leave it listening during later tests.
    /// </summary>
    private static List<string> Warnings(Action act)
    {
        var warnings = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level == LogLevel.Warning) warnings.Add(entry.Message);
        }
        Log.LineWritten += Listen;
        try
        {
            act();
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        return warnings;
    }

    /// <summary>
    /// Each row holds a key, a way to store a bad value under it, a way to read it and the value
    /// expected after the repair. Numbers out of range go to the nearest limit, so 140 becomes 100
    /// and -3 becomes 0. Text that cannot be read falls back to the default, and so does Escape,
    /// which is a real key but not allowed as a binding. An unknown language is only warned about
    /// and stays as stored.
    /// </summary>
    public static TheoryData<string, Action, Func<object>, object> BadValues => new()
    {
        { SaveLoadContext.VolumeMusicKey, () => Prefs.SetInt(SaveLoadContext.VolumeMusicKey, 140), () => Prefs.GetInt(SaveLoadContext.VolumeMusicKey), 100 },
        { SaveLoadContext.VolumeSFXKey, () => Prefs.SetFloat(SaveLoadContext.VolumeSFXKey, -3f), () => Prefs.GetInt(SaveLoadContext.VolumeSFXKey), 0 },
        { GameSettings.ShakeStrengthKey, () => Prefs.SetInt(GameSettings.ShakeStrengthKey, 250), () => GameSettings.ShakeStrength, 100 },
        { GameSettings.TextSizeKey, () => Prefs.SetInt(GameSettings.TextSizeKey, 20), () => Prefs.GetInt(GameSettings.TextSizeKey), GameSettings.MinTextSize },
        { GameSettings.TextSizeKey, () => Prefs.SetString(GameSettings.TextSizeKey, "huge"), () => Prefs.GetInt(GameSettings.TextSizeKey), 100 },
        { "Player1LeftKey", () => Prefs.SetString("Player1LeftKey", "Banana"), () => GameSettings.KeyFor(1, false), Key.A },
        { "Player2RightKey", () => Prefs.SetString("Player2RightKey", "Escape"), () => GameSettings.KeyFor(2, true), Key.Right },
        { SaveLoadContext.LanguageKey, () => Prefs.SetString(SaveLoadContext.LanguageKey, "Klingon"), () => Prefs.GetString(SaveLoadContext.LanguageKey), "Klingon" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_is_clamped_or_reset_with_a_warning_naming_its_key(string key, Action store, Func<object> read, object expected)
    {
        store();
        // Progress is stored next to the bad value so that the test can show the repair leaves it
        // alone.
        SaveLoadContext.SaveLevelProgress(0, 1, 3, 4, true);
        var warnings = Warnings(GameSettings.Sanitize);
        Assert.Contains(warnings, w => w.Contains('"' + key + '"'));
        Assert.Equal(expected, read());
        // The progress is never touched.
        Assert.Equal(1, SaveLoadContext.LoadLevelProgress(0, 1));
        // A second pass finds nothing left to repair. Only the language may warn again, because
        // its value was not changed.
        Assert.DoesNotContain(Warnings(GameSettings.Sanitize), w => !w.Contains(SaveLoadContext.LanguageKey));
    }

    [Fact]
    public void Good_values_pass_quietly()
    {
        Prefs.SetInt(GameSettings.TextSizeKey, 150);
        Prefs.SetString("Player1LeftKey", "Q");
        SaveLoadContext.SaveVolume(SaveLoadContext.VolumeMusicKey, 40);
        Assert.Empty(Warnings(GameSettings.Sanitize));
        Assert.Equal(150, GameSettings.TextSize);
        Assert.Equal(Key.Q, GameSettings.KeyFor(1, false));
    }

    /// <summary>
    /// The last column is the text key of the refusal, or null when the key is accepted. With the
    /// default keys, Left belongs to player 2 and A is player 1's left key, so A is refused to
    /// player 2 and also to player 1's own right side.
    /// </summary>
    public static TheoryData<int, bool, Key, string?> Bindings => new()
    {
        { 1, false, Key.Q, null },
        { 1, false, Key.Left, "settings.keyTakenByPlayer2" },
        { 2, true, Key.A, "settings.keyTakenByPlayer1" },
        { 1, true, Key.A, "settings.keyTakenByOtherSide" },
        { 2, false, Key.Escape, "settings.keyNotUsable" },
        { 2, false, Key.F11, "settings.keyNotUsable" },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_key_another_button_uses_is_refused_with_its_reason(int player, bool right, Key key, string? refusal)
    {
        Assert.Equal(refusal, GameSettings.TryBind(player, right, key));
        // A refused key must leave the old binding in place, which is still the default here as
        // nothing was bound before.
        Assert.Equal(refusal is null ? key : GameSettings.DefaultKey(player, right), GameSettings.KeyFor(player, right));
        GameSettings.ResetBindings();
        Assert.Equal(Key.A, GameSettings.KeyFor(1, false));
    }

    [Fact]
    public void A_rebound_key_and_toggle_mode_reach_the_players_binding_in_a_level()
    {
        // Both choices are made before the level is loaded, because BindPlayer copies them into
        // the binding it adds.
        GameSettings.TryBind(2, false, Key.J);
        GameSettings.SetToggle(2, true);
        host.LoadNow("Bound", _ =>
        {
            var lighthouse = new GameObject("Lighthouse").AddComponent<LightHouseController>();
            ControlPanel.BindPlayer(lighthouse, 1);
            var boat = new GameObject("Boat").AddComponent<LightHouseController>();
            ControlPanel.BindPlayer(boat, 2);
        });
        var bindings = Find.All<KeyButtonBinding>();
        // The gamepad index is one less than the player number: player 1 gets pad 0 and player 2
        // gets pad 1.
        Assert.Equal((Key.A, Key.D, false, 0), (bindings[0].leftKey, bindings[0].rightKey, bindings[0].toggle, bindings[0].gamepad));
        Assert.Equal((Key.J, Key.Right, true, 1), (bindings[1].leftKey, bindings[1].rightKey, bindings[1].toggle, bindings[1].gamepad));
    }

    [Fact]
    public void A_level_wires_the_players_chosen_keys_and_toggle_mode_and_a_latched_key_holds_the_boats_oar()
    {
        GameSettings.TryBind(2, false, Key.J);
        GameSettings.SetToggle(2, true);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load("0-1");
        host.Step(2);
        var keys = Find.First<KeyboardInput>()!;
        Assert.Equal((Key.A, Key.D, false), (keys.a, keys.d, keys.toggleA));
        Assert.Equal((Key.J, Key.Right, true), (keys.left, keys.right, keys.toggleLeft));
        var boat = Find.First<BoatController>()!;
        // In toggle mode one tap holds the oar: the key is already up when the step runs, yet the
        // button counts as down. The next press lets it go.
        host.Input.Press(Key.J);
        host.Input.Release(Key.J);
        host.Step();
        Assert.True(boat.leftButtonDown);
        host.Input.Press(Key.J);
        host.Step();
        Assert.False(boat.leftButtonDown);
    }

    [Fact]
    public void Rebinding_in_the_settings_waits_for_a_key_refuses_the_other_players_and_esc_keeps_the_old_one()
    {
        GameScenes.Register(host.World.Scenes);
        // With a language stored, the start screen does not stop to ask for one, and the texts
        // compared below are the English ones.
        Prefs.SetString(SaveLoadContext.LanguageKey, "English");
        host.World.Scenes.Load(SceneChangeContext.StartScreen);
        host.Step(2);
        Find.First<OpenMainMenu>()!.ShowMainMenu();
        Find.First<OpenMainMenu>()!.OpenSoundMenu();
        host.Step();
        var left = Find.All<KeyBindingButton>().Single(b => b.player == 1 && !b.right);
        var message = Find.ByName("Key Message")!.GetComponent<UiText>()!;
        // Press and release go into the same step, so no key is still held when the next tap
        // comes.
        void Tap(Key key)
        {
            host.Input.Press(key);
            host.Input.Release(key);
            host.Step();
        }
        left.GetComponent<MenuButton>()!.Choose();
        Assert.Equal("Press a key…", left.Shown);
        // Right is player 2's default right key, so it is refused: the message names the owner and
        // the button shows its old key again.
        Tap(Key.Right);
        Assert.Equal("→ is player 2's key: choose another", message.Text);
        Assert.Equal("Left: A", left.Shown);
        left.GetComponent<MenuButton>()!.Choose();
        Tap(Key.Escape);
        Assert.Equal("Left: A", left.Shown);
        // Esc normally closes this page. While a key is awaited it only ends the wait, so the page
        // has to be still open.
        Assert.True(Find.ByName("Settings Page")!.ActiveInHierarchy);
        left.GetComponent<MenuButton>()!.Choose();
        Tap(Key.Q);
        Assert.Equal("Left: Q", left.Shown);
        Assert.Equal(Key.Q, GameSettings.KeyFor(1, false));
        Find.ByName("Reset Keys")!.GetComponent<MenuButton>()!.Choose();
        Assert.Equal("Left: A", left.Shown);

        // Leaving the page, or pressing another button, while a key is awaited ends the wait: no later key is taken.
        left.GetComponent<MenuButton>()!.Choose();
        Find.First<OpenMainMenu>()!.CloseSoundMenu();
        host.Step();
        Tap(Key.Z);
        Assert.Equal(Key.A, GameSettings.KeyFor(1, false));
        // A null capture means that the navigator no longer hands the next key to a waiting
        // button.
        Assert.Null(Find.First<MenuNavigator>()!.capture);
    }

    [Fact]
    public void The_text_size_scales_every_text_and_a_zero_shake_keeps_the_picture_still()
    {
        host.LoadNow("Texts", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            new GameObject("Line", canvas.Transform).AddComponent<UiText>().Text = "A";
        });
        // The same canvas is drawn twice at the same window size, so the text size is the only
        // thing that can change the font size. Going from 100 to 150 has to give 1.5 times the
        // size, compared to three decimals.
        var commands = new List<UiDrawCommand>();
        UiSystem.Of(host.World).Collect(commands, new System.Numerics.Vector2(1280, 720));
        float normal = commands.Single(c => c.Kind == UiDrawKind.Text).FontSize;
        GameSettings.TextSize = 150;
        commands.Clear();
        UiSystem.Of(host.World).Collect(commands, new System.Numerics.Vector2(1280, 720));
        Assert.Equal(normal * 1.5f, commands.Single(c => c.Kind == UiDrawKind.Text).FontSize, 3);

        GameSettings.ShakeStrength = 0;
        var shake = new GameObject("Shake").AddComponent<Tidelight.Game.Cameras.CameraShake>();
        var routine = shake.ScreenShake(1f);
        // ScreenShake is a routine that runs step by step. At strength 0 its first MoveNext
        // already returns false, so it ends before any frame is shaken.
        Assert.False(routine.MoveNext());
        Assert.Equal(0f, shake.shakeIntensity);
    }
}
