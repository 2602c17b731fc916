using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.UI;

/// <summary>What a UI draw command paints.</summary>
public enum UiDrawKind { Rectangle, RoundedRectangle, Circle, Image, Text, Line }

/// <summary>Horizontal placement of text inside its rectangle.</summary>
public enum TextAlign { Left, Center, Right }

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
