using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Devtools;

public sealed class BotRunTests(ITestOutputHelper output)
{
    /// <summary>The win table over 20 seeds of every shipped level, when <c>TIDELIGHT_BOT_TABLE</c> is set (a few minutes).</summary>
    [Fact]
    public void The_bot_table_over_twenty_seeds()
    {
        string? want = Environment.GetEnvironmentVariable("TIDELIGHT_BOT_TABLE");
        if (string.IsNullOrEmpty(want)) return;
        var options = want == "handicapped" ? BotOptions.Handicapped : BotOptions.Perfect;
        var levels = Environment.GetEnvironmentVariable("TIDELIGHT_BOT_LEVELS")?.Split(',') ?? [.. LevelCatalogue.Shipped.SceneNames];
        foreach (string level in levels)
        {
            int won = 0;
            var lines = new List<string>();
            for (int seed = 1; seed <= 20; seed++)
            {
                var r = BotRun.Play(level, seed, options);
                if (r.Won) won++;
                lines.Add($"{seed}:{(r.Won ? "W" : r.Lost ? "L" : "-")} {r.Time:0}s r{r.Rescued} b{r.Burnt} still{r.LongestStill:0.0} hp{r.BoatHealth}/{r.LighthouseHealth}");
            }
            output.WriteLine($"{level}: won {won}/20  " + string.Join("  ", lines));
            Console.WriteLine($"{level}: won {won}/20  " + string.Join("  ", lines));
        }
    }
}
