/*
 * Build stacks one text line per controller in a box on the given canvas and forces a first
 * Refresh. From then on OnLateUpdate calls Refresh, which reads each controller's live fields and
 * compares them with the tuple kept for that row. The two lists are matched by index, so they have
 * to grow together.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Content;

/// <summary>
/// A small panel at the top of the screen that shows each controller's phase, last direction and held
/// buttons, for play-testing the controls. The text is rebuilt only when something it shows changes.
/// </summary>
public sealed class ControllerOverlay : Component
{
    public readonly List<(string Label, Controller Controller, UiText Text)> rows = [];
    /// <summary>
    /// Entry i holds the values last written to the text of rows[i]. A row added without its entry
    /// here would make the lookup in Refresh throw.
    /// </summary>
    private readonly List<(Controller.ControllerState, Controller.Direction, bool, bool)> shown = [];

    public static ControllerOverlay Build(GameObject canvasRoot, params (string Label, Controller Controller, Rgba Colour)[] controllers)
    {
        var box = new GameObject("Controller Overlay", canvasRoot.Transform);
        // Two controllers give a height of 88, with their lines placed at -28 and -58.
        box.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(600, 28 + 30 * controllers.Length),
            new Vector2(0.5f, 1f));
        var background = box.AddComponent<UiImage>();
        background.Shape = UiShape.RoundedRectangle;
        background.Color = new Rgba(0.02f, 0.04f, 0.08f, 0.55f);
        background.RaycastTarget = false;
        var overlay = box.AddComponent<ControllerOverlay>();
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
        // Forced because a controller's starting values may equal the default tuple just added,
        // which would leave its line blank.
        overlay.Refresh(force: true);
        return overlay;
    }

    protected override void OnLateUpdate() => Refresh(force: false);

    private void Refresh(bool force)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var (label, controller, text) = rows[i];
            // A controller that tests false is passed over, so its line keeps its last text.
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
