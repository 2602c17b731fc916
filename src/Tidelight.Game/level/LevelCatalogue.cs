using System.Globalization;
using System.Text.RegularExpressions;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;

namespace Tidelight.Game.Level;

/// <summary>
/// The game's levels, found from the level files themselves: every file named area-level (<c>1-3.json</c>) in the
/// level folder is a level, so a new level is one new file and nothing else. Everything that lists levels reads this
/// one list: the build list (<see cref="SceneNames"/>), the level select and map (<see cref="Areas"/>,
/// <see cref="LevelsOf"/>), the tests that load every level and the whole-level benchmark. Other files in the folder
/// (the wave test's <c>Waves.json</c>) are not levels and are left out.
/// </summary>
/// <remarks>
/// Areas come in rising order, and the levels of an area in rising order. A name with a leading zero (<c>01-2</c>)
/// would make a scene that the level's own numbers never load, and is left out with a warning; so is a gap in an
/// area's numbering logged (area 1 with levels 0, 1 and 3), though the levels there are kept.
/// </remarks>
public sealed partial class LevelCatalogue
{
    /// <summary>The name the shipped catalogue is registered under in the resources.</summary>
    public const string ResourceName = "LevelCatalogue";

    /// <summary>One level: its area, its number in the area and its scene name ("1-3").</summary>
    public readonly record struct Entry(int Area, int Level)
    {
        public string SceneName => LevelUtilities.LevelSceneName(Area, Level);

        public override string ToString() => SceneName;
    }

    private readonly List<Entry> levels;
    private readonly SortedDictionary<int, List<Entry>> byArea = [];

    private LevelCatalogue(IEnumerable<Entry> entries)
    {
        levels = entries.Distinct().OrderBy(e => e.Area).ThenBy(e => e.Level).ToList();
        foreach (var entry in levels)
        {
            if (!byArea.TryGetValue(entry.Area, out var list)) byArea[entry.Area] = list = [];
            list.Add(entry);
        }
        SceneNames = levels.Select(e => e.SceneName).ToList();
        Areas = byArea.Keys.ToList();
    }

    /// <summary>Every level, area by area, in order: the order they take in the build list.</summary>
    public IReadOnlyList<Entry> Levels => levels;

    /// <summary>The scene names of <see cref="Levels"/>, in the same order ("0-0", "0-1", ... "1-0", ...).</summary>
    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>The areas that have at least one level, rising.</summary>
    public IReadOnlyList<int> Areas { get; }

    /// <summary>The levels of <paramref name="area"/> in order; empty for an area with none.</summary>
    public IReadOnlyList<Entry> LevelsOf(int area) => byArea.TryGetValue(area, out var list) ? list : [];

    public bool Contains(int area, int level) => levels.Contains(new Entry(area, level));

    /// <summary>
    /// The levels <paramref name="world"/>'s build list was made from (<see cref="Content.GameScenes.Register"/>):
    /// the shipped ones unless a test gave others.
    /// </summary>
    public static LevelCatalogue Of(GameWorld world) => world.GetSystem<InWorld>()?.Catalogue ?? Shipped;

    /// <summary>Makes <paramref name="catalogue"/> the one <see cref="Of"/> gives for <paramref name="world"/>.</summary>
    internal static void Attach(GameWorld world, LevelCatalogue catalogue)
    {
        if (world.GetSystem<InWorld>() is { } held) held.Catalogue = catalogue;
        else world.AddSystem(new InWorld { Catalogue = catalogue });
    }

    private sealed class InWorld : IWorldSystem
    {
        public LevelCatalogue Catalogue = null!;
    }

    /// <summary>The shipped levels, found once in the level folder of the text resources.</summary>
    public static LevelCatalogue Shipped
    {
        get
        {
            if (!Resources.IsRegistered(ResourceName))
                Resources.Register(ResourceName, () => FromFolder(Path.Combine(Resources.TextRoot, LevelFile.Folder)));
            return Resources.Load<LevelCatalogue>(ResourceName) ?? new LevelCatalogue([]);
        }
    }

    /// <summary>The levels whose files lie in <paramref name="folder"/>; a missing folder is logged and gives none.</summary>
    public static LevelCatalogue FromFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Log.Warning($"No levels: the level folder {folder} is missing");
            return new LevelCatalogue([]);
        }
        return FromFileNames(Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileName)!, folder);
    }

    /// <summary>The levels named by <paramref name="fileNames"/> (<c>1-3.json</c>); the other names are not levels.</summary>
    public static LevelCatalogue FromFileNames(IEnumerable<string> fileNames, string where = "the level folder")
    {
        var entries = new List<Entry>();
        foreach (string name in fileNames)
        {
            var match = LevelFileName().Match(name);
            if (!match.Success) continue;
            string area = match.Groups[1].Value, level = match.Groups[2].Value;
            if ((area.Length > 1 && area[0] == '0') || (level.Length > 1 && level[0] == '0') ||
                !int.TryParse(area, NumberStyles.None, CultureInfo.InvariantCulture, out int a) ||
                !int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out int l))
            {
                Log.Warning($"{where}: {name} is left out: a level file is named by its area and level in plain numbers, as 1-3.json");
                continue;
            }
            entries.Add(new Entry(a, l));
        }
        var catalogue = new LevelCatalogue(entries);
        foreach (int area in catalogue.Areas)
        {
            var numbers = catalogue.LevelsOf(area);
            for (int i = 0; i < numbers.Count; i++)
                if (numbers[i].Level != i)
                {
                    Log.Warning($"{where}: area {area} has no level {area}-{i}; its levels are {string.Join(", ", numbers)}");
                    break;
                }
        }
        return catalogue;
    }

    [GeneratedRegex(@"^([0-9]+)-([0-9]+)\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileName();
}
