using System.Diagnostics;
using System.Globalization;

namespace Tidelight.Desktop;

/// <summary>
/// Collects per-frame timings for <c>--frame-stats</c>: the whole frame (update, drawing, swap and any wait) and the
/// CPU part before the swap (and, within it, the game's update before drawing), plus the managed bytes allocated. The first frame is left out of the figures, since it
/// compiles shaders and uploads every mesh.
/// </summary>
internal sealed class FrameStats(int expectedFrames)
{
    /// <summary>The most frames the lists are sized for up front (ten minutes at 60 fps); longer runs grow them.</summary>
    internal const int MaxPresized = 36_000;

    private readonly List<double> frames = new(Presize(expectedFrames));
    private readonly List<double> cpu = new(Presize(expectedFrames));
    private readonly List<long> allocated = new(Presize(expectedFrames));
    private readonly List<double> update = new(Presize(expectedFrames));
    private readonly List<double> building = new(Presize(expectedFrames));
    private int lastDrawn, lastCulled;
    private readonly List<int> drawCalls = new(Presize(expectedFrames));
    private long start, startBytes, updated;
    // The same moments on the thread's own CPU clock, and the game's own CPU per frame on it, in frame order.
    private long threadStart, threadUpdated;
    private readonly List<double> ownOnThread = new(Presize(expectedFrames));
    private int seen;
    private long jitMethodsAtStart, jitMethodsOnThreadAtStart;
    private TimeSpan jitTimeAtStart;

