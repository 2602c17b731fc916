using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle. Canvas units are reference
/// pixels with x right and y up from the parent's bottom-left corner. Position comes from the anchors,
/// pivot, anchored position and size delta; rotation and scale are the object's own transform (its turn
/// about the forward axis, positive counter-clockwise on screen), so turning a parent turns its children's
/// drawing and hit areas with it. An object under a canvas without a <see cref="UiElement"/> fills its
/// parent's rectangle about a centred pivot. A disabled element hides its object and everything below it.
/// </summary>
public sealed class UiElement : Component
{
    /// <summary>Lower-left anchor as a fraction (0..1) of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction (0..1) of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the own rectangle (0..1) that the anchored position places and that rotation turns about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span between the anchors; with both anchors at one point this is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Turn in degrees about the forward axis (counter-clockwise on screen); the transform's rotation.</summary>
    public float Rotation
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            return MathF.Atan2(x.Y, x.X) * MathUtil.Rad2Deg;
        }
        set => Transform.LocalRotation = Rotations.AngleAxis(value, Vector3.UnitZ);
    }

    /// <summary>Scale of the rectangle; the transform's x and y scale.</summary>
    public Vector2 Scale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Matrix from the element's local space (origin at the pivot) to window pixels, as of the last layout.</summary>
    public Matrix3x2 LocalToScreen { get; internal set; }

    /// <summary>The own rectangle in local space (relative to the pivot), as of the last layout.</summary>
    public Vector2 RectMin { get; internal set; }

    public Vector2 RectSize { get; internal set; }

    /// <summary>Centre of the rectangle in window pixels, as of the last layout.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(RectMin + RectSize * 0.5f, LocalToScreen);

    /// <summary>Places the element at one anchor point with a fixed size.</summary>
    public UiElement Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over its parent's rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public UiElement Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }
}
