using Tidelight.Engine.Core;

namespace Tidelight.Game.Events;

/// <summary>
/// The game's process-wide publish/subscribe hub. A listener is an <see cref="Action{T1, T2}"/> of (sender, event)
/// registered under an event class; it hears every published event of that class or of a class derived from it.
/// Listeners live either in the per-scene table, emptied whenever a scene is unloaded, or in the persistent table.
/// </summary>
/// <remarks>
/// A listener's identity is its delegate: two delegates built from the same receiver and the same handler method
/// are equal, so a component removes its registration by passing its handler again (<c>RemoveListener&lt;WinEvent&gt;(OnWin, false)</c>).
/// A lambda that captures state is a new closure each time and can only be removed through the same delegate instance.
/// Everything runs on the frame-loop thread; nothing here is locked.
/// </remarks>
public static class EventBus
{
    private static readonly OrderedDictionary<Type, List<EventBusEvent>> eventListeners = [];
    private static readonly OrderedDictionary<Type, List<EventBusEvent>> scenePersistentEventListeners = [];
    // The world whose scene notifications the bus hears; each new world is joined on the first registration in it.
    private static readonly WeakReference<GameWorld?> hookedWorld = new(null);

    // For each run-time event class, the record lists whose key it matches, in dispatch order. Keys are only
    // ever added or cleared, so a route stays right until the tables' key sets change (tracked by keysVersion).
    private static readonly Dictionary<Type, Route> routes = [];
    private static int keysVersion;

    // One snapshot buffer per nesting depth of publication: a dispatch copies the matching records into its own
    // buffer, so registrations made or removed by listeners never disturb it, and steady play allocates nothing.
    private static EventBusEvent[][] snapshots = new EventBusEvent[4][];
    private static int dispatchDepth;

    public static void AddListener<T>(Action<object?, T> listener, bool scenePersistent) where T : BaseEvent =>
        Add(typeof(T), new MultiFireEventBusEvent<T>(listener), TableFor(scenePersistent));

    public static void AddSingleFireListener<T>(Action<object?, T> listener, bool scenePersistent) where T : BaseEvent =>
        Add(typeof(T), new SingleFireEventBusEvent<T>(listener, scenePersistent), TableFor(scenePersistent));

    /// <summary>Removes the first multi-fire registration of <paramref name="listenerToRemove"/> under <typeparamref name="T"/>.</summary>
    public static void RemoveListener<T>(Action<object?, T> listenerToRemove, bool scenePersistent) where T : BaseEvent =>
        Remove<T, MultiFireEventBusEvent<T>>(listenerToRemove, TableFor(scenePersistent));

    /// <summary>Removes the first single-fire registration of <paramref name="listenerToRemove"/> under <typeparamref name="T"/>.</summary>
    public static void RemoveSingleFireListener<T>(Action<object?, T> listenerToRemove, bool scenePersistent) where T : BaseEvent =>
        Remove<T, SingleFireEventBusEvent<T>>(listenerToRemove, TableFor(scenePersistent));

    /// <summary>
    /// Calls every listener whose key is the event's own run-time class or one of its ancestors: per-scene listeners
    /// first, keys in the order they were first added, then the persistent ones. A listener that throws ends the
    /// dispatch and the exception reaches the publisher.
    /// </summary>
    public static void TriggerEvent<T>(object? sender, T eventArgs) where T : BaseEvent
    {
        ArgumentNullException.ThrowIfNull(eventArgs);
        var lists = RouteFor(eventArgs.GetType());
        if (lists.Length == 0) return;

        int count = 0;
        foreach (var list in lists) count += list.Count;
        if (count == 0) return;

        var snapshot = RentSnapshot(count);
        int filled = 0;
        foreach (var list in lists)
        {
            list.CopyTo(snapshot, filled);
            filled += list.Count;
        }
        try
        {
            for (int i = 0; i < filled; i++) snapshot[i].Trigger(sender, eventArgs);
        }
        finally
        {
            // Drop the references so a finished dispatch keeps no listener (or its receiver) alive.
            Array.Clear(snapshot, 0, filled);
            dispatchDepth--;
        }
    }

    public static void RemoveAllListeners()
    {
        Log.Warning("Removing all listeners");
        Clear(eventListeners);
        Clear(scenePersistentEventListeners);
    }

