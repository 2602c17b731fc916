/*
 * Pins down when component hooks and sequences run, by recording them as strings and comparing the
 * whole list after a known number of frames. LoadNow builds a scene and runs its first frame,
 * while Load waits for the next Step. Recorder covers the hooks and cloning, and Sequencer covers
 * waits.
 */
using System.Collections;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> calls = [];
        /// <summary>
        /// Points at another component of the same template, to show that a clone's reference is
        /// redirected to the clone's own child.
        /// </summary>
        public Recorder? other;
        public List<int> numbers = [1, 2];
        protected internal override void OnCreate() => calls.Add("create");
        protected internal override void OnEnable() => calls.Add("enable");
        protected internal override void OnFirstFrame() => calls.Add("first");
        protected internal override void OnUpdate() => calls.Add("update");
        protected internal override void OnLateUpdate() => calls.Add("late");
        protected internal override void OnDisable() => calls.Add("disable");
        protected internal override void OnDestroy() => calls.Add("destroy");
    }

    [Fact]
    public void Hooks_run_in_order_and_destruction_is_deferred()
    {
        using var host = new HeadlessHost();
        Recorder r = null!;
        host.LoadNow("A", _ => r = new GameObject("thing").AddComponent<Recorder>());
        Assert.Equal(["create", "enable", "first", "update", "late"], r.calls);

        // Destroy marks the object and returns. It still gets its update and late update in the
        // next frame, and is disabled and destroyed at the end of that frame.
        EngineObject.Destroy(r.GameObject);
        Assert.True(r.GameObject.IsAlive);
        host.Step();
        Assert.Equal(["create", "enable", "first", "update", "late", "update", "late", "disable", "destroy"], r.calls);
        var go = r.GameObject;
        // The C# references are still there, but a destroyed engine object converts to false and
        // compares equal to null. That is why r.calls could still be read above.
        Assert.False(go);
        Assert.True(r == null);
    }

    [Fact]
    public void Instantiate_runs_creation_at_once_and_defers_first_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        var template = GameObject.CreateTemplate("T");
        var a = template.AddComponent<Recorder>();
        var child = GameObject.CreateTemplate("child", template.Transform).AddComponent<Recorder>();
        a.other = child;
        Assert.Empty(a.calls);

        var clone = EngineObject.Instantiate(a);
        Assert.Equal(["create", "enable"], clone.calls);
        Assert.NotSame(child, clone.other);
        Assert.Same(clone.GameObject.Transform.GetChild(0).GameObject.GetComponent<Recorder>(), clone.other);
        // The list is copied with equal contents, so changing the clone's numbers leaves the
        // template's alone.
        Assert.NotSame(a.numbers, clone.numbers);
        Assert.Equal(a.numbers, clone.numbers);
        host.Step();
        Assert.Equal(["create", "enable", "first", "update", "late"], clone.calls);
        Assert.Empty(a.calls);
    }

    private sealed class Sequencer : Component
    {
        public readonly List<string> log = [];
        /// <summary>
        /// With 0.02 s frames: starts in frame 1, resumes after null in frame 2, and reaches the
        /// end of that same frame. The 0.05 s wait then has 0.02 s by frame 3, 0.04 s by frame 4
        /// and 0.06 s by frame 5, where it ends.
        /// </summary>
        public IEnumerator Run()
        {
            log.Add($"start {Time.FrameCount}");
            yield return null;
            log.Add($"frame {Time.FrameCount}");
            yield return Wait.EndOfFrame;
            log.Add($"end {Time.FrameCount}");
            yield return Wait.Seconds(0.05f);
            log.Add($"seconds {Time.FrameCount}");
        }
    }

    [Fact]
    public void Sequences_start_at_once_and_survive_disable()
    {
        using var host = new HeadlessHost(0.02f);
        Sequencer s = null!;
        host.LoadNow("A", _ => s = new GameObject("s").AddComponent<Sequencer>());
        s.StartSequence(s.Run());
        // Disabling the component must not stop the sequence it has already started.
        s.Enabled = false;
        Assert.Equal(["start 1"], s.log);
        host.Step(5);
        Assert.Equal(["start 1", "frame 2", "end 2", "seconds 5"], s.log);
    }

    [Fact]
    public void Scene_load_tears_down_old_objects_before_building_new()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        Recorder first = null!;
        host.LoadNow("A", _ => first = new GameObject("a").AddComponent<Recorder>());
        // Notes the last hook the old object had received when the notification came; "destroy"
        // shows that teardown was complete by then.
        void OnUnloaded(Scene s) => order.Add($"unloaded {s.Name} after {first.calls[^1]}");
        SceneManager.SceneUnloaded += OnUnloaded;
        try
        {
            host.Load("B", _ => order.Add("build B"));
            host.Step();
        }
        finally
        {
            SceneManager.SceneUnloaded -= OnUnloaded;
        }
        Assert.Equal(["unloaded A after destroy", "build B"], order);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
    }
}
