using System.Collections;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class Counter : Component
    {
        public int firstFrames, updates, fixedSteps, creates;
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

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_pause_with_it()
    {
        var host = new HeadlessHost(1f / 60f);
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

    [Fact]
    public void Sequences_resume_while_paused_but_seconds_do_not_pass_and_end_with_their_owner()
    {
        var host = new HeadlessHost(0.1f);
        Waiter w = null!;
        host.LoadNow("A", _ => w = new GameObject("w").AddComponent<Waiter>());
        w.StartSequence(w.EveryFrame());
        w.StartSequence(w.AfterSecond());
        Time.TimeScale = 0f;
        host.Step(20);
        Assert.Equal(21, w.frames);
        Assert.False(w.secondsDone);
        Time.TimeScale = 1f;
        host.Step(11);
        Assert.True(w.secondsDone);

        EngineObject.Destroy(w.GameObject);
        host.Step(3);
        Assert.Equal(0, host.World.Sequences.Count);
    }

    [Fact]
    public void Object_destroyed_in_its_creation_hook_never_runs_its_frame_hooks()
    {
        var host = new HeadlessHost();
        Counter c = null!;
        host.LoadNow("A", _ =>
        {
            c = new GameObject("c").AddComponent<Counter>();
            c.destroySelfOnCreate = true;
        });
        Assert.Equal(1, c.creates);
        Assert.Equal(0, c.firstFrames);
        Assert.Equal(0, c.updates);
        Assert.True(c == null);
    }

    [Fact]
    public void Disabled_component_gets_its_first_frame_when_enabled()
    {
        var host = new HeadlessHost();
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
        var host = new HeadlessHost();
        Counter first = null!, second = null!;
        var lines = new List<LogEntry>();
        Log.LineWritten += lines.Add;
        try
        {
            host.LoadNow("A", _ =>
            {
                first = new GameObject("one").AddComponent<Counter>();
                second = new GameObject("two").AddComponent<Counter>();
            });
            Assert.Same(first, second.lookedUp);
            Assert.Same(first, first.lookedUp);
            first.throwInUpdate = true;
            host.Step(2);
        }
        finally
        {
            Log.LineWritten -= lines.Add;
        }
        Assert.Equal(3, second.updates);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom") && ReferenceEquals(l.Context, first));
    }

    [Fact]
    public void Kept_objects_survive_loads_and_inactive_objects_are_created_on_first_activation()
    {
        var host = new HeadlessHost();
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
        Assert.Same(hidden, Find.All<Counter>(includeInactive: true)[1]);

        host.LoadNow("B", _ => { });
        Assert.True(kept.IsAlive);
        Assert.True(hidden == null);
        Assert.Equal(1, kept.firstFrames);

        var later = new GameObject("later");
        later.SetActive(false);
        var c = later.AddComponent<Counter>();
        later.SetActive(true);
        Assert.Equal(1, c.creates);
    }
}
