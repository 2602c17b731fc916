using System.Text.Json;
using System.Text.Json.Serialization;
using Tidelight.Engine.Storage;

namespace Tidelight.Game.Level;

/// <summary>
/// A level's data as its JSON file holds it: named spawn points, patrol paths, obstacles and the waves. Read with
/// <see cref="Load"/>, which refuses a file it cannot trust and says what is wrong with it, naming the file, the wave
/// and the entry. The format is described in the README beside the files (content/levels).
/// </summary>
public sealed partial class LevelFile
{
    /// <summary>Where the level files are shipped under the text resources.</summary>
    public const string Folder = "LevelData";

    public string name { get; set; } = "";
    public List<SpawnPoint> spawnPoints { get; set; } = [];
    public List<PatrolPath> paths { get; set; } = [];
    public List<Obstacle> obstacles { get; set; } = [];
    public List<WaveEntry> waves { get; set; } = [];

    // The rest makes a whole level of the file; each part has a default, so a file of waves alone still loads.

    /// <summary>Places a lurker can hide at, each beside a rock.</summary>
    public List<HidingPlace> hidingPlaces { get; set; } = [];

    /// <summary>A route the lighthouse walks on its own, each point [x, z]; empty for a lighthouse that stays put.</summary>
    public List<float[]> lighthouseWaypoints { get; set; } = [];

    /// <summary>Where the boat starts.</summary>
    public SpawnPoint? boatStart { get; set; }

    public HealthSettings health { get; set; } = new();

    /// <summary>Spirits that must still be rescuable, or the level is lost; when not given, 3 or every spirit of a smaller level.</summary>
    public int? minimumSpirits { get; set; }

    /// <summary>The minimum the level is played with.</summary>
    public int MinimumSpirits(IReadOnlyDictionary<string, TemplateInfo> templates) => minimumSpirits ?? Math.Min(3, Totals(templates).Spirits);

    public CameraSettings camera { get; set; } = new();
    public WaterSettings water { get; set; } = new();

    public sealed class HidingPlace
    {
        public float x { get; set; }
        public float z { get; set; }
    }

    public sealed class HealthSettings
    {
        public int boat { get; set; } = 3;
        public int lighthouse { get; set; } = 3;
    }

    public sealed class CameraSettings
    {
        /// <summary>Height the framing camera comes down to when the players are close together.</summary>
        public float closest { get; set; } = 16f;

        /// <summary>Height it rises to when they are far apart.</summary>
        public float farthest { get; set; } = 31f;

        /// <summary>Room kept around the players at the screen's edges.</summary>
        public float border { get; set; } = 5f;
    }

    public sealed class WaterSettings
    {
        /// <summary>Size of the sea, centred on the lighthouse.</summary>
        public float width { get; set; } = 90f;
        public float depth { get; set; } = 80f;

        /// <summary>How high the waves run, 1 for the usual sea.</summary>
        public float waveHeight { get; set; } = 1f;
    }

    /// <summary>The level's demons and spirits, worked out from its waves as the spawner counts them.</summary>
    public (int Demons, int Spirits) Totals(IReadOnlyDictionary<string, TemplateInfo> templates)
    {
        int demons = 0, spirits = 0;
        foreach (var wave in waves ?? [])
        {
            foreach (var spawn in wave?.spawns ?? [])
            {
                if (spawn is null || !templates.TryGetValue(spawn.template ?? "", out var info)) continue;
                if (info.IsDemon) demons += 1 + info.Releases;
                else if (info.IsSpirit) spirits++;
                foreach (var release in spawn.onDeath ?? [])
                {
                    if (release is null || !templates.TryGetValue(release.template ?? "", out var r)) continue;
                    if (r.IsDemon) demons++;
                    else if (r.IsSpirit) spirits++;
                }
            }
        }
        return (demons, spirits);
    }

    public sealed class SpawnPoint
    {
        public string name { get; set; } = "";
        public float x { get; set; }
        public float z { get; set; }

