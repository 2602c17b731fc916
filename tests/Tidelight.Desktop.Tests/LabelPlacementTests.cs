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
}
