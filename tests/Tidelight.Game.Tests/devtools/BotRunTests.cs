/*
 * Plays whole levels with the bot through BotRun.Play and judges the results it returns. The first
 * two tests run by default and assert: wins on fixed seeds, and equal results for equal input. The
 * table is a report for tuning, switched on by an environment variable, and it asserts nothing, so
 * lost runs do not fail it.
 */
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Devtools;

public sealed class BotRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// A fixed few of the table: every area-0 level, won by the bot on one seed, the boat never standing still for more
    /// than 5 s while the level runs.
    /// </summary>
    [Theory]
    [InlineData("0-0", 3)]
    [InlineData("0-1", 7)]
    [InlineData("0-2", 11)]
    [InlineData("0-3", 5)]
    public void The_bot_wins_each_shipped_level(string level, int seed)
    {
        var r = BotRun.Play(level, seed);
        output.WriteLine($"{level} seed {seed}: {r}");
        Assert.True(r.Won, $"{level} seed {seed}: {r}");
        Assert.InRange(r.LongestStill, 0f, 5f);
    }

    [Fact]
    public void A_handicapped_run_gives_the_same_result_for_the_same_seed_and_its_own_for_another()
    {
        // All three runs share level, seed 5 and time limit. The first two also share their
        // options and must agree in the whole result; the third leaves the options at their
        // default, so a different time shows that the handicap has an effect.
        var a = BotRun.Play("0-1", 5, BotOptions.Handicapped, limitSeconds: 200f);
        var b = BotRun.Play("0-1", 5, BotOptions.Handicapped, limitSeconds: 200f);
        var perfect = BotRun.Play("0-1", 5, limitSeconds: 200f);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Time, perfect.Time);
        var (won, time, rescued, burnt) = a;
        output.WriteLine($"handicapped: won {won} in {time:0} s, rescued {rescued}, burnt {burnt}; perfect {perfect}");
    }

    /// <summary>The win table over 20 seeds of every shipped level, when <c>TIDELIGHT_BOT_TABLE</c> is set (a few minutes).</summary>
    [Fact]
    public void The_bot_table_over_twenty_seeds()
    {
        string? want = Environment.GetEnvironmentVariable("TIDELIGHT_BOT_TABLE");
        // Unset or empty, the test ends here and counts as passed, which keeps ordinary runs
        // short.
        if (string.IsNullOrEmpty(want)) return;
        // Only the exact word "handicapped" picks the handicapped bot; any other value gives the
        // perfect one.
        var options = want == "handicapped" ? BotOptions.Handicapped : BotOptions.Perfect;
        // The list is split at commas without trimming, so "0-1,0-3" works but a space after the
        // comma would become part of the level name.
        var levels = Environment.GetEnvironmentVariable("TIDELIGHT_BOT_LEVELS")?.Split(',') ?? [.. LevelCatalogue.Shipped.SceneNames];
        foreach (string level in levels)
        {
            int won = 0;
            var lines = new List<string>();
            for (int seed = 1; seed <= 20; seed++)
            {
                var r = BotRun.Play(level, seed, options);
                if (r.Won) won++;
                // One entry per seed, such as "3:W 95s r4 b6 still1.2 hp3/5": W for won, L for
                // lost, and a dash for a run that ended as neither.
                lines.Add($"{seed}:{(r.Won ? "W" : r.Lost ? "L" : "-")} {r.Time:0}s r{r.Rescued} b{r.Burnt} still{r.LongestStill:0.0} hp{r.BoatHealth}/{r.LighthouseHealth}");
            }
            output.WriteLine($"{level}: won {won}/20  " + string.Join("  ", lines));
            Console.WriteLine($"{level}: won {won}/20  " + string.Join("  ", lines));
        }
    }
}
