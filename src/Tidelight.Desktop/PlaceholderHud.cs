/*
 * Turns the current input state into a flat list of UI draw commands and keeps nothing of its own
 * between calls. CollectDrawCommands derives one scale factor from the window size, then appends
 * the title, the status panel and two pairs of round buttons. For each button the same corner and
 * diameter go to Held, which decides whether it is lit, and to Button, which draws it, so the
 * touch area follows the picture. The input is only read here.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;

namespace Tidelight.Desktop;

/// <summary>
/// Stand-in on-screen controls until the game's canvas draws its own: a button pair for each player that lights up
/// while held (keys or pointer), a title and a status panel. Laid out for the current window size every frame.
/// </summary>
internal sealed class PlaceholderHud(GameWorld world) : IUiDrawSource
{
    private static readonly Rgba Panel = new(0.03f, 0.07f, 0.11f, 0.62f);
    private static readonly Rgba Edge = new(1f, 0.86f, 0.55f, 0.35f);
    private static readonly Rgba Ink = new(1f, 0.95f, 0.86f);
    private static readonly Rgba Warm = new(1f, 0.78f, 0.4f);

    public void CollectDrawCommands(List<UiDrawCommand> commands)
    {
        var screen = world.Input.ScreenSize;
        // Sizes are written for a 1280x720 window and scaled by the tighter axis: 1920x1080 gives
        // 1.5, and 800x600 gives min(0.625, 0.833) = 0.625. The floor of 0.5 is reached at
        // 640x360; below that the layout stops shrinking.
        float unit = MathF.Max(0.5f, MathF.Min(screen.X / 1280f, screen.Y / 720f));

        // Title and the lighthouse's lives.
        var titleSize = new Vector2(360f, 84f) * unit;
        var titlePos = new Vector2((screen.X - titleSize.X) / 2f, 18f * unit);
        commands.Add(new UiDrawCommand(UiDrawKind.RoundedRectangle, titlePos, titleSize, Panel, Roundness: 0.45f));
        commands.Add(new UiDrawCommand(UiDrawKind.Text, titlePos + new Vector2(0f, 6f * unit), new Vector2(titleSize.X, 46f * unit), Ink,
            Text: "Tidelight", FontSize: 42f * unit));
        commands.Add(new UiDrawCommand(UiDrawKind.Text, titlePos + new Vector2(0f, 50f * unit), new Vector2(titleSize.X, 24f * unit), Warm.WithAlpha(0.9f),
            Text: "Havnen om natten · Æ Ø Å", FontSize: 20f * unit));

        var status = new Vector2(22f, 22f) * unit;
        var statusSize = new Vector2(230f, 58f) * unit;
        commands.Add(new UiDrawCommand(UiDrawKind.RoundedRectangle, status, statusSize, Panel, Roundness: 14f * unit));
        // The 22-wide dots start at x 16, 46 and 76, so the last ends at 98, clear of the text box
        // at 110; 18 above and below centres them in the 58-high panel.
        for (int i = 0; i < 3; i++)
            commands.Add(new UiDrawCommand(UiDrawKind.Circle, status + new Vector2((16f + i * 30f) * unit, 18f * unit), new Vector2(22f * unit), Warm));
        commands.Add(new UiDrawCommand(UiDrawKind.Text, status + new Vector2(110f * unit, 0f), new Vector2(110f * unit, statusSize.Y), Ink,
            Text: "Spirits 0/5", FontSize: 22f * unit, Align: TextAlign.Right));

        // The lighthouse keeper's pair sits bottom left, the rower's bottom right.
        float size = 104f * unit, gap = 22f * unit, margin = 30f * unit;
        // Positions are top-left corners, so the button's size comes off as well as the margin:
        // 720 - 30 - 104 = 586 at scale 1.
        float y = screen.Y - margin - size;
        var input = world.Input;
        Button(commands, new Vector2(margin, y), size, "<", Held(input, Key.A, new Vector2(margin, y), size), unit);
        Button(commands, new Vector2(margin + size + gap, y), size, ">", Held(input, Key.D, new Vector2(margin + size + gap, y), size), unit);
        // The label spans both buttons and the gap between them, 2 * 104 + 22 = 230 at scale 1;
        // the two pairs tilt in opposite directions.
        Label(commands, new Vector2(margin, y - 34f * unit), 2f * size + gap, "Lighthouse", unit, -4f);
        float right = screen.X - margin - size;
        Button(commands, new Vector2(right - size - gap, y), size, "<", Held(input, Key.Left, new Vector2(right - size - gap, y), size), unit);
        Button(commands, new Vector2(right, y), size, ">", Held(input, Key.Right, new Vector2(right, y), size), unit);
        Label(commands, new Vector2(right - size - gap, y - 34f * unit), 2f * size + gap, "Boat", unit, 4f);
    }

    private static bool Held(InputState input, Key key, Vector2 at, float size)
    {
        if (input.IsHeld(key)) return true;
        // A pointer on the rim still counts. Squared distance is compared with the squared radius,
        // so no root is needed: size 104 gives 104 * 104 / 4 = 2704, which is 52 squared.
        foreach (var pointer in input.Pointers.Values)
            if (Vector2.DistanceSquared(pointer, at + new Vector2(size / 2f)) <= size * size / 4f) return true;
        return false;
    }

    private static void Button(List<UiDrawCommand> commands, Vector2 at, float size, string glyph, bool held, float unit)
    {
        var ring = held ? Warm.WithAlpha(0.95f) : Edge;
        // The ring is a full disc reaching 3 units beyond the face on each side, added before it
        // so that the rim frames it. That rim lies outside the area Held tests.
        commands.Add(new UiDrawCommand(UiDrawKind.Circle, at - new Vector2(3f * unit), new Vector2(size + 6f * unit), ring));
        commands.Add(new UiDrawCommand(UiDrawKind.Circle, at, new Vector2(size), held ? new Rgba(0.35f, 0.25f, 0.1f, 0.85f) : Panel));
        commands.Add(new UiDrawCommand(UiDrawKind.Text, at - new Vector2(0f, 4f * unit), new Vector2(size), held ? Warm : Ink, Text: glyph, FontSize: 60f * unit));
    }

    private static void Label(List<UiDrawCommand> commands, Vector2 at, float width, string text, float unit, float rotation) =>
        commands.Add(new UiDrawCommand(UiDrawKind.Text, at, new Vector2(width, 28f * unit), Ink.WithAlpha(0.85f), rotation, text, 24f * unit));
}
