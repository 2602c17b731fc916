using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Text;

namespace Tidelight.Game.Hud;

/// <summary>
/// Builds each player's panel beside their buttons, on the buttons' own panel so that it goes wherever the buttons go:
/// a swap of roles trades the places of the panel's "Lighthouse…" and "Boat…" pieces, and these panels are named so
/// (were the whole panel turned half a turn instead, the HUD's pieces would stay upright). A panel holds the player's name,
/// their charge's hearts, the rescued count with the minimum and the spirits lost, and a line for what needs their eye
/// now: the lighthouse's when its beam is burning a spirit, the boat's while it carries spirits to the landing. Each
/// on-screen button gets the key cap of the key that presses it.
/// </summary>
public static class PlayerPanels
{
    /// <summary>A panel's size in canvas units, its bottom edge's height over the screen's and its distance from the screen's side (inside the buttons).</summary>
    public static readonly Vector2 Size = new(284f, 150f);

    public const float Bottom = 24f;
    public const float Side = 344f;

    /// <summary>The width the hearts may take at the panel's top right: from its right margin to just past the title's box (12 + 120).</summary>
    private const float HeartRowWidth = 284f - 10f - 12f - 120f - 6f;

    public sealed record Built(LightHouseUI Lighthouse, BoatUI Boat, PanelStatus LighthouseStatus, PanelStatus BoatStatus);

    /// <summary>The buttons' panel and its four buttons, as the level's control panel has them.</summary>
    public sealed record Buttons(GameObject Panel, TouchButton LighthouseLeft, TouchButton LighthouseRight, TouchButton BoatLeft, TouchButton BoatRight);

    public static Built Build(Buttons panel, string level, ScoreContext score, PlayerHealthContext health, SpiritWatch? watch, ResultOverlay? result = null)
    {
        // The plain labels over the buttons give way to the panels, which name their player themselves.
        foreach (var name in new[] { "Lighthouse Label", "Boat Label" })
            if (panel.Panel.Transform.Find(name) is { } label) label.GameObject.SetActive(false);
        var turned = panel.Panel.GetComponent<UiElement>()!;
        var keys = Find.First<KeyboardInput>();

        var (lh, lhStatus) = Panel<LightHouseUI>(panel.Panel.Transform, turned, "Lighthouse Panel", left: true, "hud.lighthouse", HudStyle.LighthouseColour,
            Math.Max(0, health.lightHouseHealth), LightHouseUI.Controller(), level, score, watch);
        var (boat, boatStatus) = Panel<BoatUI>(panel.Panel.Transform, turned, "Boat Panel", left: false, "hud.boat", HudStyle.BoatColour,
            Math.Max(0, health.boatHealth), BoatUI.Controller(), level, score, watch);
        Cap(panel.LighthouseLeft, keys, KeySlot.A, lh.animator!, "LeftSpeed", HudStyle.LighthouseColour, turned);
        Cap(panel.LighthouseRight, keys, KeySlot.D, lh.animator!, "RightSpeed", HudStyle.LighthouseColour, turned);
        Cap(panel.BoatLeft, keys, KeySlot.Left, boat.animator!, "TurningLeft", HudStyle.BoatColour, turned);
        Cap(panel.BoatRight, keys, KeySlot.Right, boat.animator!, "TurningRight", HudStyle.BoatColour, turned);
        lhStatus.result = boatStatus.result = result;
        lh.result = boat.result = result;
        return new Built(lh, boat, lhStatus, boatStatus);
    }

    private static (T, PanelStatus) Panel<T>(Transform parent, UiElement turned, string name, bool left, string titleKey, Rgba colour, int hearts,
        AnimatorController controller, string level, ScoreContext score, SpiritWatch? watch) where T : PlayerUI, new()
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        // Placed by its centre, so turning it upright again keeps it in its place.
        var anchor = new Vector2(left ? 0f : 1f, 0f);
        go.AddComponent<UiElement>().Place(anchor, new Vector2((Side + Size.X / 2f) * (left ? 1f : -1f), Bottom + Size.Y / 2f), Size);
        go.AddComponent<KeepUpright>().turned = turned;
        var rim = HudStyle.PlateImage(go, colour.WithAlpha(0.9f), 0.18f);
        var faceObject = new GameObject(name + " Face", go.Transform);
        faceObject.AddComponent<UiElement>().Stretch(2f);
        var face = HudStyle.PlateImage(faceObject, HudStyle.Plate.WithAlpha(0.94f), 0.17f);

