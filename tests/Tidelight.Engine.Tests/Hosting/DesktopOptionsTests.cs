/*
 * Checks that Parse turns a command line into a DesktopOptions value, or returns null with a
 * reason that names the faulty option.
 */
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Hosting;

public class DesktopOptionsTests
{
    [Fact]
    public void All_options_are_read()
    {
        var o = DesktopOptions.Parse(["--scene", "Harbour", "--frames", "120", "--screenshot", "/tmp/a.png", "--fixed-dt", "0.02",
            "--prefs", "p.json", "--windowed", "--mute", "--frame-stats", "--dev", "--audio-out", "/tmp/a.wav"], out string error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal(new DesktopOptions
        {
            Scene = "Harbour", Frames = 120, ScreenshotPath = "/tmp/a.png", FixedDelta = 0.02f, PrefsPath = "p.json", Windowed = true, Mute = true,
            FrameStats = true, Dev = true, AudioOutPath = "/tmp/a.wav",
        }, o);
        // An empty command line is valid and equals the defaults; the comparison is by value.
        Assert.Equal(new DesktopOptions(), DesktopOptions.Parse([], out _));
    }

    /// <summary>
    /// Covers bad values, missing values and an unknown option. NaN needs its own case: it parses
    /// as a float, and a test for zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--scene")]
    [InlineData("--audio-out")]
    [InlineData("--fullscreen")]
    public void Mistakes_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out string error));
        Assert.Contains(args[0], error);
    }
}