    public void BeginFrame()
    {
        DriverClock.TrackThreadTime = ThreadClock.Available;
        threadStart = threadUpdated = ThreadClock.Now();
        start = updated = Stopwatch.GetTimestamp();
        startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The game's own work for the frame (scripts, animators, particles, physics) is done; drawing follows.</summary>
    public void MarkUpdated()
    {
        updated = Stopwatch.GetTimestamp();
        threadUpdated = ThreadClock.Now();
    }

    /// <summary>Ends the frame begun last; <paramref name="cpuDone"/> is when the frame was handed to the driver.</summary>
    /// <param name="driverTicks">Time spent inside the driver's draw calls, taken off the CPU time to leave the game's own draw building.</param>
    /// <param name="cpuDoneThread">The thread's own CPU clock at <paramref name="cpuDone"/> (<see cref="ThreadClock"/>; 0 without it).</param>
    /// <param name="driverThreadNs">The thread's own CPU time inside the driver's calls, in ns.</param>
    public void EndFrame(long cpuDone, long driverTicks, int drawn, int culled, int calls, long cpuDoneThread = 0, long driverThreadNs = 0)
    {
        long end = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (seen++ == 0)
        {
            // What the runtime still compiles after the first frame is what makes the early frames uneven.
            jitMethodsAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
            jitMethodsOnThreadAtStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            jitTimeAtStart = System.Runtime.JitInfo.GetCompilationTime();
            return;
        }
        frames.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        cpu.Add(Stopwatch.GetElapsedTime(start, Math.Clamp(cpuDone, start, end)).TotalMilliseconds);
        update.Add(Stopwatch.GetElapsedTime(start, Math.Clamp(updated, start, end)).TotalMilliseconds);
        double render = Stopwatch.GetElapsedTime(Math.Clamp(updated, start, end), Math.Clamp(cpuDone, start, end)).TotalMilliseconds;
        building.Add(Math.Max(0.0, render - driverTicks * 1000.0 / Stopwatch.Frequency));
        if (ThreadClock.Available && cpuDoneThread >= threadUpdated)
            ownOnThread.Add(((threadUpdated - threadStart) + Math.Max(0L, cpuDoneThread - threadUpdated - driverThreadNs)) / 1e6);
        lastDrawn = drawn;
        lastCulled = culled;
        drawCalls.Add(calls);
        allocated.Add(bytes);
    }

    /// <summary>How many of the first frames count as the start when they are set beside the steady frames after them.</summary>
    internal const int EarlyFrames = 600;

    public string Summary()
    {
        if (frames.Count == 0) return "frame stats: too few frames (the first is left out)";
        var culture = CultureInfo.InvariantCulture;
        // The game's own CPU per frame (update and draw building), taken while the lists are still in frame order.
        var own = new List<double>(update.Count);
        for (int i = 0; i < update.Count; i++) own.Add(update[i] + building[i]);
        var (earlyP99, steadyP99, ownMax) = StartBesideSteady(own);
        var (threadEarly, threadSteady, threadMax) = ownOnThread.Count > 0 ? StartBesideSteady(ownOnThread) : (0, null, 0);
        frames.Sort();
        cpu.Sort();
        allocated.Sort();
        update.Sort();
        building.Sort();
        drawCalls.Sort();
        return string.Format(culture,
            "frame stats: {0} frames (first left out): frame median {1:0.00} ms, p99 {2:0.00} ms; cpu median {3:0.00} ms, p99 {4:0.00} ms (of which update median {6:0.00} ms, p99 {7:0.00} ms; building the draw calls, driver time taken off, median {8:0.00} ms, p99 {9:0.00} ms); {10} meshes drawn, {11} outside the view, draw calls median {12}, max {13}; managed allocation median {5} B/frame",
            frames.Count, Percentile(frames, 0.5), Percentile(frames, 0.99), Percentile(cpu, 0.5), Percentile(cpu, 0.99),
            Percentile(allocated, 0.5), Percentile(update, 0.5), Percentile(update, 0.99), Percentile(building, 0.5), Percentile(building, 0.99),
            lastDrawn, lastCulled, Percentile(drawCalls, 0.5), drawCalls[^1])
            // Only what is compiled on the game's own thread holds a frame up; the runtime's recompiling of busy methods
            // runs on a worker of its own.
            + string.Format(culture, "; after the first frame the JIT compiled {0} methods in {1:0} ms ({2} of them on the game's thread)",
                System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethodsAtStart,
                (System.Runtime.JitInfo.GetCompilationTime() - jitTimeAtStart).TotalMilliseconds,
                System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethodsOnThreadAtStart)
            + (steadyP99 is { } steady
                ? string.Format(culture, "; the game's own cpu (update and draw building) p99 {0:0.00} ms over the first {1} frames, {2:0.00} ms after them ({3:0.00}×), most {4:0.00} ms",
                    earlyP99, EarlyFrames, steady, earlyP99 / Math.Max(steady, 1e-9), ownMax)
                : string.Format(culture, "; the game's own cpu (update and draw building) p99 {0:0.00} ms, most {1:0.00} ms", earlyP99, ownMax))
            // On a busy machine the wall clock counts the time other programs had; the thread's own clock does not.
            + (threadSteady is { } ts
                ? string.Format(culture, "; on the game's thread's own clock p99 {0:0.00} ms over the first {1} frames, {2:0.00} ms after them ({3:0.00}×), most {4:0.00} ms",
                    threadEarly, EarlyFrames, ts, threadEarly / Math.Max(ts, 1e-9), threadMax)
                : "");
    }

    /// <summary>The 99th percentile of the first <see cref="EarlyFrames"/> frames, of the frames after them (null when
    /// fewer than that many follow), and the largest of all.</summary>
    internal static (double Early, double? Steady, double Max) StartBesideSteady(List<double> inOrder)
    {
        int early = Math.Min(EarlyFrames, inOrder.Count);
        var head = inOrder.GetRange(0, early);
        head.Sort();
        double? steady = null;
        if (inOrder.Count - early >= EarlyFrames)
        {
            var tail = inOrder.GetRange(early, inOrder.Count - early);
            tail.Sort();
            steady = Percentile(tail, 0.99);
        }
        double max = 0;
        foreach (double v in inOrder) max = Math.Max(max, v);
        return (head.Count > 0 ? Percentile(head, 0.99) : 0, steady, max);
    }

    // --frames 2147483647 must not ask for five lists of two thousand million entries before the first frame.
    internal static int Presize(int expectedFrames) => Math.Clamp(expectedFrames, 16, MaxPresized);

    /// <summary>Nearest-rank percentile of a sorted list.</summary>
    private static T Percentile<T>(List<T> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
