namespace Tidelight.Engine.Core;

/// <summary>
/// The build's scene list and scene loading. Loads are requests, applied at the next frame boundary:
/// old objects are disabled and destroyed, the unload notification goes out, the new scene is built and
/// its creation and enable hooks run, then the active-scene-changed notification goes out.
/// </summary>
public sealed class SceneSystem
{
    private readonly GameWorld world;
    private readonly List<SceneEntry> buildList = [];
    private SceneEntry? pending;
    private SceneEntry? behindCurtain;

    internal SceneSystem(GameWorld world)
    {
        this.world = world;
        Active = new Scene(world, "Untitled", "", -1);
        Persistent = new Scene(world, "Persistent", "", -1);
    }

    /// <summary>The world these scenes are loaded into.</summary>
    public GameWorld World => world;

    /// <summary>Raised with (old, new) once a new scene is built and active. Each subscriber is called on its own.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised after the old scene's objects are gone and before the new scene is built (and at shutdown).</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new objects go into and whose name game code reads.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the objects kept alive across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>True while the old scene's objects are being disabled and destroyed during a load.</summary>
    public bool IsTearingDown { get; private set; }

    internal Scene SceneForNewObjects => Active;

    public IReadOnlyList<SceneEntry> BuildList => buildList;

    public int SceneCount => buildList.Count;

    public bool HasPendingLoad => pending is not null || behindCurtain is not null;

    /// <summary>What <see cref="LoadBehindCurtain"/> loads behind; the host draws it over the picture.</summary>
    public SceneCurtain Curtain { get; } = new();

    public void Register(string name, string path, Action<Scene> build)
    {
        if (buildList.Exists(e => e.Name == name)) throw new ArgumentException($"Scene {name} is registered twice.", nameof(name));
        buildList.Add(new SceneEntry(name, path, build));
    }

    public void Register(string name, Action<Scene> build) => Register(name, $"Scenes/{name}.scene", build);

    public int IndexOf(string name) => buildList.FindIndex(e => e.Name == name);

    public string GetPath(int index) => index >= 0 && index < buildList.Count ? buildList[index].Path : "";

