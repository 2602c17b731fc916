namespace Tidelight.Engine.Core;

/// <summary>A subsystem stepped by the frame loop (physics, navigation, animation, UI routing ...).</summary>
public interface IWorldSystem
{
    /// <summary>Called once per fixed step, before the components' fixed-step hooks.</summary>
    void FixedStep(float dt) { }

    /// <summary>Called once per frame after input is read, before the every-frame hooks.</summary>
    void Input(Input.InputState input) { }

    /// <summary>Called once per frame after the after-every-frame hooks, before drawing.</summary>
    void LateFrame(float dt) { }
}

/// <summary>
/// One running game: objects, scenes, clock, sequences and the frame loop. Frame order: pending scene load,
/// first-frame hooks, fixed steps, input, every-frame hooks, sequences, after-every-frame hooks, (drawing by
/// the host), end-of-frame waits, deferred destruction.
/// </summary>
public sealed class GameWorld
{
    // Each thread has its own current world, so worlds on different threads (tests run side by side) never meet.
    [ThreadStatic]
    private static GameWorld? current;
    private readonly List<IWorldSystem> systems = [];
    private readonly List<EngineObject> pendingDestroy = [];
    private readonly List<(EngineObject Target, float At, int Incarnation)> timedDestroy = [];
    private readonly List<EngineObject> destroyWork = [];

    public GameWorld()
    {
        Time = new GameClock();
        ShaderGlobals = new Rendering.ShaderValues();
        DebugLines = new Rendering.DebugLineBuffer();
        Objects = new ObjectRegistry();
        Scenes = new SceneSystem(this);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceScheduler(this);
        Input = new Input.InputState();
        Pools = new ObjectPools(this);
    }

    /// <summary>The world's pools of template copies, by kind (see <see cref="ObjectPools"/>).</summary>
    public ObjectPools Pools { get; }

    /// <summary>
    /// The world the game's static front ends (<see cref="Time"/>, <see cref="Find"/>, <see cref="SceneManager"/> ...)
    /// talk to on this thread. Creating a host makes its world current; reading it while no world runs is an error.
    /// </summary>
    public static GameWorld Current
    {
        get => current ?? throw new InvalidOperationException(
            "No game world is running: start a host (HeadlessHost, or the desktop program) before touching scenes, objects or time.");
        set => current = value;
    }

    /// <summary>True while some world is current on this thread.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>True once <see cref="Shutdown"/> has run; a shut-down world runs no more frames.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Named values the shaders read (the sea's wave table, the wave clock).</summary>
    public Rendering.ShaderValues ShaderGlobals { get; }

    /// <summary>The lines drawn over the scene for debugging, aged at the end of every frame.</summary>
    public Rendering.DebugLineBuffer DebugLines { get; }

    /// <summary>The preferences store the world reads and writes (<see cref="Storage.Prefs"/>): the host gives it one.</summary>
    public Storage.Preferences? Preferences { get; set; }

    /// <summary>The world's random numbers, seeded by the run so that play replays the same.</summary>
    public WorldRandom Random { get; } = new();

    /// <summary>Rises whenever a placement or parent of any of this world's transforms changes; their cached matrices go stale with it.</summary>
    internal long TransformStamp;

    public GameClock Time { get; }

    public ObjectRegistry Objects { get; }

    public SceneSystem Scenes { get; }

    public Lifecycle Lifecycle { get; }

    public SequenceScheduler Sequences { get; }

    public Input.InputState Input { get; }

    /// <summary>Where input events come from; the desktop reads the devices, tests script them.</summary>
    public Input.IInputSource? InputSource { get; set; }

