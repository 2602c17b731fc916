/*
 * Checks what LevelFile says about the content of waves, and that good files pass. File wraps wave
 * text in a level with fixed spawn points and a path, and Errors parses it and returns the
 * messages. The table of bad waves pins the message for each fault, down to the wave and entry
 * number, and further tests cover a valid pair of waves, broken or missing files and the levels
 * that ship with the game.
 */
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Level;

public class LevelFileTests
{
    private static readonly Dictionary<string, LevelFile.TemplateInfo> Templates = WaveTemplates.ShippedInfos();

    /// <summary>
    /// The names the waves may use: points "a" and "b" and the path "loop". The bad cases rely on
    /// "c", "z" and "ring" being absent, so adding one of those here would make its case valid.
    /// </summary>
    private const string Points = """
        "spawnPoints": [ { "name": "a", "x": 1, "z": 2 }, { "name": "b", "x": 3, "z": 4 } ],
        "paths": [ { "name": "loop", "points": [[0, 0], [1, 1]] } ],
        """;

    /// <summary>
    /// Takes one or more waves separated by commas. Within this class the name File means this
    /// method and hides System.IO.File.
    /// </summary>
    private static string File(string waves) => "{ \"name\": \"Test\", " + Points + " \"waves\": [ " + waves + " ] }";

    /// <summary>
    /// A level must come back exactly when the list is empty, so a case also fails if the parser
    /// reports an error and still returns a level.
    /// </summary>
    private static List<string> Errors(string text)
    {
        var errors = new List<string>();
        var level = LevelFile.Parse("LevelData/Test.json", text, Templates, errors);
        Assert.Equal(errors.Count == 0, level is not null);
        return errors;
    }

