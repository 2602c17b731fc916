/*
 * Checks that ThreadClock counts the calling thread's CPU time, in nanoseconds, by setting its
 * advance over a sleep against its advance over a busy loop; off Linux the test returns at once.
 */
using System.Diagnostics;

namespace Tidelight.Desktop.Tests;

public class ThreadClockTests
{
    [Fact]
    public void The_thread_clock_runs_while_the_thread_works_and_not_while_it_sleeps()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(ThreadClock.Available);
        long before = ThreadClock.Now();
        Thread.Sleep(100);
        long slept = ThreadClock.Now() - before;
        Assert.True(slept < 20_000_000, $"sleeping 100 ms took {slept / 1e6:0.0} ms of the thread's CPU");

        // Work until the clock has gone 20 ms on (however busy the machine, within a generous wall-clock limit).
        var wall = Stopwatch.StartNew();
        long start = ThreadClock.Now();
        // The sum goes into the failure message, which gives the square roots a use and keeps them
        // from being dropped as dead work.
        double sink = 0;
        while (ThreadClock.Now() - start < 20_000_000 && wall.ElapsedMilliseconds < 10_000)
            for (int i = 0; i < 10_000; i++) sink += Math.Sqrt(i);
        Assert.True(ThreadClock.Now() - start >= 20_000_000, $"the clock went only {(ThreadClock.Now() - start) / 1e6:0.0} ms in 10 s of work ({sink})");
    }
}