        /// <summary>Heading in degrees clockwise from +z.</summary>
        public float yaw { get; set; }
    }

    public sealed class PatrolPath
    {
        public string name { get; set; } = "";

        /// <summary>The points in order, each [x, z].</summary>
        public List<float[]> points { get; set; } = [];
    }

    public sealed class Obstacle
    {
        public float x { get; set; }
        public float z { get; set; }
        public float radius { get; set; } = 1f;

        /// <summary>"boulder", "slab", "cluster" or "stack".</summary>
        public string shape { get; set; } = "boulder";
    }

    public sealed class WaveEntry
    {
        /// <summary>Seconds of pause after the wave is cleared; must be above 0.</summary>
        public float? afterWavePause { get; set; }

        /// <summary>The wave's music mood, by its name (e.g. "ThemeLazy").</summary>
        public string music { get; set; } = "NoMusic";

        public List<SpawnEntry> spawns { get; set; } = [];
    }

    public sealed class SpawnEntry
    {
        public string template { get; set; } = "";
        public string at { get; set; } = "";

        /// <summary>Seconds after the wave started; give this or <see cref="deathCount"/>.</summary>
        public int? timer { get; set; }

        /// <summary>The level's count of destroyed demons that brings it out.</summary>
        public int? deathCount { get; set; }

        /// <summary>For a drifting spirit: the name of its path.</summary>
        public string? path { get; set; }

        public List<OnDeathEntry> onDeath { get; set; } = [];
    }

    public sealed class OnDeathEntry
    {
        public string template { get; set; } = "";
        public string at { get; set; } = "";
    }

    /// <summary>What a template name stands for, as the checks need it.</summary>
    public readonly record struct TemplateInfo(bool IsDemon, bool IsSpirit, bool Drifts, int Releases);

    public static readonly string[] ObstacleShapes = ["boulder", "slab", "cluster", "stack"];

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The resource name of the level file <paramref name="level"/>.</summary>
    public static string ResourceName(string level) => $"{Folder}/{level}.json";

    /// <summary>
    /// Reads and checks the level file <paramref name="level"/> against the templates the game has. Null, with every
    /// fault found in <paramref name="errors"/>, when the file is missing, is not valid JSON or fails a check.
    /// </summary>
    public static LevelFile? Load(string level, IReadOnlyDictionary<string, TemplateInfo> templates, List<string> errors)
    {
        string file = ResourceName(level);
        string? text = Resources.LoadText(file, out string? problem);
        if (text is null)
        {
            errors.Add($"{file}: the level file {problem ?? "cannot be read"}");
            return null;
        }
        return Parse(file, text, templates, errors);
    }

