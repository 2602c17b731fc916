/*
 * Checks how Picking.ScreenPointToSea turns a cursor pixel into a point on the plane y = 0. One
 * test looks straight down and compares with points worked out by hand. The other looks level,
 * where only pixels below the horizon can hit.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;

namespace Tidelight.Engine.Tests.Navigation;

public class PickingTests
{
    /// <summary>
    /// Tangent of half the 60° view: from 20 up, the picture reaches 20 × 0.577 = 11.55 forward and
    /// 4/3 of that, 15.40, sideways.
    /// </summary>
    private static readonly float Tan30 = MathF.Tan(30f * MathUtil.Deg2Rad);

    // Camera 20 above (5, 3), looking straight down, 60° vertical view, 800 × 600 viewport at (100, 50).
    public static TheoryData<float, float, float, float> DownwardPicks => new()
    {
        { 500f, 350f, 5f, 3f },                                          // viewport centre
        { 900f, 50f, 5f + 20f * Tan30 * 4f / 3f, 3f + 20f * Tan30 },     // top right: screen up is forward
        { 100f, 650f, 5f - 20f * Tan30 * 4f / 3f, 3f - 20f * Tan30 },    // bottom left
    };

    [Theory]
    [MemberData(nameof(DownwardPicks))]
    public void A_camera_looking_straight_down_picks_the_sea_point_under_the_cursor(float sx, float sy, float x, float z)
    {
        var camera = new PickCamera(new Vector3(5f, 20f, 3f), Rotations.FromEuler(90f, 0f, 0f), 60f, 100f, 50f, 800f, 600f);
        Assert.True(Picking.ScreenPointToSea(camera, new Vector2(sx, sy), out var hit));
        Assert.Equal(x, hit.X, 3);
        Assert.Equal(0f, hit.Y);
        Assert.Equal(z, hit.Z, 3);
    }

    [Fact]
    public void Rays_above_the_horizon_miss_the_sea()
    {
        // The camera looks level along +z, so the horizon is at row 300: row 100 looks up and
        // misses, row 500 looks down.
        var camera = new PickCamera(new Vector3(0f, 5f, 0f), Quaternion.Identity, 60f, 0f, 0f, 800f, 600f);
        Assert.False(Picking.ScreenPointToSea(camera, new Vector2(400f, 100f), out _));
        Assert.True(Picking.ScreenPointToSea(camera, new Vector2(400f, 500f), out var below));
        Assert.True(below.Z > 0f);
    }
}
