namespace Tidelight.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Information, Warning, Error }

/// <summary>One line written to the log, kept so tests and overlays can read it back.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>The game's log: information, warning and error lines with an optional context object.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;

    /// <summary>Raised for every line; the desktop overlay and tests listen here.</summary>
    public static event Action<LogEntry>? LineWritten;

    /// <summary>Write lines to standard error as well (on by default).</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>The lowest level that reaches standard error; everything still reaches the file and listeners.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Information;

    public static void Info(string message, object? context = null) => Write(LogLevel.Information, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Logs a failure caught around a hook, listener or sequence step.</summary>
    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, exception.ToString(), context);

    /// <summary>Also append every line to the file at <paramref name="path"/>; a failure to open it is logged and ignored.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[warning] Could not open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        string line = Format(entry);
        lock (Gate)
        {
            if (ToStandardError && level >= ConsoleLevel) Console.Error.WriteLine(line);
            file?.WriteLine(line);
        }
        LineWritten?.Invoke(entry);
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
}