        var title = HudStyle.Label(go.Transform, name + " Title", "", new Vector2(0f, 1f), new Vector2(12f, -8f), new Vector2(120f, 26f), 19f, colour.WithAlpha(1f),
            TextAlign.Left, new Vector2(0f, 1f));
        LocalizedButton.Attach(title, titleKey);

        var ui = go.AddComponent<T>();
        ui.levelName = level;
        ui.animator = go.AddComponent<Animator>();
        ui.animator.Controller = controller;
        ui.heartAnim = new Animator?[hearts];
        for (int i = 0; i < hearts; i++) ui.heartAnim[i] = Heart(go.Transform, name, i, hearts);

        var row = -40f;
        var dot = new GameObject(name + " Spirit Dot", go.Transform);
        dot.AddComponent<UiElement>().Place(new Vector2(0f, 1f), new Vector2(12f, row - 7f), new Vector2(16f, 16f), new Vector2(0f, 1f));
        var dotImage = dot.AddComponent<UiImage>();
        dotImage.Shape = UiShape.Circle;
        dotImage.Color = HudStyle.Spirit;
        dotImage.RaycastTarget = false;
        var rescued = HudStyle.Label(go.Transform, name + " Rescued", "", new Vector2(0f, 1f), new Vector2(34f, row - 2f), new Vector2(80f, 26f), 17f, HudStyle.Dim,
            TextAlign.Left, new Vector2(0f, 1f));
        LocalizedButton.Attach(rescued, "hud.rescued");
        ui.spiritsSavedText = HudStyle.Label(go.Transform, name + " Counter", "", new Vector2(0f, 1f), new Vector2(116f, row), new Vector2(62f, 30f), 24f,
            HudStyle.Ink, TextAlign.Left, new Vector2(0f, 1f));
        var need = HudStyle.Label(go.Transform, name + " Need", "", new Vector2(0f, 1f), new Vector2(180f, row - 2f), new Vector2(92f, 26f), 16f, HudStyle.Dim,
            TextAlign.Left, new Vector2(0f, 1f));
        LocalizedButton.Attach(need, "hud.need", score.minimumSpiritsRequired);
        var cross = HudStyle.Label(go.Transform, name + " Lost Mark", "\u00d7", new Vector2(0f, 1f), new Vector2(12f, -72f), new Vector2(16f, 26f), 22f,
            HudStyle.Bad, TextAlign.Center, new Vector2(0f, 1f));
        _ = cross;
        var lost = HudStyle.Label(go.Transform, name + " Lost", "", new Vector2(0f, 1f), new Vector2(34f, -72f), new Vector2(200f, 26f), 17f, HudStyle.Bad,
            TextAlign.Left, new Vector2(0f, 1f));
        var status = HudStyle.Label(go.Transform, name + " Status", "", new Vector2(0f, 1f), new Vector2(12f, -108f), new Vector2(Size.X - 24f, 28f), 17f,
            HudStyle.Ink, TextAlign.Left, new Vector2(0f, 1f));

