using System.Diagnostics;
using System.Globalization;

namespace Tidelight.Desktop;

/// <summary>
/// Collects per-frame timings for <c>--frame-stats</c>: the whole frame (update, drawing, swap and any wait) and the
/// CPU part before the swap, plus the managed bytes allocated. The first frame is left out of the figures, since it
/// compiles shaders and uploads every mesh.
/// </summary>
internal sealed class FrameStats(int expectedFrames)
{
    private readonly List<double> frames = new(Math.Max(expectedFrames, 16));
    private readonly List<double> cpu = new(Math.Max(expectedFrames, 16));
    private readonly List<long> allocated = new(Math.Max(expectedFrames, 16));
    private long start, startBytes;
    private int seen;

    public void BeginFrame()
    {
        start = Stopwatch.GetTimestamp();
        startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the frame begun last; <paramref name="cpuDone"/> is when the frame was handed to the driver.</summary>
    public void EndFrame(long cpuDone)
    {
        long end = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (seen++ == 0) return;
        frames.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        cpu.Add(Stopwatch.GetElapsedTime(start, Math.Clamp(cpuDone, start, end)).TotalMilliseconds);
        allocated.Add(bytes);
    }

    public string Summary()
    {
        if (frames.Count == 0) return "frame stats: too few frames (the first is left out)";
        var culture = CultureInfo.InvariantCulture;
        frames.Sort();
        cpu.Sort();
        allocated.Sort();
        return string.Format(culture,
            "frame stats: {0} frames (first left out): frame median {1:0.00} ms, p99 {2:0.00} ms; cpu median {3:0.00} ms, p99 {4:0.00} ms; managed allocation median {5} B/frame",
            frames.Count, Percentile(frames, 0.5), Percentile(frames, 0.99), Percentile(cpu, 0.5), Percentile(cpu, 0.99),
            Percentile(allocated, 0.5));
    }

    /// <summary>Nearest-rank percentile of a sorted list.</summary>
    private static T Percentile<T>(List<T> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
