/*
 * Runs a child process that saves preferences in a loop, waits for its first acknowledged save,
 * kills it after a short random pause and then reopens the file here. The rounds share one folder
 * and one file, so each starts from what the previous kill and reopen left. Acknowledgements
 * arrive on the output handler while the test thread polls, hence the concurrent queue. The
 * counters read back are compared with the highest acknowledged number, and the totals are
 * asserted after the last round.
 */
using System.Collections.Concurrent;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Xunit.Abstractions;

namespace Tidelight.Engine.Tests.Storage;

/// <summary>
/// A process saving over and over, killed at random moments: every kill must leave a valid file holding either
/// the last acknowledged save or the one in flight, never a mix, and the next open must leave no temporary
/// file behind. TIDELIGHT_KILLS sets the number of kills (a few by default; 200 for a full run).
/// </summary>
[Collection(ProcessWide.Name)]
public class KillLoopTests(ITestOutputHelper output)
{
    [Fact]
    public void A_save_killed_at_any_moment_loses_nothing_and_leaves_nothing_behind()
    {
        if (OperatingSystem.IsWindows()) return;
        int kills = int.TryParse(Environment.GetEnvironmentVariable("TIDELIGHT_KILLS"), out int k) && k > 0 ? k : 4;
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        var random = new Random(11);
        int valid = 0, lost = 0, tempAfterKill = 0, tempAfterOpen = 0;
        long tempBytes = 0;

        for (int i = 0; i < kills; i++)
        {
            using var child = ChildProgram.Start("save-loop", path);
            var acknowledged = new ConcurrentQueue<int>();
            child.OutputDataReceived += (_, e) =>
            {
                // The null that marks the end of the stream fails the pattern; "saved 12" queues
                // 12, the text after the first six characters.
                if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal)) acknowledged.Enqueue(int.Parse(line[6..]));
            };
            // Error output is read and dropped, since a redirected pipe that nobody empties can
            // fill up and block the child.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (acknowledged.IsEmpty && DateTime.UtcNow < deadline && !child.HasExited) Thread.Sleep(1);
            if (acknowledged.IsEmpty) ChildProgram.EndIfRunning(child);
            Assert.False(acknowledged.IsEmpty, "the child never saved");
            Thread.Sleep(random.Next(0, 30));
            child.Kill();
            // Without a timeout this also waits for the output handlers to reach the end of the
            // stream, so the maximum below sees the last acknowledgement.
            child.WaitForExit();
            int last = acknowledged.Max();

            var leftovers = Directory.GetFiles(dir.Path, "preferences.json.tmp-*");
            tempAfterKill += leftovers.Length;
            tempBytes += leftovers.Sum(f => new FileInfo(f).Length);
            using var log = new LogCapture();
            using (var prefs = Preferences.Open(path))
            {
                // A missing key reads as -1, which both breaks the equality of the counters and
                // falls below the last acknowledged save.
                int[] counters = Enumerable.Range(0, ChildProgram.SaveLoopKeys).Select(n => prefs.GetInt($"k{n}", -1)).ToArray();
                bool whole = counters.Distinct().Count() == 1 && !log.Of(LogLevel.Warning).Any() && !log.Of(LogLevel.Error).Any();
                // A save can finish before its acknowledgement gets out: with 7 as the last number
                // seen, a file holding 7 or 8 throughout is valid.
                if (whole && (counters[0] == last || counters[0] == last + 1)) valid++;
                if (counters.Min() < last) lost++;
            }
            tempAfterOpen += Directory.GetFiles(dir.Path, "preferences.json.tmp-*").Length;
        }

        output.WriteLine($"kills {kills}, valid files {valid}, values lost {lost}, temporary files after the kills {tempAfterKill} ({tempBytes} bytes), left after the next open {tempAfterOpen}");
        Assert.Equal(kills, valid);
        Assert.Equal(0, lost);
        Assert.Equal(0, tempAfterOpen);
        Assert.Empty(Directory.GetFiles(dir.Path, "*damaged*"));
    }
}
