using System.Diagnostics;

namespace Tidelight.Desktop;

/// <summary>
/// Adds up the time spent inside the graphics driver's calls during a frame. With a software renderer the driver
/// does the GPU's work on the CPU, so the frame figures take this off to show the game's own part.
/// </summary>
internal static class DriverClock
{
    public static long Ticks { get; private set; }

    /// <summary>With <see cref="TrackThreadTime"/>, the game's thread's own CPU time inside the driver's calls this frame, in ns.</summary>
    public static long ThreadNanoseconds { get; private set; }

    /// <summary>Also add up the thread's CPU time (<see cref="ThreadClock"/>); only the frame figures ask for it.</summary>
    public static bool TrackThreadTime { get; set; }

    private static long threadStarted;

    public static long Start()
    {
        if (TrackThreadTime) threadStarted = ThreadClock.Now();
        return Stopwatch.GetTimestamp();
    }

    public static void Stop(long started)
    {
        Ticks += Stopwatch.GetTimestamp() - started;
        if (TrackThreadTime) ThreadNanoseconds += ThreadClock.Now() - threadStarted;
    }

    public static void Reset() => Ticks = ThreadNanoseconds = 0;

    /// <summary>Times a block: <c>using var timing = DriverClock.Measure();</c> adds its time when the block ends.</summary>
    public static Timing Measure() => new(Start());

    public readonly struct Timing(long started) : IDisposable
    {
        public void Dispose() => Stop(started);
    }
}