    /// <summary>
    /// Waves and entries are numbered from 1 in the messages. A deathCount is compared with the
    /// demons destroyed since the level began, not since the wave began: one Walker in wave 1 makes
    /// deathCount 1 in wave 2 already passed. Within a wave it must be reachable from the demons
    /// that can have died by then, so one Walker followed by deathCount 2 is refused with "at most
    /// 1".
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "afterWavePause": 2, "spawns": [ { "template": "Ghoul", "at": "a", "timer": 0 } ] }""",
            "LevelData/Test.json: wave 1, entry 1 (\"Ghoul\"): no template named \"Ghoul\"" },
        { """{ "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "c", "timer": 0 } ] }""",
            "LevelData/Test.json: wave 1, entry 1 (\"Walker\"): unknown spawn point \"c\"" },
        { """{ "afterWavePause": 0, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 } ] }""",
            "LevelData/Test.json: wave 1: afterWavePause must be a number of seconds above 0 (it is 0)" },
        { """{ "afterWavePause": -1, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 } ] }""",
            "LevelData/Test.json: wave 1: afterWavePause must be a number of seconds above 0 (it is -1)" },
        { """{ "spawns": [ { "template": "Walker", "at": "a", "timer": 0 } ] }""",
            "LevelData/Test.json: wave 1: afterWavePause must be a number of seconds above 0 (it is missing)" },
        { """{ "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 }, { "template": "Walker", "at": "a", "timer": 0 }, { "template": "Walker", "at": "b", "deathCount": 1 }, { "template": "Walker", "at": "b", "deathCount": 1 } ] }""",
            "LevelData/Test.json: wave 1, entry 4: deathCount 1 is used twice in the wave; only the first would spawn" },
        { """{ "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 }, { "template": "Walker", "at": "b", "deathCount": 2 } ] }""",
            "LevelData/Test.json: wave 1, entry 2: deathCount 2 can never be reached (at most 1 demons destroyed by then)" },
        { """{ "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 } ] }, { "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 }, { "template": "Walker", "at": "b", "deathCount": 1 } ] }""",
            "LevelData/Test.json: wave 2, entry 2: deathCount 1 is already passed when the wave starts (1 demons destroyed before it)" },
        { """{ "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a" } ] }""",
            "LevelData/Test.json: wave 1, entry 1 (\"Walker\"): give either \"timer\" or \"deathCount\", not neither" },
        { """{ "afterWavePause": 2, "spawns": [ { "template": "Drifter", "at": "a", "timer": 0 } ] }""",
            "LevelData/Test.json: wave 1, entry 1 (\"Drifter\"): a drifting spirit needs a path" },
        { """{ "afterWavePause": 2, "spawns": [ { "template": "Drifter", "at": "a", "timer": 0, "path": "ring" } ] }""",
            "LevelData/Test.json: wave 1, entry 1 (\"Drifter\"): unknown path \"ring\"" },
        { """{ "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a", "timer": 0, "onDeath": [ { "template": "Walker", "at": "z" } ] } ] }""",
            "LevelData/Test.json: wave 1, entry 1 (\"Walker\"), on-death 1: unknown spawn point \"z\"" },
        { """{ "afterWavePause": 2, "music": "Loud", "spawns": [ { "template": "Walker", "at": "a", "timer": 0 } ] }""",
            "LevelData/Test.json: wave 1: unknown music \"Loud\"" },
        { """{ "afterWavePause": 2, "spawns": [] }""",
            "LevelData/Test.json: wave 1: nothing to spawn, so the wave could never be cleared" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_wave_is_refused_with_the_file_the_wave_and_the_entry(string waves, string message)
    {
        var errors = Errors(File(waves));
        // Matches the start of any message, so a longer ending or further messages do not fail the
        // case.
        Assert.Contains(errors, e => e.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Released_demons_count_towards_later_kill_counts_and_broken_or_misspelt_files_are_refused()
    {
        // Wave 1 has a Walker that releases a Charger, 2 demons, so deathCount 2 can be reached;
        // the Walker it brings makes 3. The Drifter is a spirit and must not count, or 4 would be
        // already passed when wave 2 starts. With 3 gone before it, wave 2's deathCount 4 is
        // reachable through its timed entries.
        Assert.Empty(Errors(File("""
            { "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a", "timer": 0, "onDeath": [ { "template": "Charger", "at": "b" } ] },
              { "template": "Walker", "at": "b", "deathCount": 2 }, { "template": "Drifter", "at": "a", "timer": 3, "path": "loop" } ] },
            { "afterWavePause": 0.5, "music": "BossCharger", "spawns": [ { "template": "Runner", "at": "a", "timer": 0 }, { "template": "Walker", "at": "b", "timer": 1 }, { "template": "Walker", "at": "a", "deathCount": 4 } ] }
            """)));
        // Cut off in the middle of a wave, so this is a syntax error rather than a fault in a
        // wave.
        Assert.Contains(Errors("{ \"waves\": [ { \"afterWavePause\": 1, "), e => e.StartsWith("LevelData/Test.json: not a level file"));
        // An unknown key is refused and named, so a misspelt one is not mistaken for a missing
        // one.
        Assert.Contains(Errors("{ \"wavez\": [] }"), e => e.StartsWith("LevelData/Test.json: not a level file") && e.Contains("wavez"));
        Assert.Contains(Errors("{ \"name\": \"x\" }"), e => e == "LevelData/Test.json: the level has no waves");
        var missing = new List<string>();
        // Load takes the bare level name and adds the folder and extension itself, as the message
        // shows. A missing file gives null and one message, not an exception.
        Assert.Null(LevelFile.Load("NoSuchLevel", Templates, missing));
        Assert.Equal(["LevelData/NoSuchLevel.json: the level file is missing"], missing);
    }

    [Fact]
    public void Every_shipped_level_file_loads_and_passes_its_checks()
    {
        // Reads the folder itself, so a newly added level is checked without a change here.
        // Subfolders are not searched.
        var files = Directory.GetFiles(Path.Combine(Resources.TextRoot, LevelFile.Folder), "*.json");
        // Without this, an empty folder would let the loop pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var errors = new List<string>();
            var level = LevelFile.Load(Path.GetFileNameWithoutExtension(path), Templates, errors);
            // Joins the messages into the failure text, so a refused level shows its reasons in
            // the test report.
            Assert.True(level is not null, string.Join("\n", errors));
            Assert.NotEmpty(level!.waves);
        }
    }
}
