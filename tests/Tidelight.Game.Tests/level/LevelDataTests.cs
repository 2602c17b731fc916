/*
 * Checks the level files as data, without playing them: the shipped ones load whole and their
 * totals agree with the LevelData resource registered for the game, and area 0 grows harder from
 * level to level. Small texts built around one valid set of waves then show which parts are
 * refused and which defaults fill in for missing ones.
 */
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Level;

public class LevelDataTests
{
    private static readonly Dictionary<string, LevelFile.TemplateInfo> Templates = WaveTemplates.ShippedInfos();

    public static TheoryData<string> Shipped => new(LevelCatalogue.Shipped.SceneNames);

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_shipped_level_loads_whole_and_its_totals_come_from_its_waves(string level)
    {
        var errors = new List<string>();
        var file = LevelFile.Load(level, Templates, errors);
        Assert.Empty(errors);
        Assert.NotNull(file);
        Assert.Equal(level, file!.name);
        Assert.NotEmpty(file.obstacles);
        var (demons, spirits) = file.Totals(Templates);
        // A level must ask for at least one spirit and never for more than its waves send, or it
        // could not be won.
        Assert.InRange(file.MinimumSpirits(Templates), 1, spirits);

        // The resource must be registered before Resources.Load can find it by the name made from
        // area and number.
        LevelScene.RegisterLevelData(level);
        // The splitter is given an underscore between the numbers, while level names use a hyphen:
        // "1-2" goes in as "1_2".
        LevelUtilities.StringSplitToAreaAndLevel(level.Replace('-', '_'), out int area, out int number);
        var data = Resources.Load<LevelData>(LevelData.ResourceName(area, number));
        Assert.NotNull(data);
        Assert.Equal((demons, spirits), (data!.totalDemons, data.totalSpirits));
    }

    [Fact]
    public void The_levels_of_area_0_grow_harder_and_every_level_has_its_own_rocks()
    {
        var files = LevelCatalogue.Shipped.LevelsOf(0).Select(l => LevelFile.Load(l.SceneName, Templates, [])!).ToList();
        for (int i = 1; i < files.Count; i++)
        {
            // Demons must rise with each level, while the spirits needed may stay the same but not
            // fall.
            Assert.True(files[i].Totals(Templates).Demons > files[i - 1].Totals(Templates).Demons, $"{files[i].name} has no more demons than {files[i - 1].name}");
            Assert.True(files[i].MinimumSpirits(Templates) >= files[i - 1].MinimumSpirits(Templates));
        }
        // Each layout becomes one text of its rocks' x and z in file order, so two levels clash
        // only when they list the same places in the same order.
        var layouts = LevelCatalogue.Shipped.SceneNames.Select(l => LevelFile.Load(l, Templates, [])!).Select(f => string.Join(";", f.obstacles.Select(o => $"{o.x},{o.z}"))).ToList();
        Assert.Equal(layouts.Count, layouts.Distinct().Count());
    }

    /// <summary>
    /// A fragment without its outer braces, so that a test can put another part in front of it. It
    /// holds one demon and one spirit, which is why a minimumSpirits of 2 is refused below.
    /// </summary>
    private const string Waves = """
        "spawnPoints": [ { "name": "a", "x": 1, "z": 2 } ],
        "waves": [ { "afterWavePause": 2, "spawns": [ { "template": "Walker", "at": "a", "timer": 0 }, { "template": "Floater", "at": "a", "timer": 1 } ] } ]
        """;

    /// <summary>
    /// Each part ends in a comma because the waves follow it directly. The messages are compared as
    /// beginnings, which lets the last one stop before the JSON reader's own words.
    /// </summary>
    public static TheoryData<string, string> BadLevelParts => new()
    {
        { "\"minimumSpirits\": 2,", "LevelData/Test.json: minimumSpirits 2 must lie between 0 and the level's 1 spirits, or the level is lost before it starts" },
        { "\"health\": { \"boat\": 0 },", "LevelData/Test.json: health needs a boat and a lighthouse of at least 1 each" },
        { "\"camera\": { \"closest\": 30, \"farthest\": 20 },", "LevelData/Test.json: camera needs 0 < closest <= farthest and a border of 0 or more" },
        { "\"water\": { \"width\": 10 },", "LevelData/Test.json: water needs a width and a depth of at least 20 and a waveHeight from 0 to 4" },
        { "\"lighthouseWaypoints\": [[1, 2], [3]],", "LevelData/Test.json: lighthouse waypoint 2 must be [x, z]" },
        { "\"hidingPlaces\": [ null ],", "LevelData/Test.json: hiding place 1 needs a position" },
        { "\"healthh\": 3,", "LevelData/Test.json: not a level file:" },
    };

    [Theory]
    [MemberData(nameof(BadLevelParts))]
    public void A_bad_level_part_is_refused_naming_the_file_and_the_entry(string part, string message)
    {
        var errors = new List<string>();
        var level = LevelFile.Parse("LevelData/Test.json", "{ \"name\": \"Test\", " + part + Waves + " }", Templates, errors);
        Assert.Null(level);
        // Exactly one error is expected, so a bad part must not set off further complaints about
        // the rest of the file.
        Assert.StartsWith(message, Assert.Single(errors));
    }

    [Fact]
    public void A_file_of_waves_alone_still_loads_with_the_defaults_of_a_whole_level()
    {
        var level = LevelFile.Parse("LevelData/Test.json", "{ \"name\": \"Test\", " + Waves + " }", Templates, []);
        Assert.NotNull(level);
        Assert.Equal((3, 3), (level!.health.boat, level.health.lighthouse));
        Assert.Equal(1, level.MinimumSpirits(Templates));
        Assert.Empty(level.lighthouseWaypoints);
        Assert.Null(level.boatStart);
        // The shipped file of waves has to load by the same path, not just the text made here.
        Assert.NotNull(LevelFile.Load(WavesScene.LevelName, Templates, []));
    }
}
