using Tidelight.Engine.Core;

namespace Tidelight.Engine.Storage;

/// <summary>
/// The player's data for one run of the game: the hold on the preferences file, the log beside it and the store,
/// opened in that order so that whatever opening the store finds (a damaged file, a busy one) lands in the log.
/// Disposing saves, closes the log and lets the file go.
/// </summary>
/// <remarks>
/// The session that holds the file writes tidelight.log beside it and keeps the previous run's log as
/// tidelight.log.1. A second session on the same file reads it, saves nothing and logs to
/// tidelight-PROCESS.log, so the first session's log stays whole; the next session that holds the file removes such
/// logs whose program has ended. A path that is no regular file gets no log
/// file at all: nothing is created beside a device.
/// </remarks>
public sealed class SaveSession : IDisposable
{
    public const string LogFileName = "tidelight.log";

    private SaveSession(Preferences store, string? logPath)
    {
        Store = store;
        LogPath = logPath;
    }

    /// <summary>The session's preferences store; read-only when the session does not hold the file.</summary>
    public Preferences Store { get; }

    /// <summary>The log file this session writes, or null when it logs to standard error only.</summary>
    public string? LogPath { get; }

    /// <summary>Opens the session on <paramref name="preferencesPath"/>, or on the user's default file when null.</summary>
    public static SaveSession Start(string? preferencesPath)
    {
        string? path = preferencesPath ?? PreferencesLocation.DefaultPath();
        if (path is null)
        {
            Log.Warning("No user data folder found; preferences will not be kept after the game closes");
            return new SaveSession(Preferences.InMemory(), null);
        }

        var claim = PreferencesLock.Take(path);
        string folder = Path.GetDirectoryName(claim.FilePath)!;
        string? logPath = claim.Access switch
        {
            PreferencesAccess.Held => Path.Combine(folder, LogFileName),
            PreferencesAccess.HeldElsewhere => Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(LogFileName)}-{Environment.ProcessId}.log"),
            _ => null,
        };
        if (logPath is not null) Log.OpenFile(logPath, keepPrevious: claim.Access == PreferencesAccess.Held);
        if (claim.Access == PreferencesAccess.Held) RemoveEndedSessionsLogs(folder);
        return new SaveSession(Preferences.Open(claim), Log.FilePath is null ? null : logPath);
    }

    /// <summary>
    /// The logs that second sessions left beside the file, once their programs have ended: only the holder removes
    /// them, and only files named as such a log with the number of a process that no longer runs.
    /// </summary>
    private static void RemoveEndedSessionsLogs(string folder)
    {
        string stem = Path.GetFileNameWithoutExtension(LogFileName) + "-";
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, stem + "*.log"))
            {
                string number = Path.GetFileNameWithoutExtension(file)[stem.Length..];
                if (number.Length == 0 || !number.All(char.IsAsciiDigit) || !int.TryParse(number, out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not tidy the old session logs in {folder}: {e.Message}");
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Saves what changed, closes the log and releases the file.</summary>
    public void Dispose()
    {
        Store.Save();
        Store.Dispose();
        if (LogPath is not null) Log.CloseFile();
    }
}
