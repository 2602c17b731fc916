/*
 * Runs a session in a child process, sends it a signal and checks that it ends in order: the exit
 * code, the saved preferences and the log line are all read from outside. On Windows the test
 * returns at once.
 */
using Tidelight.Engine.Storage;
using Tidelight.Engine.Tests.Storage;

namespace Tidelight.Engine.Tests.Hosting;

[Collection(ProcessWide.Name)]
public class StopSignalsTests
{
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_session_ended_by_a_signal_leaves_its_loop_and_saves(int signal, string name)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        using var child = ChildProgram.Start("session-until-signal", path);
        try
        {
            // Reading and dropping the error output keeps the child from blocking on a full pipe.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(50);

            ChildProgram.Signal(child, signal);
            Assert.True(child.WaitForExit(30_000), "the child did not end");
            // 128 plus the signal's number, so 143 for SIGTERM.
            Assert.Equal(128 + signal, child.ExitCode);
        }
        finally
        {
            ChildProgram.EndIfRunning(child);
        }

        using var prefs = Preferences.Open(path);
        Assert.True(prefs.GetInt("Frames") > 0);
        string log = File.ReadAllText(dir["tidelight.log"]);
        Assert.Contains($"Received {name}: ending the session", log);
    }
}
