namespace Tidelight.Engine.Core;

/// <summary>A loaded scene: its name, its place in the build list and its root objects.</summary>
public sealed class Scene
{
    private readonly SlotList<GameObject, RootSlot> roots = new();

    internal Scene(GameWorld world, string name, string path, int buildIndex)
    {
        World = world;
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    /// <summary>The world the scene is loaded in.</summary>
    public GameWorld World { get; }

    public string Name { get; }

    /// <summary>The scene's path in the build list (ends in the file name and an extension).</summary>
    public string Path { get; }

    /// <summary>Position in the build list, or -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots.Items!;

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => Name;
}

/// <summary>One entry of the build's scene list: a name, a path and the code that builds the scene.</summary>
public sealed record SceneEntry(string Name, string Path, Action<Scene> Build);
