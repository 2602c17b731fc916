using System.Numerics;

namespace Tidelight.Engine.UI;

/// <summary>What a UI draw command paints.</summary>
public enum UiDrawKind { Rectangle, RoundedRectangle, Circle, Image, Text, Line }

/// <summary>Horizontal placement of text inside its rectangle.</summary>
public enum TextAlign { Left, Center, Right }

/// <summary>A colour with components in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>From 0..255 components.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

/// <summary>
/// One thing the UI asks the backend to paint this frame, in window pixels (origin top-left, y down).
/// Position is the rectangle's top-left corner before it is turned; Rotation is in degrees about the
/// rectangle's centre, positive clockwise on screen, so a panel turned 180° is drawn turned. Font sizes
/// are in window pixels. A circle is inscribed in the rectangle (its diameter is the shorter side).
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    Vector2 Position,
    Vector2 Size,
    Rgba Color,
    float Rotation = 0f,
    string? Text = null,
    float FontSize = 0f,
    TextAlign Align = TextAlign.Center,
    string? Image = null,
    float Thickness = 1f,
    float Roundness = 0f);
