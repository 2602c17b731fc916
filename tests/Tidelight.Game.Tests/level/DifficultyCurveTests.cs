using System.Globalization;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Level;

/// <summary>
/// Keeps the difficulty curve from breaking: each level's full-bot wins over a few fixed seeds stay within the band of
/// the win rate recorded in docs/curve.csv (written by the bench's --curve over 20 seeds). After a change to a level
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

    /// <summary>The recorded full-bot win rate of each level.</summary>
    private static Dictionary<string, double> Recorded()
    {
        var rates = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (string line in File.ReadLines(Path.Combine(Root(), "docs", "curve.csv")).Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length > 3 && cells[1] == "full") rates[cells[0]] = double.Parse(cells[3], CultureInfo.InvariantCulture);
        }
        return rates;
    }

    /// <summary>The wins over <paramref name="runs"/> seeds a level recorded at <paramref name="rate"/> may have: one either way of its share.</summary>
    public static (int Low, int High) Band(double rate, int runs)
    {
        int expected = (int)Math.Round(rate * runs, MidpointRounding.AwayFromZero);
        return (Math.Max(0, expected - 1), Math.Min(runs, expected + 1));
    }

    public static TheoryData<string> Levels => new(LevelCatalogue.Shipped.SceneNames);

    [Fact]
    public void Every_shipped_level_has_a_recorded_rate_and_the_full_bot_wins_most_of_them()
    {
        var recorded = Recorded();
        Assert.Equal(LevelCatalogue.Shipped.SceneNames.OrderBy(n => n), recorded.Keys.OrderBy(n => n));
        foreach (var (level, rate) in recorded) Assert.True(rate >= 0.5, $"{level}: the full bot wins only {rate:0%} of the recorded seeds");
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
        var (low, high) = Band(rate, Seeds.Length);
        Assert.InRange(wins, low, high);
    }
}
