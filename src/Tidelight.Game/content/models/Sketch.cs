using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Progression;

namespace Tidelight.Game.Content;

/// <summary>What a <see cref="SketchMark"/> paints.</summary>
public enum SketchKind { Ellipse, Box, RoundBox, Line }

/// <summary>
/// One mark of a drawing in code, in its rectangle's units (x right, y up from the bottom-left corner). An ellipse has
/// its centre at <see cref="A"/> and its radii in <see cref="B"/>, a box its centre and size, a line runs from A to B.
/// Marks whose <see cref="Order"/> lies beyond the drawing's progress are not drawn yet (a piece being sewn).
/// </summary>
public readonly record struct SketchMark(SketchKind Kind, Vector2 A, Vector2 B, Rgba Colour, float Rotation = 0f, float Thickness = 1f,
    float Order = 0f, float Roundness = 0.3f);

/// <summary>
/// A drawing made of marks over the object's rectangle: the islands of the map, the figures of the tapestry. It draws
/// the marks up to <see cref="progress"/> (or its piece's sewing, when it belongs to one) and allocates nothing.
/// </summary>
public sealed class SketchGraphic : UiGraphic
{
    public List<SketchMark> marks = [];

    /// <summary>Marks with an order up to this are drawn (1 draws them all).</summary>
    public float progress = 1f;

    /// <summary>The piece whose sewing sets the progress, if any.</summary>
    public TapestryPiece? piece;

    /// <summary>Multiplies every mark's alpha.</summary>
    public float alpha = 1f;

    public SketchGraphic() => RaycastTarget = false;

    protected override void AddCommands(List<UiDrawCommand> into, in ScreenRect rect)
    {
        float shown = piece is not null ? piece.stitched : progress;
        float ppu = rect.PixelsPerUnit;
        float height = rect.Size.Y / ppu;
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            if (m.Order > shown) continue;
            var colour = m.Colour.WithAlpha(m.Colour.A * alpha);
            switch (m.Kind)
            {
                case SketchKind.Line:
                {
                    var a = At(rect, height, ppu, m.A);
                    var b = At(rect, height, ppu, m.B);
                    into.Add(new UiDrawCommand(UiDrawKind.Line, a, b - a, colour, Thickness: m.Thickness * ppu));
                    break;
                }
                case SketchKind.Ellipse:
                {
                    var c = At(rect, height, ppu, m.A);
                    var size = m.B * 2f * ppu;
                    into.Add(new UiDrawCommand(UiDrawKind.Circle, c - size * 0.5f, size, colour, m.Rotation));
                    break;
                }
                default:
                {
                    var c = At(rect, height, ppu, m.A);
                    var size = m.B * ppu;
                    var kind = m.Kind == SketchKind.RoundBox ? UiDrawKind.RoundedRectangle : UiDrawKind.Rectangle;
                    into.Add(new UiDrawCommand(kind, c - size * 0.5f, size, colour, m.Rotation, Roundness: m.Kind == SketchKind.RoundBox ? m.Roundness : 0f));
                    break;
                }
            }
        }
    }

    private static Vector2 At(in ScreenRect rect, float height, float ppu, Vector2 p) => rect.TopLeft + new Vector2(p.X, height - p.Y) * ppu;
}

/// <summary>
/// Builds a drawing's marks: filled shapes, and threads sewn in short stitches. Marks added while <see cref="Sewing"/>
/// is on are numbered in the order they are added, so a piece is sewn in the order it was drawn.
/// </summary>
public sealed class SketchBuilder
{
    public readonly List<SketchMark> Marks = [];
    private readonly List<int> sewn = [];

    /// <summary>While on, new marks belong to the sewing; off, they show from the start (the cloth itself).</summary>
    public bool Sewing { get; set; }

    /// <summary>Length of one stitch and of the gap after it.</summary>
    public float Stitch { get; set; } = 7f;

    public float Gap { get; set; } = 4f;

    public float Thread { get; set; } = 2.6f;

    public SketchBuilder Ellipse(Vector2 centre, Vector2 radii, Rgba colour, float rotation = 0f) =>
        Add(new SketchMark(SketchKind.Ellipse, centre, radii, colour, rotation));

    public SketchBuilder Circle(Vector2 centre, float radius, Rgba colour) => Ellipse(centre, new Vector2(radius), colour);

    public SketchBuilder Box(Vector2 centre, Vector2 size, Rgba colour, float rotation = 0f) =>
        Add(new SketchMark(SketchKind.Box, centre, size, colour, rotation));

    public SketchBuilder RoundBox(Vector2 centre, Vector2 size, Rgba colour, float roundness = 0.3f) =>
        Add(new SketchMark(SketchKind.RoundBox, centre, size, colour, Roundness: roundness));

    public SketchBuilder Line(Vector2 from, Vector2 to, Rgba colour, float thickness) =>
        Add(new SketchMark(SketchKind.Line, from, to, colour, Thickness: thickness));

    /// <summary>A thread from <paramref name="from"/> to <paramref name="to"/> in stitches.</summary>
    public SketchBuilder Sew(Vector2 from, Vector2 to, Rgba colour)
    {
        float length = Vector2.Distance(from, to);
        if (length <= 0f) return this;
        var direction = (to - from) / length;
        float run = Stitch + Gap;
        for (float s = 0f; s < length; s += run)
            Line(from + direction * s, from + direction * MathF.Min(s + Stitch, length), colour, Thread);
        return this;
    }

    /// <summary>A thread through the points in turn.</summary>
    public SketchBuilder Threads(Rgba colour, params ReadOnlySpan<Vector2> points)
    {
        for (int i = 1; i < points.Length; i++) Sew(points[i - 1], points[i], colour);
        return this;
    }

    /// <summary>A ring of thread (an ellipse's outline), from angle <paramref name="from"/> to <paramref name="to"/> in degrees.</summary>
    public SketchBuilder Ring(Vector2 centre, Vector2 radii, Rgba colour, float from = 0f, float to = 360f)
    {
        float arc = (to - from) * MathUtil.Deg2Rad;
        float approxLength = MathF.Abs(arc) * (radii.X + radii.Y) * 0.5f;
        int steps = Math.Max(3, (int)(approxLength / (Stitch + Gap)));
        for (int i = 0; i < steps; i++)
        {
            float a0 = from * MathUtil.Deg2Rad + arc * i / steps;
            float a1 = a0 + arc / steps * (Stitch / (Stitch + Gap));
            Line(centre + new Vector2(MathF.Cos(a0) * radii.X, MathF.Sin(a0) * radii.Y), centre + new Vector2(MathF.Cos(a1) * radii.X, MathF.Sin(a1) * radii.Y),
                colour, Thread);
        }
        return this;
    }

    /// <summary>The marks, the sewn ones numbered from just above 0 to 1 in the order they were added.</summary>
    public List<SketchMark> Build()
    {
        var marks = new List<SketchMark>(Marks);
        for (int k = 0; k < sewn.Count; k++)
        {
            int i = sewn[k];
            marks[i] = marks[i] with { Order = (k + 1f) / sewn.Count };
        }
        return marks;
    }

    private SketchBuilder Add(SketchMark mark)
    {
        if (Sewing) sewn.Add(Marks.Count);
        Marks.Add(mark);
        return this;
    }
}
