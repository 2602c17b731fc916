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
/// Changes stay in memory until <see cref="Save"/>. Saving writes a temporary file next to the real one, flushes
/// it to disk and renames it over the old file, so a crash leaves either the old or the new file. A file that
/// cannot be read or understood is renamed aside (preferences.json.damaged-TIMESTAMP) with a warning and the
/// store starts empty; if it cannot even be renamed, the store never writes over it during this run.
/// </para>
/// </remarks>
public sealed class Preferences
{
    /// <summary>The file layout this build writes and understands.</summary>
    public const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool protectExistingFile;

    private Preferences(string? path) => FilePath = path;

    /// <summary>The file this store reads and writes; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Changes made since the last successful save (always false in memory).</summary>
    public bool HasUnsavedChanges => dirty && FilePath is not null;

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>A store that never touches the disk, for tests and for hosts without a home folder.</summary>
    public static Preferences InMemory() => new(null);

    /// <summary>Opens the user's default file, or an in-memory store (with a warning) when there is no home folder.</summary>
    public static Preferences OpenDefault()
    {
        string? path = PreferencesLocation.DefaultPath();
        if (path is not null) return Open(path);
        Log.Warning("No user data folder found; preferences will not be kept after the game closes");
        return InMemory();
    }

    /// <summary>Opens (or prepares to create) the file at <paramref name="path"/>; never throws for a bad file.</summary>
    public static Preferences Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var prefs = new Preferences(Path.GetFullPath(path));
        prefs.Load();
        return prefs;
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
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>
    /// Writes the store to its file now if anything changed. A failure is logged as an error and the values stay
    /// in memory (a later save tries again). Returns whether the file now holds the store's values.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            dirty = false;
            return true;
        }
        if (!dirty) return true;
        if (protectExistingFile)
        {
            Log.Error($"Preferences not saved: {FilePath} could not be read or moved aside, so it is left untouched");
            return false;
        }

        string folder = Path.GetDirectoryName(FilePath)!;
        string temp = Path.Combine(folder, $"{Path.GetFileName(FilePath)}.tmp-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            byte[] bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            Log.Error($"Could not save preferences to {FilePath}: {e.Message}. The game goes on with the values in memory");
            return false;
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
        if (values.TryGetValue(key, out var old) && old == entry) return;
        values[key] = entry;
        dirty = true;
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"it could not be read ({e.Message})");
            return;
        }

        string? problem = Parse(bytes, values);
        if (problem is null) return;
        values.Clear();
        SetAside(path, problem);
    }

    /// <summary>Renames an unusable file so the player's data survives, then starts from defaults.</summary>
    private void SetAside(string path, string reason)
    {
#pragma warning disable RS0030 // a file's name on disk carries the real date, not game time
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"Preferences file {path} was not usable: {reason}. It was kept as {aside}; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            protectExistingFile = true;
            Log.Error($"Preferences file {path} was not usable: {reason}, and could not be moved aside ({e.Message}). " +
                "Starting from defaults; the file will not be overwritten this run");
        }
    }

    /// <summary>Reads the file layout into <paramref name="into"/>; returns what is wrong, or null when it is sound.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the file is not a JSON object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v))
                return "it has no version number";
            if (v > FormatVersion) return $"it was written in format {v}, newer than this build's {FormatVersion}";
            if (v < 1) return $"it has an unknown format version {v}";
            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
                return "it has no \"values\" object";

            foreach (var item in list.EnumerateObject())
            {
                if (item.Value.ValueKind != JsonValueKind.Object) return $"the value of \"{item.Name}\" is not an object";
                Entry? entry = null;
                foreach (var field in item.Value.EnumerateObject())
                {
                    if (entry is not null) return $"the value of \"{item.Name}\" has more than one field";
                    entry = field.Name switch
                    {
                        "int" when field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out int i) =>
                            new Entry(PreferenceKind.Integer, i, 0f, null),
                        "real" when field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetSingle(out float f)
                            && float.IsFinite(f) => new Entry(PreferenceKind.Real, 0, f, null),
                        "text" when field.Value.ValueKind == JsonValueKind.String =>
                            new Entry(PreferenceKind.Text, 0, 0f, field.Value.GetString()!),
                        _ => null,
                    };
                    if (entry is null) return $"the value of \"{item.Name}\" is not an int, real or text";
                }
                if (entry is null) return $"the value of \"{item.Name}\" is empty";
                into[item.Name] = entry.Value;
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return $"it is not valid JSON ({e.Message})";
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
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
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