        var flash = go.AddComponent<PanelFlash>();
        flash.anim = ui.animator;
        flash.rim = rim;
        flash.plate = face;
        flash.rimColour = rim.Color;
        go.AddComponent<PanelClose>().anim = ui.animator;
        var watcher = go.AddComponent<PanelStatus>();
        watcher.score = score;
        watcher.watch = watch;
        watcher.lostText = lost;
        watcher.statusText = status;
        watcher.lighthouse = left;
        go.SetActive(true);
        return (ui, watcher);
    }

    private static Animator Heart(Transform parent, string name, int index, int count)
    {
        var go = new GameObject($"{name} Heart {index}", parent);
        // A long row of hearts (the first night's) is packed tighter and drawn smaller, so it stays clear of the title.
        float step = MathF.Min(30f, HeartRowWidth / Math.Max(1, count));
        float size = MathF.Min(28f, step - 2f);
        go.AddComponent<UiElement>().Place(new Vector2(1f, 1f), new Vector2(-10f - (count - 1 - index) * step, -7f - (28f - size) / 2f), new Vector2(size, size), new Vector2(1f, 1f));
        var glyphObject = new GameObject($"{name} Heart {index} Glyph", go.Transform);
        glyphObject.AddComponent<UiElement>().Stretch();
        var glyph = glyphObject.AddComponent<UiText>();
        glyph.Text = "\u2665";
        glyph.FontSize = size;
        glyph.Color = HudStyle.Heart;
        var strikeObject = new GameObject($"{name} Heart {index} Strike", go.Transform);
        var strikeElement = strikeObject.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MathF.Max(2f, size / 7f), size - 2f));
        strikeElement.Rotation = -45f;
        var strike = strikeObject.AddComponent<UiImage>();
        strike.Color = HudStyle.Ink;
        strike.RaycastTarget = false;
        strike.Enabled = false;
        var anim = go.AddComponent<Animator>();
        anim.Controller = HeartMachine.Controller();
        var look = go.AddComponent<HeartLook>();
        look.anim = anim;
        look.glyph = glyph;
        look.strike = strike;
        return anim;
    }

    /// <summary>The key cap in the top corner of an on-screen button, outside its ring, kept upright.</summary>
    private static void Cap(TouchButton button, KeyboardInput? keys, KeySlot slot, Animator anim, string parameter, Rgba colour, UiElement turned)
    {
        bool left = slot is KeySlot.A or KeySlot.Left;
        var go = new GameObject(button.GameObject.Name + " Key", button.Transform);
        go.AddComponent<UiElement>().Place(new Vector2(left ? 0f : 1f, 1f), new Vector2(left ? 16f : -16f, -15f), new Vector2(32f, 30f));
        go.AddComponent<KeepUpright>().turned = turned;
        var face = HudStyle.PlateImage(go, HudStyle.Plate, 0.35f);
        var labelObject = new GameObject(button.GameObject.Name + " Key Label", go.Transform);
        labelObject.AddComponent<UiElement>().Stretch(2f);
        var label = labelObject.AddComponent<UiText>();
        label.FontSize = 20f;
        label.Color = HudStyle.Ink;
        var cap = go.AddComponent<KeyCap>();
        cap.keys = keys;
        cap.slot = slot;
        cap.anim = anim;
        cap.parameter = parameter;
        cap.isFloat = parameter.EndsWith("Speed", StringComparison.Ordinal);
        cap.label = label;
        cap.face = face;
        cap.colour = colour;
    }
}

/// <summary>
/// The changing lines of a panel: the spirits lost (burnt, or turned into demons), and what needs the player's eye now
/// — for the lighthouse a spirit burning in its beam (the line beats), for the boat the spirits aboard to bring to the
/// landing. Texts are rewritten only when what they say changes.
/// </summary>
public sealed class PanelStatus : Component
{
    public ScoreContext? score;
    public SpiritWatch? watch;
    public UiText? lostText;
    public UiText? statusText;
    public bool lighthouse;

    /// <summary>Once the result shows, the lost count stays at the result's, as the bar's counts do.</summary>
    public ResultOverlay? result;

    private int shownLost = -1, shownState = -1;
    private float beat;

    /// <summary>Spirits that left the sea without being rescued.</summary>
    public int lost => score is null ? 0 : Math.Max(0, score.spiritDestroyed - score.spiritRescued);

    protected override void OnLateUpdate()
    {
        int nowLost = result is { shown: true } ? result.lost : lost;
        if (nowLost != shownLost && lostText is not null)
        {
            shownLost = nowLost;
            HudStyle.Show(lostText, "hud.lost", nowLost);
        }
        if (statusText is null) return;
        int state = watch is null ? 0 : lighthouse ? (watch.burning > 0 ? 1 : 0) : watch.carried;
        if (state != shownState)
        {
            shownState = state;
            if (state == 0) HudStyle.Clear(statusText);
            else if (lighthouse) HudStyle.Show(statusText, "hud.status.burning");
            else if (state == 1) HudStyle.Show(statusText, "hud.status.carrying");
            else HudStyle.Show(statusText, "hud.status.carryingMany", state);
            statusText.Color = lighthouse ? HudStyle.Bad : HudStyle.Good;
            beat = 0f;
        }
        if (!lighthouse || state == 0) return;
        beat += Time.UnscaledDelta;
        float pulse = 0.5f + 0.5f * MathF.Cos(beat * 9f);
        statusText.Color = HudStyle.Bad.WithAlpha(0.65f + 0.35f * pulse);
    }
}
