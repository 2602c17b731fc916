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
/// tidelight-PROCESS.log, so the first session's log stays whole. A path that is no regular file gets no log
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
        return new SaveSession(Preferences.Open(claim), Log.FilePath is null ? null : logPath);
    }

    /// <summary>Saves what changed, closes the log and releases the file.</summary>
    public void Dispose()
    {
        Store.Save();
        Store.Dispose();
        if (LogPath is not null) Log.CloseFile();
    }
}