    public T AddSystem<T>(T system) where T : IWorldSystem
    {
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs a frame up to and including the after-every-frame hooks.</summary>
    public void RunFrame(float rawDelta)
    {
        if (IsShutDown) throw new InvalidOperationException("This world has been shut down.");
        Sequences.PromoteDeferred();
        Scenes.ApplyPendingLoad(rawDelta);
        Time.BeginFrame(rawDelta);

        Lifecycle.RunFirstFrames();

        Time.FixedAccumulator += Time.FrameDelta;
        int steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDelta - 1e-6f && Time.FixedDelta > 0f)
        {
            if (steps == Time.MaximumFixedSteps)
            {
                Time.FixedAccumulator = 0f;
                break;
            }
            Time.FixedAccumulator -= Time.FixedDelta;
            steps++;
            Time.InFixedStep = true;
            try
            {
                // By index: a system made on first use while another steps (a contact handler asking for one) joins the loop.
                for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], static (x, dt) => x.FixedStep(dt), Time.FixedDelta);
                Lifecycle.RunFixedSteps();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        Input.BeginFrame(InputSource);
        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], static (x, w) => x.Input(w.Input), this);

        Lifecycle.RunUpdates();
        Sequences.ResumeFrame();
        Lifecycle.RunLateUpdates();
        for (int i = 0; i < systems.Count; i++) SafeSystem(systems[i], static (x, dt) => x.LateFrame(dt), Time.FrameDelta);
    }

    /// <summary>Finishes a frame after drawing: end-of-frame waits, then deferred destruction.</summary>
    public void EndFrame()
    {
        // Lines drawn this frame have been shown; one-frame lines go, timed ones age. Every host ages them,
        // drawing or not, so a headless run does not pile them up.
        DebugLines.EndFrame(Time.UnscaledDelta);
        Sequences.ResumeEndOfFrame();
        ProcessDestruction();
        Lifecycle.Compact();
    }

    /// <summary>A whole frame with no drawing, for tests and benchmarks.</summary>
    public void Step(float rawDelta)
    {
        RunFrame(rawDelta);
        EndFrame();
    }

    /// <summary>
    /// Ends the world: every scene is torn down, the objects kept across loads included, with their disable and
    /// destroy hooks, so registries the game keeps for the run are emptied by the components that fill them.
    /// The world stops being current. Calling it again does nothing.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        var previous = current;
        // Destroy hooks still reach their world through the front ends.
        current = this;
        try
        {
            // Nothing goes back to a pool now: every copy is destroyed for good, and the pools are let go.
            Pools.Closed = true;
            Scenes.Shutdown();
            timedDestroy.Clear();
            ProcessDestruction();
            Pools.Clear();
            Sequences.Clear();
            Lifecycle.Compact();
            ShaderGlobals.Clear();
            DebugLines.Clear();
        }
        finally
        {
            IsShutDown = true;
            current = ReferenceEquals(previous, this) || previous is null ? null : previous;
        }
    }

    /// <summary>The scaled clock went back by <paramref name="seconds"/>: timed destruction and waits keep their time left.</summary>
    internal void ClockRestarted(float seconds)
    {
        for (int i = 0; i < timedDestroy.Count; i++) timedDestroy[i] = timedDestroy[i] with { At = timedDestroy[i].At - seconds };
        Sequences.ClockRestarted(seconds);
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            timedDestroy.Add((obj, Time.Now + delay, obj.incarnation));
            return;
        }
        if (obj is GameObject go)
        {
            if (go.IsBeingDestroyed) return;
            go.IsBeingDestroyed = true;
        }
        if (!pendingDestroy.Contains(obj)) pendingDestroy.Add(obj);
    }

    private void ProcessDestruction()
    {
        for (int i = timedDestroy.Count - 1; i >= 0; i--)
        {
            if (timedDestroy[i].At > Time.Now) continue;
            var (target, _, incarnation) = timedDestroy[i];
            timedDestroy.RemoveAt(i);
            // A pooled copy taken again since is a new object: the order was for its earlier life.
            if (target.IsAlive && target.incarnation == incarnation) Destroy(target, 0f);
        }
        // Destroy hooks may destroy more objects; those go in the same pass.
        while (pendingDestroy.Count > 0)
        {
            destroyWork.Clear();
            destroyWork.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            for (int i = 0; i < destroyWork.Count; i++)
            {
                var obj = destroyWork[i];
                switch (obj)
                {
                    case GameObject go: Lifecycle.DestroyObjectNow(go); break;
                    case Component c: Lifecycle.DestroyComponentNow(c); break;
                }
            }
        }
    }

    private static void SafeSystem<TArg>(IWorldSystem system, Action<IWorldSystem, TArg> call, TArg arg)
    {
        try
        {
            call(system, arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, system);
        }
    }
}
