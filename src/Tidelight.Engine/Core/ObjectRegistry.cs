namespace Tidelight.Engine.Core;

/// <summary>Every live object of every loaded scene, in creation order; the finders walk it.</summary>
public sealed class ObjectRegistry
{
    private readonly SlotList<GameObject, RegistrySlot> objects = new();

    public int Count => objects.Count;

    public IReadOnlyList<GameObject> All => objects.Items!;

    internal void Register(GameObject go) => objects.Add(go);

    internal void Unregister(GameObject go) => objects.Remove(go);

    /// <summary>The first component of the class in any loaded scene, on an active object unless asked otherwise.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in objects.Raw)
        {
            if (go is null || !go.IsAlive || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of the class in the loaded scenes, in object creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in objects.Raw)
        {
            if (go is null || !go.IsAlive || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(list);
        }
        return list;
    }

    /// <summary>The first live object with this name.</summary>
    public GameObject? FindByName(string name)
    {
        foreach (var go in objects.Raw)
            if (go is not null && go.IsAlive && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }
}

/// <summary>Finders over the current world, for game code.</summary>
public static class Find
{
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    private static ObjectRegistry Objects => GameWorld.Current.Objects;
#pragma warning restore RS0030

    public static T? First<T>(bool includeInactive = false) where T : class => Objects.FindFirst<T>(includeInactive);

    public static List<T> All<T>(bool includeInactive = false) where T : class => Objects.FindAll<T>(includeInactive);

    public static GameObject? ByName(string name) => Objects.FindByName(name);
}
