using System.Numerics;

namespace Tidelight.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/> (off unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>One ray hit: the collider, the world point on the sea plane, the surface normal and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Core.GameObject GameObject => Collider.GameObject;

    public Core.Transform Transform => Collider.Transform;
}

/// <summary>
/// A solid contact as one side sees it: its own collider, the other collider, the first contact point
/// (world x/z; y is the receiving collider's mid-height) and the normal pointing from the other collider
/// towards this one. The normal and point are zero when the engine has no manifold for the pair.
/// </summary>
public readonly record struct Contact(Collider This, Collider Other, Vector3 Point, Vector3 Normal);

/// <summary>Hears solid contacts beginning on its object's colliders (disabled components hear it too).</summary>
public interface IContactBeginHandler
{
    void OnContactBegin(Contact contact);
}

/// <summary>Hears every physics step while its object's collider touches another collider.</summary>
public interface IContactStayHandler
{
    void OnContactStay(Contact contact);
}

/// <summary>Hears a solid contact ending (separation, the other collider switched off, disabled or destroyed).</summary>
public interface IContactEndHandler
{
    void OnContactEnd(Contact contact);
}

/// <summary>Hears its object's collider entering a trigger, or another collider entering its own trigger.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Hears every physics step while a trigger overlap lasts.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>Hears a trigger overlap ending.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
