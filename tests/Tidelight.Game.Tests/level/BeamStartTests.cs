/*
 * Checks that the lighthouse beam starts away from the boat and the first spirits. Small made-up
 * levels pin down how BeamStartHeading moves off the preferred 35°, then the same rule is applied
 * to each shipped level file. The last test plays the opening of the numbered levels in a real
 * world and looks for a boat caught in the light.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Controls;
using Tidelight.Game.Tests.Content;
using Tidelight.Game.Content;
using Tidelight.Game.Level;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Level;

public class BeamStartTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so this also runs after
    /// tests that loaded no scene.
    /// </summary>
    public void Dispose() => LevelSceneTests.ShutDown();

    private static readonly Dictionary<string, LevelFile.TemplateInfo> Templates = WaveTemplates.ShippedInfos();

    /// <summary>
    /// Bearings run from the origin, clockwise from +z: a spirit at (6, 8) lies at 36.9°. The
    /// default boat at (-5, -9) lies near 209°, far enough from 35° to play no part. The timer of 0
    /// makes the spirit one of the first.
    /// </summary>
    private static LevelFile Fixture(float spiritX, float spiritZ, float boatX = -5f, float boatZ = -9f) => new()
    {
        boatStart = new LevelFile.SpawnPoint { name = "boat", x = boatX, z = boatZ },
        spawnPoints = [new LevelFile.SpawnPoint { name = "spirit-1", x = spiritX, z = spiritZ }],
        waves = [new LevelFile.WaveEntry { spawns = [new LevelFile.SpawnEntry { template = "Floater", at = "spirit-1", timer = 0 }] }],
    };

    [Theory]
    // A spirit well away from the preferred heading leaves it as it is.
    [InlineData(-8f, 3f, 35f)]
    // A spirit just beside it (bearing 36.9°) moves the start to the nearest clear heading (25° back is nearer than 30° on).
    [InlineData(6f, 8f, 10f)]
    // The boat straight ahead moves it too, past both of its ends (10 m off, it spans 15° either side of its middle).
    [InlineData(-8f, 3f, 355f, 6f, 8f)]
    public void The_beam_starts_clear_of_the_first_spirits_and_the_boat(float sx, float sz, float expected, float bx = -5f, float bz = -9f)
    {
        // In the second case 15° would be only 21.9° from the spirit, while 10° is 26.9° away. In
        // the third the boat's near end lies at 21.9°, so 0° is too close and 355° is 26.9° clear.
        Assert.Equal(expected, Fixture(sx, sz, bx, bz).BeamStartHeading(Templates, 35f), 3);
    }

    [Fact]
    public void A_spirit_that_comes_late_or_on_a_count_does_not_move_the_start()
    {
        var level = Fixture(6f, 8f);
        level.waves[0].spawns[0].timer = 30;
        Assert.Equal(35f, level.BeamStartHeading(Templates, 35f), 3);
        // The timer is cleared first so that only the death count decides when the spirit comes.
        level.waves[0].spawns[0].timer = null;
        level.waves[0].spawns[0].deathCount = 2;
        Assert.Equal(35f, level.BeamStartHeading(Templates, 35f), 3);
    }

    [Fact]
    public void Every_shipped_level_starts_its_beam_clear_of_its_first_spirits_and_the_boat()
    {
        foreach (var path in Directory.GetFiles(Path.Combine(Resources.TextRoot, LevelFile.Folder), "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var level = LevelFile.Load(name, Templates, []);
            Assert.NotNull(level);
            float heading = level!.BeamStartHeading(Templates, 35f);
            float clearance = level.BeamClearance(Templates, heading);
            output.WriteLine($"{name}: starts at {heading}°, {clearance:0}° clear (35° was {level.BeamClearance(Templates, 35f):0}° clear)");
            Assert.True(clearance >= LevelFile.BeamStartClearance, $"{name}: the beam starts {clearance:0}° from a spirit or the boat");
            // The heading may move only when it has to: a level already clear at 35° must keep
            // exactly that.
            if (level.BeamClearance(Templates, 35f) >= LevelFile.BeamStartClearance) Assert.Equal(35f, heading);
        }
    }

    [Fact]
    public void In_every_shipped_level_the_boat_can_row_from_the_first_moment()
    {
        // Gathers the failing levels so that one run names them all, each with its first lit
        // frame.
        var lit = new List<string>();
        foreach (var path in Directory.GetFiles(Path.Combine(Resources.TextRoot, LevelFile.Folder), "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (!char.IsDigit(name[0])) continue;
            var host = LevelSceneTests.Host();
            host.World.Scenes.Load(name);
            // The first two seconds, nobody at the keys yet.
            for (int frame = 0; frame < 120; frame++)
            {
                host.Step();
                // The pattern does not match null, so a frame in which no boat is found counts as
                // unlit.
                if (Find.First<BoatController>() is { isBeingHitByLight: true })
                {
                    lit.Add($"{name} at frame {frame}");
                    break;
                }
            }
        }
        Assert.True(lit.Count == 0, "the beam starts on the boat in " + string.Join(", ", lit));
    }
}
