/*
 * Tests the frame loop through HeadlessHost: when component hooks, fixed steps, sequences, waits
 * and delayed destruction run as game time advances, stalls or stands still. A test builds a scene
 * in the LoadNow callback, drives frames with Step, then reads counters that small private
 * components keep. LoadNow itself runs one frame, so the totals expected are one higher than the
 * steps asked for. Time, Find, Log and SceneManager are static front ends to the running world or
 * process, so a host has to exist before they are used, and log listeners are taken off again in a
 * finally block.
 */
using System.Collections;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters where a
/// test listens to the static Log.LineWritten and searches what it heard.
/// </summary>
[Collection(ProcessWide.Name)]
public class FrameLoopTests
{
    private sealed class Counter : Component
    {
        public int firstFrames, updates, fixedSteps, creates;
        /// <summary>
        /// Can be set after AddComponent inside a LoadNow callback, because OnCreate runs only once
        /// the callback has built the scene.
        /// </summary>
        public bool destroySelfOnCreate;
        public bool throwInUpdate;
        public Counter? lookedUp;
        protected internal override void OnCreate()
        {
            creates++;
            lookedUp = Find.First<Counter>();
            if (destroySelfOnCreate) Destroy(GameObject);
        }
        protected internal override void OnFirstFrame() => firstFrames++;
        protected internal override void OnUpdate()
        {
            updates++;
            if (throwInUpdate) throw new InvalidOperationException("boom");
        }
        protected internal override void OnFixedStep() => fixedSteps++;
    }

    /// <summary>
    /// At 1/60 s a frame, the load's frame and 59 steps make 60 frames, or 1 s. At 0.02 s a fixed
    /// step that is 50 steps, or 49 if float rounding leaves the last one just short.
    /// </summary>
    [Fact]
    public void Fixed_steps_follow_scaled_time_and_pause_with_it()
    {
        using var host = new HeadlessHost(1f / 60f);
        Counter c = null!;
        host.LoadNow("A", _ => c = new GameObject("c").AddComponent<Counter>());
        host.Step(59);
        Assert.InRange(c.fixedSteps, 49, 50);
        Assert.Equal(1f, Time.Now, 3);

        Time.TimeScale = 0f;
        int before = c.fixedSteps;
        host.Step(30);
        Assert.Equal(before, c.fixedSteps);
        Assert.Equal(1f, Time.Now, 3);
        // Updates go on while time is paused: 1 from the load, 59 at normal speed and 30 at scale
        // zero.
        Assert.Equal(90, c.updates);
    }

