/*
 * Builds a panel with one text line per controller and keeps it current by polling. Build creates
 * the objects, fills the two parallel lists, writes each line once and sets the first visibility.
 * After that, the late update matches the panel to the developer view and, while it shows,
 * compares each controller's values with those last written. The component sits on the holder, not
 * on the panel, so hiding the panel does not deactivate the object whose update must show it
 * again.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Devtools;

/// <summary>
/// A developer's panel at the top of the screen that shows each controller's phase, last direction and held
/// buttons, for play-testing the controls; shown while the world's <see cref="DeveloperView"/> is. The text is
/// rebuilt only when something it shows changes.
/// </summary>
public sealed class ControllerOverlay : Component
{
    public readonly List<(string Label, Controller Controller, UiText Text)> rows = [];
    /// <summary>
    /// Entry i holds the values last written to rows[i], so both lists must grow together; a row
    /// without its entry would make Refresh index past the end.
    /// </summary>
    private readonly List<(Controller.ControllerState, Controller.Direction, bool, bool)> shown = [];

    /// <summary>The panel itself, a child of this object, shown and hidden with the developer view.</summary>
    public GameObject? box;

    public static ControllerOverlay Build(GameObject canvasRoot, params (string Label, Controller Controller, Rgba Colour)[] controllers)
    {
        var holder = new GameObject("Controller Overlay", canvasRoot.Transform);
        holder.AddComponent<UiElement>().Stretch();
        holder.AddComponent<DeveloperText>();
        var box = new GameObject("Controller Overlay Panel", holder.Transform);
        // The height is 28 plus 30 per line, so two controllers give 88, with their lines placed
        // at -28 and -58.
        box.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), new Vector2(0, -92), new Vector2(600, 28 + 30 * controllers.Length),
            new Vector2(0.5f, 1f));
        var background = box.AddComponent<UiImage>();
        background.Shape = UiShape.RoundedRectangle;
        background.Color = new Rgba(0.02f, 0.04f, 0.08f, 0.55f);
        background.RaycastTarget = false;
        var overlay = holder.AddComponent<ControllerOverlay>();
        overlay.box = box;
        for (int i = 0; i < controllers.Length; i++)
        {
            var line = new GameObject("Line " + controllers[i].Label, box.Transform);
            line.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), new Vector2(0, -28 - 30 * i), new Vector2(570, 28));
            var text = line.AddComponent<UiText>();
            text.FontSize = 19;
            text.Align = TextAlign.Left;
            text.Color = controllers[i].Colour.WithAlpha(1f);
            overlay.rows.Add((controllers[i].Label, controllers[i].Controller, text));
            overlay.shown.Add(default);
        }
        // Forced because a controller whose values equal the default entries would otherwise count
        // as unchanged and leave its line unwritten.
        overlay.Refresh(force: true);
        box.SetActive(DeveloperView.Of(overlay.World).Shown);
        return overlay;
    }

    protected override void OnLateUpdate()
    {
        bool visible = DeveloperView.Of(World).Shown;
        if (box is not null && box.ActiveSelf != visible) box.SetActive(visible);
        // Changes made while hidden are not lost: the entries keep the old values, so the first
        // visible frame finds the difference.
        if (visible) Refresh(force: false);
    }

    private void Refresh(bool force)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var (label, controller, text) = rows[i];
            if (!controller) continue;
            var now = (controller.currentState, controller.lastDirection, controller.leftButtonDown, controller.rightButtonDown);
            if (!force && now == shown[i]) continue;
            shown[i] = now;
            string held = (now.leftButtonDown, now.rightButtonDown) switch
            {
                (true, true) => "left + right",
                (true, false) => "left",
                (false, true) => "right",
                _ => "none",
            };
            text.Text = $"{label}:  {now.currentState}  ·  {now.lastDirection}  ·  held: {held}";
        }
    }
}
