using System.Diagnostics;
using System.Runtime.InteropServices;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;

namespace Tidelight.Engine.Tests;

/// <summary>
/// The test assembly run as a program of its own, for the tests that need a real process to signal or kill:
/// <c>session-until-signal PREFS</c> runs a session that changes a value every few milliseconds until a signal
/// ends it; <c>save-loop PREFS</c> saves ten keys with one counter, over and over, until it is killed.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length != 2) return 2;
        return args[0] switch
        {
            "session-until-signal" => SessionUntilSignal(args[1]),
            "save-loop" => SaveLoop(args[1]),
            _ => 2,
        };
    }

    private static int SessionUntilSignal(string path)
    {
        // A program started from a background job or under nohup inherits SIGINT or SIGHUP ignored, and the runtime
        // (rightly) leaves an ignored signal ignored. The child is to hear the signals the test sends whatever the
        // shell that ran the tests left behind, so it starts with their default handling.
        foreach (int signal in new[] { 1, 2, 15 }) SetHandler(signal, DefaultHandling);
        using var stopSignals = new StopSignals();
        using (var session = SaveSession.Start(path))
        {
            int frame = 0;
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            while (!stopSignals.StopRequested())
            {
                session.Store.SetInt("Frames", ++frame);
                Thread.Sleep(2);
            }
        }
        return stopSignals.ExitCode;
    }

    private static int SaveLoop(string path)
    {
        using var store = Preferences.Open(path);
        int n = store.GetInt("k0");
        while (true)
        {
            n++;
            for (int k = 0; k < SaveLoopKeys; k++) store.SetInt($"k{k}", n);
            // Padding makes each save big enough that kills often land inside one.
            store.SetString("padding", new string('x', 20_000 + n % 7));
            if (!store.Save()) return 1;
            Console.Out.WriteLine($"saved {n}");
            Console.Out.Flush();
        }
    }

    public const int SaveLoopKeys = 10;

    /// <summary>Starts this assembly as a child process in <paramref name="mode"/>; stdout and stderr are redirected.</summary>
    public static Process Start(string mode, string path)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(path);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the child process");
    }

    /// <summary>Sends a signal by its number (15 SIGTERM, 2 SIGINT, 1 SIGHUP).</summary>
    public static void Signal(Process process, int signal)
    {
        if (kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Stops <paramref name="process"/> if a failed test left it running, so no child outlives its test.</summary>
    public static void EndIfRunning(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }
    }

    private static readonly IntPtr DefaultHandling = IntPtr.Zero;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetHandler(int signal, IntPtr handler);
}
