using System.Net.Sockets;

namespace Tidelight.Desktop;

/// <summary>
/// Checks made before any work starts, so a mistake in how the program was started is reported at once with its
/// reason rather than after every frame has run (or as a crash inside the window library).
/// </summary>
internal static class StartupChecks
{
    public const string NoDisplayHint =
        "To run without a screen, start it under a virtual X display, e.g.: xvfb-run -a dotnet run --project src/Tidelight.Desktop";

    /// <summary>
    /// On X11 systems, null when a display server is there to open a window on, else why not. The window library
    /// crashes when it cannot open the display, so the X server itself is asked first, whatever the form of DISPLAY
    /// (":0", "host:0", "localhost:10.0"). Other systems always have a desktop.
    /// </summary>
    public static string? MissingDisplay() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? MissingDisplay(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), AskServer)
            : null;

    /// <summary>The rule with the environment passed in; <paramref name="cannotOpen"/> asks the server of a display name.</summary>
    internal static string? MissingDisplay(string? display, string? waylandDisplay, Func<string, string?> cannotOpen)
    {
        if (string.IsNullOrEmpty(display))
        {
            // The window library opens X11 windows; a Wayland desktop serves them through its X server (DISPLAY set).
            return string.IsNullOrEmpty(waylandDisplay)
                ? "No display found: DISPLAY is not set."
                : $"No X display found: DISPLAY is not set (WAYLAND_DISPLAY={waylandDisplay}, but the window needs an X server such as Xwayland).";
        }
        if (display.Contains('\0') || display.Any(char.IsControl)) return "No display found: DISPLAY holds control characters.";
        return cannotOpen(display);
    }

    // The X library answers for every form of name; where it is missing, a local ":N" is checked on its socket.
    private static string? AskServer(string display)
    {
        string? problem = XDisplay.CannotOpen(display, out bool asked);
        if (asked || display[0] != ':') return problem;
        string number = display[1..];
        int dot = number.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, out int n) || n < 0) return $"DISPLAY={display} is not a display name like :0.";
        return XServerAnswers(n) ? null : $"No display found: no X server answers on DISPLAY={display}.";
    }

    private static bool XServerAnswers(int display)
    {
        string path = $"/tmp/.X11-unix/X{display}";
        // X servers listen on the socket file and, on Linux, on the abstract socket of the same name.
        foreach (string name in new[] { path, "\0" + path })
        {
            if (name[0] != '\0' && !File.Exists(name)) continue;
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(name));
                return true;
            }
            catch (SocketException)
            {
            }
        }
        return false;
    }

    /// <summary>The first problem with the files the options name, or null.</summary>
    public static string? BadPaths(DesktopOptions options) =>
        (options.ScreenshotPath is { } shot ? UnwritableScreenshot(shot) : null)
        ?? (options.AudioOutPath is { } sound ? UnwritableFile("--audio-out", sound) : null)
        ?? (options.RecordPath is { } record ? UnwritableFile("--record", record) : null)
        ?? (options.PrefsPath is { } prefs ? BadPrefsPath(prefs) : null);

    /// <summary>
    /// Null when a picture can be written at <paramref name="path"/>, else why not. The folder must exist already:
    /// the program does not create folders the player did not ask for. Nothing is left behind by the check.
    /// </summary>
    public static string? UnwritableScreenshot(string path) => UnwritableFile("--screenshot", path);

    /// <summary>The same check for any file an option names (<paramref name="option"/> says which in the message).</summary>
    public static string? UnwritableFile(string option, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {path} is not a usable path: {e.Message}";
        }
        if (Directory.Exists(full)) return $"{option} {path} is a folder; name the file to write.";
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return $"{option} {path}: the folder {folder} does not exist.";
        try
        {
            if (File.Exists(full))
            {
                // Opened for writing without truncating, so an existing picture is untouched until the real save.
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option} {path} cannot be written: {e.Message}";
        }
    }

    /// <summary>Null when <paramref name="path"/> can name a preferences file, else why not.</summary>
    public static string? BadPrefsPath(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full) || path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
                return $"--prefs {path} is a folder; name the preferences file (e.g. {Path.Combine(path, "preferences.json")}).";
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--prefs {path} is not a usable path: {e.Message}";
        }
    }

    /// <summary>The registered scene name matching <paramref name="asked"/> in any letter case, or null.</summary>
    public static string? FindScene(IEnumerable<string> known, string asked)
    {
        string? folded = null;
        foreach (string name in known)
        {
            if (string.Equals(name, asked, StringComparison.Ordinal)) return name;
            if (folded is null && string.Equals(name, asked, StringComparison.OrdinalIgnoreCase)) folded = name;
        }
        return folded;
    }

    /// <summary>
    /// The known names nearest to a misspelt <paramref name="asked"/> (letter case aside), nearest first: those within a
    /// few letters' edits, or whose start it is ("harbor" → Harbour, "wave" → Waves…). At most <paramref name="most"/>.
    /// </summary>
    public static IReadOnlyList<string> NearestScenes(IEnumerable<string> known, string asked, int most = 3)
    {
        string a = asked.ToLowerInvariant();
        int limit = Math.Max(2, a.Length / 3);
        return known
            .Select(name => (name, distance: Distance(a, name.ToLowerInvariant())))
            .Select(e => (e.name, distance: e.name.StartsWith(asked, StringComparison.OrdinalIgnoreCase) && a.Length >= 3 ? Math.Min(e.distance, 1) : e.distance))
            .Where(e => e.distance <= limit)
            .OrderBy(e => e.distance).ThenBy(e => e.name, StringComparer.Ordinal)
            .Take(most)
            .Select(e => e.name)
            .ToList();
    }

    /// <summary>Letters to insert, delete or change to turn <paramref name="a"/> into <paramref name="b"/>.</summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
