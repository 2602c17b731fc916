using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Hud;

/// <summary>
/// The plain result of a level, until the HUD's own: won or lost, the spirits rescued and demons burnt, and the
/// buttons to play it again (R) or go on to the map (Enter). It shows the first outcome only; a lost level is never
/// also shown as won.
/// </summary>
public sealed class ResultOverlay : Component
{
    public GameObject? panel;
    public UiText? title;
    public UiText? line;
    public ScoreContext? score;
    public int totalSpirits;

    public bool shown;
    public bool won;

    /// <summary>The counts the result shows: those of the moment the level was won or lost.</summary>
    public int rescued;
    public int killed;

    public static string WonTitle => Text.Texts.Get("screens.result.won");

    public static string LostTitle => Text.Texts.Get("screens.result.lost");

    protected override void OnCreate()
    {
        EventBus.AddSingleFireListener<GameStateEvent.WinEvent>(Win, false);
        EventBus.AddSingleFireListener<GameStateEvent.LoseEvent>(Lose, false);
    }

    private void Win(object? sender, GameStateEvent.WinEvent e) => Show(true, e.spiritsRescued, e.demonsKilled);

    private void Lose(object? sender, GameStateEvent.LoseEvent e) => Show(false, score?.spiritRescued ?? 0, score?.demonKilled ?? 0);

    private void Show(bool levelWon, int rescued, int killed)
    {
        if (shown) return;
        shown = true;
        won = levelWon;
        this.rescued = rescued;
        this.killed = killed;
        if (title is not null) Menus.LocalizedButton.Attach(title, levelWon ? "screens.result.won" : "screens.result.lost");
        if (line is not null) Menus.LocalizedButton.Attach(line, "screens.result.line", rescued, totalSpirits, killed);
        panel?.SetActive(true);
    }

    public static ResultOverlay Build(GameObject canvasRoot, string level, int totalSpirits, ScoreContext score)
    {
        var panel = Panel(canvasRoot.Transform, "Result Panel");
        var title = MenuButton.Text(panel.Transform, "Result Title", "", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(520f, 60f), 44f,
            HudStyle.Title);
        var line = MenuButton.Text(panel.Transform, "Result Line", "", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(520f, 36f), 22f,
            HudStyle.LineColour);
        MenuButton.BuildLocalized(panel.Transform, "Restart", "screens.result.restart", new Vector2(0.5f, 0.5f), new Vector2(-125f, -70f), new Vector2(220f, 60f), Key.R,
            SceneChangeContext.RestartCurrentLevel);
        MenuButton.BuildLocalized(panel.Transform, "Continue", "screens.result.continue", new Vector2(0.5f, 0.5f), new Vector2(125f, -70f), new Vector2(220f, 60f), Key.Enter,
            SceneChangeContext.GoToLevelSelect);
        var holder = new GameObject("Result Overlay", canvasRoot.Transform);
        var overlay = holder.AddComponent<ResultOverlay>();
        overlay.panel = panel;
        overlay.title = title;
        overlay.line = line;
        overlay.score = score;
        overlay.totalSpirits = totalSpirits;
        panel.SetActive(false);
        return overlay;
    }

    /// <summary>A dark box in the middle of the screen, clear of the players' buttons in the bottom corners.</summary>
    internal static GameObject Panel(Transform parent, string name)
    {
        var panel = new GameObject(name, parent);
        panel.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(580f, 280f));
        var back = panel.AddComponent<UiImage>();
        back.Shape = UiShape.RoundedRectangle;
        back.Roundness = 0.12f;
        back.Color = new Rgba(0.02f, 0.04f, 0.07f, 0.86f);
        return panel;
    }
}
