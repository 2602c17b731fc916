/*
 * Tests rounding, smoothing and seeded random numbers, the last under a running HeadlessHost.
 */
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Tests.Core;

public class MathUtilTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Rounds_halves_to_even(float value, int expected) => Assert.Equal(expected, MathUtil.RoundToInt(value));

    [Fact]
    public void Smooth_damp_converges_without_overshoot()
    {
        float x = 0, v = 0;
        // At 1/60 s each, 200 rounds are about 3.3 s, some eleven times the smoothing time. The
        // velocity in v must carry over from round to round.
        for (int i = 0; i < 200; i++)
        {
            x = MathUtil.SmoothDamp(x, 10, ref v, 0.3f, 1 / 60f);
            Assert.True(x <= 10.0001f);
        }
        Assert.Equal(10f, x, 2);
        Assert.Equal(5f, MathUtil.MoveTowards(3, 10, 2));
        // A step of 2 from 9 would pass the target, so the result stops at 10.
        Assert.Equal(10f, MathUtil.MoveTowards(9, 10, 2));
    }

    [Fact]
    public void Seeded_random_repeats_and_respects_ranges()
    {
        using var host = new Tidelight.Engine.Hosting.HeadlessHost();
        GameRandom.Seed(7);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        GameRandom.Seed(7);
        var second = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        Assert.Equal(first, second);
        // The upper bound is exclusive for integers, so Range(0, 3) yields 0 to 2.
        Assert.All(first, n => Assert.InRange(n, 0, 2));
        Assert.All(Enumerable.Range(0, 100).Select(_ => GameRandom.Range(1f, 2f)), f => Assert.InRange(f, 1f, 2f));
    }
}
