namespace Tidelight.Engine.Core;

/// <summary>A scene object: name, tag, layer, activation, a transform and an ordered list of components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = [];

    /// <summary>Which contact and trigger calls the components take, as the physics last worked it out; -1 after any change of components.</summary>
    internal int contactHandlerMask = -1;

    /// <summary>On the root of a pooled copy: the copy, which goes back to its pool when the root is destroyed.</summary>
    internal PooledCopy? pooledCopy;

    /// <summary>The pooled copy this object is a part of, if any.</summary>
    internal PooledCopy? poolMember;
    private readonly GameWorld? world;

    // Places in the world's list of objects and in its scene's list of roots (-1 when not in one).
    internal int registrySlot = -1;
    internal int rootSlot = -1;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;

    /// <summary>
    /// Creates a live object in the active scene (or in the scene being built), optionally under a parent. Without
    /// a parent it goes into the running world; scene builders use this.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, parent?.GameObject.IsTemplate ?? false, parent is null ? AmbientWorld : null)
    {
    }

    /// <summary>Creates a live object in the active scene of <paramref name="world"/>.</summary>
    public GameObject(GameWorld world, string name = "GameObject")
        : this(name, null, false, world)
    {
    }

    private GameObject(string name, Transform? parent, bool template, GameWorld? world)
    {
        Name = name;
        IsTemplate = template;
        if (template)
        {
            Transform = new Transform(this, null);
            if (parent is not null) Transform.SetParent(parent, false);
            return;
        }
        world = parent?.GameObject.world ?? world!;
        this.world = world;
        Transform = new Transform(this, world);
        Scene = parent?.GameObject.Scene ?? world.Scenes.SceneForNewObjects;
        if (parent is not null) Transform.SetParent(parent, false);
        else Scene.AddRoot(this);
        activeInHierarchy = activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        world.Objects.Register(this);
    }

    /// <summary>Creates an inert template: readable, clonable, never run.</summary>
    public static GameObject CreateTemplate(string name, Transform? parent = null)
    {
        if (parent is not null && !parent.GameObject.IsTemplate)
            throw new ArgumentException("A template's parent must be a template.", nameof(parent));
        return new GameObject(name, parent, true, null);
    }

    /// <summary>The world the object lives in, or null for a template.</summary>
    internal GameWorld? WorldOrNone => world;

    /// <summary>The world the object lives in; templates belong to none.</summary>
    public GameWorld World => world ?? throw new InvalidOperationException($"{Name} is a template; templates belong to no world.");

    /// <summary>The object's world, or null for a template.</summary>
    internal GameWorld? WorldOrNull => world;

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
    }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; templates belong to none.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Templates are inert: their components never get hooks.</summary>
    public bool IsTemplate { get; }

    /// <summary>Marked for removal at the end of this frame.</summary>
    public bool IsBeingDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy => IsTemplate ? false : activeInHierarchy && !destroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        PropagateActivation();
    }

    internal void PropagateActivation()
    {
        if (IsTemplate) return;
        bool now = activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        var world = World;
        if (now)
        {
            // Parents come first: creation and enable run from the top down.
            world.Lifecycle.OnObjectActivated(this);
            foreach (var child in Transform.Children.ToArray()) child.GameObject.PropagateActivation();
        }
        else
        {
            foreach (var child in Transform.Children.ToArray()) child.GameObject.PropagateActivation();
            world.Lifecycle.OnObjectDeactivated(this);
        }
    }

    internal void OnParentChanged()
    {
        if (IsTemplate) return;
        if (Transform.Parent is null)
        {
            Scene?.AddRoot(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
            var newScene = Transform.Parent.GameObject.Scene;
            if (newScene is not null && newScene != Scene) SetSceneRecursive(newScene);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    internal void MarkDestroyed() => destroyed = true;

    /// <summary>A pooled copy taken again: alive, named, tagged and switched as <paramref name="source"/>, in <paramref name="scene"/>.</summary>
    internal void Revive(GameObject source, Scene scene)
    {
        destroyed = false;
        incarnation++;
        IsBeingDestroyed = false;
        Name = source.Name;
        Tag = source.Tag;
        layer = source.layer;
        activeSelf = source.activeSelf;
        activeInHierarchy = false;
        Scene = scene;
        world!.Objects.Register(this);
    }

    /// <summary>Works out the activation of a revived object from its parent's, without hooks (they run as the copy is created).</summary>
    internal void RefreshActivationQuietly() =>
        activeInHierarchy = activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.activeInHierarchy);

    /// <summary>A pooled part going back to its pool: reads as destroyed and leaves the world's list; its children stay.</summary>
    internal void Park()
    {
        IsBeingDestroyed = true;
        destroyed = true;
        world!.Objects.Unregister(this);
    }

    /// <summary>Adds a component; on a live, active object its creation and enable hooks run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        component.Attach(this);
        components.Add(component);
        contactHandlerMask = -1;
        if (!IsTemplate) World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    /// <summary>First component of the class on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Every component of the class on this object and below it, added to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of the class on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !IsTemplate) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A game object's place in the world's list of objects.</summary>
internal readonly struct RegistrySlot : ISlotOf<GameObject>
{
    public static int Get(GameObject item) => item.registrySlot;

    public static void Set(GameObject item, int slot) => item.registrySlot = slot;
}

/// <summary>A game object's place in its scene's list of roots.</summary>
internal readonly struct RootSlot : ISlotOf<GameObject>
{
    public static int Get(GameObject item) => item.rootSlot;

    public static void Set(GameObject item, int slot) => item.rootSlot = slot;
}
