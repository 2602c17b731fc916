using System.Collections;
using System.Reflection;

namespace Tidelight.Engine.Core;

/// <summary>Where a component stands in its life: each hook runs at most once per change of phase.</summary>
public enum ComponentPhase { Attached, Created, Destroyed }

/// <summary>
/// Behaviour attached to a game object. Override the hooks you need; the frame loop calls only the ones a
/// class overrides. Creation and enable run inside instantiation; the first-frame hook runs later, before
/// the first every-frame hook.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private GameObject? gameObject;
    // The object's transform and world, kept at hand: game code reaches them every frame, and going through the object
    // costs a memory fetch each time. Both are fixed for the object's life.
    private Transform? transform;
    private GameWorld? world;

    internal ComponentPhase phase;
    internal bool enabledEffective;
    internal bool firstFrameDone;
    internal bool firstFrameQueued;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int fixedSlot = -1;
    // Place in the world's list of its kind for drawing (renderers, particle systems), -1 when not listed.
    internal int drawSlot = -1;
    internal readonly HookFlags hooks;

    protected Component() => hooks = HookFlags.For(GetType());

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => transform ?? GameObject.Transform;

    /// <summary>The world the component's object lives in (an error on a template).</summary>
    public GameWorld World => world ?? GameObject.World;

    public string Name => gameObject?.Name ?? GetType().Name;

    internal GameObject? GameObjectOrNull => gameObject;

    public ComponentPhase Phase => phase;

    /// <summary>The component's own switch; every-frame hooks run only while enabled and the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is null || gameObject.IsTemplate || destroyed) return;
            if (value) gameObject.World.Lifecycle.TryEnable(this);
            else gameObject.World.Lifecycle.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && gameObject is not null && gameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner)
    {
        if (gameObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to {gameObject.Name}.");
        gameObject = owner;
        transform = owner.Transform;
        world = owner.WorldOrNull;
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        phase = ComponentPhase.Destroyed;
    }

    /// <summary>Runs when the component first exists in a live, active object.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs once, at the start of the frame after creation, before the first every-frame hook.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Runs every frame while enabled and active.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Runs every frame after all every-frame hooks and sequences.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Runs at every fixed step (0.02 s of game time), after the physics step.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>Runs when the component stops being enabled and active, also on destruction.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs when the component is removed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed sequence; its first step runs inside this call.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        if (destroyed || gameObject is null || gameObject.IsTemplate)
        {
            Log.Error($"Cannot start a sequence on {(destroyed ? "a destroyed" : "an unattached")} component {GetType().Name}", this);
            return Sequence.Finished;
        }
        return gameObject.World.Sequences.Start(this, routine);
    }

    /// <summary>
    /// Starts a timed sequence that nobody stops or waits on by hand (it ends by itself, or with its owner), so its
    /// handle is one the world uses again; its first step runs inside this call.
    /// </summary>
    public void RunSequence(IEnumerator routine)
    {
        if (destroyed || gameObject is null || gameObject.IsTemplate)
        {
            Log.Error($"Cannot start a sequence on {(destroyed ? "a destroyed" : "an unattached")} component {GetType().Name}", this);
            return;
        }
        gameObject.World.Sequences.Start(this, routine, handled: false);
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is null) return;
        sequence.Stop();
    }

    public void StopAllSequences() => gameObject?.WorldOrNull?.Sequences.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>A pooled copy taken again: back to a fresh clone's state, switched as <paramref name="source"/> is.</summary>
    internal void ResetBaseFrom(Component source)
    {
        enabled = source.enabled;
        phase = ComponentPhase.Attached;
        enabledEffective = false;
        firstFrameDone = false;
        firstFrameQueued = false;
        updateSlot = lateUpdateSlot = fixedSlot = drawSlot = -1;
        destroyed = false;
        incarnation++;
    }

    /// <summary>A copy of the component's fields; the cloner fixes up references afterwards.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.transform = null;
        copy.world = null;
        copy.phase = ComponentPhase.Attached;
        copy.enabledEffective = false;
        copy.firstFrameDone = false;
        copy.firstFrameQueued = false;
        copy.updateSlot = copy.lateUpdateSlot = copy.fixedSlot = copy.drawSlot = -1;
        copy.destroyed = false;
        return copy;
    }

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}

/// <summary>Which hooks a component class overrides, found once per class.</summary>
internal sealed class HookFlags
{
    private static readonly Dictionary<Type, HookFlags> Cache = [];

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedStep { get; private init; }

    public static HookFlags For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var flags)) return flags;
            flags = new HookFlags
            {
                Update = Overrides(type, nameof(Component.OnUpdate)),
                LateUpdate = Overrides(type, nameof(Component.OnLateUpdate)),
                FixedStep = Overrides(type, nameof(Component.OnFixedStep)),
            };
            Cache[type] = flags;
            return flags;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}

/// <summary>A component's place in the world's list of its kind for drawing.</summary>
internal readonly struct DrawSlot<T> : ISlotOf<T> where T : Component
{
    public static int Get(T item) => item.drawSlot;

    public static void Set(T item, int slot) => item.drawSlot = slot;
}
