/*
 * Tests the log's file output, its handling of repeated lines and its calls to listeners. The
 * constructor turns off standard error and opens a log file in a temporary folder; Dispose closes
 * the file and puts the setting back. Tests write through the static Log, then compare the file's
 * lines with what a LogCapture heard. Reading the lines closes the file, so that comes after the
 * logging.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Tests.Storage;

namespace Tidelight.Engine.Tests.Core;

[Collection(ProcessWide.Name)]
public sealed class LogTests : IDisposable
{
    private readonly TempFolder dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting as it was
    /// before the test changed it.
    /// </summary>
    private readonly bool savedToStandardError = Log.ToStandardError;

    public LogTests()
    {
        Log.ToStandardError = false;
        Log.OpenFile(dir["tidelight.log"]);
    }

    public void Dispose()
    {
        // The file is closed before its folder is removed, since Windows refuses to delete a file
        // that is open.
        Log.CloseFile();
        Log.ToStandardError = savedToStandardError;
        dir.Dispose();
    }

    private string[] FileLines()
    {
        // Closing also settles a run of repeats still being counted: the last count in the repeat
        // test has no later line to bring it out. The cut at 24 is 23 characters of time and one
        // space.
        Log.CloseFile();
        // Each line is "yyyy-MM-dd HH:mm:ss.fff [level] message"; the time is left off for comparing.
        return File.ReadAllLines(dir["tidelight.log"]).Select(l => l[24..]).ToArray();
    }

    [Fact]
    public void A_repeated_line_is_written_once_and_its_repeats_counted()
    {
        using var log = new LogCapture();
        var failure = new InvalidOperationException("hook failed");
        // A thousand equal lines give one written and 999 counted. The same text at another level
        // is a new line, which is why the info and warning runs are counted apart.
        for (int frame = 0; frame < 1000; frame++) Log.Exception(failure, "Keeper");
        Log.Info("Scene loaded");
        Log.Info("Scene loaded");
        Log.Warning("Scene loaded");
        Log.Warning("Scene loaded");
        Log.Warning("Scene loaded");

        string[] lines = FileLines();
        Assert.Equal(
        [
            "[error] System.InvalidOperationException: hook failed (Keeper)",
            "… the last line repeated 999 times",
            "[info] Scene loaded",
            "… the last line repeated once",
            "[warning] Scene loaded",
            "… the last line repeated 2 times",
        ], lines);
        // Listeners still hear every line.
        Assert.Equal(1005, log.Lines.Count);
    }

    /// <summary>
    /// Both ways to a text throw, so the log has only the type's name to fall back on.
    /// </summary>
    private sealed class UnprintableException : Exception
    {
        public override string ToString() => throw new FormatException("no text");

        public override string Message => throw new FormatException("no message");
    }

    private sealed class Loud
    {
        public void Throw(LogEntry entry) => throw new InvalidOperationException("listener failed");

        public override string ToString() => "the overlay";
    }

    [Fact]
    public void A_failing_listener_or_an_exception_without_text_does_not_escape_and_the_others_still_hear()
    {
        var loud = new Loud();
        int echoes = 0;
        // This listener logs from inside a log call; if its own line came back to the listeners,
        // it would go on without end.
        Action<LogEntry> echo = _ => Log.Info($"echo {++echoes}");
        Log.LineWritten += loud.Throw;
        Log.LineWritten += echo;
        using var log = new LogCapture();
        try
        {
            Log.Exception(new UnprintableException(), "Lamp");
            Log.Info("the frame goes on");
        }
        finally
        {
            Log.LineWritten -= loud.Throw;
            Log.LineWritten -= echo;
        }

        // One echo for each of the two lines logged below the subscriptions, none for the echoes
        // or the reports of the failing listener.
        Assert.Equal(2, echoes);
        Assert.Contains("UnprintableException", log.Lines[0].Message);
        Assert.Equal("the frame goes on", log.Lines[1].Message);
        string[] lines = FileLines();
        Assert.Contains(lines, l => l.StartsWith("[error] Tidelight.Engine.Tests.Core.LogTests+UnprintableException: (its message could not be read either)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[error] A log listener (Loud.Throw on the overlay) failed: System.InvalidOperationException: listener failed", StringComparison.Ordinal));
        // A listener that logs is heard in the file, not by the listeners again.
        Assert.Contains("[info] echo 1", lines);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void The_log_file_keeps_the_previous_run_and_leaves_special_files_alone()
    {
        Log.Info("first run");
        // Opening the same path again moves the earlier file to the name ending in .1 and starts
        // an empty one.
        Log.OpenFile(dir["tidelight.log"]);
        Log.Info("second run");
        Assert.Equal(["[info] second run"], FileLines());
        Assert.EndsWith("[info] first run", File.ReadAllText(dir["tidelight.log.1"]).TrimEnd());

        if (OperatingSystem.IsWindows()) return;
        SpecialFiles.MakeFifo(dir["pipe.log"]);
        // Opening a named pipe can block until its other end is opened, so the call runs under a
        // time limit.
        SpecialFiles.WithinSeconds(() =>
        {
            Log.OpenFile(dir["pipe.log"]);
            return Log.FilePath;
        });
        Assert.Null(Log.FilePath);
        Assert.False(File.Exists(dir["pipe.log.1"]));
    }
}
