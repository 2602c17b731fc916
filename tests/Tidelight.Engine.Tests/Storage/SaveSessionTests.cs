/*
 * Checks what SaveSession does to the files around a preferences file: log rotation, stamping,
 * clean-up of old logs, and the split between the session that holds the file and a later one.
 * Each test starts a session on a path in its own temp folder, disposes it, then reads the folder
 * back. The two-program case needs a real child process, which has to report that it is ready
 * before the second session starts.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;

namespace Tidelight.Engine.Tests.Storage;

[Collection(ProcessWide.Name)]
public partial class SaveSessionTests
{
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(info|warning|error)\] ")]
    private static partial Regex StampedLine();

    [Fact]
    public void The_log_opens_first_keeps_the_previous_run_and_stamps_every_line()
    {
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        // The JSON is cut off in the middle of a value, which forces a warning while the store
        // opens. Finding that warning in the new log shows the log was already open by then.
        File.WriteAllText(path, "{\"version\": 1, \"values\": {\"Language\": {\"text\": ");
        File.WriteAllText(dir["tidelight.log"], "the previous run\n");
        File.WriteAllText(dir["tidelight.log.1"], "the run before that\n");

        using (var session = SaveSession.Start(path))
        {
            Assert.Equal(dir["tidelight.log"], session.LogPath);
            Assert.False(session.Store.IsReadOnly);
            session.Store.SetString("Language", "Danish");
        }

        // The old log moved to .1 and replaced what was there, so one earlier run is kept.
        Assert.Equal("the previous run\n", File.ReadAllText(dir["tidelight.log.1"]));
        string[] lines = File.ReadAllLines(dir["tidelight.log"]);
        var warning = Assert.Single(lines);
        Assert.Matches(StampedLine(), warning);
        Assert.Contains("was not usable", warning);
        using var again = Preferences.Open(path);
        Assert.Equal("Danish", again.GetString("Language"));
    }

    [Fact]
    public void The_holder_removes_the_logs_of_ended_second_sessions_and_nothing_else()
    {
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        // A process that has run and exited supplies a real ID that belonged to an ended program.
        using var ended = Process.Start(new ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!;
        ended.WaitForExit();
        // These must survive: the ID of a live process, two names whose middle part is not a whole
        // number, and another prefix.
        string[] kept = [$"tidelight-{Environment.ProcessId}.log", "tidelight-notes.log", "tidelight-12x.log", "other-1.log"];
        foreach (string name in kept) File.WriteAllText(dir[name], name);
        File.WriteAllText(dir[$"tidelight-{ended.Id}.log"], "an ended second session");

        using (SaveSession.Start(path)) { }

        Assert.False(File.Exists(dir[$"tidelight-{ended.Id}.log"]));
        foreach (string name in kept) Assert.True(File.Exists(dir[name]), name);
    }

    [Fact]
    public void A_second_program_on_the_file_reads_it_saves_nothing_and_logs_apart()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        using var first = ChildProgram.Start("session-until-signal", path);
        try
        {
            // Blocks until the child reports in; starting earlier could let this process take the
            // file first.
            Assert.Equal("ready", first.StandardOutput.ReadLine());
            string firstLog = File.ReadAllText(dir["tidelight.log"]);

            using (var log = new LogCapture())
            using (var second = SaveSession.Start(path))
            {
                Assert.True(second.Store.IsReadOnly);
                Assert.Equal(dir[$"tidelight-{Environment.ProcessId}.log"], second.LogPath);
                // Must be dropped: the final check finds a positive Frames, so -1 did not reach
                // the file.
                second.Store.SetInt("Frames", -1);
                Assert.Contains(log.Of(LogLevel.Warning), l => l.Message.Contains("another running session"));
            }

            Assert.False(File.Exists(dir["tidelight.log.1"]));
            Assert.Equal(firstLog, File.ReadAllText(dir["tidelight.log"]));
            Assert.Contains("another running session", File.ReadAllText(dir[$"tidelight-{Environment.ProcessId}.log"]));
        }
        finally
        {
            ChildProgram.Signal(first, 15);
            // The result is taken before EndIfRunning, so a forced end still fails the test, and
            // asserted after it, so a failure leaves no child behind.
            bool ended = first.WaitForExit(30_000);
            ChildProgram.EndIfRunning(first);
            Assert.True(ended, "the first program did not end");
        }
        using var after = Preferences.Open(path);
        Assert.True(after.GetInt("Frames") > 0);
    }

    [Fact]
    public void A_path_that_is_no_regular_file_gets_no_log_beside_it()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        SpecialFiles.MakeFifo(dir["preferences.json"]);
        // Opening a FIFO can block for good, hence the time limit around Start.
        using var session = SpecialFiles.WithinSeconds(() => SaveSession.Start(dir["preferences.json"]));
        Assert.Null(session.LogPath);
        Assert.True(session.Store.IsReadOnly);
        Assert.Equal(["preferences.json"], dir.Files());
    }
}
