/*
 * Pins down the command line of the desktop program through `DesktopOptions.Parse`, which gives
 * the options, or null together with an error text. Accepted lines are compared as whole option
 * objects, refused ones by a fragment of their reason. The usage text is checked against its own
 * list of names, so a new option has to be added there by hand.
 */
namespace Tidelight.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void All_options_are_read_in_both_spellings()
    {
        var expected = new DesktopOptions
        {
            Scene = "Harbour", Frames = 120, ScreenshotPath = "/tmp/a.png", FixedDelta = 0.02f, PrefsPath = "p.json", Windowed = true, Mute = true,
            FrameStats = true, LogInput = true, Dev = true, AudioOutPath = "/tmp/a.wav", AudioRealtime = true, LongFrame = 90,
        };
        // Equality is by value: the parsed object is a different instance from the expected one.
        Assert.Equal(expected, DesktopOptions.Parse(["--scene", "Harbour", "--frames", "120", "--screenshot", "/tmp/a.png", "--fixed-dt", "0.02",
            "--prefs", "p.json", "--windowed", "--mute", "--frame-stats", "--log-input", "--dev", "--audio-out", "/tmp/a.wav",
            "--audio-realtime", "--long-frame", "90"], out string error));
        Assert.Equal("", error);
        // Only options with a value have a second spelling, so the bare flags repeat unchanged.
        Assert.Equal(expected, DesktopOptions.Parse(["--scene=Harbour", "--frames=120", "--screenshot=/tmp/a.png", "--fixed-dt=0.02",
            "--prefs=p.json", "--windowed", "--mute", "--frame-stats", "--log-input", "--dev", "--audio-out=/tmp/a.wav",
            "--audio-realtime", "--long-frame=90"], out _));
        // No arguments is a valid line and gives the defaults, not null.
        Assert.Equal(new DesktopOptions(), DesktopOptions.Parse([], out _));
        Assert.True(DesktopOptions.Parse(["-h"], out _)!.Help);
        Assert.True(DesktopOptions.Parse(["--help"], out _)!.Help);
    }

    [Fact]
    public void The_help_lists_every_option_the_program_takes()
    {
        foreach (string option in (string[])["--scene", "--frames", "--screenshot", "--fixed-dt", "--prefs", "--windowed", "--mute", "--audio-out",
                     "--audio-realtime", "--long-frame", "--frame-stats", "--log-input", "--dev", "--autoplay", "--help"])
            Assert.Contains(option, DesktopOptions.Usage);
    }

    /// <summary>
    /// The reason comes first because `params` must be last. 99999999999 overflows an int, and the
    /// 23-digit number even a long. In "--scene --frames 5" the next option must not be swallowed
    /// as the scene's name, whereas "-3" does count as a value and is refused as a number.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames", "0")]
    [InlineData("--frames", "--frames", "ten")]
    [InlineData("too large", "--frames", "99999999999")]
    [InlineData("too large", "--frames=99999999999999999999999")]
    [InlineData("--fixed-dt", "--fixed-dt", "-1")]
    [InlineData("--fixed-dt", "--fixed-dt", "NaN")]
    [InlineData("--long-frame needs a frame number", "--long-frame", "-3")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene=")]
    [InlineData("--scene needs a value", "--scene", "--frames", "5")]
    [InlineData("--prefs needs a value", "--prefs", "--mute")]
    [InlineData("takes no value", "--mute=yes")]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    public void Mistakes_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out string error));
        Assert.Contains(reason, error);
    }
}
