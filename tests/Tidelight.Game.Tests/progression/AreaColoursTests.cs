/*
 * Checks that the level select chart and the tapestry paint each area in the colours AreaColours
 * gives for that area's look, and that the palettes differ and stay readable. The first test opens
 * both scenes in turn in one world and looks for the expected colours among the drawn marks,
 * button tints and cloths, with the area names beside them. The second opens no scene and measures
 * the palettes against each other. Both take their colours from Night, so a changed palette moves
 * the expectation with it.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Progression;
using Tidelight.Game.Text;

namespace Tidelight.Game.Tests.Progression;

public sealed class AreaColoursTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each language row starts with
    /// its own world and empty store.
    /// </summary>
    private readonly ProgressionFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static AreaColours Night(int area) => AreaColours.Of(AreaLook.Load(area, []));

    /// <summary>
    /// One mark of exactly this colour is enough: it proves the colour is drawn, not where or how
    /// much of it.
    /// </summary>
    private static bool Uses(GameObject drawing, Rgba colour) => drawing.GetComponent<SketchGraphic>()!.marks.Any(m => m.Colour == colour);

    [Theory]
    [InlineData(TextCatalogue.English)]
    [InlineData(TextCatalogue.Danish)]
    public void The_chart_and_the_tapestry_show_each_area_in_its_own_nights_colours_under_its_name(string language)
    {
        // Stored after the fixture has switched to the in-memory store and before a scene opens,
        // so both scenes are built under this language.
        Prefs.SetString(SaveLoadContext.LanguageKey, language);
        fixture.Open(SceneChangeContext.LevelSelect);
        var map = Find.First<LevelSelectCamera>()!;
        for (int a = 0; a < LevelSelectScene.AreaCount; a++)
        {
            var night = Night(a);
            var island = Find.ByName("Island " + a)!;
            Assert.True(Uses(island, night.Shallows), $"area {a}'s island is not in its sea's colour");
            Assert.True(Uses(island, a == 2 ? night.Stone : night.Land), $"area {a}'s island is not in its rocks' or islet's colour");
            Assert.All(map.mapAreas[a].levelSelectors, s => Assert.Equal(night.Button, s.GetComponent<UiImage>()!.Color));
            Assert.Equal(Texts.Get(AreaLook.NameKey(a), language), Find.ByName("Area Name " + a)!.GetComponent<UiText>()!.Text);
        }

        fixture.Open(SceneChangeContext.Tapestry);
        // Nothing is won in this store, so inactive pieces are searched too, and the count below
        // keeps the loop from passing on a partial list.
        var pieces = Find.All<TapestryPiece>(includeInactive: true);
        Assert.Equal(TapestryArt.Pieces.Length, pieces.Count);
        foreach (var piece in pieces)
        {
            var night = Night(piece.area);
            var cloth = piece.GameObject.Transform.Find("Cloth")!.GameObject;
            Assert.True(Uses(cloth, night.Cloth), $"piece {piece.area}-{piece.level}'s cloth is not its area's sky");
            var name = piece.GameObject.Transform.Find("Area Name")!.GameObject.GetComponent<UiText>()!;
            Assert.Equal(Texts.Get(AreaLook.NameKey(piece.area), language), name.Text);
        }
    }

    [Fact]
    public void The_five_nights_look_apart_and_their_colours_stay_readable()
    {
        var nights = Enumerable.Range(0, LevelSelectScene.AreaCount).Select(Night).ToArray();
        // Sum of the three channel differences, alpha left out: (0.10, 0.20, 0.30) against (0.12,
        // 0.25, 0.32) gives 0.09, just over the 0.08 asked for below.
        static float Apart(Rgba x, Rgba y) => MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B);
        for (int a = 0; a < nights.Length; a++)
        {
            var n = nights[a];
            // Starting at a + 1 compares each pair once and no area with itself.
            for (int b = a + 1; b < nights.Length; b++)
            {
                Assert.True(Apart(n.Cloth, nights[b].Cloth) > 0.08f, $"areas {a} and {b} hang on the same cloth");
                Assert.True(Apart(n.Shallows, nights[b].Shallows) > 0.08f, $"areas {a} and {b} have the same sea on the chart");
            }
            // The buttons' numbers, the tapestry's waves and moon, and the chart's islands over the night sea.
            Assert.True(HudStyle.Contrast(LevelSelectScene.Ink, n.Button) >= 4.5f, $"area {a}: the level numbers are hard to read on their buttons");
            Assert.True(HudStyle.Contrast(n.Thread, n.Cloth) >= 2f, $"area {a}: the waves vanish into the cloth");
            Assert.True(HudStyle.Contrast(n.Moon, n.Cloth) >= 3f, $"area {a}: the moon vanishes into the cloth");
            Assert.True(HudStyle.Contrast(n.Shore, new Rgba(0.02f, 0.06f, 0.1f)) >= 3f, $"area {a}: its shore vanishes into the sea");
        }
    }
}
