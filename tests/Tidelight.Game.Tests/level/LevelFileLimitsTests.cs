/*
 * Checks the limits LevelFile.Parse puts on a level: number ranges, entry counts, nesting depth,
 * duplicate keys and file size. Level builds a small valid file in which a test swaps or adds one
 * part, so the fault under test is the one that should be reported. Errors parses the text and
 * returns the messages, and the tests look at the first or the only one, which makes the order of
 * the parser's checks part of what is tested.
 */
using System.Text;
using Tidelight.Game.Content;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Level;

public class LevelFileLimitsTests
{
    private static readonly Dictionary<string, LevelFile.TemplateInfo> Templates = WaveTemplates.ShippedInfos();

    /// <summary>
    /// Valid on its own: its spawn refers to the point "a" that Level supplies by default. A case
    /// that renames the point has to change the wave as well.
    /// </summary>
    private const string Wave = """{ "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 } ] }""";

    /// <summary>
    /// The parts go in front of "spawnPoints", so a non-empty value must end with its own comma.
    /// </summary>
    private static string Level(string parts = "", string point = """{ "name": "a", "x": 1, "z": 2 }""", string waves = Wave) =>
        "{ \"name\": \"Test\", " + parts + " \"spawnPoints\": [ " + point + " ], \"waves\": [ " + waves + " ] }";

    /// <summary>
    /// Also holds the parser to its contract for every text passed in: a level comes back exactly
    /// when there are no messages, never both and never neither.
    /// </summary>
    private static List<string> Errors(string text)
    {
        var errors = new List<string>();
        var level = LevelFile.Parse("LevelData/Test.json", text, Templates, errors);
        Assert.Equal(errors.Count == 0, level is not null);
        return errors;
    }

    // Each absurd file is refused, and the first message gives the real reason: file, entry, field and range.
    public static TheoryData<string, string> Absurd => new()
    {
        { Level("\"obstacles\": [ { \"x\": 0, \"z\": 9, \"radius\": 1e30 } ],"), "obstacle 1: radius 1E+30 is out of range: it must be from 0.05 to 15" },
        { Level(waves: """{ "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a", "timer": 2147483647 } ] }"""),
            "wave 1, entry 1: timer 2147483647 is out of range: it must be from 0 to 3600" },
        { Level(waves: """{ "afterWavePause": 3e38, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 } ] }"""),
            "wave 1: afterWavePause 3" },
        { Level(waves: """{ "afterWavePause": 1e39, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 } ] }"""),
            "afterWavePause too large to be a number is out of range" },
        { Level(point: """{ "name": "a", "x": 1e6, "z": 2 }"""), "spawn point \"a\": x 1000000 is out of range: it must be from -45 to 45" },
        { Level("\"boatStart\": { \"name\": \"boat\", \"x\": 0, \"z\": -1e30 },"), "boatStart: z" },
        { Level("\"lighthouseWaypoints\": [[0, 0], [1e9, 0]],"), "lighthouse waypoint 2: x" },
        { Level("\"camera\": { \"closest\": 1e-30, \"farthest\": 30 },"), "camera: closest 0 is out of range: it must be from 4 to 200" },
        { Level("\"camera\": { \"closest\": 20, \"farthest\": 1e30 },"), "camera: farthest 1E+30 is out of range" },
        { Level("\"water\": { \"width\": 1e30, \"depth\": 80 },"), "water: width 1E+30 is out of range: it must be from 20 to 400" },
        { Level("\"health\": { \"boat\": 100000, \"lighthouse\": 3 },"), "health: boat 100000 is out of range" },
        { Level().Replace("\"waves\": [", "\"waves\": [ " + Wave + " ], \"waves\": ["), "\"waves\" is given twice in the level" },
        { Level(point: """{ "name": "a", "x": 1, "x": 3, "z": 2 }"""), "\"x\" is given twice in \"spawnPoints\"" },
        { Level("\"obstacles\": [ " + string.Join(", ", Enumerable.Repeat("{ \"x\": 5, \"z\": 5, \"radius\": 1 }", 201)) + " ],"),
            "201 obstacles; a level holds at most 200" },
        { Level(waves: string.Join(", ", Enumerable.Repeat(Wave, 51))), "51 waves; a level holds at most 50" },
        { Level(waves: Wave + ", null"), "wave 2: empty" },
        { "{ \"name\": " + new string('[', 40) + new string(']', 40) + " }", "nested 17 deep; a level file nests at most 16 deep" },
    };

    /// <summary>
    /// The expected text is a fragment, so it may stop before digits whose form does not matter, as
    /// in "afterWavePause 3" for 3e38. The counts sit one past their limits: 201 obstacles against
    /// 200, 51 waves against 50. In the nesting case the outer object is level 1 and the brackets
    /// follow, so the 16th bracket is 17 deep and is reported there, although 40 are opened.
    /// </summary>
    [Theory]
    [MemberData(nameof(Absurd))]
    public void An_absurd_level_file_is_refused_with_its_real_reason_first(string text, string expected)
    {
        var errors = Errors(text);
        Assert.NotEmpty(errors);
        // Only the first message is compared; later ones may be follow-on errors.
        Assert.Contains(expected, errors[0]);
        Assert.StartsWith("LevelData/Test.json: ", errors[0]);
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_before_it_is_read()
    {
        // The obstacle list is left open in front of "spawnPoints", so the text is not valid JSON.
        // A parser that read it before checking its size would report a syntax error instead.
        // Entries of 33 characters are added until the text is past the limit by at least 10, and
        // with the closing brackets it ends at most 45 over.
        var text = new StringBuilder(Level("\"obstacles\": [ "));
        while (text.Length < LevelFile.MaxFileBytes + 10) text.Append("{ \"x\": 5, \"z\": 5, \"radius\": 1 }, ");
        var errors = Errors(text.Append("] }").ToString());
        // Being so close to the limit, the file's size and the limit both show as 512 KB. Single
        // also fails if a second message follows.
        Assert.Equal("LevelData/Test.json: the file is 512 KB; a level file holds at most 512 KB", errors.Single());
    }
}
