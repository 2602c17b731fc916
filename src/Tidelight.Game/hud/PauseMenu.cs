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

    public const string PauseText = "Pause (Esc)";
    public const string ResumeText = "Resume (Esc)";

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
        if (pauseLabel is not null) pauseLabel.Text = ResumeText;
    }

    public void Resume()
    {
        if (!paused || pause is null) return;
        paused = false;
        panel?.SetActive(false);
        if (pauseLabel is not null) pauseLabel.Text = PauseText;
        pause.UnPause();
    }

    public static PauseMenu Build(GameObject canvasRoot, PauseContext pause, ResultOverlay result)
    {
        var holder = new GameObject("Pause Menu", canvasRoot.Transform);
        var menu = holder.AddComponent<PauseMenu>();
        menu.pause = pause;
        menu.result = result;
        var button = MenuButton.Build(canvasRoot.Transform, "Pause Button", PauseText, new Vector2(1f, 1f), new Vector2(-90f, -70f),
            new Vector2(150f, 48f), Key.None, menu.Toggle);
        button.label!.FontSize = 20f;
        menu.pauseButton = button.GameObject;
        menu.pauseLabel = button.label;
        var panel = ResultOverlay.Panel(canvasRoot.Transform, "Pause Panel");
        MenuButton.Text(panel.Transform, "Paused Title", "Paused", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(520f, 60f), 44f,
            HudStyle.Title);
        MenuButton.Build(panel.Transform, "Resume", "Resume (Esc)", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(240f, 56f), Key.None, menu.Resume);
        MenuButton.Build(panel.Transform, "Restart", "Restart (R)", new Vector2(0.5f, 0.5f), new Vector2(-130f, -70f), new Vector2(220f, 56f), Key.R,
            SceneChangeContext.RestartCurrentLevel);
        MenuButton.Build(panel.Transform, "Map", "Map (M)", new Vector2(0.5f, 0.5f), new Vector2(130f, -70f), new Vector2(220f, 56f), Key.M,
            SceneChangeContext.GoToLevelSelect);
        menu.panel = panel;
        panel.SetActive(false);
        return menu;
    }
}
