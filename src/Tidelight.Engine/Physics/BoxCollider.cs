using System.Numerics;

namespace Tidelight.Engine.Physics;

/// <summary>A box: a rectangle of <see cref="Size"/> x by z on the sea plane, <see cref="Size"/> y tall.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Abs(value); ShapeChanged(); }
    }

    protected override float LocalHeight => size.Y;

    internal override void BuildParts(List<ShapePart> into, Vector2 scale)
    {
        var c = new Vector2(Center.X, Center.Z) * scale;
        var h = new Vector2(MathF.Max(size.X * scale.X, 2e-3f), MathF.Max(size.Z * scale.Y, 2e-3f)) * 0.5f;
        into.Add(ShapePart.Polygon([c + new Vector2(-h.X, -h.Y), c + new Vector2(h.X, -h.Y), c + new Vector2(h.X, h.Y), c + new Vector2(-h.X, h.Y)]));
    }
}
