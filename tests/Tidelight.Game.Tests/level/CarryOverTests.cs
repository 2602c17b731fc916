/*
 * Checks that nothing from one level leaks into the next. Each level is first played by the bot in
 * a world of its own, then the levels are played in a row in one shared world, and each outcome
 * must match its fresh one.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Level;

public sealed class CarryOverTests(ITestOutputHelper output)
{
    private const int Seed = 4;

    private static HeadlessHost NewWorld()
    {
        // The event bus and the spawner counters are static and outlive a host, so they are
        // cleared before a new world is built.
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        var host = new HeadlessHost(1f / 60f);
        Prefs.UseInMemory();
        GameScenes.Register(host.World.Scenes);
        Autoplay.Of(host.World).Roles = AutoplayRoles.Both;
        return host;
    }

    /// <summary>Loads <paramref name="level"/> in <paramref name="host"/>'s world and lets the bot play it to the result.</summary>
    private static string Play(HeadlessHost host, string level)
    {
        // Seeding again for each level starts the random sequence afresh; otherwise a second level
        // would go on from where the first had left it.
        GameRandom.Seed(Seed);
        host.World.Scenes.Load(level);
        host.Step();
        var result = Find.First<ResultOverlay>()!;
        var score = Find.First<ScoreContext>()!;
        int frames = 0;
        // The limit is 18,000 frames, five minutes at 60 frames a second; reaching it gives
        // "unfinished".
        while (!result.shown && frames < 60 * 60 * 5)
        {
            host.Step();
            frames++;
        }
        return $"{level}: {(result.shown ? result.won ? "won" : "lost" : "unfinished")} at frame {frames}, rescued {score.spiritRescued}, " +
            $"burnt {score.demonKilled}, demons gone {score.demonDestroyed}, spirits lost {score.spiritDestroyed}";
    }

    [Fact]
    public void Levels_played_one_after_another_in_one_world_end_as_each_does_in_a_fresh_world()
    {
        // The second 0-1 shows whether the levels before it have left anything behind.
        string[] levels = ["0-1", "0-2", "0-1"];
        var fresh = new Dictionary<string, string>();
        foreach (string level in levels.Distinct())
        {
            using var host = NewWorld();
            fresh[level] = Play(host, level);
        }
        using var one = NewWorld();
        foreach (string level in levels)
        {
            string outcome = Play(one, level);
            output.WriteLine(outcome);
            Assert.Equal(fresh[level], outcome);
            // Two unfinished runs could still be equal, so the comparison alone is not enough.
            Assert.DoesNotContain("unfinished", outcome);
        }
    }
}
