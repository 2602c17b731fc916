/*
 * Checks that the list of levels comes from the file names in a folder, through to the build list
 * and the level select. Each test has its own temporary folder, and the one that needs a world
 * keeps its host in a field so that Dispose can end it even after a failed assertion.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Progression;

namespace Tidelight.Game.Tests.Level;

public sealed class LevelCatalogueTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tidelight-levels-").FullName;
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_level_file_dropped_beside_the_others_is_a_level_in_the_build_list_and_the_level_select()
    {
        // An empty object is enough here, because the catalogue goes by the names of the files and
        // not by what is in them.
        foreach (string level in LevelCatalogue.Shipped.SceneNames) File.WriteAllText(Path.Combine(folder, level + ".json"), "{}");
        File.WriteAllText(Path.Combine(folder, "4-4.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "Waves.json"), "{}");
        var levels = LevelCatalogue.FromFolder(folder);
        // Waves.json is left out, as its name is not an area and a level, and 4-4 sorts after the
        // shipped levels.
        Assert.Equal([.. LevelCatalogue.Shipped.SceneNames, "4-4"], levels.SceneNames);
        Assert.Equal(new LevelCatalogue.Entry(4, 4), Assert.Single(levels.LevelsOf(4), e => e.Level == 4));

        EventBus.ResetForTests();
        host = new HeadlessHost();
        // Has to come before the progress saved below, so that those twenty wins (five areas of
        // four levels) stay in memory.
        Prefs.UseInMemory();
        GameScenes.Register(host.World.Scenes, levels);
        Assert.True(host.World.Scenes.IndexOf("4-4") > host.World.Scenes.IndexOf(LevelCatalogue.Shipped.SceneNames[^1]));
        Assert.Same(levels, LevelCatalogue.Of(host.World));

        // Every level of the chart's five areas won but the new one: the map has a button for it and makes it the next.
        for (int area = 0; area < 5; area++)
            for (int level = 0; level < 4; level++) SaveLoadContext.SaveLevelProgress(area, level, 1, 1, won: true);
        // The wins are saved before this scene loads, so the map finds 4-4 as the one level not
        // yet won and selects it.
        host.World.Scenes.Load(SceneChangeContext.LevelSelect);
        host.Step();
        var selected = Find.First<LevelSelectCamera>()!.currentSelectedLevel;
        Assert.Equal("4-4", selected?.SceneName);
        Assert.All(levels.Levels, e => Assert.Contains(Find.All<LevelSelector>(true), s => s.area == e.Area && s.level == e.Level));
    }

    public static TheoryData<string[], string[]> Names => new()
    {
        // Areas rise, and levels rise within an area by number, not by letters ("1-10" after "1-9").
        { ["1-10.json", "0-1.json", "1-9.json", "0-0.json", "1-0.json"], ["0-0", "0-1", "1-0", "1-9", "1-10"] },
        // Files that are not levels, and names whose numbers would not load back as the same scene, are left out.
        { ["Waves.json", "Waves-Tank.json", "01-2.json", "1-02.json", "1-2.txt", "1-2-3.json", "١-٢.json", "2-0.json"], ["2-0"] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Levels_are_the_area_level_files_in_order(string[] files, string[] scenes)
    {
        var levels = LevelCatalogue.FromFileNames(files);
        Assert.Equal(scenes, levels.SceneNames);
        // The areas follow from the scenes: each area once, in order, so 0-0, 0-1, 1-0, 1-9 and
        // 1-10 give 0 and 1.
        Assert.Equal(scenes.Select(s => int.Parse(s.Split('-')[0])).Distinct(), levels.Areas);
    }

    [Fact]
    public void A_missing_folder_gives_no_levels_and_says_so()
    {
        var lines = new List<string>();
        void Heard(LogEntry e) => lines.Add(e.Message);
        // The log's event is static, so the handler is taken off in the finally block; left on, it
        // would go on hearing lines from other tests.
        Log.LineWritten += Heard;
        try
        {
            Assert.Empty(LevelCatalogue.FromFolder(Path.Combine(folder, "none")).Levels);
        }
        finally
        {
            Log.LineWritten -= Heard;
        }
        Assert.Contains(lines, l => l.Contains("level folder") && l.Contains("missing"));
    }
}
