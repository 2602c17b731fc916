/*
 * Shared helpers for the physics tests. A test first opens a Host, then places shapes with Add or
 * Dynamic, attaches Recorder to count notifications and Steer to drive a body, and steps the host.
 * Both components expose plain fields that the tests set and read directly.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;

namespace Tidelight.Engine.Tests.Physics;

/// <summary>Records every contact and trigger notification its object hears.</summary>
internal sealed class Recorder : Component, IContactBeginHandler, IContactStayHandler, IContactEndHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public int begins, stays, ends, enters, triggerStays, exits;
    public Contact lastBegin;
    /// <summary>
    /// Written by begin, end, enter and exit but not by the stay handlers, so it names the partner
    /// of the latest change.
    /// </summary>
    public Collider? lastOther;

    public void OnContactBegin(Contact contact) { begins++; lastBegin = contact; lastOther = contact.Other; }
    public void OnContactStay(Contact contact) => stays++;
    public void OnContactEnd(Contact contact) { ends++; lastOther = contact.Other; }
    public void OnTriggerEnter(Collider other) { enters++; lastOther = other; }
    public void OnTriggerStay(Collider other) => triggerStays++;
    public void OnTriggerExit(Collider other) { exits++; lastOther = other; }
}

/// <summary>Steers its body by velocity every fixed step, as a navigation agent does.</summary>
internal sealed class Steer : Component
{
    public Vector3 velocity;
    /// <summary>
    /// Written anew in each step, so a speed lost in a collision comes back and a blocked body
    /// keeps pushing. The object must have a RigidBody.
    /// </summary>
    protected internal override void OnFixedStep() => GetComponent<RigidBody>()!.Velocity = velocity;
}

internal static class PhysicsFixture
{
    /// <summary>A host whose frames are exactly one physics step long.</summary>
    public static HeadlessHost Host() => new(0.02f);

    /// <summary>
    /// Position and yaw, in degrees, are set before the collider is added; setup then changes its
    /// shape while it is already on the object. Without a RigidBody the result serves as a fixed
    /// obstacle.
    /// </summary>
    public static T Add<T>(string name, Vector3 position, Action<T>? setup = null, int layer = 0, float yaw = 0f) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static RigidBody Dynamic(string name, Vector3 position, float radius = 0.5f)
    {
        var c = Add<SphereCollider>(name, position, s => s.Radius = radius);
        // The body comes after its collider, with default mass and drag.
        return c.GameObject.AddComponent<RigidBody>();
    }
}
