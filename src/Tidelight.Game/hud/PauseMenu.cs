/*
 * Build joins one component to a button at the screen's corner and a panel that starts hidden,
 * both placed under the canvas beside the component's own holder, so hiding either leaves the
 * component's object alone. Esc and the corner button go through Toggle, which chooses Pause or
 * Resume by the paused flag, while the panel's Resume button calls Resume directly. Those two
 * methods move the flag, the PauseContext, the panel and the button's text together, so a step
 * added to one usually needs its reverse in the other.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Text;

namespace Tidelight.Game.Hud;

/// <summary>
/// The pause: Esc or the button at the top right stops the game and shows the pause screen with Resume (Esc),
/// Restart (R) and Map (M), and a reminder of each player's keys; Esc or Resume goes on. Not offered once the level's
/// result is showing.
/// </summary>
public sealed class PauseMenu : Component
{
    public const Key PauseKey = Key.Escape;

    public PauseContext? pause;
    public ResultOverlay? result;
    public GameObject? panel;
    public GameObject? pauseButton;
    public UiText? pauseLabel;
    public UiText? keysText;
    /// <summary>
    /// Pause and Resume test this first and then flip it, so a repeated call does nothing and the
    /// context's Pause and UnPause alternate. Setting it directly would skip the context, the panel
    /// and the label.
    /// </summary>
    public bool paused;

    public static string PauseText => Texts.Get("hud.pause");
    public static string ResumeText => Texts.Get("hud.resume");

    protected override void OnUpdate()
    {
        if (result is not null && result.shown)
        {
            // The ActiveSelf test limits the hiding to one call; the return below it leaves Esc
            // unread while the result shows.
            if (pauseButton is not null && pauseButton.ActiveSelf) pauseButton.SetActive(false);
            return;
        }
        if (World.Input.WasPressed(PauseKey)) Toggle();
    }

    public void Toggle()
    {
        if (paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        // The result is tested here too, because a click on the button reaches Toggle without
        // passing through OnUpdate.
        if (paused || pause is null || (result is not null && result.shown)) return;
        paused = true;
        pause.Pause();
        panel?.SetActive(true);
        Label("hud.resume");
        // Rebuilt at each pause, so keys swapped since the last one are named correctly.
        if (keysText is not null) keysText.Text = KeysLine();
    }

    public void Resume()
    {
        if (!paused || pause is null) return;
        paused = false;
        panel?.SetActive(false);
        Label("hud.pause");
        pause.UnPause();
    }

    // The button's text follows a change of language by itself.
    private void Label(string key)
    {
        if (pauseLabel is null) return;
        // A label that already has the component only gets a new key; attaching happens just when
        // there is none.
        if (pauseLabel.GetComponent<LocalizedButton>() is { } localized) localized.TextKey = key;
        else LocalizedButton.Attach(pauseLabel, key);
    }

    /// <summary>Each player's two keys as their bindings have them now (a swap of roles swaps them).</summary>
    public static string KeysLine()
    {
        var keys = Find.First<Controls.KeyboardInput>();
        // With no KeyboardInput found, each name is empty and the line is still formatted.
        string Name(KeySlot slot) => keys is null ? "" : KeyCap.KeyName(KeyCap.KeyOf(keys, slot));
        return Texts.Format("hud.paused.keys", Name(KeySlot.A), Name(KeySlot.D), Name(KeySlot.Left), Name(KeySlot.Right));
    }

    public static PauseMenu Build(GameObject canvasRoot, PauseContext pause, ResultOverlay result, UiElement? turned = null)
    {
        var holder = new GameObject("Pause Menu", canvasRoot.Transform);
        var menu = holder.AddComponent<PauseMenu>();
        menu.pause = pause;
        menu.result = result;
        // No key is given to the button because OnUpdate already reads Esc; binding it here as
        // well could toggle twice on one press.
        var button = MenuButton.BuildLocalized(canvasRoot.Transform, "Pause Button", "hud.pause", new Vector2(1f, 1f), new Vector2(-98f, -30f),
            new Vector2(168f, 44f), Key.None, menu.Toggle);
        button.label!.FontSize = 20f;
        if (button.GetComponent<UiImage>() is { } face) face.Color = HudStyle.Plate.WithAlpha(0.94f);
        if (turned is not null) button.GameObject.AddComponent<EdgeFlip>().turned = turned;
        menu.pauseButton = button.GameObject;
        menu.pauseLabel = button.label;

        var panel = ResultOverlay.Screen(canvasRoot.Transform, "Pause Panel", HudStyle.Dim);
        MenuButton.TextLocalized(panel.Transform, "Paused Title", "hud.paused", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(520f, 56f), 44f,
            HudStyle.Title);
        menu.keysText = HudStyle.Label(panel.Transform, "Paused Keys", "", new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(520f, 30f), 19f,
            HudStyle.Ink);
        MenuButton.BuildLocalized(panel.Transform, "Resume", "hud.resume", new Vector2(0.5f, 0f), new Vector2(0f, 116f), new Vector2(250f, 52f), Key.None,
            menu.Resume);
        MenuButton.BuildLocalized(panel.Transform, "Restart", "hud.restart", new Vector2(0.5f, 0f), new Vector2(-130f, 46f), new Vector2(230f, 52f), Key.R,
            SceneChangeContext.RestartCurrentLevel);
        MenuButton.BuildLocalized(panel.Transform, "Map", "hud.map", new Vector2(0.5f, 0f), new Vector2(130f, 46f), new Vector2(230f, 52f), Key.M,
            SceneChangeContext.GoToLevelSelect);
        if (turned is not null) panel.AddComponent<EdgeFlip>().turned = turned;
        menu.panel = panel;
        // Matches paused being false at the start; Pause shows the panel.
        panel.SetActive(false);
        return menu;
    }
}