    /// <summary>Empties both tables without a log line; the scene hooks stay installed.</summary>
    internal static void ResetForTests()
    {
        Clear(eventListeners);
        Clear(scenePersistentEventListeners);
    }

    private static OrderedDictionary<Type, List<EventBusEvent>> TableFor(bool scenePersistent) =>
        scenePersistent ? scenePersistentEventListeners : eventListeners;

    private static void Add(Type key, EventBusEvent record, OrderedDictionary<Type, List<EventBusEvent>> table)
    {
        HookCurrentWorld();
        if (!table.TryGetValue(key, out var list))
        {
            list = [];
            table.Add(key, list);
            keysVersion++;
        }
        list.Add(record);
    }

    private static void Remove<T, TRecord>(Action<object?, T> listener, OrderedDictionary<Type, List<EventBusEvent>> table)
        where T : BaseEvent
        where TRecord : EventBusEvent<T>
    {
        if (!table.TryGetValue(typeof(T), out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is TRecord record && record.EventEquals(listener))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private static void Clear(OrderedDictionary<Type, List<EventBusEvent>> table)
    {
        // Cached routes may still point at these lists until they are rebuilt; empty them so they hold nobody.
        foreach (var list in table.Values) list.Clear();
        table.Clear();
        keysVersion++;
    }

    /// <summary>How many registrations both tables hold (a finished world leaves none).</summary>
    internal static int ListenerCount
    {
        get
        {
            int count = 0;
            foreach (var list in eventListeners.Values) count += list.Count;
            foreach (var list in scenePersistentEventListeners.Values) count += list.Count;
            return count;
        }
    }

    private static void HookCurrentWorld()
    {
        // With no world running there are no scene changes to hear yet.
        if (!GameWorld.HasCurrent) return;
#pragma warning disable RS0030 // a static front end for game code reaches the current world
        var world = GameWorld.Current;
#pragma warning restore RS0030
        if (hookedWorld.TryGetTarget(out var hooked) && hooked == world) return;
        world.Scenes.ActiveSceneChanged += SceneChanged;
        world.Scenes.SceneUnloaded += SceneUnloaded;
        hookedWorld.SetTarget(world);
    }

    private static void SceneChanged(Scene oldScene, Scene newScene) =>
        TriggerEvent(null, new GameStateEvent.SceneLoadedEvent(newScene.Name, newScene.BuildIndex));

    private static void SceneUnloaded(Scene oldScene)
    {
        // A preview scene comes and goes beside the level; its listeners belong to the level and must stay.
        if (oldScene.Name == "Preview Scene") return;
        Log.Info("Unloading " + oldScene.Name + ". If you just started the game, this shouldn't happen");
        Clear(eventListeners);
    }

    private static List<EventBusEvent>[] RouteFor(Type eventType)
    {
        if (!routes.TryGetValue(eventType, out var route))
        {
            route = new Route();
            routes.Add(eventType, route);
        }
        if (route.version != keysVersion)
        {
            route.lists = BuildRoute(eventType);
            route.version = keysVersion;
        }
        return route.lists;
    }

    private static List<EventBusEvent>[] BuildRoute(Type eventType)
    {
        var lists = new List<List<EventBusEvent>>();
        foreach (var (key, list) in eventListeners)
        {
            if (key.IsAssignableFrom(eventType)) lists.Add(list);
        }
        foreach (var (key, list) in scenePersistentEventListeners)
        {
            if (key.IsAssignableFrom(eventType)) lists.Add(list);
        }
        return lists.Count == 0 ? [] : [.. lists];
    }

    private static EventBusEvent[] RentSnapshot(int count)
    {
        if (dispatchDepth == snapshots.Length) Array.Resize(ref snapshots, snapshots.Length * 2);
        var buffer = snapshots[dispatchDepth];
        if (buffer is null || buffer.Length < count)
        {
            buffer = new EventBusEvent[Math.Max(count, Math.Max(16, (buffer?.Length ?? 0) * 2))];
            snapshots[dispatchDepth] = buffer;
        }
        dispatchDepth++;
        return buffer;
    }

    private sealed class Route
    {
        public int version = -1;
        public List<EventBusEvent>[] lists = [];
    }
}
