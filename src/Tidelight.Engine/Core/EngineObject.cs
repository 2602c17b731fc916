using System.Runtime.CompilerServices;

namespace Tidelight.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed, a reference to it compares equal to null and
/// converts to false, so game code can test "does it still exist" with <c>x == null</c> or <c>if (x)</c>.
/// </summary>
public abstract class EngineObject
{
    private protected bool destroyed;

    /// <summary>Rises each time a pooled object is taken again, so a deferred order meant for its earlier life is dropped.</summary>
    internal int incarnation;

    /// <summary>True until the object has been removed at the end of the frame it was destroyed in.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True when <paramref name="obj"/> is a live object (not null, not destroyed).</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.destroyed;
        bool bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => Exists(obj);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>Removes the object at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var owner = obj switch
        {
            GameObject go => go.WorldOrNull,
            Component c => c.GameObjectOrNull?.WorldOrNull,
            _ => null,
        };
        // A template has no world: it goes at the end of the running world's frame, as a live object would.
        (owner ?? AmbientWorld).Destroy(obj, delay);
    }

#pragma warning disable RS0030 // templates and parentless clones belong to no world until placed in the running one
    internal static GameWorld AmbientWorld => GameWorld.Current;
#pragma warning restore RS0030

    /// <summary>Clones <paramref name="original"/> (a template or a live object) into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);

    /// <summary>Clones <paramref name="original"/> at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform? parent = null) where T : EngineObject => Cloner.Instantiate(original, position, rotation, parent);

    /// <summary>Clones <paramref name="original"/> as a child of <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject =>
        Cloner.Instantiate(original, null, null, parent);
}
