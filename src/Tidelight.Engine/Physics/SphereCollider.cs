using System.Numerics;

namespace Tidelight.Engine.Physics;

/// <summary>A sphere; on the sea plane its footprint is a circle of <see cref="Radius"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = MathF.Abs(value); ShapeChanged(); }
    }

    protected override float LocalHeight => radius * 2f;

    internal override void BuildParts(List<ShapePart> into, Vector2 scale) =>
        into.Add(ShapePart.Circle(new Vector2(Center.X, Center.Z) * scale, radius * MathF.Max(scale.X, scale.Y)));
}
