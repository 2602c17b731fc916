using System.Text.Json;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Storage;

/// <summary>The kind of value a preferences key holds.</summary>
public enum PreferenceKind { Integer, Real, Text }

/// <summary>
/// The persistent preferences store: integers, reals and texts by key, kept in one JSON file.
/// </summary>
/// <remarks>
/// Each key holds one value of one kind. Reads across kinds follow one rule:
/// an integer read as a real converts exactly (as far as a float can); a real read as an integer rounds to the
/// nearest whole number (halves away from zero) and saturates at the integer limits, because the volume sliders
/// store rounded reals that start-up later reads as integers and a float's error must not turn 100 into 99;
/// texts and numbers never convert into each other: asking a text key for a number, or a number key for a
/// text, gives the caller's default, exactly as if the key were absent.
/// <para>
/// Changes stay in memory until <see cref="Save"/>. Saving writes a temporary file next to the real one (through a
/// symbolic link, next to its target), flushes it, gives it the old file's mode, renames it over the old file and
/// syncs the folder, so a crash or a power loss leaves either the old or the new file. Opening removes temporary
/// files an interrupted save left behind.
/// </para>
/// <para>
/// The store holds its file for the whole session (<see cref="PreferencesLock"/>); a second session on the same
/// file reads it and never saves. A file that cannot be read or understood as a whole is renamed aside
/// (preferences.json.damaged-TIMESTAMP) with a warning and the store starts empty; if it cannot even be renamed,
/// the store never writes over it during this run. One unreadable entry costs only itself: it is skipped with a
/// warning naming its key and written back as it was on the next save. A file written by a newer build is read
/// but never written. A path that is not a regular file (a device, a FIFO) is never read, moved or replaced.
/// </para>
/// </remarks>
public sealed class Preferences : IDisposable
{
    /// <summary>The file layout this build writes and understands.</summary>
    public const int FormatVersion = 1;

    private const string TempMarker = ".tmp-";
    private const int MaxNesting = 1_000_000;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    // Entries this build could not read, kept as written so the next save puts them back.
    private readonly Dictionary<string, string> unreadable = new(StringComparer.Ordinal);
    private readonly string? realPath;
    private PreferencesLock? fileLock;
    // Changes are counted; the file holds the values as of savedChanges. Saves in the background write snapshots in
    // order, one after the other, so an older snapshot never lands after a newer one.
    private long changes;
    private long savedChanges;
    private readonly object writeGate = new();
    private Task backgroundWrites = Task.CompletedTask;
    private string? lastSaveProblem;
    private int saveFailures;
    private string? readOnlyReason;
    private bool readOnlyReported;

    private Preferences(string? path, string? realPath, PreferencesLock? fileLock)
    {
        FilePath = path;
        this.realPath = realPath;
        this.fileLock = fileLock;
    }

    /// <summary>The file this store reads and writes; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Changes made since the last successful save (always false in memory).</summary>
    public bool HasUnsavedChanges => Dirty && FilePath is not null;

    /// <summary>Counts every change to the values, so a caller can tell that something changed since it last looked.</summary>
    public long ChangeCount => changes;

    /// <summary>Why the last save did not reach the file, or null when it did (or none was tried yet).</summary>
    public string? LastSaveProblem => Volatile.Read(ref lastSaveProblem);

    /// <summary>How many saves have failed so far this session (a read-only store's refused saves included).</summary>
    public int SaveFailures => Volatile.Read(ref saveFailures);

    private bool Dirty => Interlocked.Read(ref changes) != Interlocked.Read(ref savedChanges);

    /// <summary>Why this store never writes its file (another session holds it, a newer build wrote it, ...); null when it saves.</summary>
    public string? ReadOnlyReason => readOnlyReason;

    public bool IsReadOnly => readOnlyReason is not null;

