/*
 * Copies a live object or a template together with everything below it, either by building new
 * objects or by putting a waiting pooled copy back in play. A full copy takes two passes:
 * CopyHierarchy builds the objects and shallow components and records each source part against its
 * copy in a map, then FixUp walks the copied components' fields and swaps references through that
 * map. Creation hooks are held back by a begin and end pair on the world's lifecycle around the
 * work. MakeParked and Park fill a template's pool, and Instantiate draws on it through Reuse.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tidelight.Engine.Core;

/// <summary>Lets a field type take part in cloning: copy itself and remap the references it holds.</summary>
public interface ICloneRemappable
{
    /// <summary>
    /// The result is stored in the clone's field, or in the copied array or list that held this
    /// value. The remap function gives back null for null, and the same reference for anything
    /// outside the cloned hierarchy.
    /// </summary>
    object CloneRemapped(Func<object?, object?> remap);
}

/// <summary>
/// Clones object hierarchies. Fields are copied; lists and arrays are copied with their elements; references
/// to objects, components and transforms inside the cloned hierarchy are remapped to their copies.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by the component's concrete type and guarded by a lock on the dictionary itself, so
    /// reflection runs once per type.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        GameObject source = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        if (parent is not null && parent.GameObject.IsTemplate)
            throw new ArgumentException("Cannot instantiate under a template.", nameof(parent));

        // The copy joins the parent's world, or the original's, or (for a template) the running one.
        var world = parent?.GameObject.WorldOrNull ?? source.WorldOrNull ?? EngineObject.AmbientWorld;
        // Only a template can have a pool; for a live source this is null and the full copy below
        // is made.
        var pool = source.IsTemplate ? world.Pools.For(source) : null;
        if (pool is not null)
        {
            var reused = pool.TakeReady();
            if (reused is not null)
            {
                // A waiting copy that does not fit is passed over, and control falls through to
                // the full copy.
                if (pool.Fits(reused))
                {
                    var root = Reuse(world, reused, position, rotation, parent);
                    // The caller gets the part matching the one it passed in: the root for an
                    // object, or for a component the part with the same index in the copy as in
                    // the template.
                    return original switch
                    {
                        GameObject => (T)(EngineObject)root,
                        _ => (T)reused.Parts[IndexIn(source, original)],
                    };
                }
                pool.Lost();
            }
        }
        // Keys are compared by identity, so a component class with its own Equals cannot make two
        // parts share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Hooks run after the whole copy exists, so creation code can see its own children.
        world.Lifecycle.BeginDeferredCreation();
        GameObject clone;
        try
        {
            clone = CopyHierarchy(world, source, parent, map, isRoot: true);
            if (position is { } p) clone.Transform.Position = p;
            if (rotation is { } r) clone.Transform.Rotation = r;
            // Waits until the map is complete, since a field may refer to a sibling or child that
            // was copied after its own component.
            foreach (var pair in map)
                if (pair.Value is Component c) FixUp(c, map);
            if (pool is not null)
            {
                // No waiting copy was used, so this new one joins the pool, already marked as in
                // use.
                pool.Register(clone).Used = true;
                pool.Taken();
            }
        }
        finally
        {
            world.Lifecycle.EndDeferredCreation();
        }

        return original switch
        {
            GameObject => (T)(EngineObject)clone,
            _ => (T)map[original],
        };
    }

    /// <summary>
    /// A copy of a pooled template made in advance: built in the running world like any clone, then parked in its pool
    /// before any hook has run (its hooks run when it is taken).
    /// </summary>
    internal static PooledCopy MakeParked(GameObject template, ObjectPool pool)
    {
        var world = EngineObject.AmbientWorld;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        world.Lifecycle.BeginDeferredCreation();
        PooledCopy copy;
        try
        {
            var clone = CopyHierarchy(world, template, null, map, isRoot: true);
            foreach (var pair in map)
                if (pair.Value is Component c) FixUp(c, map);
            copy = pool.Register(clone);
            foreach (var part in copy.Parts)
                if (part is IPreparedInPool prepared) prepared.PrepareInPool();
            // Has to come before deferred creation ends, and after the preparation above, which
            // sees live parts with remapped references.
            Park(copy);
        }
        finally
        {
            world.Lifecycle.EndDeferredCreation();
        }
        return copy;
    }

    /// <summary>Takes every part of a copy out of play: destroyed to every reference, out of the world's list and scene.</summary>
    internal static void Park(PooledCopy copy)
    {
        var root = copy.Root;
        root.Scene?.RemoveRoot(root);
        root.Transform.SetParentQuietly(null);
        foreach (var part in copy.Parts)
        {
            if (part is GameObject go) go.Park();
            else if (part is Component c && c.IsAlive) c.MarkDestroyed();
        }
    }

    /// <summary>A waiting copy put back in play: set afresh from the template, placed, and its creation hooks run.</summary>
    private static GameObject Reuse(GameWorld world, PooledCopy copy, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var root = copy.Root;
        var scene = parent?.GameObject.Scene ?? world.Scenes.SceneForNewObjects;
        world.Lifecycle.BeginDeferredCreation();
        try
        {
            // The order matters: the parts are reset first, then the root gets its parent or its
            // place in the scene, and only then is activation worked out, as it depends on the
            // ancestors. Components are announced last, when the copy is already placed.
            copy.Pool.ResetFromTemplate(copy, scene);
            root.Transform.SetParentQuietly(parent);
            if (parent is null) scene.AddRoot(root);
            foreach (var part in copy.Parts)
                if (part is GameObject go) go.RefreshActivationQuietly();
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            foreach (var part in copy.Parts)
                if (part is Component c) world.Lifecycle.OnComponentAdded(c);
        }
        finally
        {
            world.Lifecycle.EndDeferredCreation();
        }
        return root;
    }

    /// <summary>Where <paramref name="part"/> of the template <paramref name="root"/> stands in its pool's order.</summary>
    private static int IndexIn(GameObject root, EngineObject part)
    {
        int k = 0;
        return Find(root, part, ref k) ? k : throw new ArgumentException("The component is not part of its template.", nameof(part));
    }

    /// <summary>
    /// Walks depth first and leaves the index in k. An object takes two places and each component
    /// one: with two components on the root, the root is 0, they are 2 and 3, the first child is 4
    /// and that child's first component is 6.
    /// </summary>
    private static bool Find(GameObject go, EngineObject part, ref int k)
    {
        if (ReferenceEquals(go, part)) return true;
        k += 2;
        foreach (var c in go.components)
        {
            if (ReferenceEquals(c, part)) return true;
            k++;
        }
        foreach (var child in go.Transform.Children)
            if (Find(child.GameObject, part, ref k)) return true;
        return false;
    }

    private static GameObject CopyHierarchy(GameWorld world, GameObject source, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var copy = parent is null ? new GameObject(world, source.Name) : new GameObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // The local values were relative to a parent the copy does not have. With an unrotated,
        // unscaled parent at x = 10 and a child at local x = 2, the copy would land at 2; taking
        // the world position puts it at 12.
        if (isRoot && parent is null && !source.IsTemplate && source.Transform.Parent is not null)
        {
            // A live child cloned on its own keeps its world placement.
            copy.Transform.Position = source.Transform.Position;
            copy.Transform.Rotation = source.Transform.Rotation;
        }
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var component in source.components)
        {
            // A destroyed component gets no copy and no map entry.
            if (!component.IsAlive) continue;
            var c = component.CloneShallow();
            map[component] = c;
            copy.AddComponent(c);
        }
        foreach (var child in source.Transform.Children.ToArray())
            CopyHierarchy(world, child.GameObject, copy.Transform, map, isRoot: false);
        return copy;
    }

    private static void FixUp(Component clone, Dictionary<object, object> map)
    {
        // A reference with no map entry comes back unchanged, so the clone shares outside objects
        // with its source.
        object? Remap(object? value) => value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;
        foreach (var field in FieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value is null) continue;
            var fixedValue = CopyValue(value, Remap);
            // After the shallow copy the clone still holds the source's own lists and arrays; this
            // write gives it separate ones. Values that came back as the same reference need no
            // write.
            if (!ReferenceEquals(fixedValue, value)) field.SetValue(clone, fixedValue);
        }
    }

    /// <summary>
    /// Works recursively, so a list of arrays of components is remapped to the bottom. Copied lists
    /// and arrays are not recorded in the map: two fields sharing one list end up with a list each.
    /// </summary>
    internal static object? CopyValue(object value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case EngineObject or Transform:
                return remap(value);
            case ICloneRemappable own:
                return own.CloneRemapped(remap);
            case Array array when array.Rank == 1:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var element = copy.GetValue(i);
                    if (element is not null) copy.SetValue(CopyValue(element, remap), i);
                }
                return copy;
            }
            // Matches List<> itself only; a class derived from it falls to the default case.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var element in list) copy.Add(element is null ? null : CopyValue(element, remap));
                return copy;
            }
            // Everything else stays as the shallow copy left it: dictionaries, arrays of more than
            // one dimension and plain class instances are shared with the source, and references
            // inside a struct are not remapped unless it implements ICloneRemappable.
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Climbs class by class because reflection does not return a base class's private
            // fields from the derived type. It stops short of Component, whose own fields are
            // reset by CloneShallow and set again on attaching.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                    // Delegates keep the targets they had in the source, even when a target lies
                    // inside the cloned hierarchy.
                    if (f.FieldType.IsSubclassOf(typeof(Delegate))) continue;
                    list.Add(f);
                }
            }
            fields = [.. list];
            FieldCache[type] = fields;
            return fields;
        }
    }
}
