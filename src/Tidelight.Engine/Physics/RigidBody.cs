using System.Numerics;
using Tidelight.Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tidelight.Engine.Physics;

/// <summary>
/// A simulated body on the sea plane. Dynamic bodies move by velocity, forces and impulses and the object's
/// x/z position and yaw follow them after every physics step (y, pitch and roll stay as they are); kinematic
/// bodies follow their transform. Colliders on the object and on its children (down to the next body) are
/// its shapes. Angles are in degrees about the up axis, positive turning to the right.
/// </summary>
public sealed class RigidBody : Component, IVelocityBody
{
    private bool isKinematic;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool freezeRotation;
    private Vector3 pendingVelocity;

    internal PhysicsWorld? world;
    internal AetherBody? body;

    /// <summary>The simulation body taken out with the component's last removal, put back when a pooled copy is used again.</summary>
    [KeptInPool]
    internal AetherBody? spareBody;
    internal int registryIndex = -1;
    internal Pose2 writtenPose;
    // The transform as it stood when writtenPose was read from it.
    internal PoseSource writtenFrom;

    /// <summary>Half the thickness of the body's thinnest solid fixture, and how far its fixtures reach from its centre (for the choice of sweeping it).</summary>
    internal float thickness = float.PositiveInfinity;
    internal float reach;

    /// <summary>
    /// Swept against the still bodies it may meet within a step, however slowly it goes (see <see cref="PhysicsWorld.SweptTravelShare"/>):
    /// for a body the player steers along rocks, which must never sink into one.
    /// </summary>
    public bool AlwaysSwept { get; set; }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            if (body is null) return;
            body.BodyType = value ? nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic : nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic;
            body.IgnoreCCD = value;
            world?.GeometryChanged();
            ApplyMass();
        }
    }

    public float Mass
    {
        get => mass;
        set { mass = value > 0f ? value : 1e-4f; ApplyMass(); }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); if (body is not null) body.LinearDamping = drag; }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); if (body is not null) body.AngularDamping = angularDrag; }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (body is not null) body.FixedRotation = value; }
    }

    /// <summary>True for a dynamic body that is in the simulation (the transform follows it).</summary>
    public bool IsSimulated => body is not null && body.Enabled && !isKinematic;

    /// <summary>World velocity on the sea plane; y reads 0 and is ignored when set.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (body is null) return pendingVelocity;
            var v = body.LinearVelocity;
            return new Vector3(v.X, 0f, v.Y);
        }
        set
        {
            pendingVelocity = new Vector3(value.X, 0f, value.Z);
            if (body is not null) body.LinearVelocity = new AVector2(value.X, value.Z);
        }
    }

    /// <summary>Turning speed about the up axis in degrees per second, positive to the right.</summary>
    public float AngularVelocity
    {
        get => body is null ? 0f : -body.AngularVelocity * MathUtil.Rad2Deg;
        set { if (body is not null) body.AngularVelocity = -value * MathUtil.Deg2Rad; }
    }

    /// <summary>World position of the centre of mass on the sea plane (y is the object's).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (body is null) return Transform.Position;
            var c = body.WorldCenter;
            return new Vector3(c.X, Transform.Position.Y, c.Y);
        }
    }

    /// <summary>A force for the coming physics step; call it every step for a continuous push.</summary>
    public void AddForce(Vector3 force) => body?.ApplyForce(Plane(force));

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => body?.ApplyForce(Plane(force), Plane(worldPoint));

    /// <summary>An instant change of momentum at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse) => body?.ApplyLinearImpulse(Plane(impulse));

    /// <summary>An instant change of momentum at a world point (it also turns the body).</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint) => body?.ApplyLinearImpulse(Plane(impulse), Plane(worldPoint));

    /// <summary>A turning force about the up axis for the coming step, positive to the right.</summary>
    public void AddTorque(float torque) => body?.ApplyTorque(-torque);

    /// <summary>An instant change of angular momentum about the up axis, positive to the right.</summary>
    public void AddAngularImpulse(float impulse) => body?.ApplyAngularImpulse(-impulse);

    /// <summary>Moves the body (and its object) at once, without sweeping through what lies between.</summary>
    public void Teleport(Vector3 position, float yawDegrees)
    {
        var pose = new Pose2(new Vector2(position.X, position.Z), yawDegrees);
        body?.SetTransform(new AVector2(pose.Position.X, pose.Position.Y), pose.AetherAngle);
        world?.GeometryChanged();
        world?.WriteBack(this, pose);
    }

    private static AVector2 Plane(Vector3 v) => new(v.X, v.Z);

    internal void ApplyMass()
    {
        if (body is null || isKinematic) return;
        body.ResetMassData();
        thickness = float.PositiveInfinity;
        reach = 0f;
        var centre = body.LocalCenter;
        for (int i = 0; i < body.FixtureList.Count; i++)
        {
            var f = body.FixtureList[i];
            if (f.IsSensor) continue;
            thickness = MathF.Min(thickness, PhysicsWorld.HalfThickness(f.Shape));
            reach = MathF.Max(reach, PhysicsWorld.Reach(f.Shape, centre));
        }
        float current = body.Mass;
        float inertia = body.Inertia;
        float scale = current > 0f ? mass / current : 1f;
        body.Mass = mass;
        if (!freezeRotation && inertia > 0f) body.Inertia = inertia * scale;
    }

    internal void ConfigureBody(AetherBody b)
    {
        body = b;
        b.Tag = this;
        b.LinearDamping = drag;
        b.AngularDamping = angularDrag;
        b.FixedRotation = freezeRotation;
        b.SleepingAllowed = false;
        b.IgnoreCCD = isKinematic;
        b.LinearVelocity = new AVector2(pendingVelocity.X, pendingVelocity.Z);
    }

    protected internal override void OnCreate()
    {
        world = null;
        body = null;
        registryIndex = -1;
    }

    protected internal override void OnEnable() => PhysicsWorld.For(World).AddBody(this);

    protected internal override void OnDisable() => world?.DisableBody(this);

    protected internal override void OnDestroy() => world?.RemoveBody(this);
}
