/*
 * Checks that a routine object can be run again on the same instance, and that handles of finished
 * sequences can be taken again without misleading whoever waited on them. Start builds a headless
 * host at 60 frames a second with one Runner in its scene; the tests start sequences through that
 * Runner and step the host by hand. Ticker keeps its own place in the run, while Outer, Inner and
 * Long are ordinary iterators that write to a log or just last.
 */
using System.Collections;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Core;

public class ReusedSequenceTests
{
    /// <summary>Counts a tick each frame for a number of frames, then waits a second and counts the end; one instance serves every run.</summary>
    private sealed class Ticker : Routine
    {
        public int frames = 3, ticks, ends;
        private int left;
        private bool waited;

        /// <summary>
        /// Resets only the place in the run. The ticks and ends counters carry on from run to run,
        /// which lets a test compare them with the number of runs.
        /// </summary>
        protected internal override void Begin()
        {
            left = frames;
            waited = false;
        }

        public override bool MoveNext()
        {
            if (left > 0)
            {
                left--;
                ticks++;
                Current = null;
                return true;
            }
            if (!waited)
            {
                waited = true;
                Current = ForSeconds(1f);
                return true;
            }
            ends++;
            return false;
        }
    }

    private sealed class Runner : Component
    {
        public readonly Ticker ticker = new();
        public readonly List<string> log = [];

        public void Go() => RunSequence(ticker);

        public IEnumerator Outer(string name)
        {
            log.Add(name + " start");
            yield return Inner(name);
            log.Add(name + " after inner");
        }

        private IEnumerator Inner(string name)
        {
            yield return null;
            log.Add(name + " inner");
        }

        public IEnumerator Long()
        {
            for (int i = 0; i < 100; i++) yield return null;
        }
    }

    private static (HeadlessHost host, Runner runner) Start()
    {
        var host = new HeadlessHost(1f / 60f);
        Runner? runner = null;
        host.LoadNow("Runs", _ => runner = new GameObject("runner").AddComponent<Runner>());
        host.Step();
        return (host, runner!);
    }

    [Fact]
    public void A_routine_run_again_and_again_keeps_its_steps_and_once_warm_allocates_nothing()
    {
        var (host, runner) = Start();
        using var _ = host;
        for (int run = 1; run <= 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.Go();
            Assert.True(runner.ticker.Running);
            // Three frames tick, then the one-second wait takes about 60 at 1/60 s; the remaining
            // two leave room for rounding and the closing step.
            host.Step(3 + 62);
            // Read before the checks on the counters, so that nothing they allocate is counted.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(runner.ticker.Running);
            Assert.Equal(3 * run, runner.ticker.ticks);
            Assert.Equal(run, runner.ticker.ends);
            // The first run may allocate while things warm up, so only the second and third must
            // stay at zero.
            if (run > 1) Assert.Equal(0, allocated);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_whose_run_is_cut_short_is_free_again(bool stopByDestroying)
    {
        var (host, runner) = Start();
        using var _ = host;
        runner.Go();
        host.Step();
        if (stopByDestroying) EngineObject.Destroy(runner.GameObject);
        else runner.StopAllSequences();
        host.Step(2);
        Assert.False(runner.ticker.Running);
        Assert.Equal(0, runner.ticker.ends);
    }

    [Fact]
    public void A_sequence_waiting_on_an_inner_one_is_not_fooled_when_the_inner_handle_is_used_again()
    {
        var (host, runner) = Start();
        using var _ = host;
        runner.RunSequence(runner.Outer("a"));
        // The inner run ends in this frame and its handle goes back; long runs started now take it again and run on.
        host.Step();
        // Each of these yields for 100 frames, so an outer sequence still watching a retaken
        // handle would not get to its last log line within the three steps below.
        for (int i = 0; i < 4; i++) runner.RunSequence(runner.Long());
        host.Step(3);
        Assert.Equal(["a start", "a inner", "a after inner"], runner.log);
    }
}
