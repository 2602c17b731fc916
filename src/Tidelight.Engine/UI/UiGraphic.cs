using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.UI;

/// <summary>Where a laid-out rectangle sits in window pixels: the unrotated top-left corner and size, turned about its centre.</summary>
/// <param name="TopLeft">Top-left corner of the rectangle before it is turned.</param>
/// <param name="Size">Width and height in pixels.</param>
/// <param name="Rotation">Degrees, positive clockwise on screen (y down), about the centre.</param>
/// <param name="PixelsPerUnit">Window pixels per canvas unit along the rectangle's vertical axis (for sizes drawn in canvas units).</param>
/// <param name="TextScale">The players' text size setting: texts multiply their font size by it, and nothing else does.</param>
public readonly record struct ScreenRect(Vector2 TopLeft, Vector2 Size, float Rotation, float PixelsPerUnit, float TextScale = 1f)
{
    public Vector2 Center => TopLeft + Size * 0.5f;
}

/// <summary>
/// Something a UI object draws in its rectangle. Disabled graphics are not drawn and do not catch
/// pointers; with <see cref="RaycastTarget"/> set a graphic catches pointers over its rectangle, so
/// presses do not reach what lies under it.
/// </summary>
public abstract class UiGraphic : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Catches pointers over the rectangle (and hands them to the nearest handler on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Appends this graphic's draw commands for its rectangle on screen.</summary>
    protected internal abstract void AddCommands(List<UiDrawCommand> into, in ScreenRect rect);

    /// <summary>Whether a point in the rectangle's unit square (0..1 on both axes) is part of the graphic's hit area.</summary>
    protected internal virtual bool HitsUnit(Vector2 unit, Vector2 rectSize) => true;
}
