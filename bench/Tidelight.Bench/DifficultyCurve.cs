using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;

namespace Tidelight.Bench;

/// <summary>
/// The difficulty curve: every level played headless by the full bot and by the handicapped one (a stand-in for a
/// first-time pair) over seeds 1 to SEEDS, written as CSV. "--curve SEEDS [FOLDER] [LEVEL ...]" plays the levels
/// (every shipped one when none is named), one child process per level at a time on each core, and writes
/// FOLDER/curve-runs.csv (one line a run) and FOLDER/curve.csv (one line a level and bot: win rate, time to clear,
/// rescued and burnt), and prints the table as Markdown. FOLDER is docs/ by default; tools/plot_curve.py draws
/// docs/curve.svg from curve.csv.
/// </summary>
public static class DifficultyCurve
{
    private const string ChildOption = "--curve-level";

    public static readonly (string Name, BotOptions Options)[] Bots = [("full", BotOptions.Perfect), ("handicapped", BotOptions.Handicapped)];

    public static void Run(string[] args)
    {
        int seeds = args.Length >= 1 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) ? n : 20;
        string folder = args.Length >= 2 ? args[1] : "docs";
        var levels = args.Skip(2).ToList();
        if (levels.Count == 0) levels = [.. LevelCatalogue.Shipped.SceneNames];
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();

        // Each level in a process of its own: the game keeps one world per thread, and a process a core is the fastest.
        var outputs = new string[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Run as "dotnet Tidelight.Bench.dll" the child needs the assembly named; run as the program itself, not.
            if (Path.GetFileName(Environment.ProcessPath!).StartsWith("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(DifficultyCurve).Assembly.Location);
            start.ArgumentList.Add(ChildOption);
            start.ArgumentList.Add(levels[i]);
            start.ArgumentList.Add(seeds.ToString(CultureInfo.InvariantCulture));
            if (Environment.GetEnvironmentVariable("CURVE_DEBUG") is not null) Console.Error.WriteLine(start.FileName + " " + string.Join(" ", start.ArgumentList));
            using var child = Process.Start(start)!;
            outputs[i] = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            if (child.ExitCode != 0) Console.Error.WriteLine($"{levels[i]}: the run stopped with status {child.ExitCode}");
            Console.Error.WriteLine($"{levels[i]} done ({clock.Elapsed.TotalSeconds:0} s)");
        });

        var runs = new StringBuilder("level,bot,seed,won,lost,seconds,rescued,burnt,real_seconds,boat_health,lighthouse_health\n");
        foreach (string output in outputs)
            foreach (string line in output.Split('\n'))
                if (line.StartsWith("run,", StringComparison.Ordinal)) runs.Append(line.AsSpan(4)).Append('\n');
        File.WriteAllText(Path.Combine(folder, "curve-runs.csv"), runs.ToString());

        var rows = Summarise(runs.ToString());
        var summary = new StringBuilder("level,bot,runs,win_rate,mean_clear_seconds,mean_rescued,mean_burnt,realtime_factor\n");
        foreach (var r in rows)
            summary.Append(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Bot},{r.Runs},{r.WinRate:0.00},{r.ClearSeconds:0},{r.Rescued:0.0},{r.Burnt:0.0},{r.Factor:0}\n");
        File.WriteAllText(Path.Combine(folder, "curve.csv"), summary.ToString());
        Console.WriteLine(Markdown(rows, seeds));
        Console.WriteLine($"{levels.Count} levels, {seeds} seeds, both bots in {clock.Elapsed.TotalSeconds:0} s");
    }

    /// <summary>The child's work: one level, every seed, both bots, a CSV line a run on the standard output.</summary>
    public static bool RunChild(string[] args)
    {
        if (args.Length < 3 || args[0] != ChildOption) return false;
        string level = args[1];
        int seeds = int.Parse(args[2], CultureInfo.InvariantCulture);
        foreach (var (name, options) in Bots)
        {
            for (int seed = 1; seed <= seeds; seed++)
            {
                var clock = Stopwatch.StartNew();
                var r = BotRun.Play(level, seed, options);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run,{level},{name},{seed},{(r.Won ? 1 : 0)},{(r.Lost ? 1 : 0)},{r.Time:0.0},{r.Rescued},{r.Burnt},{clock.Elapsed.TotalSeconds:0.000},{r.BoatHealth},{r.LighthouseHealth}"));
            }
        }
        return true;
    }

    public sealed record Row(string Level, string Bot, int Runs, double WinRate, double ClearSeconds, double Rescued, double Burnt, double Factor);

    public static List<Row> Summarise(string runsCsv)
    {
        var parsed = runsCsv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.Split(',')).ToList();
        double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
        return parsed.GroupBy(p => (p[0], p[1])).Select(g =>
        {
            var wins = g.Where(p => p[3] == "1").ToList();
            return new Row(g.Key.Item1, g.Key.Item2, g.Count(), (double)wins.Count / g.Count(),
                wins.Count > 0 ? wins.Average(p => D(p[5])) : double.NaN, g.Average(p => D(p[6])), g.Average(p => D(p[7])),
                g.Sum(p => D(p[5])) / Math.Max(1e-3, g.Sum(p => D(p[8]))));
        }).OrderBy(r => LevelOrder(r.Level)).ThenBy(r => r.Bot).ToList();
    }

    private static int LevelOrder(string level)
    {
        int dash = level.IndexOf('-');
        return dash > 0 && int.TryParse(level[..dash], CultureInfo.InvariantCulture, out int a) && int.TryParse(level[(dash + 1)..], CultureInfo.InvariantCulture, out int l)
            ? a * 100 + l : int.MaxValue;
    }

    public static string Markdown(List<Row> rows, int seeds)
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"| Level | Full bot wins (of {seeds}) | Time to clear | Rescued | Burnt | Handicapped wins | Time to clear | Rescued | Burnt | Real-time factor |\n");
        b.Append("|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var level in rows.GroupBy(r => r.Level))
        {
            var full = level.First(r => r.Bot == "full");
            var hand = level.First(r => r.Bot == "handicapped");
            string Clear(Row r) => double.IsNaN(r.ClearSeconds) ? "–" : $"{r.ClearSeconds:0} s";
            b.Append(CultureInfo.InvariantCulture,
                $"| {level.Key} | {full.WinRate:0%} | {Clear(full)} | {full.Rescued:0.0} | {full.Burnt:0.0} | {hand.WinRate:0%} | {Clear(hand)} | {hand.Rescued:0.0} | {hand.Burnt:0.0} | {full.Factor:0}× |\n");
        }
        return b.ToString();
    }
}