    /// <summary>
    /// Where the file found unreadable at opening was moved, whole, before starting from defaults; null when the file
    /// was read (or there was none). The player is told, since every setting and all progress seem to have gone.
    /// </summary>
    public string? KeptAsidePath { get; private set; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>A store that never touches the disk, for tests and for hosts without a home folder.</summary>
    public static Preferences InMemory() => new(null, null, null);

    /// <summary>Opens the user's default file, or an in-memory store (with a warning) when there is no home folder.</summary>
    public static Preferences OpenDefault()
    {
        string? path = PreferencesLocation.DefaultPath();
        if (path is not null) return Open(path);
        Log.Warning("No user data folder found; preferences will not be kept after the game closes");
        return InMemory();
    }

    /// <summary>Claims and opens (or prepares to create) the file at <paramref name="path"/>; never throws for a bad file.</summary>
    public static Preferences Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Open(PreferencesLock.Take(path));
    }

    /// <summary>Opens the file a session has claimed; the store owns the claim from now on and releases it when disposed.</summary>
    public static Preferences Open(PreferencesLock claim)
    {
        ArgumentNullException.ThrowIfNull(claim);
        var prefs = new Preferences(claim.FilePath, claim.RealPath, claim.Access == PreferencesAccess.Held ? claim : null);
        switch (claim.Access)
        {
            case PreferencesAccess.Refused:
                claim.Dispose();
                prefs.readOnlyReason = $"{claim.FilePath} is left alone: {claim.Problem}";
                Log.Error($"Preferences file {claim.FilePath} cannot be used: {claim.Problem}. It is left alone; " +
                    "this session starts from defaults and keeps nothing");
                return prefs;
            case PreferencesAccess.Unwritable:
                claim.Dispose();
                prefs.readOnlyReason = $"{claim.FilePath} cannot be written: {claim.Problem}";
                Log.Error($"Preferences file {claim.FilePath} cannot be written: {claim.Problem}. " +
                    "This session reads what is there and keeps nothing");
                break;
            case PreferencesAccess.HeldElsewhere:
                claim.Dispose();
                prefs.readOnlyReason = $"{claim.FilePath} is in use: {claim.Problem}";
                Log.Warning($"Preferences file {claim.FilePath} is not this session's to write: {claim.Problem}. " +
                    "This session reads it but saves nothing, so the other session's progress is kept");
                break;
            default:
                prefs.RemoveStaleTemporaryFiles();
                if (IsMarkedReadOnly(claim.RealPath))
                {
                    // A player who made the file read-only does not want it written: the game reads it and keeps its hands off.
                    prefs.readOnlyReason = $"{claim.FilePath} is marked read-only";
                    Log.Warning($"Preferences file {claim.FilePath} is marked read-only: this session reads it and saves nothing. " +
                        "Make it writable again to keep progress");
                }
                break;
        }
        prefs.Load();
        return prefs;
    }

    private static bool IsMarkedReadOnly(string path)
    {
        try
        {
            if (FileChecks.KindOf(path, out _) != FileKind.Regular) return false;
            return OperatingSystem.IsWindows()
                ? File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly)
                : (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Releases the file for another session; unsaved changes are not written (call <see cref="Save"/> first).</summary>
    public void Dispose()
    {
        WaitForBackgroundSaves();
        fileLock?.Dispose();
        fileLock = null;
        if (FilePath is not null) readOnlyReason ??= "the store was closed";
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public PreferenceKind? GetKind(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var e) ? e.Kind : null;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch
        {
            PreferenceKind.Integer => e.Integer,
            PreferenceKind.Real => RoundToInt(e.Real),
            _ => defaultValue,
        };
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch
        {
            PreferenceKind.Integer => e.Integer,
            PreferenceKind.Real => e.Real,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Text ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Integer, value, 0f, null));

    /// <summary>Stores a real; infinities and NaN cannot be kept in the file and are refused with an error.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            Log.Error($"Preference \"{key}\" not stored: {value} is not a finite number");
            return;
        }
        Set(key, new Entry(PreferenceKind.Real, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsWellFormed(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            Log.Error($"Preference \"{key}\" not stored: the text contains an unpaired surrogate");
            return;
        }
        Set(key, new Entry(PreferenceKind.Text, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key) | unreadable.Remove(key)) MarkChanged();
    }

    /// <summary>Deletes every key, the entries this build could not read included.</summary>
    public void DeleteAll()
    {
        if (values.Count == 0 && unreadable.Count == 0) return;
        values.Clear();
        unreadable.Clear();
        MarkChanged();
    }

    /// <summary>
    /// Writes the store to its file now if anything changed. A failure is logged, counted and kept in
    /// <see cref="LastSaveProblem"/>, and the values stay in memory (the next save tries again). Returns whether the
    /// file now holds the store's values.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            savedChanges = changes;
            return true;
        }
        WaitForBackgroundSaves();
        if (!Dirty) return true;
        return Write(Serialize(), changes);
    }

