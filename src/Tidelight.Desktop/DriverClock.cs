using System.Diagnostics;

namespace Tidelight.Desktop;

/// <summary>
/// Adds up the time spent inside the graphics driver's calls during a frame. With a software renderer the driver
/// does the GPU's work on the CPU, so the frame figures take this off to show the game's own part.
/// </summary>
internal static class DriverClock
{
    public static long Ticks { get; private set; }

    public static long Start() => Stopwatch.GetTimestamp();

    public static void Stop(long started) => Ticks += Stopwatch.GetTimestamp() - started;

    public static void Reset() => Ticks = 0;

    /// <summary>Times a block: <c>using var timing = DriverClock.Measure();</c> adds its time when the block ends.</summary>
    public static Timing Measure() => new(Start());

    public readonly struct Timing(long started) : IDisposable
    {
        public void Dispose() => Stop(started);
    }
}
