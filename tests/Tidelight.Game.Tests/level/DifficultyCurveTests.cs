using System.Globalization;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Level;

/// <summary>
/// Keeps the difficulty curve from breaking: each level's full-bot wins over a few fixed seeds stay within the band of
/// the win rate recorded in docs/curve.csv (written by the bench's --curve over 40 seeds). After a change to a level
/// or to the play that is meant, run the curve again and commit the new table.
/// </summary>
public sealed class DifficultyCurveTests(ITestOutputHelper output)
{
    private static readonly int[] Seeds = [1, 2];

    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tidelight.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository's root (Tidelight.slnx) is not above the tests");
    }

    /// <summary>The recorded win rate of each level for the bot named (full or handicapped).</summary>
    private static Dictionary<string, double> Recorded(string bot = "full")
    {
        var rates = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (string line in File.ReadLines(Path.Combine(Root(), "docs", "curve.csv")).Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length > 3 && cells[1] == bot) rates[cells[0]] = double.Parse(cells[3], CultureInfo.InvariantCulture);
        }
        return rates;
    }

    /// <summary>The full bot's recorded wins of <paramref name="level"/> over <see cref="Seeds"/>, from docs/curve-runs.csv.</summary>
    private static int RecordedWins(string level)
    {
        int wins = 0;
        foreach (string line in File.ReadLines(Path.Combine(Root(), "docs", "curve-runs.csv")).Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length > 3 && cells[0] == level && cells[1] == "full" && Seeds.Contains(int.Parse(cells[2], CultureInfo.InvariantCulture)) && cells[3] == "1")
                wins++;
        }
        return wins;
    }

    /// <summary>
    /// The wins over <paramref name="runs"/> seeds a level recorded at <paramref name="rate"/> may have: one either way of
    /// its share, widened to one either way of what those very seeds were recorded doing (a level won three times in four
    /// can lose both of two seeds).
    /// </summary>
    public static (int Low, int High) Band(double rate, int runs, int recordedWins)
    {
        int expected = (int)Math.Round(rate * runs, MidpointRounding.AwayFromZero);
        return (Math.Max(0, Math.Min(expected, recordedWins) - 1), Math.Min(runs, Math.Max(expected, recordedWins) + 1));
    }

    public static TheoryData<string> Levels => new(LevelCatalogue.Shipped.SceneNames);

    [Fact]
    public void Every_shipped_level_has_a_recorded_rate_and_the_full_bot_wins_most_of_them()
    {
        var recorded = Recorded();
        Assert.Equal(LevelCatalogue.Shipped.SceneNames.OrderBy(n => n), recorded.Keys.OrderBy(n => n));
        foreach (var (level, rate) in recorded) Assert.True(rate >= 0.5, $"{level}: the full bot wins only {rate:0%} of the recorded seeds");
    }

    [Fact]
    public void The_recorded_first_time_pairs_wins_fall_from_the_first_level_to_the_last_without_a_level_much_easier_than_the_one_before()
    {
        var recorded = Recorded("handicapped");
        var order = LevelCatalogue.Shipped.SceneNames.ToList();
        Assert.True(recorded[order[0]] >= 0.8, $"the first level is won only {recorded[order[0]]:0%} of the time");
        Assert.InRange(recorded[order[^1]], 0.15, 0.45);
        for (int i = 1; i < order.Count; i++)
            Assert.True(recorded[order[i]] - recorded[order[i - 1]] <= 0.15 + 1e-9,
                $"{order[i]} is won {recorded[order[i]]:0%} of the time, more than 15 points above {order[i - 1]} ({recorded[order[i - 1]]:0%})");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_levels_full_bot_wins_over_fixed_seeds_stay_within_the_recorded_band(string level)
    {
        double rate = Recorded()[level];
        int wins = 0;
        foreach (int seed in Seeds)
        {
            var r = BotRun.Play(level, seed, BotOptions.Perfect, limitSeconds: 600f);
            output.WriteLine($"{level} seed {seed}: {(r.Won ? "won" : r.Lost ? "lost" : "unfinished")} in {r.Time:0} s");
            if (r.Won) wins++;
        }
        var (low, high) = Band(rate, Seeds.Length, RecordedWins(level));
        Assert.InRange(wins, low, high);
    }
}
