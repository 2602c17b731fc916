using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Menus;
using Tidelight.Game.Story;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The credits over the night sea: who made the game and the libraries it stands on, each with its licence, rolling
/// up the screen in ten seconds (faster while a key or the mouse button is held), then the map.
/// </summary>
public static class CreditsScene
{
    /// <summary>What the game is built with, and under which licence each is used; the packages as the build lists them.</summary>
    public static readonly (string Name, string Licence)[] Libraries =
    [
        (".NET", "MIT"),
        ("Raylib-cs", "zlib"),
        ("raylib", "zlib"),
        ("Aether.Physics2D", "MIT"),
        ("Microsoft.CodeAnalysis.BannedApiAnalyzers", "MIT"),
        ("BenchmarkDotNet", "MIT"),
        ("Microsoft.NET.Test.Sdk", "MIT"),
        ("xunit", "Apache-2.0"),
        ("xunit.runner.visualstudio", "Apache-2.0"),
    ];

    /// <summary>Canvas units the rolling names keep from the window's sides.</summary>
    public const float CreditsMargin = 24f;

    public static CreditsScroller Build()
    {
        var canvas = StandInScenes.Backdrop("Credits Canvas");
        var view = new GameObject("Credits View", canvas);
        view.AddComponent<UiElement>().Stretch();
        var content = new GameObject("Credits Content", view.Transform);
        var contentElement = content.AddComponent<UiElement>();

        // The roll starts below the bottom edge and ends with its last line in the middle of the screen.
        float y = -760f;
        void Line(string text, float size, Rgba colour, float gap)
        {
            var line = MenuButton.Text(content.Transform, "Credit " + text, text, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1100f, size * 1.6f), size, colour);
            // As wide as the window less a margin, at most 1100: in a narrow or tall window a long name shrinks to fit
            // across it rather than running off both sides.
            var element = line.GetComponent<UiElement>()!;
            (element.AnchorMin, element.AnchorMax) = (new Vector2(0f, 1f), new Vector2(1f, 1f));
            element.SizeDelta = new Vector2(-CreditsMargin * 2f, size * 1.6f);
            y -= gap;
        }
        Line(Texts.Get("common.title"), 64f, StandInScenes.TitleColour, 110f);
        Line(Texts.Get("credits.madeBy"), 24f, StandInScenes.LineColour, 50f);
        Line(Texts.Get("credits.team"), 40f, StandInScenes.TitleColour, 110f);
        Line(Texts.Get("credits.builtWith"), 24f, StandInScenes.LineColour, 56f);
        foreach (var (name, licence) in Libraries)
            Line(name + "  —  " + Texts.Format("credits.licence", licence), 26f, StandInScenes.LineColour, 44f);
        y -= 60f;
        Line(Texts.Get("credits.thanks"), 32f, StandInScenes.TitleColour, 0f);
        contentElement.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, -y + 360f), new Vector2(0.5f, 1f));
        (contentElement.AnchorMin, contentElement.AnchorMax) = (new Vector2(0f, 1f), new Vector2(1f, 1f));

        // In the corner, on a plate of its own: in a narrow or tall window the names rolling up pass behind it.
        var plate = new GameObject("Credits Hint Plate", canvas);
        plate.AddComponent<UiElement>().Place(new Vector2(1f, 0f), new Vector2(-246f, 24f), new Vector2(476f, 38f));
        Hud.HudStyle.PlateImage(plate, Hud.HudStyle.Plate, 0.5f);
        var hint = MenuButton.Text(canvas, "Credits Hint", Texts.Get("credits.hold"), new Vector2(1f, 0f), new Vector2(-250f, 24f), new Vector2(460f, 28f), 16f,
            StandInScenes.LineColour.WithAlpha(0.7f));
        hint.Align = TextAlign.Right;
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Content = contentElement;
        return view.AddComponent<CreditsScroller>();
    }
}
