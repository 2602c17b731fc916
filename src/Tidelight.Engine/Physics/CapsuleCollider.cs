using System.Numerics;

namespace Tidelight.Engine.Physics;

/// <summary>Axis a capsule's length runs along.</summary>
public enum CapsuleDirection { X, Y, Z }

/// <summary>
/// A capsule of <see cref="Radius"/> and total length <see cref="Height"/> along <see cref="Direction"/>. Upright
/// (y, the default) its footprint is a circle and it is <see cref="Height"/> tall; lying along x or z its
/// footprint is a rounded strip and it is two radii tall.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set { radius = MathF.Abs(value); ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = MathF.Abs(value); ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; ShapeChanged(); }
    }

    protected override float LocalHeight => direction == CapsuleDirection.Y ? MathF.Max(height, radius * 2f) : radius * 2f;

    internal override void BuildParts(List<ShapePart> into, Vector2 scale)
    {
        var c = new Vector2(Center.X, Center.Z) * scale;
        if (direction == CapsuleDirection.Y)
        {
            into.Add(ShapePart.Circle(c, radius * MathF.Max(scale.X, scale.Y)));
            return;
        }
        bool alongX = direction == CapsuleDirection.X;
        float r = radius * (alongX ? scale.Y : scale.X);
        float half = MathF.Max(height * (alongX ? scale.X : scale.Y) * 0.5f - r, 0f);
        var axis = alongX ? Vector2.UnitX : Vector2.UnitY;
        var side = alongX ? Vector2.UnitY : Vector2.UnitX;
        into.Add(ShapePart.Circle(c - axis * half, r));
        into.Add(ShapePart.Circle(c + axis * half, r));
        if (half > 1e-3f)
        {
            var a = axis * half;
            var s = side * r;
            into.Add(ShapePart.Polygon(ShapePart.CounterClockwise([c - a - s, c + a - s, c + a + s, c - a + s])));
        }
    }
}