    private sealed class Waiter : Component
    {
        public int frames;
        public bool secondsDone;
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }
        public IEnumerator AfterSecond()
        {
            yield return Wait.Seconds(1f);
            secondsDone = true;
        }
    }

    /// <summary>
    /// StartSequence runs the body up to its first yield at once, so frames is 1 before any step
    /// and 21 after 20 paused ones. The one-second wait counts scaled time and so gets nowhere
    /// until the scale is back at 1.
    /// </summary>
    [Fact]
    public void Sequences_resume_while_paused_but_seconds_do_not_pass_and_end_with_their_owner()
    {
        using var host = new HeadlessHost(0.1f);
        Waiter w = null!;
        host.LoadNow("A", _ => w = new GameObject("w").AddComponent<Waiter>());
        w.StartSequence(w.EveryFrame());
        w.StartSequence(w.AfterSecond());
        Time.TimeScale = 0f;
        host.Step(20);
        Assert.Equal(21, w.frames);
        Assert.False(w.secondsDone);
        Time.TimeScale = 1f;
        // Ten frames of 0.1 s add up to the second; the eleventh leaves room for rounding.
        host.Step(11);
        Assert.True(w.secondsDone);

        // EveryFrame loops forever, so only the end of its owner can bring the sequence count to
        // zero.
        EngineObject.Destroy(w.GameObject);
        host.Step(3);
        Assert.Equal(0, host.World.Sequences.Count);
    }

    [Fact]
    public void Every_scene_starts_its_clock_and_fixed_steps_afresh_and_kept_waits_keep_their_time_left()
    {
        // B's instants and fixed steps, frame by frame, in a fresh world.
        var alone = new List<(float, int)>();
        using (var fresh = new HeadlessHost(1f / 60f))
        {
            Counter c = null!;
            fresh.LoadNow("B", _ => c = new GameObject("c").AddComponent<Counter>());
            // The sample is taken before the step, so the first entry is the state right after the
            // load's own frame. The loop below samples in the same order, or the two lists could
            // not match.
            for (int i = 0; i < 50; i++, fresh.Step()) alone.Add((fresh.World.Time.Now, c.fixedSteps));
        }

        using var host = new HeadlessHost(1f / 60f);
        Waiter kept = null!;
        host.LoadNow("A", _ =>
        {
            new GameObject("c").AddComponent<Counter>();
            kept = new GameObject("kept").AddComponent<Waiter>();
            SceneManager.KeepAcrossLoads(kept.GameObject);
        });
        host.Step(37);
        kept.StartSequence(kept.AfterSecond());
        var doomed = new GameObject("doomed");
        SceneManager.KeepAcrossLoads(doomed);
        EngineObject.Destroy(doomed, 1f);
        host.Step(20);

        Counter second = null!;
        host.LoadNow("B", _ => second = new GameObject("c").AddComponent<Counter>());
        var after = new List<(float, int)>();
        var waiting = new List<(bool Waited, bool Alive)>();
        for (int i = 0; i < 50; i++, host.Step())
        {
            after.Add((host.World.Time.Now, second.fixedSteps));
            waiting.Add((kept.secondsDone, doomed.IsAlive));
        }
        // Compared exactly, floats included: any time or part of a fixed step left over from scene
        // A would shift an entry.
        Assert.Equal(alone, after);
        Assert.Equal(host.World.Time.Now, host.World.Time.LevelTime);

        // Begun 20 frames before the load, the second's wait and the second's delay end some 40 frames after it.
        Assert.Equal((false, true), waiting[36]);
        Assert.Equal((true, false), waiting[44]);
    }

    /// <summary>
    /// The hook runs and destroys its own object within the load's frame, so neither OnFirstFrame
    /// nor OnUpdate may follow in that frame.
    /// </summary>
    [Fact]
    public void Object_destroyed_in_its_creation_hook_never_runs_its_frame_hooks()
    {
        using var host = new HeadlessHost();
        Counter c = null!;
        host.LoadNow("A", _ =>
        {
            c = new GameObject("c").AddComponent<Counter>();
            c.destroySelfOnCreate = true;
        });
        Assert.Equal(1, c.creates);
        Assert.Equal(0, c.firstFrames);
        Assert.Equal(0, c.updates);
        // The reference itself is not null, since its counters were just read; the engine's
        // equality treats a destroyed object as equal to null.
        Assert.True(c == null);
    }

    /// <summary>
    /// Being disabled holds back OnFirstFrame and OnUpdate but not OnCreate. Once enabled, the
    /// component gets both of them in the next frame.
    /// </summary>
    [Fact]
    public void Disabled_component_gets_its_first_frame_when_enabled()
    {
        using var host = new HeadlessHost();
        Counter c = null!;
        host.LoadNow("A", _ =>
        {
            c = new GameObject("c").AddComponent<Counter>();
            c.Enabled = false;
        });
        host.Step(3);
        Assert.Equal((1, 0, 0), (c.creates, c.firstFrames, c.updates));
        c.Enabled = true;
        host.Step();
        Assert.Equal((1, 1), (c.firstFrames, c.updates));
    }

    [Fact]
    public void Creation_hooks_see_objects_of_the_whole_scene_and_failures_do_not_stop_the_frame()
    {
        using var host = new HeadlessHost();
        Counter first = null!, second = null!;
        var lines = new List<LogEntry>();
        // Two delegates made from lines.Add are equal when list and method are the same, so the -=
        // in the finally block removes this very listener.
        Log.LineWritten += lines.Add;
        try
        {
            host.LoadNow("A", _ =>
            {
                first = new GameObject("one").AddComponent<Counter>();
                second = new GameObject("two").AddComponent<Counter>();
            });
            // The second object did not exist when the first was added, yet both lookups find the
            // first: hooks wait for the whole scene, and Find.First goes by order of creation.
            Assert.Same(first, second.lookedUp);
            Assert.Same(first, first.lookedUp);
            first.throwInUpdate = true;
            host.Step(2);
        }
        finally
        {
            Log.LineWritten -= lines.Add;
        }
        // One update from the load and two from the steps. The first component throws in both
        // steps, so a frame that stopped at the failure would leave this at 1.
        Assert.Equal(3, second.updates);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom") && ReferenceEquals(l.Context, first));
    }

    [Fact]
    public void Kept_objects_survive_loads_and_inactive_objects_are_created_on_first_activation()
    {
        using var host = new HeadlessHost();
        Counter kept = null!, hidden = null!;
        host.LoadNow("A", _ =>
        {
            kept = new GameObject("kept").AddComponent<Counter>();
            SceneManager.KeepAcrossLoads(kept.GameObject);
            var go = new GameObject("hidden");
            go.SetActive(false);
            hidden = go.AddComponent<Counter>();
        });
        Assert.Equal(0, hidden.creates);
        Assert.NotSame(hidden, Find.First<Counter>());
        // Index 1 because the results come in creation order, with kept ahead of hidden.
        Assert.Same(hidden, Find.All<Counter>(includeInactive: true)[1]);

        host.LoadNow("B", _ => { });
        Assert.True(kept.IsAlive);
        Assert.True(hidden == null);
        // Being carried into scene B is no new start: the first-frame hook does not run again.
        Assert.Equal(1, kept.firstFrames);

        var later = new GameObject("later");
        later.SetActive(false);
        var c = later.AddComponent<Counter>();
        later.SetActive(true);
        // No step comes between: activating the object runs the creation hook within SetActive
        // itself.
        Assert.Equal(1, c.creates);
    }

    /// <summary>
    /// A fixed step is 0.02 s, so 0.1 s holds five and 0.05 s holds two with 0.01 s left.
    /// Unclamped, 1 s would be due fifty; the cap drops the rest, yet game time still moves the
    /// full second. Input that is negative or not finite moves neither time nor steps, so infinity
    /// is not treated as a long stall.
    /// </summary>
    [Theory]
    // raw frame, clamp, fixed steps this frame, game time after it
    [InlineData(1f, 0.1f, 5, 0.1f)]         // a stall is clamped to 0.1 s: five steps, not fifty
    [InlineData(1f, 1f, 5, 1f)]             // unclamped, the cap still holds the steps to five
    [InlineData(0.05f, 0.1f, 2, 0.05f)]     // an ordinary frame keeps its remainder for the next one
    [InlineData(float.NaN, 0.1f, 0, 0f)]
    [InlineData(-1f, 0.1f, 0, 0f)]
    [InlineData(float.PositiveInfinity, 0.1f, 0, 0f)]
    public void A_long_frame_is_clamped_and_its_fixed_steps_capped(float raw, float clamp, int steps, float now)
    {
        // Loading takes one 0.02 s frame: one step and nothing left over.
        using var host = new HeadlessHost(0.02f);
        Counter c = null!;
        host.LoadNow("A", _ => c = new GameObject("c").AddComponent<Counter>());
        var clock = host.World.Time;
        clock.MaximumDelta = clamp;
        float before = clock.Now;
        int stepsBefore = c.fixedSteps;

        host.World.Step(raw);

        Assert.Equal(steps, c.fixedSteps - stepsBefore);
        Assert.Equal(now, clock.Now - before, 4);
        // What the cap dropped is gone: the next 0.02 s frame makes exactly one step, not a catch-up burst.
        stepsBefore = c.fixedSteps;
        // Only the 0.05 s row leaves a remainder. Its next frame is made 0.01 s long, so that
        // carried and new time together again make one step of 0.02 s.
        float carried = raw is 0.05f ? 0.01f : 0f;
        host.World.Step(0.02f - carried);
        Assert.Equal(1, c.fixedSteps - stepsBefore);
    }

    private sealed class Gate : Component
    {
        public bool open, throwing;
        public readonly List<long> resumedAt = [];
        public IEnumerator WaitForGate()
        {
            // The throwing flag is looked at first, so the condition fails even while the gate is
            // open.
            yield return Wait.Until(() => throwing ? throw new InvalidOperationException("gate broke") : open);
            resumedAt.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void Wait_until_resumes_in_the_first_frame_the_condition_holds_and_a_failing_condition_ends_the_sequence()
    {
        using var host = new HeadlessHost();
        Gate g = null!;
        host.LoadNow("A", _ => g = new GameObject("g").AddComponent<Gate>());
        g.open = true;
        var early = g.StartSequence(g.WaitForGate());
        // Already true, but never within the call that started it.
        Assert.Empty(g.resumedAt);
        host.Step();
        // The frame count reads the same inside the frame and after Step returns, so the entry
        // must be from the frame just run.
        Assert.Equal([Time.FrameCount], g.resumedAt);
        Assert.True(early.IsDone);

        g.open = false;
        var late = g.StartSequence(g.WaitForGate());
        host.Step(5);
        // Still the one entry from the first wait: five frames with the gate closed resumed
        // nothing.
        Assert.Single(g.resumedAt);
        g.open = true;
        host.Step();
        Assert.Equal(Time.FrameCount, g.resumedAt[^1]);
        Assert.True(late.IsDone);

        var errors = new List<LogEntry>();
        void Collect(LogEntry e) => errors.Add(e);
        Log.LineWritten += Collect;
        try
        {
            g.throwing = true;
            var broken = g.StartSequence(g.WaitForGate());
            host.Step(2);
            Assert.True(broken.IsDone);
            // The gate is still open here, so a sequence that survived the exception would have
            // added a third entry.
            Assert.Equal(2, g.resumedAt.Count);
            Assert.Contains(errors, e => e.Level == LogLevel.Error && e.Message.Contains("gate broke") && ReferenceEquals(e.Context, g));
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
    }

    /// <summary>
    /// With frames of 0.1 s, the 0.25 s order is not yet due at 0.2 s and falls due at 0.3 s. The
    /// object's 0.5 s then needs two more running frames, however many paused ones lie between.
    /// </summary>
    [Fact]
    public void Delayed_destruction_waits_for_game_time_and_takes_components_alone()
    {
        using var host = new HeadlessHost(0.1f);
        Counter c = null!, other = null!;
        host.LoadNow("A", _ =>
        {
            c = new GameObject("c").AddComponent<Counter>();
            other = c.GameObject.AddComponent<Counter>();
        });
        EngineObject.Destroy(c.GameObject, 0.5f);
        EngineObject.Destroy(other, 0.25f);
        host.Step(2);
        Assert.True(c.GameObject.IsAlive);
        Assert.True(other.IsAlive);
        host.Step();
        // The component went after 0.3 s; its object stays.
        Assert.False(other.IsAlive);
        Assert.True(c.IsAlive);
        Assert.Single(c.GameObject.Components);

        // Paused game time holds the object.
        Time.TimeScale = 0f;
        host.Step(20);
        Assert.True(c.GameObject.IsAlive);
        Time.TimeScale = 1f;
        host.Step(2);
        Assert.False(c.GameObject.IsAlive);
        Assert.Empty(host.World.Objects.All);
    }
}
