using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Text;

namespace Tidelight.Game.Hud;

/// <summary>
/// What the result screens say: on a win, the spirits rescued and demons burnt; on a loss, why the level was lost
/// (the boat sank, the lighthouse fell, or too few spirits were left to reach the minimum) and the same counts. The
/// screens themselves are shown by <see cref="WinLoseUI"/>; both carry Restart (R) and Continue (Enter, to the map).
/// Only the first outcome is taken: a lost level is never also shown as won.
/// </summary>
public sealed class ResultOverlay : Component
{
    public WinLoseUI? screens;

    /// <summary>The screens' object (destroying it takes the victory and defeat screens away for good).</summary>
    public GameObject? panel => screens?.GameObject;
    public UiText? title;
    public UiText? line;
    public UiText? reason;
    public UiText? wonTitle, wonLine, lostTitle, lostLine;
    public ScoreContext? score;
    public PlayerHealthContext? health;
    public int totalSpirits;

    public bool shown;
    public bool won;

    /// <summary>The counts the result shows: those of the moment the level was won or lost.</summary>
    public int rescued;
    public int killed;
    public int lost;

    /// <summary>Why the level was lost, as shown (empty on a win).</summary>
    public string lossReason = "";

    public static string WonTitle => Texts.Get("hud.result.won");
    public static string LostTitle => Texts.Get("hud.result.lost");

    protected override void OnCreate()
    {
        EventBus.AddSingleFireListener<GameStateEvent.WinEvent>(Win, false);
        EventBus.AddSingleFireListener<GameStateEvent.LoseEvent>(Lose, false);
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveSingleFireListener<GameStateEvent.WinEvent>(Win, false);
        EventBus.RemoveSingleFireListener<GameStateEvent.LoseEvent>(Lose, false);
    }

    private void Win(object? sender, GameStateEvent.WinEvent e) => Show(true, e.spiritsRescued, e.demonsKilled);

    private void Lose(object? sender, GameStateEvent.LoseEvent e) => Show(false, score?.spiritRescued ?? 0, score?.demonKilled ?? 0);

    /// <summary>The reason a level was lost, read from the health and the spirits at the moment of the loss.</summary>
    public static string Reason(PlayerHealthContext? health, ScoreContext? score) => Texts.Format(ReasonKey(health), score?.minimumSpiritsRequired ?? 0);

    private static string ReasonKey(PlayerHealthContext? health) =>
        health is not null && health.boatHealth <= 0 ? "hud.reason.boat"
        : health is not null && health.lightHouseHealth <= 0 ? "hud.reason.lighthouse"
        : "hud.reason.spirits";

    private void Show(bool levelWon, int rescued, int killed)
    {
        if (shown) return;
        shown = true;
        won = levelWon;
        this.rescued = rescued;
        this.killed = killed;
        lost = score is null ? 0 : Math.Max(0, score.spiritDestroyed - score.spiritRescued);
        title = levelWon ? wonTitle : lostTitle;
        line = levelWon ? wonLine : lostLine;
        // The screens' texts follow a change of language by themselves.
        if (title is not null) LocalizedButton.Attach(title, levelWon ? "hud.result.won" : "hud.result.lost");
        if (line is not null) LocalizedButton.Attach(line, "hud.result.counts", rescued, totalSpirits, lost, killed);
        lossReason = levelWon ? "" : Reason(health, score);
        if (!levelWon && reason is not null) LocalizedButton.Attach(reason, ReasonKey(health), score?.minimumSpiritsRequired ?? 0);
    }

