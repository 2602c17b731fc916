/*
 * Tests the life of a game world: what the static front ends do when none is running, what
 * shutdown tears down and in which order, how scene events treat a subscriber that throws, and how
 * long debug lines last. Each test makes its own HeadlessHost, whose disposal shuts its world
 * down. Private components write their hooks to a shared list or draw lines, and the tests compare
 * that trace with the expected one.
 */
using System.Collections;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;

namespace Tidelight.Engine.Tests.Core;

[Collection(ProcessWide.Name)]
public class GameWorldTests
{
    /// <summary>
    /// Writes its disable and destroy hooks to a list that several objects can share, which puts
    /// the hooks of the whole world in one order. Without a list it stays silent.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string>? log;
        public bool leavesWreck;
        protected internal override void OnDisable() => log?.Add($"disable {Name}");
        protected internal override void OnDestroy()
        {
            log?.Add($"destroy {Name}");
            // A destroy hook that leaves something behind, as a death effect does.
            if (leavesWreck) new GameObject("wreck").AddComponent<Recorder>().log = log;
        }
        public IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Without_a_running_world_the_front_ends_say_so_instead_of_making_one()
    {
        // Starting and disposing a host first means the checks below see the state after a
        // shutdown, not just that of a process where no world has run.
        using (new HeadlessHost()) { }
        Assert.False(GameWorld.HasCurrent);
        var e = Assert.Throws<InvalidOperationException>(() => GameWorld.Current);
        Assert.Contains("No game world is running", e.Message);
        Assert.Throws<InvalidOperationException>(() => Time.Now);
        Assert.Throws<InvalidOperationException>(() => new GameObject("orphan"));
        // Templates need no world.
        Assert.True(GameObject.CreateTemplate("template").AddComponent<Recorder>().GameObject.IsTemplate);
    }

    [Fact]
    public void Shutdown_destroys_every_scene_with_its_hooks_kept_objects_included()
    {
        var log = new List<string>();
        using var host = new HeadlessHost();
        Recorder kept = null!;
        host.LoadNow("Busy", _ =>
        {
            var level = new GameObject("level").AddComponent<Recorder>();
            level.log = log;
            var child = new GameObject("child", level.Transform).AddComponent<Recorder>();
            child.log = log;
            kept = new GameObject("kept").AddComponent<Recorder>();
            kept.log = log;
            kept.leavesWreck = true;
            // Collider and camera enter the physics and render registries, which gives the two
            // registry checks after shutdown something to prove.
            kept.GameObject.AddComponent<BoxCollider>();
            kept.GameObject.AddComponent<Camera>();
            new GameObject("canvas").AddComponent<Canvas>();
        });
        SceneManager.KeepAcrossLoads(kept.GameObject);
        kept.StartSequence(kept.Forever());
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        host.Step();
        // Taken before disposal, because the world is examined after it has stopped being the
        // current one.
        var world = host.World;

        host.Dispose();

        // Disabling goes from parent to child, destroying from child to parent. The kept object
        // follows the scene's own objects, and the wreck its destroy hook makes is itself disabled
        // and destroyed before shutdown ends.
        Assert.Equal(["disable level", "disable child", "destroy child", "destroy level", "disable kept", "destroy kept",
            "disable wreck", "destroy wreck"], log);
        Assert.Equal(["Busy"], unloaded);
        Assert.Empty(world.Objects.All);
        Assert.Equal(0, world.Sequences.Count);
        Assert.Equal(0, PhysicsWorld.For(world).ColliderCount);
        Assert.Empty(RenderRegistry.Of(world).Cameras);
        Assert.False(kept.GameObject.IsAlive);
        Assert.False(GameWorld.HasCurrent);
        Assert.True(world.IsShutDown);
        Assert.Throws<InvalidOperationException>(() => world.RunFrame(0.1f));
        // A second shutdown has nothing left to do.
        host.Dispose();
        // Four objects with two hooks each; a second pass over them would add entries.
        Assert.Equal(8, log.Count);
    }

    public static TheoryData<string> Notifications => ["unloaded", "changed"];

