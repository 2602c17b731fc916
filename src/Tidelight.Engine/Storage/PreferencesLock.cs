namespace Tidelight.Engine.Storage;

/// <summary>How a session stands towards its preferences file.</summary>
public enum PreferencesAccess
{
    /// <summary>This session holds the file: it may read, save and tidy it.</summary>
    Held,

    /// <summary>Another running session holds the file: this one may read it but never writes it.</summary>
    HeldElsewhere,

    /// <summary>No lock can be had there (the folder cannot be made, or is read-only): nothing could be saved either.</summary>
    Unwritable,

    /// <summary>The path names no regular file (a device, a FIFO, a folder): nothing is read, written or created there.</summary>
    Refused,
}

/// <summary>
/// One session's hold on a preferences file for its whole run: an exclusive lock on a companion file beside the
/// real file (preferences.json.lock), so two copies of the game never save over each other's progress. The lock
/// file stays when the session ends; only the lock on it goes, and the system drops that too if the process dies.
/// </summary>
public sealed class PreferencesLock : IDisposable
{
    private FileStream? lockFile;

    private PreferencesLock(string path, string realPath, PreferencesAccess access, string? problem, FileStream? lockFile)
    {
        FilePath = path;
        RealPath = realPath;
        Access = access;
        // The reason goes inside sentences of its own ("… cannot be written: {problem}. This session …"): a system
        // message's closing full stop would make two.
        Problem = problem?.TrimEnd().TrimEnd('.');
        this.lockFile = lockFile;
    }

    /// <summary>The preferences file as named (full path).</summary>
    public string FilePath { get; }

    /// <summary>The file actually read and replaced, with symbolic links resolved.</summary>
    public string RealPath { get; }

    public PreferencesAccess Access { get; }

    /// <summary>Why the session does not hold the file, worded for a log line; null when it does.</summary>
    public string? Problem { get; }

    /// <summary>Claims the file at <paramref name="path"/>; never throws for a bad or busy file.</summary>
    public static PreferencesLock Take(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string? real = FileChecks.RealPath(full);
        if (real is null)
            return new(full, full, PreferencesAccess.Refused, "its symbolic links form a loop", null);

        var kind = FileChecks.KindOf(real, out string what);
        if (kind == FileKind.Directory)
            return new(full, real, PreferencesAccess.Refused, "it is a folder, not a file", null);
        if (kind == FileKind.Other)
            return new(full, real, PreferencesAccess.Refused, $"it is {what}, not a regular file", null);

        string lockPath = real + ".lock";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(real)!);
            if (FileChecks.KindOf(lockPath, out string lockWhat) == FileKind.Other)
                return new(full, real, PreferencesAccess.Refused, $"its lock file {lockPath} is {lockWhat}", null);
            // FileShare.None takes an exclusive advisory lock (flock on Unix) that a second session cannot get.
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new(full, real, PreferencesAccess.Held, null, stream);
        }
        catch (IOException e) when (File.Exists(lockPath) && e is not PathTooLongException && e is not DirectoryNotFoundException)
        {
            return new(full, real, PreferencesAccess.HeldElsewhere, "another running session of the game is using it", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(full, real, PreferencesAccess.Unwritable, $"its lock file {lockPath} could not be opened ({e.Message})", null);
        }
    }

    /// <summary>Lets another session take the file.</summary>
    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
    }
}