    /// <summary>Parses and checks <paramref name="text"/>, reporting faults as coming from <paramref name="file"/>.</summary>
    public static LevelFile? Parse(string file, string text, IReadOnlyDictionary<string, TemplateInfo> templates, List<string> errors)
    {
        int textFaults = errors.Count;
        CheckText(file, text, errors);
        if (errors.Count > textFaults) return null;
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(text, Options);
        }
        catch (JsonException e)
        {
            errors.Add($"{file}: not a level file: {e.Message}");
            return null;
        }
        if (level is null)
        {
            errors.Add($"{file}: the file holds no level");
            return null;
        }
        int before = errors.Count;
        level.CheckLimits(file, errors);
        if (errors.Count > before) return null;
        level.Check(file, templates, errors);
        return errors.Count == before ? level : null;
    }

    private void CheckLevelParts(string file, List<string> errors)
    {
        for (int i = 0; i < (hidingPlaces ?? []).Count; i++)
        {
            var h = hidingPlaces![i];
            if (h is null || !float.IsFinite(h.x) || !float.IsFinite(h.z)) errors.Add($"{file}: hiding place {i + 1} needs a position");
        }
        for (int i = 0; i < (lighthouseWaypoints ?? []).Count; i++)
        {
            var p = lighthouseWaypoints![i];
            if (p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1])) errors.Add($"{file}: lighthouse waypoint {i + 1} must be [x, z]");
        }
        if (boatStart is { } b && (!float.IsFinite(b.x) || !float.IsFinite(b.z) || !float.IsFinite(b.yaw)))
            errors.Add($"{file}: boatStart has a position or heading that is not a number");
        if (health is null || health.boat < 1 || health.lighthouse < 1)
            errors.Add($"{file}: health needs a boat and a lighthouse of at least 1 each");
        if (camera is null || !(camera.closest > 0f) || !(camera.farthest >= camera.closest) || !float.IsFinite(camera.farthest) || !(camera.border >= 0f) || !float.IsFinite(camera.border))
            errors.Add($"{file}: camera needs 0 < closest <= farthest and a border of 0 or more");
        if (water is null || !(water.width >= 20f) || !(water.depth >= 20f) || !float.IsFinite(water.width) || !float.IsFinite(water.depth) || !(water.waveHeight >= 0f) || !(water.waveHeight <= 4f))
            errors.Add($"{file}: water needs a width and a depth of at least 20 and a waveHeight from 0 to 4");
    }

    private void Check(string file, IReadOnlyDictionary<string, TemplateInfo> templates, List<string> errors)
    {
        var points = new HashSet<string>(StringComparer.Ordinal);
        foreach (var point in spawnPoints ?? [])
        {
            if (string.IsNullOrWhiteSpace(point?.name)) errors.Add($"{file}: a spawn point has no name");
            else if (!points.Add(point.name)) errors.Add($"{file}: spawn point \"{point.name}\" is named twice");
            else if (!float.IsFinite(point.x) || !float.IsFinite(point.z) || !float.IsFinite(point.yaw))
                errors.Add($"{file}: spawn point \"{point.name}\" has a position or heading that is not a number");
        }
        var pathNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in paths ?? [])
        {
            if (string.IsNullOrWhiteSpace(path?.name)) errors.Add($"{file}: a path has no name");
            else if (!pathNames.Add(path.name)) errors.Add($"{file}: path \"{path.name}\" is named twice");
            else if (path.points is not { Count: > 0 } || path.points.Any(p => p is not { Length: 2 } || !float.IsFinite(p[0]) || !float.IsFinite(p[1])))
                errors.Add($"{file}: path \"{path.name}\" needs one or more points, each [x, z]");
        }
        for (int i = 0; i < (obstacles ?? []).Count; i++)
        {
            var o = obstacles![i];
            if (o is null || !float.IsFinite(o.x) || !float.IsFinite(o.z) || !(o.radius > 0f) || !float.IsFinite(o.radius))
                errors.Add($"{file}: obstacle {i + 1} needs a position and a radius above 0");
            else if (!ObstacleShapes.Contains(o.shape))
                errors.Add($"{file}: obstacle {i + 1} has the unknown shape \"{o.shape}\" (one of {string.Join(", ", ObstacleShapes)})");
        }
        CheckLevelParts(file, errors);
        if (waves is not { Count: > 0 })
        {
            errors.Add($"{file}: the level has no waves");
            return;
        }

        int spiritTotal = Totals(templates).Spirits;
        // With a wave missing the totals are short, and the minimum would be blamed for it.
        if (minimumSpirits is { } minimum && !waves.Contains(null!) && (minimum < 0 || minimum > spiritTotal))
            errors.Add($"{file}: minimumSpirits {minimumSpirits} must lie between 0 and the level's {spiritTotal} spirits, or the level is lost before it starts");

        // Demons destroyed before a wave starts: every demon of the earlier waves.
        int destroyedBefore = 0;
        for (int w = 0; w < waves.Count; w++)
        {
            var wave = waves[w];
            string where = $"{file}: wave {w + 1}";
            if (wave is null)
            {
                errors.Add($"{where}: empty");
                continue;
            }
            if (wave.afterWavePause is not { } pause || !(pause > 0f) || !float.IsFinite(pause))
                errors.Add($"{where}: afterWavePause must be a number of seconds above 0 (it is {(wave.afterWavePause?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "missing")})");
            if (!Enum.TryParse<Spawning.Spawner.WaveMusic>(wave.music, ignoreCase: false, out _) || int.TryParse(wave.music, out _))
                errors.Add($"{where}: unknown music \"{wave.music}\" (one of {string.Join(", ", Enum.GetNames<Spawning.Spawner.WaveMusic>())})");
            if (wave.spawns is not { Count: > 0 })
            {
                errors.Add($"{where}: nothing to spawn, so the wave could never be cleared");
                continue;
            }

            int fromTimers = 0;
            var byCount = new List<(int Value, int Demons, int Entry)>();
            for (int s = 0; s < wave.spawns.Count; s++)
            {
                var spawn = wave.spawns[s];
                string entry = $"{where}, entry {s + 1}";
                if (spawn is null)
                {
                    errors.Add($"{entry}: empty");
                    continue;
                }
                entry += $" (\"{spawn.template}\")";
                int demons = 0;
                if (!templates.TryGetValue(spawn.template ?? "", out var info)) errors.Add($"{entry}: no template named \"{spawn.template}\"");
                else if (info.IsDemon) demons += 1 + info.Releases;
                if (!points.Contains(spawn.at ?? "")) errors.Add($"{entry}: unknown spawn point \"{spawn.at}\"");
                if (spawn.path is not null)
                {
                    if (!pathNames.Contains(spawn.path)) errors.Add($"{entry}: unknown path \"{spawn.path}\"");
                    else if (templates.ContainsKey(spawn.template ?? "") && !info.Drifts) errors.Add($"{entry}: a path is only for a drifting spirit");
                }
                else if (info.Drifts)
                {
                    errors.Add($"{entry}: a drifting spirit needs a path");
                }
                for (int d = 0; d < (spawn.onDeath ?? []).Count; d++)
                {
                    var release = spawn.onDeath![d];
                    string onDeath = $"{entry}, on-death {d + 1}";
                    if (release is null || !templates.TryGetValue(release.template ?? "", out var releaseInfo))
                    {
                        errors.Add($"{onDeath}: no template named \"{release?.template}\"");
                        continue;
                    }
                    if (!points.Contains(release.at ?? "")) errors.Add($"{onDeath}: unknown spawn point \"{release.at}\"");
                    if (releaseInfo.IsDemon) demons++;
                }
                if (spawn.timer is not null == spawn.deathCount is not null)
                {
                    errors.Add($"{entry}: give either \"timer\" or \"deathCount\", not {(spawn.timer is null ? "neither" : "both")}");
                    continue;
                }
                if (spawn.timer is { } t)
                {
                    if (t < 0) errors.Add($"{entry}: timer {t} is before the wave starts");
                    fromTimers += demons;
                }
                else
                {
                    byCount.Add((spawn.deathCount!.Value, demons, s + 1));
                }
            }

            // Kill counts come out in ascending order, each once the level's count reaches it: a value met again, one
            // the earlier waves have already passed, or one beyond what the wave can have destroyed by then would hold
            // back the rest of the wave for ever.
            byCount.Sort((a, b) => a.Value != b.Value ? a.Value.CompareTo(b.Value) : a.Entry.CompareTo(b.Entry));
            int reachable = destroyedBefore + fromTimers;
            for (int i = 0; i < byCount.Count; i++)
            {
                var (value, demons, number) = byCount[i];
                string entry = $"{where}, entry {number}";
                if (i > 0 && byCount[i - 1].Value == value)
                    errors.Add($"{entry}: deathCount {value} is used twice in the wave; only the first would spawn");
                else if (value <= destroyedBefore)
                    errors.Add($"{entry}: deathCount {value} is already passed when the wave starts ({destroyedBefore} demons destroyed before it)");
                else if (value > reachable)
                    errors.Add($"{entry}: deathCount {value} can never be reached (at most {reachable} demons destroyed by then)");
                reachable += demons;
            }
            destroyedBefore = reachable;
        }
    }
}
