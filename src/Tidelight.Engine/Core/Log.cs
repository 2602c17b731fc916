using System.Globalization;
using Tidelight.Engine.Storage;

namespace Tidelight.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Information, Warning, Error }

/// <summary>One line written to the log, kept so tests and overlays can read it back.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>The game's log: information, warning and error lines with an optional context object.</summary>
/// <remarks>
/// Logging never stops the game: a listener that throws, an exception whose text cannot be formed, a file that
/// cannot be written are all caught here. The same line written again and again (a hook failing every frame) is
/// written once; its repeats are counted and reported when another line comes, when the file closes, or at
/// least once a minute while they go on. Listeners still hear every line.
/// </remarks>
public static class Log
{
    /// <summary>The longest run of repeats that goes unreported.</summary>
    private static readonly TimeSpan RepeatReportInterval = TimeSpan.FromMinutes(1);

    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static string? lastLine;
    private static LogLevel lastLevel;
    private static long repeats;
    private static DateTime repeatsReported;
    [ThreadStatic] private static bool notifying;

    /// <summary>Raised for every line; the desktop overlay and tests listen here. A listener that throws is reported and skipped.</summary>
    public static event Action<LogEntry>? LineWritten;

    /// <summary>Write lines to standard error as well (on by default).</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>The lowest level that reaches standard error; everything still reaches the file and listeners.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Information;

    /// <summary>The file lines are appended to, or null.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate) return filePath;
        }
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Information, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Logs a failure caught around a hook, listener or sequence step.</summary>
    public static void Exception(Exception? exception, object? context = null) =>
        Write(LogLevel.Error, Describe(exception), context);

    /// <summary>
    /// Also writes every line, with its time, to a new file at <paramref name="path"/>. With
    /// <paramref name="keepPrevious"/>, a file already there (the previous run's log) is first renamed to
    /// PATH.1, replacing an older one. Only a regular file is replaced. A failure is reported and ignored.
    /// </summary>
    public static void OpenFile(string path, bool keepPrevious = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (Gate)
        {
            CloseFile();
            string full;
            try
            {
                full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var kind = FileChecks.KindOf(full, out string what);
                if (kind != FileKind.Missing && kind != FileKind.Regular)
                {
                    WriteToStandardError($"[warning] Log file {full} is {(kind == FileKind.Directory ? "a folder" : what)}, not a regular file: it is left alone and the log goes to standard error only");
                    return;
                }
                var mode = FileMode.Append;
                if (keepPrevious && kind == FileKind.Regular)
                {
                    // Where the previous log cannot be kept as PATH.1, this run's lines follow it in the same file.
                    string previous = full + ".1";
                    if (FileChecks.KindOf(previous, out _) is FileKind.Missing or FileKind.Regular)
                    {
                        File.Move(full, previous, overwrite: true);
                        mode = FileMode.CreateNew;
                    }
                }
                file = new StreamWriter(new FileStream(full, mode, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                filePath = full;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                file = null;
                filePath = null;
                WriteToStandardError($"[warning] Could not open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Reports any repeats still counted and closes the file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            FlushRepeats();
            lastLine = null;
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The lines that could be written are written; closing has nothing left to save.
            }
            file = null;
            filePath = null;
        }
    }

    private static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message ?? "", context);
        string line = Format(entry);
        lock (Gate)
        {
            if (line == lastLine)
            {
                repeats++;
                if (DateTime.UtcNow - repeatsReported >= RepeatReportInterval) FlushRepeats();
            }
            else
            {
                FlushRepeats();
                lastLine = line;
                lastLevel = level;
                Output(level, line);
            }
        }
        Notify(entry);
    }

    /// <summary>Tells each listener on its own, so one that throws keeps none of the others from hearing the line.</summary>
    private static void Notify(LogEntry entry)
    {
        var listeners = LineWritten;
        // A listener that logs is heard by the file, not by the listeners again: no loop.
        if (listeners is null || notifying) return;
        notifying = true;
        try
        {
            foreach (var listener in listeners.GetInvocationList())
            {
                try
                {
                    ((Action<LogEntry>)listener).Invoke(entry);
                }
                catch (Exception e)
                {
                    string line = Format(new LogEntry(LogLevel.Error, $"A log listener ({DescribeTarget(listener)}) failed: {Describe(e)}", null));
                    lock (Gate)
                    {
                        FlushRepeats();
                        lastLine = null;
                        Output(LogLevel.Error, line);
                    }
                }
            }
        }
        finally
        {
            notifying = false;
        }
    }

    private static void FlushRepeats()
    {
        repeatsReported = DateTime.UtcNow;
        if (repeats == 0) return;
        string line = repeats == 1 ? "… the last line repeated once" : $"… the last line repeated {repeats} times";
        repeats = 0;
        Output(lastLevel, line);
    }

    private static void Output(LogLevel level, string line)
    {
        if (ToStandardError && level >= ConsoleLevel) WriteToStandardError(line);
        if (file is null) return;
        try
        {
            file.WriteLine($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {line}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk ends the file, not the game.
            var failed = file;
            file = null;
            WriteToStandardError($"[warning] The log file {filePath} could not be written ({e.Message}); the log goes to standard error only");
            filePath = null;
            try
            {
                failed.Dispose();
            }
            catch (Exception)
            {
                // It is already broken.
            }
        }
    }

    private static void WriteToStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // No terminal to write to: the file and the listeners still get the line.
        }
    }

    /// <summary>The text form of a line: level, message and the context's description.</summary>
    public static string Format(LogEntry entry)
    {
        string tag = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        return entry.Context is null ? $"[{tag}] {entry.Message}" : $"[{tag}] {entry.Message} ({Describe(entry.Context)})";
    }

    private static string Describe(object context)
    {
        try
        {
            return context.ToString() ?? context.GetType().Name;
        }
        catch (Exception)
        {
            return context.GetType().Name;
        }
    }

    /// <summary>An exception's full text; when that text cannot be formed (its ToString throws), its type and what could be read.</summary>
    private static string Describe(Exception? exception)
    {
        if (exception is null) return "(an exception that was not given)";
        try
        {
            return exception.ToString();
        }
        catch (Exception inner)
        {
            string message;
            try
            {
                message = exception.Message;
            }
            catch (Exception)
            {
                message = "(its message could not be read either)";
            }
            return $"{exception.GetType().FullName}: {message} (its full text could not be formed: {inner.GetType().Name})";
        }
    }

    private static string DescribeTarget(Delegate listener)
    {
        string method = $"{listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
        return listener.Target is null ? method : $"{method} on {Describe(listener.Target)}";
    }
}
