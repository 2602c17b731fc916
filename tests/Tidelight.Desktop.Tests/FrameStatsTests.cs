namespace Tidelight.Desktop.Tests;

public class FrameStatsTests
{
    [Theory]
    // A slow start (every early frame 3 ms, the steady ones 1 ms) shows as three times the steady p99.
    [InlineData(600, 3.0, 600, 1.0, 3.0, 1.0, 3.0)]
    // One 20 ms hitch late in the run stays out of the start's p99 but is the most.
    [InlineData(600, 2.0, 1200, 1.0, 2.0, 1.0, 20.0)]
    public void The_start_is_set_beside_the_steady_frames(int earlyCount, double earlyMs, int steadyCount, double steadyMs,
        double expectedEarly, double expectedSteady, double expectedMax)
    {
        var frames = Enumerable.Repeat(earlyMs, earlyCount).Concat(Enumerable.Repeat(steadyMs, steadyCount)).ToList();
        if (expectedMax > Math.Max(earlyMs, steadyMs)) frames[earlyCount + steadyCount / 2] = expectedMax;
        var (early, steady, max) = FrameStats.StartBesideSteady(frames);
        Assert.Equal(expectedEarly, early);
        Assert.Equal(expectedSteady, steady);
        Assert.Equal(expectedMax, max);
    }

    [Fact]
    public void A_run_too_short_for_steady_frames_gives_none()
    {
        var (early, steady, _) = FrameStats.StartBesideSteady(Enumerable.Range(1, 700).Select(i => (double)i).ToList());
        Assert.Equal(594.0, early);
        Assert.Null(steady);
    }
}
