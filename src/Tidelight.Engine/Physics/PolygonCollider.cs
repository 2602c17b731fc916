using System.Numerics;

namespace Tidelight.Engine.Physics;

/// <summary>
/// A convex prism: an outline of points in the object's local x/z (either winding) and a <see cref="Height"/>.
/// Outlines longer than the simulation's polygon limit are split into a fan of convex pieces.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private float height = 1f;

    /// <summary>Outline in local x/z (Vector2.X is x, Vector2.Y is z). Set a new array to change it.</summary>
    public Vector2[] Points
    {
        get => points;
        set { points = value ?? []; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = MathF.Abs(value); ShapeChanged(); }
    }

    protected override float LocalHeight => height;

    internal override void BuildParts(List<ShapePart> into, Vector2 scale)
    {
        if (points.Length < 3) return;
        var c = new Vector2(Center.X, Center.Z) * scale;
        var outline = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) outline[i] = c + points[i] * scale;
        ShapePart.CounterClockwise(outline);
        const int max = PhysicsWorld.MaxPolygonVertices;
        if (outline.Length <= max)
        {
            into.Add(ShapePart.Polygon(outline));
            return;
        }
        // Pieces share vertex 0 and one edge with the next piece, so their union is the whole outline.
        for (int start = 1; start < outline.Length - 1; start += max - 2)
        {
            int count = Math.Min(max - 1, outline.Length - start);
            if (count < 2) break;
            var piece = new Vector2[count + 1];
            piece[0] = outline[0];
            Array.Copy(outline, start, piece, 1, count);
            into.Add(ShapePart.Polygon(piece));
        }
    }
}
