using System.Globalization;

namespace Tidelight.Desktop;

/// <summary>What the desktop program was started with.</summary>
internal sealed record DesktopOptions
{
    public const string Usage =
        """
        usage: Tidelight [options]
          --scene NAME         start in the named scene (any letter case)
          --frames N           run N frames, then quit
          --screenshot PATH    save a PNG of the last frame to PATH (its folder must exist)
          --fixed-dt SECONDS   advance the game clock by this much every frame
          --prefs PATH         read and write preferences at PATH instead of the default file
          --windowed           start in a window
          --mute               no sound
          --audio-out PATH.wav write what the mixer plays to a WAV file
          --audio-realtime     without a sound device, play to the file in real time on the audio thread
          --long-frame N       make frame N last 100 ms longer (to hear that the sound goes on)
          --frame-stats        print frame-time figures when the program ends
          --no-instancing      draw every mesh with its own draw call (to compare)
          --no-warmup          start without first playing a level unseen to compile its code (to compare)
          --log-input          log every input event the game receives
          --dev                start with the developer's overlays shown (F3 toggles them)
          --record FILE        record the run (seed, settings, every input) to FILE for replaying
          --replay FILE        play a recording back in the window, then print where it ended
          --headless           with --replay: no window, as fast as it goes
          --watch              rebuild the level whenever its level file changes on disk
          --autoplay ROLE      the bot plays boat, lighthouse or both in the levels
          -h, --help           print this and exit
        Options that take a value also accept --option=VALUE.
        """;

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

    /// <summary>Without a device, the audio thread plays to the file at the wall clock's pace instead of the frames'.</summary>
    public bool AudioRealtime { get; init; }

    /// <summary>This frame of the run (counted from 0) lasts 100 ms longer than it would.</summary>
    public int? LongFrame { get; init; }

    /// <summary>Print the median and 99th-percentile frame and CPU times when the program ends.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Draw every mesh with its own draw call instead of repeated meshes as instances of one.</summary>
    public bool NoInstancing { get; init; }

    /// <summary>Start the first scene without the unseen warm-up play that compiles a level's code ahead.</summary>
    public bool NoWarmup { get; init; }

    /// <summary>Log each input event as the game receives it, for checking a device or a tap.</summary>
    public bool LogInput { get; init; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Record the run to this replay file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this replay file back instead of reading the devices.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With a replay: run it with no window.</summary>
    public bool Headless { get; init; }

    /// <summary>Rebuild the running level when its file changes.</summary>
    public bool Watch { get; init; }

    private static readonly string[] ValueOptions = ["--scene", "--screenshot", "--prefs", "--frames", "--fixed-dt", "--audio-out", "--record", "--replay", "--long-frame"];

    /// <summary>Start with the developer's overlays shown (F3 toggles them).</summary>
    public bool Dev { get; init; }

    /// <summary>Whether <paramref name="arg"/> reads as an option rather than as a value ("-1" is a value).</summary>
    public static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal) || arg == "-h";

    /// <summary>Reads command-line arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
                if (!ValueOptions.Contains(arg))
                {
                    error = $"{arg} takes no value";
                    return null;
                }
            }
            switch (arg)
            {
                case "-h" or "--help":
                    options = options with { Help = true };
                    break;
                case "--windowed":
                    options = options with { Windowed = true };
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--audio-realtime":
                    options = options with { AudioRealtime = true };
                    break;
                case "--frame-stats":
                    options = options with { FrameStats = true };
                    break;
                case "--no-instancing":
                    options = options with { NoInstancing = true };
                    break;
                case "--no-warmup":
                    options = options with { NoWarmup = true };
                    break;
                case "--log-input":
                    options = options with { LogInput = true };
                    break;
                case "--dev":
                    options = options with { Dev = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--watch":
                    options = options with { Watch = true };
                    break;
                case "--scene" or "--screenshot" or "--prefs" or "--frames" or "--fixed-dt" or "--audio-out" or "--record" or "--replay" or "--long-frame":
                {
                    // The next option is not this one's value: "--scene --frames 5" is a scene missing, not a scene named "--frames".
                    string? value = inlineValue ?? (i + 1 < args.Count && !IsOption(args[i + 1]) ? args[++i] : null);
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
                        case "--record":
                            options = options with { RecordPath = value };
                            break;
                        case "--replay":
                            options = options with { ReplayPath = value };
                            break;
                        case "--long-frame":
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int longFrame))
                            {
                                error = $"--long-frame needs a frame number (0 or more), not '{value}'";
                                return null;
                            }
                            options = options with { LongFrame = longFrame };
                            break;
                        case "--frames":
                            bool digits = value.All(char.IsAsciiDigit);
                            if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long frames) && digits) frames = long.MaxValue;
                            else if (!digits || frames < 1)
                            {
                                error = $"--frames needs a whole number of at least 1, not '{value}'";
                                return null;
                            }
                            if (frames > int.MaxValue)
                            {
                                error = $"--frames {value} is too large (at most {int.MaxValue.ToString(CultureInfo.InvariantCulture)})";
                                return null;
                            }
                            options = options with { Frames = (int)frames };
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
        if (options.Headless && options.ReplayPath is null)
        {
            error = "--headless goes with --replay FILE";
            return null;
        }
        if (options.RecordPath is not null && options.ReplayPath is not null)
        {
            error = "--record and --replay cannot be used together";
            return null;
        }
        return options;
    }
}
