using System.Globalization;

namespace Tidelight.Engine.Hosting;

/// <summary>
/// What the desktop program was started with. The game reads <see cref="Current"/> (defaults when headless), for
/// example the preferences file to use.
/// </summary>
public sealed record DesktopOptions
{
    public const string Usage =
        "usage: Tidelight [--scene NAME] [--frames N] [--screenshot PATH] [--fixed-dt SECONDS] [--prefs PATH] [--windowed] [--mute] [--audio-out PATH.wav] [--frame-stats] [--dev]";

    /// <summary>The options of this run; headless runs keep the defaults.</summary>
    public static DesktopOptions Current { get; set; } = new();

    /// <summary>Scene to start in, or null for the game's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames, or run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame to this file before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Advance the clock by this many seconds per frame instead of the measured frame time.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Preferences file to use instead of the one in the user's data folder.</summary>
    public string? PrefsPath { get; init; }

    public bool Windowed { get; init; }

    public bool Mute { get; init; }

    /// <summary>Write everything the mixer plays to this WAV file.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>Print the median and 99th-percentile frame and CPU times when the program ends.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Start with the developer's overlays shown (F3 toggles them).</summary>
    public bool Dev { get; init; }

    /// <summary>Reads command-line arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--windowed":
                    options = options with { Windowed = true };
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--frame-stats":
                    options = options with { FrameStats = true };
                    break;
                case "--dev":
                    options = options with { Dev = true };
                    break;
                case "--scene" or "--screenshot" or "--prefs" or "--frames" or "--fixed-dt" or "--audio-out":
                {
                    string? value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{arg} needs a value";
                        return null;
                    }
                    switch (arg)
                    {
                        case "--scene":
                            options = options with { Scene = value };
                            break;
                        case "--screenshot":
                            options = options with { ScreenshotPath = value };
                            break;
                        case "--prefs":
                            options = options with { PrefsPath = value };
                            break;
                        case "--audio-out":
                            options = options with { AudioOutPath = value };
                            break;
                        case "--frames":
                            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                            {
                                error = $"--frames needs a whole number of at least 1, not '{value}'";
                                return null;
                            }
                            options = options with { Frames = frames };
                            break;
                        default:
                            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt) || dt <= 0f)
                            {
                                error = $"--fixed-dt needs a positive number of seconds, not '{value}'";
                                return null;
                            }
                            options = options with { FixedDelta = dt };
                            break;
                    }
                    break;
                }
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        return options;
    }
}
