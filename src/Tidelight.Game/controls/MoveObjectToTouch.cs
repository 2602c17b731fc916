using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Controls;

/// <summary>Moves <see cref="movedObject"/> to the point a dragging pointer's ray meets the ground.</summary>
public sealed class MoveObjectToTouch : Component
{
    public GameObject? movedObject;

    /// <summary>Where the objects may stand, in the moved object's parent's frame (x across, z ahead); a drag past it stops at its edge.</summary>
    public Vector2 minimum = new(float.NegativeInfinity), maximum = new(float.PositiveInfinity);

    /// <summary>One drag movement that hit the ground at <paramref name="worldPoint"/>.</summary>
    public void OnDrag(Vector3 worldPoint)
    {
        if (movedObject is null || !movedObject || !float.IsFinite(worldPoint.X) || !float.IsFinite(worldPoint.Z)) return;
        var t = movedObject.Transform;
        var local = t.Parent is { } parent ? parent.InverseTransformPoint(worldPoint) : worldPoint;
        local.X = Math.Clamp(local.X, minimum.X, maximum.X);
        local.Z = Math.Clamp(local.Z, minimum.Y, maximum.Y);
        local.Y = t.LocalPosition.Y;
        t.LocalPosition = local;
    }
}
