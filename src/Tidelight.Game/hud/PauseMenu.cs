using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Hud;

/// <summary>
/// The plain pause: Esc or the button at the top right stops the game and shows resume, restart and the map; Esc or
/// resume goes on. Not offered once the level's result is showing.
/// </summary>
public sealed class PauseMenu : Component
{
    public const Key PauseKey = Key.Escape;

    public PauseContext? pause;
    public ResultOverlay? result;
    public GameObject? panel;
    public GameObject? pauseButton;
    public UiText? pauseLabel;
    public bool paused;

    public const string PauseKeyText = "screens.pause.button";
    public const string ResumeKeyText = "screens.pause.resume";

    public static string PauseText => Text.Texts.Get(PauseKeyText);

    public static string ResumeText => Text.Texts.Get(ResumeKeyText);

    protected override void OnUpdate()
    {
        if (result is not null && result.shown)
        {
            if (pauseButton is not null && pauseButton.ActiveSelf) pauseButton.SetActive(false);
            return;
        }
        if (GameWorld.Current.Input.WasPressed(PauseKey)) Toggle();
    }

    public void Toggle()
    {
        if (paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (paused || pause is null || (result is not null && result.shown)) return;
        paused = true;
        pause.Pause();
        panel?.SetActive(true);
        Label(ResumeKeyText);
    }

    public void Resume()
    {
        if (!paused || pause is null) return;
        paused = false;
        panel?.SetActive(false);
        Label(PauseKeyText);
        pause.UnPause();
    }

    private void Label(string key)
    {
        if (pauseLabel is null) return;
        var localized = pauseLabel.GetComponent<LocalizedButton>();
        if (localized is null) LocalizedButton.Attach(pauseLabel, key);
        else localized.TextKey = key;
    }

    public static PauseMenu Build(GameObject canvasRoot, PauseContext pause, ResultOverlay result)
    {
        var holder = new GameObject("Pause Menu", canvasRoot.Transform);
        var menu = holder.AddComponent<PauseMenu>();
        menu.pause = pause;
        menu.result = result;
        var button = MenuButton.BuildLocalized(canvasRoot.Transform, "Pause Button", PauseKeyText, new Vector2(1f, 1f), new Vector2(-90f, -70f),
            new Vector2(150f, 48f), Key.None, menu.Toggle);
        button.label!.FontSize = 20f;
        menu.pauseButton = button.GameObject;
        menu.pauseLabel = button.label;
        var panel = ResultOverlay.Panel(canvasRoot.Transform, "Pause Panel");
        MenuButton.TextLocalized(panel.Transform, "Paused Title", "screens.pause.title", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(520f, 60f), 44f,
            HudStyle.Title);
        MenuButton.BuildLocalized(panel.Transform, "Resume", ResumeKeyText, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(240f, 56f), Key.None, menu.Resume);
        MenuButton.BuildLocalized(panel.Transform, "Restart", "screens.result.restart", new Vector2(0.5f, 0.5f), new Vector2(-130f, -70f), new Vector2(220f, 56f), Key.R,
            SceneChangeContext.RestartCurrentLevel);
        MenuButton.BuildLocalized(panel.Transform, "Map", "screens.pause.map", new Vector2(0.5f, 0.5f), new Vector2(130f, -70f), new Vector2(220f, 56f), Key.M,
            SceneChangeContext.GoToLevelSelect);
        menu.panel = panel;
        panel.SetActive(false);
        return menu;
    }
}
