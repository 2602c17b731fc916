using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Progression;

/// <summary>
/// A line through a list of points, drawn as a row of glowing stitches over a soft trail. The points are in the map's
/// units (x right, y up from the bottom-left corner of the line's own rectangle, which covers the map), so a copy laid
/// over the map draws through the buttons whose positions it was given.
/// </summary>
public sealed class PathLine : UiGraphic
{
    /// <summary>The points, in order; change them in place to move the line (the list is kept, never replaced).</summary>
    public List<Vector2> points = [];

    public float thickness = 5f;
    public float dash = 14f;
    public float gap = 9f;
    public Rgba trail = new(1f, 0.85f, 0.5f, 0.22f);

    public PathLine() => RaycastTarget = false;

    /// <summary>Makes the line run through <paramref name="through"/>, replacing the points it had.</summary>
    public void SetPositions(IReadOnlyList<Vector2> through)
    {
        points.Clear();
        for (int i = 0; i < through.Count; i++) points.Add(through[i]);
    }

    /// <summary>The length of the line, in map units.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
            return length;
        }
    }

    protected override void AddCommands(List<UiDrawCommand> into, in ScreenRect rect)
    {
        if (points.Count < 2) return;
        float ppu = rect.PixelsPerUnit;
        float height = rect.Size.Y / ppu;
        var glow = trail;
        for (int i = 1; i < points.Count; i++)
        {
            var a = ToScreen(rect, height, ppu, points[i - 1]);
            var b = ToScreen(rect, height, ppu, points[i]);
            if (a == b) continue;
            into.Add(new UiDrawCommand(UiDrawKind.Line, a, b - a, glow, Thickness: thickness * 2.6f * ppu));
        }
        // The stitches run on across the corners, as a thread does.
        float run = dash + gap, along = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            var from = points[i - 1];
            var to = points[i];
            float length = Vector2.Distance(from, to);
            if (length <= 0f) continue;
            var direction = (to - from) / length;
            float start = -(along % run);
            for (float s = start; s < length; s += run)
            {
                float s0 = MathF.Max(s, 0f), s1 = MathF.Min(s + dash, length);
                if (s1 <= s0) continue;
                var a = ToScreen(rect, height, ppu, from + direction * s0);
                var b = ToScreen(rect, height, ppu, from + direction * s1);
                into.Add(new UiDrawCommand(UiDrawKind.Line, a, b - a, Color, Thickness: thickness * ppu));
            }
            along += length;
        }
    }

    private static Vector2 ToScreen(in ScreenRect rect, float height, float ppu, Vector2 p) => rect.TopLeft + new Vector2(p.X, height - p.Y) * ppu;
}