    /// <summary>
    /// Takes the values as they are now and writes them on a worker thread, so a change of setting is kept without the
    /// frame waiting for the disk. Saves follow one another in the order asked.
    /// </summary>
    public void SaveInBackground()
    {
        if (FilePath is null || !Dirty) return;
        byte[] bytes = Serialize();
        long version = changes;
        lock (writeGate) backgroundWrites = backgroundWrites.ContinueWith(_ => Write(bytes, version), TaskScheduler.Default);
    }

    /// <summary>Waits until every save started in the background has ended.</summary>
    public void WaitForBackgroundSaves()
    {
        Task pending;
        lock (writeGate) pending = backgroundWrites;
        pending.Wait();
    }

    private void MarkChanged() => Interlocked.Increment(ref changes);

    private bool Failed(string problem)
    {
        Volatile.Write(ref lastSaveProblem, problem);
        Interlocked.Increment(ref saveFailures);
        return false;
    }

    private bool Write(byte[] bytes, long version)
    {
        lock (writeGate)
        {
            if (Interlocked.Read(ref savedChanges) >= version) return true;
            if (readOnlyReason is not null)
            {
                // Said once in the log: the game asks to save after every change of progress.
                if (!readOnlyReported) Log.Warning($"Preferences not saved: {readOnlyReason}. The game goes on with the values in memory");
                readOnlyReported = true;
                return Failed(readOnlyReason);
            }

            string target = realPath!;
            string folder = Path.GetDirectoryName(target)!;
            string temp = Path.Combine(folder, $"{Path.GetFileName(target)}{TempMarker}{Guid.NewGuid():N}");
            try
            {
                Directory.CreateDirectory(folder);
                var kind = FileChecks.KindOf(target, out string what);
                if (kind is FileKind.Other or FileKind.Directory)
                {
                    string problem = $"{target} has become {(kind == FileKind.Directory ? "a folder" : what)}, and only a regular file is replaced";
                    Log.Error($"Preferences not saved: {problem}");
                    return Failed(problem);
                }
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    // The new file keeps the old one's permissions: a private file stays private.
                    if (kind == FileKind.Regular && !OperatingSystem.IsWindows())
                        File.SetUnixFileMode(stream.SafeFileHandle, File.GetUnixFileMode(target));
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, target, overwrite: true);
                // The data is on disk; syncing the folder makes the new name durable too.
                FileChecks.SyncFolder(folder);
                Interlocked.Exchange(ref savedChanges, version);
                Volatile.Write(ref lastSaveProblem, null);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                TryDelete(temp);
                Log.Error($"Could not save preferences to {target}: {e.Message}. The game goes on with the values in memory");
                return Failed(e.Message);
            }
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key))
        {
            Log.Error("Preference not stored: its key contains an unpaired surrogate");
            return;
        }
        if (unreadable.Remove(key)) MarkChanged();
        if (values.TryGetValue(key, out var old) && old == entry) return;
        values[key] = entry;
        MarkChanged();
    }

    private void Load()
    {
        string path = realPath!;
        byte[] bytes;
        try
        {
            if (FileChecks.KindOf(path, out _) != FileKind.Regular) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"it could not be read ({e.Message})");
            return;
        }

        var parsed = Parse(bytes);
        if (parsed.Problem is not null)
        {
            SetAside(path, parsed.Problem);
            return;
        }
        foreach (string warning in parsed.Warnings) Log.Warning($"Preferences file {FilePath}: {warning}");
        foreach (var (key, entry) in parsed.Values) values[key] = entry;
        foreach (var (key, raw) in parsed.Unreadable) unreadable[key] = raw;
        if (parsed.Version > FormatVersion)
        {
            readOnlyReason ??= $"{FilePath} was written by a newer build (format {parsed.Version}), and this build never writes over it";
            Log.Warning($"Preferences file {FilePath} was written in format {parsed.Version}, newer than this build's {FormatVersion}: " +
                "it is read as far as this build understands it and never written, so the newer build's progress is kept");
        }
    }

    /// <summary>Renames an unusable file so the player's data survives, then starts from defaults.</summary>
    private void SetAside(string path, string reason)
    {
        if (readOnlyReason is not null)
        {
            // Not this session's file to move: another session holds it.
            Log.Warning($"Preferences file {path} was not usable: {reason}. It is left as it is; starting from defaults");
            return;
        }
#pragma warning disable RS0030 // a file's name on disk carries the real date, not game time
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            KeptAsidePath = aside;
            Log.Warning($"Preferences file {path} was not usable: {reason}. It was kept as {aside}; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readOnlyReason = $"{path} could not be read or moved aside, so it is left untouched";
            Log.Error($"Preferences file {path} was not usable: {reason}, and could not be moved aside ({e.Message}). " +
                "Starting from defaults; the file will not be overwritten this run");
        }
    }

    /// <summary>Removes temporary files of ours that a save cut short (a crash, a kill) left beside the file.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        string folder = Path.GetDirectoryName(realPath!)!;
        string prefix = Path.GetFileName(realPath!) + TempMarker;
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string file in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                string suffix = Path.GetFileName(file)[prefix.Length..];
                if (suffix.Length != 32 || !suffix.All(char.IsAsciiHexDigitLower)) continue;
                if (FileChecks.KindOf(file, out _) != FileKind.Regular || new FileInfo(file).LinkTarget is not null) continue;
                File.Delete(file);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove unfinished save files beside {realPath}: {e.Message}");
        }
        if (removed > 0) Log.Info($"Removed {removed} unfinished save file(s) that an interrupted save left beside {realPath}");
    }

    /// <summary>What a file holds: the readable entries, the unreadable ones as written, and what was wrong.</summary>
    internal sealed class ParsedFile
    {
        /// <summary>Why the file cannot be used as a whole (it is then set aside); null when it can.</summary>
        public string? Problem { get; init; }

        public int Version { get; set; }

        public Dictionary<string, Entry> Values { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, string> Unreadable { get; } = new(StringComparer.Ordinal);

        public List<string> Warnings { get; } = [];
    }

    /// <summary>Reads the file layout; a problem with the whole file is in <see cref="ParsedFile.Problem"/>, one with an entry in its warnings.</summary>
    internal static ParsedFile Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            // One entry nested far too deep costs only itself (it is kept as written), not the whole file.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxNesting });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new ParsedFile { Problem = "the file is not a JSON object" };

            int? version = null;
            var lists = new List<JsonElement>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var result = new ParsedFile();
            foreach (var property in root.EnumerateObject())
            {
                if (!seen.Add(property.Name)) result.Warnings.Add($"\"{property.Name}\" appears more than once at the top; every one is read");
                if (property.NameEquals("version"))
                {
                    if (property.Value.ValueKind != JsonValueKind.Number || WholeNumber(property.Value) is not int v)
                        return new ParsedFile { Problem = "its version is not a whole number" };
                    // Of two versions the newer decides, so a newer build's file is never written over.
                    version = Math.Max(version ?? int.MinValue, v);
                }
                else if (property.NameEquals("values"))
                {
                    if (property.Value.ValueKind != JsonValueKind.Object) return new ParsedFile { Problem = "its \"values\" is not an object" };
                    lists.Add(property.Value);
                }
            }
            if (version is null) return new ParsedFile { Problem = "it has no version number" };
            if (version < 1) return new ParsedFile { Problem = $"it has an unknown format version {version}" };
            if (lists.Count == 0) return new ParsedFile { Problem = "it has no \"values\" object" };
            result.Version = version.Value;

            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var list in lists)
            {
                foreach (var item in list.EnumerateObject())
                {
                    if (!keys.Add(item.Name)) result.Warnings.Add($"the key \"{item.Name}\" appears more than once; the last one is used");
                    result.Values.Remove(item.Name);
                    result.Unreadable.Remove(item.Name);
                    string? problem = ReadEntry(item.Value, out var entry);
                    if (problem is null)
                    {
                        result.Values[item.Name] = entry;
                        continue;
                    }
                    result.Unreadable[item.Name] = item.Value.GetRawText();
                    result.Warnings.Add($"the key \"{item.Name}\" is skipped: {problem}. It is kept as written");
                }
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return new ParsedFile { Problem = $"it is not valid JSON ({e.Message})" };
        }
    }

    /// <summary>A whole number, saturated at the integer limits (a version past them is simply very new); null for a fraction.</summary>
    private static int? WholeNumber(JsonElement number)
    {
        if (number.TryGetInt32(out int small)) return small;
        string raw = number.GetRawText();
        if (raw.AsSpan().ContainsAny(".eE"))
        {
            if (!number.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Floor(d) != d) return null;
            return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
        }
        return raw.StartsWith('-') ? int.MinValue : int.MaxValue;
    }

    /// <summary>Reads one entry ({"int": 1}, {"real": 0.5} or {"text": "x"}); returns what is wrong with it, or null.</summary>
    private static string? ReadEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object) return "its value is not an object";
        int fields = 0;
        JsonProperty field = default;
        foreach (var f in value.EnumerateObject())
        {
            field = f;
            fields++;
        }
        if (fields == 0) return "its value is empty";
        if (fields > 1) return "its value has more than one field";

        var v = field.Value;
        switch (field.Name)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number) return "its \"int\" is not a number";
                if (!v.TryGetInt32(out int i))
                    return v.GetRawText().AsSpan().ContainsAny(".eE")
                        ? $"its \"int\" {v.GetRawText()} is not written as a whole number" : $"its \"int\" {v.GetRawText()} is out of range";
                entry = new Entry(PreferenceKind.Integer, i, 0f, null);
                return null;
            case "real":
                if (v.ValueKind != JsonValueKind.Number) return "its \"real\" is not a number";
                if (!v.TryGetSingle(out float f) || !float.IsFinite(f)) return $"its \"real\" {v.GetRawText()} is out of range";
                entry = new Entry(PreferenceKind.Real, 0, f, null);
                return null;
            case "text":
                if (v.ValueKind != JsonValueKind.String) return "its \"text\" is not a string";
                entry = new Entry(PreferenceKind.Text, 0, 0f, v.GetString()!);
                return null;
            default:
                return $"\"{field.Name}\" is not a kind this build knows (int, real or text)";
        }
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            var keys = values.Keys.Concat(unreadable.Keys).ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                if (unreadable.TryGetValue(key, out string? raw))
                {
                    w.WritePropertyName(key);
                    // Read from valid JSON already; checking it again would refuse an entry nested deeper than the writer's limit.
                    w.WriteRawValue(raw, skipInputValidation: true);
                    continue;
                }
                var e = values[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case PreferenceKind.Integer: w.WriteNumber("int", e.Integer); break;
                    case PreferenceKind.Real: w.WriteNumber("real", e.Real); break;
                    default: w.WriteString("text", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static int RoundToInt(float value)
    {
        double r = Math.Round((double)value, MidpointRounding.AwayFromZero);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    // A lone surrogate cannot be written as UTF-8, so it would make every later save fail.
    private static bool IsWellFormed(string text) => !HasLoneSurrogate(text);

    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failed write is already reported; a stray temporary file is harmless.
        }
    }

    internal readonly record struct Entry(PreferenceKind Kind, int Integer, float Real, string? Text);
}
