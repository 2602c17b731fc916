using System.Numerics;
using Raylib_cs;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Desktop;

/// <summary>
/// Paints UI draw commands in window pixels. Shapes and text turn about their rectangle's centre. A roundness up to 1
/// is a fraction of the shorter side's half; above 1 it is a corner radius in pixels. A line runs from its position by
/// its size.
/// </summary>
internal sealed class UiPainter(FontSet fonts)
{
    private const float Spacing = 0f;

    /// <summary>How far over its rectangle's height a text may stand before it is drawn smaller.</summary>
    private const float HeightSlack = 1.2f;
    private bool imageWarned;

    public void Paint(List<UiDrawCommand> commands)
    {
        foreach (var command in commands)
        {
            try
            {
                Paint(command);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void Paint(in UiDrawCommand c)
    {
        if (c.Color.A <= 0f) return;
        var color = ToColor(c.Color);
        var centre = c.Position + c.Size / 2f;
        switch (c.Kind)
        {
            case UiDrawKind.Rectangle:
                Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, c.Size.X, c.Size.Y), c.Size / 2f, c.Rotation, color);
                break;
            case UiDrawKind.RoundedRectangle:
            {
                float shorter = MathF.Max(1f, MathF.Min(c.Size.X, c.Size.Y));
                float roundness = c.Roundness > 1f ? c.Roundness / (shorter / 2f) : c.Roundness;
                roundness = Math.Clamp(roundness, 0f, 1f);
                BeginTurn(centre, c.Rotation);
                Raylib.DrawRectangleRounded(new Rectangle(-c.Size.X / 2f, -c.Size.Y / 2f, c.Size.X, c.Size.Y), roundness, 12, color);
                Rlgl.PopMatrix();
                break;
            }
            case UiDrawKind.Circle:
                if (MathF.Abs(c.Size.X - c.Size.Y) < 0.5f) Raylib.DrawCircleV(centre, c.Size.X / 2f, color);
                else
                {
                    BeginTurn(centre, c.Rotation);
                    Raylib.DrawEllipse(0, 0, c.Size.X / 2f, c.Size.Y / 2f, color);
                    Rlgl.PopMatrix();
                }
                break;
            case UiDrawKind.Line:
                Raylib.DrawLineEx(c.Position, c.Position + c.Size, Math.Max(1f, c.Thickness), color);
                break;
            case UiDrawKind.Text:
                DrawText(c, centre, color);
                break;
            case UiDrawKind.Image:
                if (!imageWarned)
                {
                    imageWarned = true;
                    Log.Warning($"UI images are not drawn yet ({c.Image})");
                }
                break;
        }
    }

    private void DrawText(in UiDrawCommand c, Vector2 centre, Color color)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        float size = c.FontSize > 0f ? c.FontSize : 20f;
        var measured = Raylib.MeasureTextEx(fonts.Font, c.Text, size, Spacing);
        // Text shrinks to its rectangle's width rather than running into its neighbours.
        if (c.Size.X >= 1f && measured.X > c.Size.X)
        {
            size *= c.Size.X / measured.X;
            measured = Raylib.MeasureTextEx(fonts.Font, c.Text, size, Spacing);
        }
        // Nor does a larger text size push it over the lines above and below: it grows only as far as its rectangle's
        // height (a little over, for the glyphs' own margins).
        if (c.Size.Y >= 1f && measured.Y > c.Size.Y * HeightSlack)
        {
            size *= c.Size.Y * HeightSlack / measured.Y;
            measured = Raylib.MeasureTextEx(fonts.Font, c.Text, size, Spacing);
        }
        float originX = c.Align switch
        {
            TextAlign.Left => c.Size.X / 2f,
            TextAlign.Right => measured.X - c.Size.X / 2f,
            _ => measured.X / 2f,
        };
        // Text turns about its rectangle's centre, so a label on a turned panel stays on the panel.
        Raylib.DrawTextPro(fonts.Font, c.Text, centre, new Vector2(originX, measured.Y / 2f), c.Rotation, size, Spacing, color);
    }

    /// <summary>Moves the drawing origin to <paramref name="centre"/> and turns it; end with Rlgl.PopMatrix.</summary>
    private static void BeginTurn(Vector2 centre, float degrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        if (degrees != 0f) Rlgl.Rotatef(degrees, 0f, 0f, 1f);
    }

    private static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
