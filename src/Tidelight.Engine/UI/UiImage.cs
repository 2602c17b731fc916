using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.UI;

/// <summary>Outline of a <see cref="UiImage"/>.</summary>
public enum UiShape { Rectangle, RoundedRectangle, Circle }

/// <summary>
/// A filled shape or a named picture over the object's rectangle. A circle is inscribed in the rectangle
/// (its diameter is the shorter side) and only its disc catches pointers.
/// </summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>Name of the picture to draw, tinted by the colour; null draws the shape in the colour.</summary>
    public string? Image { get; set; }

    public UiShape Shape { get; set; } = UiShape.Rectangle;

    /// <summary>Corner rounding of a rounded rectangle, 0 (square) to 1 (half the shorter side).</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <summary>Multiplies the colour; widgets use it for pressed and disabled looks without losing the designer's colour.</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    protected internal override void AddCommands(List<UiDrawCommand> into, in ScreenRect rect)
    {
        var c = Color;
        var t = Tint;
        var color = new Rgba(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        var kind = Image is not null ? UiDrawKind.Image : Shape switch
        {
            UiShape.RoundedRectangle => UiDrawKind.RoundedRectangle,
            UiShape.Circle => UiDrawKind.Circle,
            _ => UiDrawKind.Rectangle,
        };
        float roundness = Shape == UiShape.RoundedRectangle ? Math.Clamp(Roundness, 0f, 1f) : 0f;
        into.Add(new UiDrawCommand(kind, rect.TopLeft, rect.Size, color, rect.Rotation, Image: Image, Roundness: roundness));
    }

    protected internal override bool HitsUnit(Vector2 unit, Vector2 rectSize)
    {
        if (Shape != UiShape.Circle) return true;
        float radius = MathF.Min(rectSize.X, rectSize.Y) * 0.5f;
        var offset = (unit - new Vector2(0.5f, 0.5f)) * rectSize;
        return offset.LengthSquared() <= radius * radius;
    }
}
