using System.Text;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Storage;

/// <summary>
/// Named assets shipped with the build. Data assets are objects registered in code by name; text resources are
/// files under the Resources folder copied beside the executable. Loading never throws: anything absent or
/// unusable reads as null.
/// </summary>
/// <remarks>
/// A data asset is built once, on its first load, and the same instance is returned afterwards: assets are
/// shared and game code may change them in place, as it would a loaded asset. An absent name gives null with no
/// log line, because callers word their own warning for the cases that matter; a factory that fails, an asset
/// of another type, an unusable name or a text file that cannot be read or is not UTF-8 logs a warning.
/// </remarks>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Slot> Assets = new(StringComparer.Ordinal);
    private static string textRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The folder text resources are read from; beside the executable unless a test points it elsewhere.</summary>
    public static string TextRoot
    {
        get => textRoot;
        set => textRoot = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Registers a data asset built on first load; registering a name again replaces it.</summary>
    public static void Register<T>(string name, Func<T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate) Assets[name] = new Slot(factory);
    }

    /// <summary>Registers a ready-made data asset.</summary>
    public static void Register(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(asset);
        lock (Gate) Assets[name] = new Slot(null) { Instance = asset };
    }

    public static bool IsRegistered(string name)
    {
        lock (Gate) return Assets.ContainsKey(name);
    }

    /// <summary>Forgets every registered data asset.</summary>
    public static void Clear()
    {
        lock (Gate) Assets.Clear();
    }

    /// <summary>The data asset registered under <paramref name="name"/>, or null when there is none usable.</summary>
    public static T? Load<T>(string? name) where T : class
    {
        if (name is null) return null;
        Slot? slot;
        lock (Gate)
            if (!Assets.TryGetValue(name, out slot)) return null;

        object? asset;
        lock (slot)
        {
            if (slot.Instance is null && slot.Factory is not null)
            {
                try
                {
                    slot.Instance = slot.Factory();
                }
                catch (Exception e)
                {
                    Log.Warning($"Resource \"{name}\" could not be built: {e}");
                    return null;
                }
                if (slot.Instance is null) Log.Warning($"Resource \"{name}\" was built as nothing");
            }
            asset = slot.Instance;
        }
        if (asset is null || asset is T) return (T?)asset;
        Log.Warning($"Resource \"{name}\" is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>The content of the text resource <paramref name="name"/> (a path under the Resources folder), or null.</summary>
    public static string? LoadText(string? name)
    {
        string? text = LoadText(name, out string? problem);
        // An absent file is the caller's to word; anything else that kept the text away is said here.
        if (problem is not null && !string.IsNullOrEmpty(name) && problem != Missing && problem != Folder)
            Log.Warning($"Text resource \"{name}\" {problem}");
        return text;
    }

    private const string Missing = "is missing";
    private const string Folder = "is a folder, not a file";

    /// <summary>
    /// The content of the text resource <paramref name="name"/>, or null with why in <paramref name="problem"/>
    /// ("is missing", "is not UTF-8 text", "is a FIFO, not a regular file" …), for callers that show the reason.
    /// </summary>
    public static string? LoadText(string? name, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(name))
        {
            problem = "has no name";
            return null;
        }
        string? path = ResolveText(name);
        if (path is null)
        {
            problem = "does not name a file inside the resources folder (a path or a link leading out of it is refused)";
            return null;
        }
        try
        {
            // Only a regular file is read: a FIFO would wait for a writer, a device never ends.
            switch (FileChecks.KindOf(path, out string what))
            {
                case FileKind.Missing:
                    problem = Missing;
                    return null;
                case FileKind.Directory:
                    problem = Folder;
                    return null;
                case FileKind.Other:
                    problem = $"is {what}, not a regular file";
                    return null;
            }
            return File.ReadAllText(path, StrictUtf8);
        }
        catch (DecoderFallbackException)
        {
            problem = "is not UTF-8 text";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read: {e.Message}";
        }
        return null;
    }

    // A resource name is a relative path; anything that would reach outside the folder is refused.
    private static string? ResolveText(string name)
    {
        if (Path.IsPathRooted(name) || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || name.Contains('\0')) return null;
        string root = TextRoot;
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, name));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        if (!IsInside(full, root)) return null;
        // A symbolic link inside the folder may point anywhere: what is read is where the links lead, so that is checked too.
        string? real = FileChecks.RealPath(full);
        string? realRoot = FileChecks.RealPath(root);
        return real is not null && realRoot is not null && IsInside(real, realRoot) ? real : null;
    }

    private static bool IsInside(string path, string root)
    {
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return path.StartsWith(prefix, comparison) && path.Length > prefix.Length;
    }

    private sealed class Slot(Func<object?>? factory)
    {
        public Func<object?>? Factory { get; } = factory;

        public object? Instance { get; set; }
    }
}