    /// <summary>Requests a load by name; unknown names are logged and ignored.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return;
        }
        LoadNow(buildList[index]);
    }

    /// <summary>
    /// Requests a load that happens once the <see cref="Curtain"/> has closed over the picture (at the next frame when
    /// it is switched off). A later request, behind it or not, replaces this one; unknown names are logged and ignored.
    /// </summary>
    public void LoadBehindCurtain(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
            return;
        }
        LoadBehindCurtain(buildList[index]);
    }

    /// <summary><see cref="LoadBehindCurtain(string)"/> by position in the build list.</summary>
    public void LoadBehindCurtain(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error($"Cannot load scene at build index {buildIndex}: the build list has {buildList.Count} scenes");
            return;
        }
        LoadBehindCurtain(buildList[buildIndex]);
    }

    private void LoadBehindCurtain(SceneEntry entry)
    {
        if (Curtain.Seconds <= 0f)
        {
            LoadNow(entry);
            return;
        }
        pending = null;
        behindCurtain = entry;
        Curtain.Close();
    }

    private void LoadNow(SceneEntry entry)
    {
        pending = entry;
        if (behindCurtain is null) return;
        behindCurtain = null;
        Curtain.Abandon();
    }

    /// <summary>Requests a load by position in the build list; out-of-range positions are logged and ignored.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error($"Cannot load scene at build index {buildIndex}: the build list has {buildList.Count} scenes");
            return;
        }
        LoadNow(buildList[buildIndex]);
    }

    /// <summary>
    /// Applies a pending load request, and moves the curtain on by the coming frame's <paramref name="delta"/>;
    /// called by the frame loop at the frame boundary. A load behind the curtain happens the frame after it has shut,
    /// so the old scene's last picture is drawn wholly covered too.
    /// </summary>
    internal void ApplyPendingLoad(float delta = 0f)
    {
        if (Curtain.IsMoving)
        {
            if (behindCurtain is not null && Curtain.State == SceneCurtain.Motion.Shut)
            {
                var covered = behindCurtain;
                behindCurtain = null;
                pending = null;
                Apply(covered);
                Curtain.Changed();
                return;
            }
            Curtain.Advance(delta);
        }
        if (pending is null) return;
        var entry = pending;
        pending = null;
        Apply(entry);
    }

    // Kept apart from the check above: the notification lambdas capture locals, and the compiler allocates
    // their closure on entry to the method that declares them, which would cost every frame, not every load.
    private void Apply(SceneEntry entry)
    {
        var old = Active;

        IsTearingDown = true;
        try
        {
            world.Lifecycle.TearDown(old);
        }
        finally
        {
            IsTearingDown = false;
        }
        old.IsLoaded = false;
        // Values a scene handed to the shaders (its sea's waves) and the lines it drew go with it.
        world.ShaderGlobals.Clear();
        world.DebugLines.Clear();
        Notify.Each(SceneUnloaded, old);
        // Every scene starts with time running (a level left while paused must not freeze the next scene) and its
        // clock at nought, so nothing of the scene before shifts the instants it plays to.
        world.Time.TimeScale = 1f;
        world.ClockRestarted(world.Time.Restart());

        var scene = new Scene(world, entry.Name, entry.Path, buildList.IndexOf(entry));
        Active = scene;
        world.Lifecycle.BeginDeferredCreation();
        try
        {
            entry.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, scene);
        }
        finally
        {
            world.Lifecycle.EndDeferredCreation();
        }
        Notify.Each(ActiveSceneChanged, old, scene);
    }

    /// <summary>Tears down the active scene (the unload notification goes out) and then the persistent one.</summary>
    internal void Shutdown()
    {
        pending = null;
        behindCurtain = null;
        IsTearingDown = true;
        try
        {
            world.Lifecycle.TearDown(Active);
            Active.IsLoaded = false;
            Notify.Each(SceneUnloaded, Active);
            world.Lifecycle.TearDown(Persistent);
            // Destroy hooks may leave something behind (a death effect, say): those go too, a few rounds at most.
            for (int round = 0; round < 8 && (Active.RootObjects.Count > 0 || Persistent.RootObjects.Count > 0); round++)
            {
                world.Lifecycle.TearDown(Active);
                world.Lifecycle.TearDown(Persistent);
            }
            if (world.Objects.Count > 0) Log.Warning($"{world.Objects.Count} objects outlived the world's shutdown");
            Persistent.IsLoaded = false;
        }
        finally
        {
            IsTearingDown = false;
        }
        ActiveSceneChanged = null;
        SceneUnloaded = null;
    }

    /// <summary>Moves a root object (and its children) into the persistent scene, which loads never touch.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.IsTemplate) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }
}

/// <summary>Scene loading for game code.</summary>
public static class SceneManager
{
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    private static SceneSystem Scenes => GameWorld.Current.Scenes;
#pragma warning restore RS0030

    public static Scene ActiveScene => Scenes.Active;

    public static int SceneCountInBuildSettings => Scenes.SceneCount;

    public static string GetScenePathByBuildIndex(int index) => Scenes.GetPath(index);

    public static void LoadScene(string name) => Scenes.Load(name);

    public static void LoadScene(int buildIndex) => Scenes.Load(buildIndex);

    /// <summary>Loads once the world's curtain has closed over the picture (see <see cref="SceneSystem.LoadBehindCurtain(string)"/>).</summary>
    public static void LoadSceneBehindCurtain(string name) => Scenes.LoadBehindCurtain(name);

    public static void LoadSceneBehindCurtain(int buildIndex) => Scenes.LoadBehindCurtain(buildIndex);

    public static void KeepAcrossLoads(GameObject go) => Scenes.KeepAcrossLoads(go);

    /// <summary>The current world's <see cref="SceneSystem.ActiveSceneChanged"/>; it ends with that world.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => Scenes.ActiveSceneChanged += value;
        remove => Scenes.ActiveSceneChanged -= value;
    }

    /// <summary>The current world's <see cref="SceneSystem.SceneUnloaded"/>; it ends with that world.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }
}
