/*
 * Guards the parse of a level in two passes that Parse runs on either side of deserialising.
 * CheckText walks the raw JSON tokens first, because repeated keys and nesting no longer show in
 * the finished object. CheckLimits then measures that object, before Check looks into names,
 * templates and waves. Neither returns a result: they add messages to the caller's error list, and
 * Parse gives up once the list has grown. Null entries and the low side of several fields are
 * passed over here, since Check and CheckLevelParts report those.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tidelight.Game.Level;

/// <summary>
/// What a playable level can use, checked before anything else: the file's size and nesting, keys given twice,
/// how many of each thing it holds, and a range for every number (positions inside the sea, rocks and camera
/// distances within the camera's reach, times within an hour). Each fault names the file, the entry, the field
/// and the range.
/// </summary>
public sealed partial class LevelFile
{
    public const int MaxFileBytes = 512 * 1024;
    public const int MaxNesting = 16;
    public const int MaxObstacles = 200;
    public const int MaxSpawnPoints = 200;
    public const int MaxPaths = 100;
    public const int MaxPathPoints = 200;
    public const int MaxWaves = 50;
    public const int MaxSpawnsPerWave = 400;
    public const int MaxReleases = 20;
    public const int MaxHidingPlaces = 200;
    public const int MaxWaypoints = 100;
    public const float MaxSeconds = 3600f;
    /// <summary>
    /// CheckLevelParts tests the low side of the sea against its own literal 20, so a change to
    /// MinSea has to be made there as well. MaxSea also bounds positions, at 200 either side of the
    /// middle.
    /// </summary>
    public const float MinSea = 20f, MaxSea = 400f;
    public const float MaxRockRadius = 15f;
    public const float MinCamera = 4f, MaxCamera = 200f, MaxBorder = 50f;
    public const int MaxHealth = 99;

    /// <summary>The faults of the text itself: too big, nested too deep, a key given twice in one object. Empty when none.</summary>
    private static void CheckText(string file, string text, List<string> errors)
    {
        int bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > MaxFileBytes)
        {
            errors.Add($"{file}: the file is {bytes / 1024} KB; a level file holds at most {MaxFileBytes / 1024} KB");
            return;
        }
        // Comments and trailing commas are accepted just as in the serializer's Options, so both
        // passes agree on what is valid. The depth of 256 must stay above MaxNesting, or a
        // JsonException would end the walk before the nesting message is written.
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 256,
        });
        // The two stacks move together, one element for each open object or array. An array holds
        // null here, as its elements have no names to compare.
        var names = new Stack<HashSet<string>?>();
        var path = new Stack<string>();
        string? pending = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        // CurrentDepth leaves out the container just opened: it is 0 at the root
                        // and 16 at the seventeenth level, the first one refused, hence the + 1 in
                        // the message.
                        if (reader.CurrentDepth >= MaxNesting)
                        {
                            errors.Add($"{file}: {Where(path, pending)} is nested {reader.CurrentDepth + 1} deep; a level file nests at most {MaxNesting} deep");
                            return;
                        }
                        names.Push(reader.TokenType == JsonTokenType.StartObject ? new HashSet<string>(StringComparer.Ordinal) : null);
                        path.Push(pending ?? "");
                        pending = null;
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        names.Pop();
                        path.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        string name = reader.GetString()!;
                        // A repeat is recorded and the walk goes on, so one pass can report
                        // several. The serializer alone would quietly keep the last value.
                        if (names.Peek() is { } seen && !seen.Add(name))
                            errors.Add($"{file}: \"{name}\" is given twice in {Where(path, null)}; give each field once");
                        pending = name;
                        break;
                    default:
                        // A plain value uses up its name. Otherwise, in [{"x":1},{"z":2}], the
                        // second object would be pushed under the name x.
                        pending = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Not valid JSON: the reader's own message follows from the full parse.
        }
    }

    private static string Where(Stack<string> path, string? pending)
    {
        // A stack lists its newest element first, so it is reversed to read from the outside in.
        // The empty names of the root and of array elements drop out: a key repeated inside a
        // spawn entry is placed in "waves.spawns", without an index.
        var parts = path.Reverse().Where(p => p.Length > 0).ToList();
        if (pending is not null) parts.Add(pending);
        return parts.Count == 0 ? "the level" : "\"" + string.Join(".", parts) + "\"";
    }

    /// <summary>Counts and ranges; run before the level's own checks, so the real reason comes first.</summary>
    private void CheckLimits(string file, List<string> errors)
    {
        Count(file, "obstacles", obstacles?.Count ?? 0, MaxObstacles, errors);
        Count(file, "spawnPoints", spawnPoints?.Count ?? 0, MaxSpawnPoints, errors);
        Count(file, "paths", paths?.Count ?? 0, MaxPaths, errors);
        Count(file, "waves", waves?.Count ?? 0, MaxWaves, errors);
        Count(file, "hidingPlaces", hidingPlaces?.Count ?? 0, MaxHidingPlaces, errors);
        Count(file, "lighthouseWaypoints", lighthouseWaypoints?.Count ?? 0, MaxWaypoints, errors);
        if (errors.Count > 0) return;

        if (water is { } w)
        {
            Range(file, "water", "width", w.width, MinSea, MaxSea, errors, onlyHigh: true);
            Range(file, "water", "depth", w.depth, MinSea, MaxSea, errors, onlyHigh: true);
        }
        if (camera is { } c)
        {
            // Zero or less is left to CheckLevelParts, which asks for 0 < closest <= farthest; a
            // closest of 2 is reported here as below 4.
            if (c.closest > 0f) Range(file, "camera", "closest", c.closest, MinCamera, MaxCamera, errors);
            Range(file, "camera", "farthest", c.farthest, MinCamera, MaxCamera, errors, onlyHigh: true);
            Range(file, "camera", "border", c.border, 0f, MaxBorder, errors);
        }
        if (health is { } h)
        {
            Range(file, "health", "boat", h.boat, 1, MaxHealth, errors, onlyHigh: true);
            Range(file, "health", "lighthouse", h.lighthouse, 1, MaxHealth, errors, onlyHigh: true);
        }
        // Everything stands on the sea, which is centred on the lighthouse.
        float halfWidth = Math.Clamp(water?.width ?? 90f, MinSea, MaxSea) / 2f, halfDepth = Math.Clamp(water?.depth ?? 80f, MinSea, MaxSea) / 2f;
        // Bounds follow the file's own sea: a width of 90 allows x from -45 to 45, edges included.
        // The clamp keeps each half between 10 and 200, so a width of 1000 is reported once and
        // positions are still measured against 200.
        void OnSea(string entry, float x, float z)
        {
            Range(file, entry, "x", x, -halfWidth, halfWidth, errors);
            Range(file, entry, "z", z, -halfDepth, halfDepth, errors);
        }
        foreach (var p in spawnPoints ?? [])
        {
            if (p is null) continue;
            OnSea($"spawn point \"{p.name}\"", p.x, p.z);
            Range(file, $"spawn point \"{p.name}\"", "yaw", p.yaw, -360f, 360f, errors);
        }
        if (boatStart is { } b) OnSea("boatStart", b.x, b.z);
        for (int i = 0; i < (obstacles ?? []).Count; i++)
        {
            if (obstacles![i] is not { } o) continue;
            OnSea($"obstacle {i + 1}", o.x, o.z);
            Range(file, $"obstacle {i + 1}", "radius", o.radius, 0.05f, MaxRockRadius, errors);
        }
        for (int i = 0; i < (hidingPlaces ?? []).Count; i++)
            if (hidingPlaces![i] is { } hp) OnSea($"hiding place {i + 1}", hp.x, hp.z);
        // A point that is null or not a pair is skipped here and reported by CheckLevelParts.
        for (int i = 0; i < (lighthouseWaypoints ?? []).Count; i++)
            if (lighthouseWaypoints![i] is { Length: 2 } wp) OnSea($"lighthouse waypoint {i + 1}", wp[0], wp[1]);
        foreach (var path in paths ?? [])
        {
            if (path?.points is null) continue;
            Count(file, $"path \"{path.name}\" points", path.points.Count, MaxPathPoints, errors);
            // The count fault above does not end the method, so the loop has its own cap, which
            // bounds the work and the messages for an overlong path.
            for (int i = 0; i < path.points.Count && i < MaxPathPoints; i++)
                if (path.points[i] is { Length: 2 } pt) OnSea($"path \"{path.name}\" point {i + 1}", pt[0], pt[1]);
        }
        for (int wv = 0; wv < (waves ?? []).Count; wv++)
        {
            if (waves![wv] is not { } wave) continue;
            string where = $"wave {wv + 1}";
            // With onlyHigh set, the exclusive low bound shapes only the wording: 4000 is reported
            // as having to be above 0 and at most 3600, while 0 passes here and is refused by
            // Check.
            if (wave.afterWavePause is { } pause) Range(file, where, "afterWavePause", pause, 0f, MaxSeconds, errors, above: true, onlyHigh: true);
            Count(file, $"{where} spawns", wave.spawns?.Count ?? 0, MaxSpawnsPerWave, errors);
            for (int s = 0; s < (wave.spawns ?? []).Count && s < MaxSpawnsPerWave; s++)
            {
                if (wave.spawns![s] is not { } spawn) continue;
                string entry = $"{where}, entry {s + 1}";
                // The cast selects the integer overload of Range; a negative timer is left to
                // Check.
                if (spawn.timer is { } t) Range(file, entry, "timer", t, 0, (int)MaxSeconds, errors, onlyHigh: true);
                // A coarse ceiling of 50 * 400 = 20000. Whether the count can be reached in its
                // wave is worked out in Check.
                if (spawn.deathCount is { } d) Range(file, entry, "deathCount", d, 1, MaxWaves * MaxSpawnsPerWave, errors, onlyHigh: true);
                Count(file, $"{entry} onDeath", spawn.onDeath?.Count ?? 0, MaxReleases, errors);
            }
        }
    }

    private static void Count(string file, string what, int count, int most, List<string> errors)
    {
        if (count > most) errors.Add($"{file}: {count} {what}; a level holds at most {most}");
    }

    private static void Range(string file, string entry, string field, float value, float low, float high, List<string> errors, bool above = false,
        bool onlyHigh = false)
    {
        // The level's own checks word the low side of these (a pause of nothing, health below 1, a sea too small).
        if (onlyHigh && !(value > high)) return;
        // NaN fails every comparison, so the range test below would let it through. With onlyHigh
        // it has already returned above, and the later checks refuse it.
        if (float.IsNaN(value)) errors.Add($"{file}: {entry}: {field} is not a number (it must be from {N(low)} to {N(high)})");
        else if ((above ? value <= low : value < low) || value > high)
            errors.Add($"{file}: {entry}: {field} {N(value)} is out of range: it must be {(above ? "above" : "from")} {N(low)} {(above ? "and at most" : "to")} {N(high)}");
    }

    private static void Range(string file, string entry, string field, int value, int low, int high, List<string> errors, bool onlyHigh = false)
    {
        if (value > high || (!onlyHigh && value < low))
            errors.Add($"{file}: {entry}: {field} {value.ToString(CultureInfo.InvariantCulture)} is out of range: it must be from {low} to {high}");
    }

    /// <summary>
    /// Infinity is put into words, and values from ten million up take an exponent, so 25000000
    /// reads 2.5E+7. The invariant culture keeps the decimal point as JSON writes it.
    /// </summary>
    private static string N(float value) =>
        float.IsInfinity(value) ? (value > 0 ? "too large to be a number" : "too small to be a number")
        : Math.Abs(value) >= 1e7f ? value.ToString("0.##E+0", CultureInfo.InvariantCulture)
        : value.ToString("0.###", CultureInfo.InvariantCulture);
}
