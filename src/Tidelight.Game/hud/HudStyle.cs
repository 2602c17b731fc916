using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Hud;

/// <summary>
/// The HUD's look in one place: every text stands on a dark plate of its own, so it keeps its contrast over the lamp's
/// glow, the beam and the characters passing under it.
/// </summary>
public static class HudStyle
{
    /// <summary>The plates behind the HUD's texts: the night sea's darkest blue, nearly opaque.</summary>
    public static readonly Rgba Plate = new(0.02f, 0.035f, 0.06f, 0.88f);

    /// <summary>A plate's rim: a thin lighter edge so a plate reads as a thing of its own on the dark sea.</summary>
    public static readonly Rgba PlateRim = new(0.55f, 0.62f, 0.7f, 0.5f);

    public static readonly Rgba Ink = new(0.94f, 0.92f, 0.86f, 1f);
    public static readonly Rgba Dim = new(0.72f, 0.78f, 0.84f, 1f);
    public static readonly Rgba Title = new(0.98f, 0.82f, 0.45f, 1f);
    public static readonly Rgba Good = new(0.56f, 0.93f, 1f, 1f);
    public static readonly Rgba Bad = new(1f, 0.52f, 0.42f, 1f);
    public static readonly Rgba Heart = new(1f, 0.36f, 0.34f, 1f);
    public static readonly Rgba HeartLost = new(0.6f, 0.63f, 0.68f, 1f);

    /// <summary>The lighthouse player's colour: their buttons, labels and lines.</summary>
    public static readonly Rgba LighthouseColour = new(0.98f, 0.78f, 0.36f, 0.82f);

    /// <summary>The boat player's colour.</summary>
    public static readonly Rgba BoatColour = new(0.45f, 0.82f, 0.86f, 0.82f);

    /// <summary>The lines under a title.</summary>
    public static readonly Rgba LineColour = new(0.8f, 0.86f, 0.9f, 0.95f);

    /// <summary>The counts line over the sea, pale as a spirit.</summary>
    public static readonly Rgba CountsColour = new(0.65f, 0.92f, 1f, 0.95f);

    /// <summary>A spirit's pale glow, for the counts of spirits.</summary>
    public static readonly Rgba Spirit = new(0.65f, 0.92f, 1f, 1f);

    /// <summary>The brightest the scene behind a plate can be: the lamp's glow at full strength, pure white.</summary>
    public static readonly Rgba BrightestBackdrop = Rgba.White;

    /// <summary>A line of text under <paramref name="parent"/>, its rectangle placed at <paramref name="anchor"/>.</summary>
    public static UiText Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Rgba colour,
        TextAlign align = TextAlign.Center, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(anchor, position, size, pivot);
        var label = go.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        label.Align = align;
        return label;
    }

    /// <summary>
    /// Shows the catalogue's <paramref name="key"/> (filled with <paramref name="values"/>) on <paramref name="field"/>, and
    /// keeps it in the players' language when they change it. For texts that change now and then, not every frame.
    /// </summary>
    public static void Show(UiText field, string key, params object?[] values)
    {
        if (field.GetComponent<Menus.LocalizedButton>() is { } localized) localized.SetKey(key, values);
        else Menus.LocalizedButton.Attach(field, key, values);
    }

    /// <summary>Empties <paramref name="field"/>, and keeps it empty through a change of language.</summary>
    public static void Clear(UiText field)
    {
        if (field.GetComponent<Menus.LocalizedButton>() is { } localized) localized.SetTexts("", "");
        field.Text = "";
    }

    /// <summary>A rounded plate under <paramref name="parent"/>; it never catches pointers, so buttons under it stay usable.</summary>
    public static UiImage PlateImage(GameObject go, Rgba? colour = null, float roundness = 0.3f)
    {
        var plate = go.AddComponent<UiImage>();
        plate.Shape = UiShape.RoundedRectangle;
        plate.Roundness = roundness;
        plate.Color = colour ?? Plate;
        plate.RaycastTarget = false;
        return plate;
    }

    /// <summary>A line of text on the canvas, its <paramref name="anchor"/> corner kept at <paramref name="position"/>.</summary>
    public static UiText Line(GameObject canvasRoot, string name, string text, Vector2 anchor, Vector2 position, float width, Rgba colour)
    {
        var go = new GameObject(name, canvasRoot.Transform);
        go.AddComponent<UiElement>().Place(anchor, position, new Vector2(width, 30f), anchor);
        var line = go.AddComponent<UiText>();
        line.Text = text;
        line.FontSize = 20;
        line.Align = anchor.X < 0.5f ? TextAlign.Left : anchor.X > 0.5f ? TextAlign.Right : TextAlign.Center;
        line.Color = colour;
        return line;
    }

    /// <summary>The colour seen where <paramref name="top"/> (with its alpha) lies over an opaque <paramref name="under"/>.</summary>
    public static Rgba Over(Rgba top, Rgba under) => new(
        top.R * top.A + under.R * (1f - top.A),
        top.G * top.A + under.G * (1f - top.A),
        top.B * top.A + under.B * (1f - top.A),
        1f);

    /// <summary>The contrast ratio of two opaque colours, from 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Rgba a, Rgba b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static float Luminance(Rgba c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