    /// <summary>
    /// The failing subscriber sits between two working ones, so both the order of calls and the
    /// carrying on after the failure show in the list.
    /// </summary>
    [Theory, MemberData(nameof(Notifications))]
    public void A_failing_scene_subscriber_is_logged_and_the_later_ones_still_hear(string which)
    {
        using var host = new HeadlessHost();
        host.LoadNow("A", _ => { });
        var heard = new List<string>();
        var errors = new List<LogEntry>();
        void Collect(LogEntry e)
        {
            // Other levels are left out so that Assert.Single counts failures alone.
            if (e.Level == LogLevel.Error) errors.Add(e);
        }
        var failing = new FailingSubscriber();
        if (which == "unloaded")
        {
            SceneManager.SceneUnloaded += s => heard.Add("first " + s.Name);
            SceneManager.SceneUnloaded += failing.OnUnloaded;
            SceneManager.SceneUnloaded += s => heard.Add("last " + s.Name);
        }
        else
        {
            SceneManager.ActiveSceneChanged += (_, s) => heard.Add("first " + s.Name);
            SceneManager.ActiveSceneChanged += failing.OnChanged;
            SceneManager.ActiveSceneChanged += (_, s) => heard.Add("last " + s.Name);
        }
        Log.LineWritten += Collect;
        try
        {
            host.LoadNow("B", _ => { });
        }
        finally
        {
            Log.LineWritten -= Collect;
        }

        // Loading B over A reports A as the scene unloaded and B as the one now active.
        string name = which == "unloaded" ? "A" : "B";
        Assert.Equal([$"first {name}", $"last {name}"], heard);
        var error = Assert.Single(errors);
        Assert.Same(failing, error.Context);
        Assert.Contains(nameof(FailingSubscriber), error.Message);
        Assert.Contains("subscriber broke", error.Message);
    }

    /// <summary>
    /// Its handlers are instance methods, so the delegate has this object as its target, and the
    /// log can give it as the entry's context.
    /// </summary>
    private sealed class FailingSubscriber
    {
        public void OnUnloaded(Scene s) => throw new InvalidOperationException("subscriber broke");
        public void OnChanged(Scene old, Scene now) => throw new InvalidOperationException("subscriber broke");
    }

    private sealed class Scribbler : Component
    {
        /// <summary>
        /// Zero or less means no timed line. The scene callbacks set it after AddComponent, which
        /// is early enough because OnCreate waits for the scene to be built.
        /// </summary>
        public float timed = -1f;
        protected internal override void OnCreate()
        {
            if (timed > 0f) World.DebugLines.Add(Vector3.Zero, Vector3.UnitX, Rgba.White, timed);
        }
        protected internal override void OnUpdate()
        {
            // No duration is given, so these lines last for the frame that draws them and are gone
            // when Step returns.
            for (int i = 0; i < 5; i++) DebugLines.Add(Vector3.Zero, Vector3.UnitZ * i, Rgba.White);
        }
    }

    [Fact]
    public void Debug_lines_age_under_the_headless_host_and_go_with_their_scene()
    {
        using var host = new HeadlessHost(0.1f);
        host.LoadNow("Lines", _ => new GameObject("s").AddComponent<Scribbler>().timed = 0.25f);
        // Frame 1 drew the timed line and five one-frame lines; only the timed one outlives it.
        Assert.Single(DebugLines.Lines);
        // The timed line has lived 0.2 s after this frame and 0.3 s after the next, which is past
        // its 0.25 s.
        host.Step();
        Assert.Single(DebugLines.Lines);
        host.Step();
        Assert.Empty(DebugLines.Lines);

        // Many loads of a scene that draws: the buffer never holds more than the current scene's lines.
        for (int i = 0; i < 500; i++)
        {
            // Load only asks for the scene; the Step after it carries the load out. All 500 steps
            // come to 50 s, less than the 60 s a line lasts, so only the change of scene can
            // remove the old ones.
            host.Load("Lines " + (i % 2), _ => new GameObject("s").AddComponent<Scribbler>().timed = 60f);
            host.Step();
            Assert.Single(DebugLines.Lines);
        }

        // Another world sees none of them.
        using var other = new HeadlessHost();
        Assert.Empty(other.World.DebugLines.Lines);
        Assert.Single(host.World.DebugLines.Lines);
    }
}