    /// <summary>The two screens, hidden until the level is decided, and what fills them.</summary>
    public static ResultOverlay Build(GameObject canvasRoot, string level, int totalSpirits, ScoreContext score, PlayerHealthContext? health = null,
        UiElement? turned = null)
    {
        var layer = new GameObject("Result Screens", canvasRoot.Transform);
        layer.SetActive(false);
        layer.AddComponent<UiElement>().Stretch();
        var victory = Screen(layer.Transform, "Victory Screen", HudStyle.Title);
        var wonTitle = HudStyle.Label(victory.Transform, "Victory Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(520f, 56f), 44f, HudStyle.Title);
        var wonLine = HudStyle.Label(victory.Transform, "Victory Counts", "", new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(540f, 32f), 21f, HudStyle.Ink);
        Buttons(victory.Transform, "Victory");

        var defeat = Screen(layer.Transform, "Defeat Screen", HudStyle.Bad);
        var lostTitle = HudStyle.Label(defeat.Transform, "Defeat Title", "", new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(520f, 52f), 40f, HudStyle.Bad);
        var reason = HudStyle.Label(defeat.Transform, "Defeat Reason", "", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(540f, 34f), 26f, HudStyle.Ink);
        var lostLine = HudStyle.Label(defeat.Transform, "Defeat Counts", "", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(540f, 28f), 19f, HudStyle.Dim);
        Buttons(defeat.Transform, "Defeat");

        if (turned is not null)
        {
            victory.AddComponent<EdgeFlip>().turned = turned;
            defeat.AddComponent<EdgeFlip>().turned = turned;
        }
        var ui = layer.AddComponent<WinLoseUI>();
        ui.victoryScreen = victory;
        ui.loseScreen = defeat;

        var holder = new GameObject("Result Overlay", canvasRoot.Transform);
        var overlay = holder.AddComponent<ResultOverlay>();
        overlay.screens = ui;
        overlay.wonTitle = wonTitle;
        overlay.wonLine = wonLine;
        overlay.lostTitle = lostTitle;
        overlay.lostLine = lostLine;
        overlay.reason = reason;
        overlay.score = score;
        overlay.health = health;
        overlay.totalSpirits = totalSpirits;
        layer.SetActive(true);
        return overlay;
    }

    private static void Buttons(Transform screen, string prefix)
    {
        MenuButton.BuildLocalized(screen, "Restart", "hud.restart", new Vector2(0.5f, 0f), new Vector2(-130f, 54f), new Vector2(230f, 58f), Key.R,
            SceneChangeContext.RestartCurrentLevel);
        MenuButton.BuildLocalized(screen, "Continue", "hud.continue", new Vector2(0.5f, 0f), new Vector2(130f, 54f), new Vector2(230f, 58f), Key.Enter,
            SceneChangeContext.GoOnAfterLevel);
        _ = prefix;
    }

    /// <summary>A screen of the HUD in the middle, clear of the players' panels: a dark plate rimmed in <paramref name="rim"/>.</summary>
    internal static GameObject Screen(Transform parent, string name, Rgba rim)
    {
        var panel = new GameObject(name, parent);
        panel.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 52f), PanelSize);
        HudStyle.PlateImage(panel, rim.WithAlpha(0.9f), 0.1f);
        var face = new GameObject(name + " Face", panel.Transform);
        face.AddComponent<UiElement>().Stretch(3f);
        HudStyle.PlateImage(face, new Rgba(0.02f, 0.035f, 0.06f, 0.95f), 0.09f);
        var band = new GameObject(name + " Band", panel.Transform);
        band.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -88f), new Vector2(PanelSize.X - 120f, 2f));
        band.AddComponent<UiImage>().Color = rim.WithAlpha(0.5f);
        band.GetComponent<UiImage>()!.RaycastTarget = false;
        return panel;
    }

    /// <summary>The size of the HUD's middle screens: between the players' panels at the narrowest window.</summary>
    public static readonly Vector2 PanelSize = new(560f, 272f);
}

/// <summary>
/// The victory and defeat screens: hidden until the level's win or loss, each shown once. A win also tells the map how
/// many spirits were rescued. The final level may destroy the screens to end in its own way; they then hear nothing more.
/// </summary>
public sealed class WinLoseUI : Component
{
    public GameObject? victoryScreen;
    public GameObject? loseScreen;

    protected override void OnCreate()
    {
        EventBus.AddSingleFireListener<GameStateEvent.WinEvent>(WinUI, false);
        EventBus.AddSingleFireListener<GameStateEvent.LoseEvent>(LossUI, false);
        victoryScreen?.SetActive(false);
        loseScreen?.SetActive(false);
        GameObject.SetActive(false);
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveSingleFireListener<GameStateEvent.WinEvent>(WinUI, false);
        EventBus.RemoveSingleFireListener<GameStateEvent.LoseEvent>(LossUI, false);
    }

    public void WinUI(object? sender, GameStateEvent.WinEvent e)
    {
        // A level already lost stays lost on screen.
        if (loseScreen is not null && loseScreen.ActiveSelf) return;
        victoryScreen?.SetActive(true);
        GameObject.SetActive(true);
        Enabled = true;
        EventBus.TriggerEvent(this, new UIEvent.UpdateAfterLevelSpiritNumberEvent(e.spiritsRescued));
    }

    public void LossUI(object? sender, GameStateEvent.LoseEvent e)
    {
        if (victoryScreen is not null && victoryScreen.ActiveSelf) return;
        loseScreen?.SetActive(true);
        GameObject.SetActive(true);
    }
}
