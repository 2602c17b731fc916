using System.Runtime.InteropServices;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Hosting;

/// <summary>
/// Turns the signals that ask a program to end (SIGTERM at logout or shutdown, SIGINT from Ctrl+C, SIGHUP when its
/// terminal closes) into a request the frame loop sees, so the session leaves its loop normally and saves.
/// A second such signal ends the program at once, as the system would have, in case the loop is stuck.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private int received;
    private bool reported;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // The platform has no such signal; the window's own close still ends the session.
            }
        }
    }

    /// <summary>The signal that asked the program to end, or null.</summary>
    public PosixSignal? Signal => Volatile.Read(ref received) is var s and not 0 ? (PosixSignal)s : null;

    /// <summary>
    /// The exit status for a session ended by <see cref="Signal"/>: 128 plus the signal's number (143, 130,
    /// 129), as a shell expects of a program its signal ended, though the session has saved; 0 when none came.
    /// </summary>
    public int ExitCode => Signal switch
    {
        PosixSignal.SIGHUP => 128 + 1,
        PosixSignal.SIGINT => 128 + 2,
        PosixSignal.SIGTERM => 128 + 15,
        _ => 0,
    };

    /// <summary>Whether a signal asked the program to end; the first time it answers yes, says so in the log.</summary>
    public bool StopRequested()
    {
        if (Signal is not { } signal) return false;
        if (!reported) Log.Info($"Received {signal}: ending the session");
        reported = true;
        return true;
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Runs on a thread of its own: only the flag is touched here.
        context.Cancel = Interlocked.CompareExchange(ref received, (int)context.Signal, 0) == 0;
    }
}
