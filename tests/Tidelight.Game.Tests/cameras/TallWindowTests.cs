/*
 * Checks MidwayCam.Reach on bare aspect ratios, then loads the same level in a square and a tall
 * window and compares the width each leaves in MidwayCam.totalXDistance. Dispose shuts the level
 * host down after each test.
 */
using System.Numerics;
using Tidelight.Game.Cameras;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Cameras;

/// <summary>A window taller than wide frames as much sea across as a square one, not a close-up of the tower.</summary>
public sealed class TallWindowTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    /// <summary>
    /// Below an aspect of 1 the reach is its reciprocal: 720 / 1280 gives 1.7778.
    /// </summary>
    [Theory]
    [InlineData(1280f / 720f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(720f / 1280f, 1280f / 720f)]
    public void The_zoom_limits_grow_only_for_a_window_taller_than_wide(float aspect, float reach) =>
        Assert.Equal(reach, MidwayCam.Reach(aspect), 4);

    [Fact]
    public void A_tall_window_shows_as_much_sea_across_as_a_square_one()
    {
        // The width is static, so it is returned before the next window's level replaces it.
        float Across(int width, int height)
        {
            var host = LevelSceneTests.Host();
            host.Input.ScreenSize = new Vector2(width, height);
            host.World.Scenes.Load("0-1");
            host.Step(2);
            return MidwayCam.totalXDistance;
        }
        float square = Across(1280, 1280), tall = Across(720, 1280);
        Assert.True(tall >= square - 0.01f, $"a 720x1280 window frames {tall:0.0} m across, a square one {square:0.0} m");
    }
}
