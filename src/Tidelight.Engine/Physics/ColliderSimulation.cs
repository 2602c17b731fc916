using nkast.Aether.Physics2D.Collision;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Tidelight.Engine.Physics;

/// <summary>
/// What one world's simulation keeps for a collider: the id its contacts are filed under, its place in the
/// world's list, and the bodies and fixtures made for it. Made when the collider first joins a world and kept
/// while it is switched off, so a collider switched off and on within a step keeps its contacts.
/// </summary>
internal sealed class ColliderSimulation(PhysicsWorld world, int id)
{
    public readonly PhysicsWorld World = world;
    public readonly int Id = id;

    /// <summary>The collider the record was made for: a pooled copy taken again keeps its own record.</summary>
    public Collider? Owner;

    /// <summary>
    /// Fixtures taken out of the simulation when the collider left it (the first <see cref="SpareCount"/> of
    /// <see cref="Fixtures"/>, with their proxies), put back as they are when it comes back with the same footprint;
    /// those of an own body stay on it (<see cref="SpareOwnBody"/>, out of the simulation).
    /// </summary>
    public int SpareCount;
    public AetherBody? SpareOwnBody;
    public int RegistryIndex = -1;

    /// <summary>The body the fixtures hang on, or null when the collider has a static body of its own.</summary>
    public RigidBody? AttachedBody;
    public AetherBody? OwnBody;
    public AetherFixture[] Fixtures = [];
    public int FixtureCount;

    /// <summary>Each fixture's shape as the distance test reads it, made with the fixture so overlap tests allocate nothing.</summary>
    public DistanceProxy[] Proxies = [];

    /// <summary>Out of the simulation because a query suspension was still open when a step began.</summary>
    public bool SuspendedOut;
    public bool NeedsBuild;

    /// <summary>Where the fixtures were built: the world pose for an own body, the pose relative to the attached one otherwise.</summary>
    public Pose2 BuiltPose;
}
