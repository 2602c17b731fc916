using Tidelight.Game.Content;
using Tidelight.Game.Hud;

namespace Tidelight.Desktop.Tests;

public class LabelPlacementTests
{
    /// <summary>A world label is moved in to stay whole inside its camera's rectangle, here the right half of an 800-wide window.</summary>
    [Theory]
    // left, width, the labelled thing's x → where the label starts
    [InlineData(500f, 100f, 550f, 500f)]    // well inside: where it was
    [InlineData(380f, 100f, 430f, 404f)]    // over the left edge of the half: moved in
    [InlineData(760f, 100f, 790f, 696f)]    // over the right edge: moved in
    [InlineData(350f, 420f, 560f, 390f)]    // wider than the half: centred in it
    [InlineData(300f, 100f, 350f, 300f)]    // its thing is in the other half: not moved
    public void A_label_at_the_edge_of_its_half_is_moved_in_whole(float left, float width, float anchorX, float expected)
    {
        Assert.Equal(expected, SceneRenderer.KeptInside(left, width, anchorX, 400f, 400f), 3);
    }

    public static readonly TheoryData<string, float, float, float> LabelColours = new()
    {
        { "the lighthouse's sign", HudStyle.LighthouseColour.R, HudStyle.LighthouseColour.G, HudStyle.LighthouseColour.B },
        { "the boat's sign", HudStyle.BoatColour.R, HudStyle.BoatColour.G, HudStyle.BoatColour.B },
        { "player one's tag", HubScene.PlayerOneColour.R, HubScene.PlayerOneColour.G, HubScene.PlayerOneColour.B },
        { "player two's tag", HubScene.PlayerTwoColour.R, HubScene.PlayerTwoColour.G, HubScene.PlayerTwoColour.B },
    };

    /// <summary>
    /// A world label reads over anything behind it: over the tower's white paint and the lamp's glow as over the dark
    /// sea, its text stands at 4.5:1 or more against its plate laid over that background.
    /// </summary>
    [Theory]
    [MemberData(nameof(LabelColours))]
    public void A_label_reads_over_white_and_over_the_night_sea(string label, float r, float g, float b)
    {
        double text = DemonContrastTests.Luminance(Byte(r), Byte(g), Byte(b));
        foreach (float behind in new[] { 1f, 0.85f, 0.1f })
        {
            var plate = SceneRenderer.LabelPlate;
            // The plate is blended over the background as the driver does it, in the picture's own values.
            byte Over(float p) => Byte(p * plate.A + behind * (1f - plate.A));
            double ratio = DemonContrastTests.Ratio(text, DemonContrastTests.Luminance(Over(plate.R), Over(plate.G), Over(plate.B)));
            Assert.True(ratio >= 4.5, $"{label} over a background of {behind}: {ratio:0.00}:1");
        }
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
