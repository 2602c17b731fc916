using System.Runtime.InteropServices;

namespace Tidelight.Engine.Storage;

/// <summary>What sits at a path, as far as reading or replacing it goes.</summary>
internal enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// The file-system questions .NET has no public answer for: whether a path is a regular file (a FIFO must never
/// be opened, since opening one waits for a writer), the real path behind symbolic links, and making a rename
/// durable by syncing its folder.
/// </summary>
internal static class FileChecks
{
    private const int MaxLinks = 40;

    /// <summary>The kind of what <paramref name="path"/> names, following symbolic links.</summary>
    /// <param name="description">For <see cref="FileKind.Other"/>, what it is, worded for a log line ("a FIFO").</param>
    public static FileKind KindOf(string path, out string description)
    {
        description = "";
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            if (!File.Exists(path)) return FileKind.Missing;
            if ((File.GetAttributes(path) & FileAttributes.Device) == 0) return FileKind.Regular;
            description = "a device";
            return FileKind.Other;
        }

        // The runtime's own portable status record: its file type bits are the same on every Unix.
        var status = new byte[StatusBufferSize];
        if (Native.Stat(path, status) != 0) return Directory.Exists(path) || File.Exists(path) ? Unknown(out description) : FileKind.Missing;
        int type = BitConverter.ToInt32(status, ModeOffset) & TypeMask;
        switch (type)
        {
            case TypeRegular: return FileKind.Regular;
            case TypeDirectory: return FileKind.Directory;
            case TypeFifo: description = "a FIFO"; break;
            case TypeCharacterDevice: description = "a character device"; break;
            case TypeBlockDevice: description = "a block device"; break;
            case TypeSocket: description = "a socket"; break;
            default: description = "not a regular file"; break;
        }
        return FileKind.Other;
    }

    private static FileKind Unknown(out string description)
    {
        description = "a file whose kind could not be read";
        return FileKind.Other;
    }

    /// <summary>
    /// The path with every symbolic link in it resolved (the folders' and the file's own), so a save replaces the
    /// file the player's link points at, and a resource check compares the place actually read. A missing tail is
    /// kept as written; a loop of links gives null.
    /// </summary>
    public static string? RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        var pending = new Stack<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        string current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target = LinkTarget(next);
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            string resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            string resolvedRoot = Path.GetPathRoot(resolved) ?? "";
            foreach (string p in resolved[resolvedRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
                pending.Push(p);
            current = resolvedRoot;
        }
        return current;
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so a file just renamed into it keeps its new name after a power loss.
    /// Best effort: returns false where the system cannot do it.
    /// </summary>
    public static bool SyncFolder(string folder)
    {
        // Windows makes a completed rename durable with the file's own flush.
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = Native.Open(folder, 0);
            if (fd < 0) return false;
            bool synced = Native.FSync(fd) == 0;
            Native.Close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The layout of the runtime's FileStatus record: two 32-bit fields (flags, mode) lead it on every platform.
    private const int StatusBufferSize = 512;
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharacterDevice = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeSocket = 0xC000;

    private static class Native
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
