using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Tidelight.Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tidelight.Engine.Physics;

/// <summary>
/// The physics of one game world, on the sea plane: world x/z are the simulation's x/y, with no gravity. The
/// first collider or body enabled in a world adds it as a world system (<see cref="For"/>), so nothing has to
/// set it up. Each fixed step: transform-driven bodies and colliders are placed, the simulation steps,
/// dynamic bodies move their transforms, and contact and trigger notifications go out (begin once, stay every
/// step, end once) to every live component of the collider's object and of its body's object, enabled or not.
/// Queries skip triggers unless <see cref="QueriesHitTriggers"/> or the call says otherwise. Rays are cast on
/// the plane: the direction's y is dropped and distances are measured on the plane. This class is the front:
/// it registers bodies and colliders and steps the simulation; <see cref="ContactTracker"/> keeps the contact
/// books, <see cref="PhysicsQueries"/> answers the queries, and each collider's simulation objects sit in its
/// <see cref="ColliderSimulation"/> record.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    /// <summary>Longest outline one simulation polygon takes; longer ones are split.</summary>
    public const int MaxPolygonVertices = 8;

    /// <summary>Rays longer than this are cut to it (the simulation needs a finite segment).</summary>
    public const float MaxRayDistance = 100_000f;

    internal readonly List<ShapePart> PartScratch = [];
    private readonly List<Collider> colliderScratch = [];

    private readonly World world = new(AVector2.Zero);
    private readonly List<Collider> colliders = [];
    private readonly List<RigidBody> bodies = [];
    private readonly ContactTracker contacts;
    private readonly PhysicsQueries queries;
    private int nextId;

    private PhysicsWorld(GameWorld game)
    {
        Game = game;
        contacts = new ContactTracker(world);
        queries = new PhysicsQueries(this, world, colliders);
    }

    /// <summary>The physics of <paramref name="game"/>, added to it on first use.</summary>
    public static PhysicsWorld For(GameWorld game) => game.GetSystem<PhysicsWorld>() ?? game.AddSystem(new PhysicsWorld(game));

    /// <summary>The physics of the current game world.</summary>
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    public static PhysicsWorld Current => For(GameWorld.Current);
#pragma warning restore RS0030

    public GameWorld Game { get; }

    /// <summary>Whether queries that do not say otherwise report triggers. Off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Solid and trigger pairs touching after the last step.</summary>
    public int TouchingPairCount => contacts.TouchingPairCount;

    /// <summary>Bumped whenever a fixture is made, removed or moved; cached query data older than it is rebuilt.</summary>
    internal int GeometryVersion { get; private set; }

    public int ColliderCount => colliders.Count;

    /// <summary>The simulation itself, for measuring its step apart from the bookkeeping around it.</summary>
    internal World Simulation => world;

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    /// <summary>
    /// A body is swept through its step (continuous collision) only when the step carries it further than this share
    /// of its own thickness or of the thinnest still body's.
    /// </summary>
    public const float SweptTravelShare = 0.5f;

    /// <summary>Half the thickness of the thinnest fixture ever made on a still (static or kinematic) body here.</summary>
    private float thinnestStill = float.PositiveInfinity;

    /// <summary>One physics step: place, simulate, write back, notify.</summary>
    public void Step(float dt)
    {
        Sync(applySuspensions: true);
        ChooseSweptBodies(dt);
        world.Step(dt);
        GeometryVersion++;
        StepCount++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || rb.body is not { } b) continue;
            var p = b.Position;
            WriteBack(rb, new Pose2(new Vector2(p.X, p.Y), -b.Rotation * MathUtil.Rad2Deg));
        }
        contacts.Collect();
        contacts.Dispatch();
    }

    /// <summary>
    /// The simulation sweeps a moving body against a still (static or kinematic) one through each step, so that it can
    /// neither pass through nor sink in, and that sweep builds two fresh vertex arrays for every such pair every step.
    /// Still bodies are left out of it (<c>IgnoreCCD</c>) except near a body that this step carries further than
    /// <see cref="SweptTravelShare"/> of its own thickness or of the thinnest still body's: those still bodies are swept
    /// against everything beside them, as every still body was before. A slower body can neither pass through a still
    /// one nor sink into it by more than that share before the next step pushes it out; it meets rocks as it meets
    /// other moving bodies, which the simulation never sweeps.
    /// </summary>
    private void ChooseSweptBodies(float dt)
    {
        for (int i = 0; i < sweptStill.Count; i++) sweptStill[i].IgnoreCCD = true;
        sweptStill.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is not { } b || rb.IsKinematic || !b.Enabled) continue;
            float travel = (b.LinearVelocity.Length() + MathF.Abs(b.AngularVelocity) * rb.reach) * dt;
            if (travel <= SweptTravelShare * MathF.Min(rb.thickness, thinnestStill))
            {
                if (rb.AlwaysSwept) SweepStillWithin(b, travel);
                continue;
            }
            var centre = b.WorldCenter;
            float half = rb.reach + travel + 0.1f;
            var box = new AABB(centre - new AVector2(half, half), centre + new AVector2(half, half));
            world.QueryAABB(sweepStillNear ??= SweepStillNear, ref box);
        }
    }

    /// <summary>
    /// Sweeps the still bodies a slow body's contacts pair it with that lie within its travel of it (and
    /// <see cref="SweptMargin"/> more, for what the step's forces add): the only ones its sweep could stop it at.
    /// </summary>
    private void SweepStillWithin(AetherBody b, float travel)
    {
        for (var edge = b.ContactList; edge is not null; edge = edge.Next)
        {
            var other = edge.Other;
            if (other.BodyType == BodyType.Dynamic || !other.IgnoreCCD) continue;
            var contact = edge.Contact;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is Collider ca && fb.Tag is Collider cb && ContactTracker.TryProxy(ca, fa, out var pa) && ContactTracker.TryProxy(cb, fb, out var pb))
            {
                var input = new DistanceInput { ProxyA = pa, ProxyB = pb, TransformA = fa.Body.GetTransform(), TransformB = fb.Body.GetTransform(), UseRadii = true };
                Distance.ComputeDistance(out var output, out _, input);
                if (output.Distance > travel + SweptMargin) continue;
            }
            other.IgnoreCCD = false;
            sweptStill.Add(other);
        }
    }

    /// <summary>How much nearer than its travel at the start of a step a body may come to a still one within the step.</summary>
    private const float SweptMargin = 0.1f;

    private readonly List<AetherBody> sweptStill = [];
    private QueryReportFixtureDelegate? sweepStillNear;

    private bool SweepStillNear(AetherFixture f)
    {
        var b = f.Body;
        if (b.BodyType != BodyType.Dynamic && b.IgnoreCCD && !f.IsSensor)
        {
            b.IgnoreCCD = false;
            sweptStill.Add(b);
        }
        return true;
    }

    /// <summary>Whether the still body of <paramref name="c"/> is swept against the bodies beside it in the coming step.</summary>
    internal static bool IsSwept(Collider c) => (c.sim?.OwnBody ?? c.sim?.AttachedBody?.body) is { IgnoreCCD: false };

    /// <summary>Half the thickness of a shape: a circle's radius, a polygon's distance from its centre to its nearest side.</summary>
    internal static float HalfThickness(Shape shape)
    {
        if (shape is not PolygonShape polygon) return shape.Radius;
        var vertices = polygon.Vertices;
        var centre = polygon.MassData.Centroid;
        float least = float.PositiveInfinity;
        for (int i = 0; i < vertices.Count; i++)
        {
            var u = vertices[i];
            var edge = vertices[(i + 1) % vertices.Count] - u;
            float length = edge.Length();
            if (length <= 0f) continue;
            float distance = MathF.Abs(edge.X * (centre.Y - u.Y) - edge.Y * (centre.X - u.X)) / length;
            least = MathF.Min(least, distance);
        }
        return (float.IsPositiveInfinity(least) ? 0f : least) + polygon.Radius;
    }

    /// <summary>How far a shape reaches from <paramref name="about"/>, its body's centre of turning.</summary>
    internal static float Reach(Shape shape, AVector2 about)
    {
        if (shape is CircleShape circle) return (circle.Position - about).Length() + circle.Radius;
        if (shape is not PolygonShape polygon) return shape.Radius;
        float most = 0f;
        var vertices = polygon.Vertices;
        for (int i = 0; i < vertices.Count; i++) most = MathF.Max(most, (vertices[i] - about).Length());
        return most + polygon.Radius;
    }

    /// <summary>The contact and trigger pass of a step alone, on the simulation as it stands (for measuring it).</summary>
    internal int RunContactPass()
    {
        contacts.Collect();
        contacts.Dispatch();
        return contacts.TouchingPairCount;
    }

    /// <summary>Places static colliders and kinematic bodies where their transforms are now, before the next step.</summary>
    public void SyncTransforms() => Sync(applySuspensions: false);

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        var s = c.sim ??= new ColliderSimulation(this, ++nextId) { Owner = c };
        if (s.RegistryIndex >= 0) return;
        s.RegistryIndex = colliders.Count;
        colliders.Add(c);
        s.NeedsBuild = true;
        Build(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.sim is not { RegistryIndex: >= 0 } s) return;
        DestroyFixtures(c);
        int index = s.RegistryIndex;
        var last = colliders[^1];
        colliders[index] = last;
        last.sim!.RegistryIndex = index;
        colliders.RemoveAt(colliders.Count - 1);
        s.RegistryIndex = -1;
        s.SuspendedOut = false;
    }

    internal void RebuildNow(Collider c)
    {
        if (c.sim is { RegistryIndex: >= 0, SuspendedOut: false }) Build(c);
    }

    /// <summary>Call after moving a simulation body from outside a step.</summary>
    internal void GeometryChanged() => GeometryVersion++;

    internal void AddBody(RigidBody rb)
    {
        GeometryVersion++;
        var pose = Pose2.Of(rb.Transform);
        var position = new AVector2(pose.Position.X, pose.Position.Y);
        var type = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (rb.body is null && rb.spareBody is { } spare && ReferenceEquals(spare.Tag, rb) && spare.World is null)
        {
            // The body of this component's earlier life (a pooled copy used again), as a new one would be.
            rb.world = this;
            world.Add(spare);
            spare.BodyType = type;
            spare.Enabled = true;
            spare.SetTransform(position, pose.AetherAngle);
            spare.ResetDynamics();
            rb.ConfigureBody(spare);
        }
        else if (rb.body is null)
        {
            rb.world = this;
            rb.ConfigureBody(world.CreateBody(position, pose.AetherAngle, type));
        }
        else
        {
            rb.body.Enabled = true;
            rb.body.SetTransform(position, pose.AetherAngle);
        }
        rb.writtenPose = pose;
        rb.writtenFrom = PoseSource.Of(rb.Transform);
        if (rb.registryIndex < 0)
        {
            rb.registryIndex = bodies.Count;
            bodies.Add(rb);
        }
        rb.spareBody = null;
        // Colliders enabled before the body (or on children) sat on static bodies until now.
        colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(colliderScratch, true);
        foreach (var c in colliderScratch)
        {
            if (c.sim is not { RegistryIndex: >= 0, SuspendedOut: false } s || s.AttachedBody == rb || FindBody(c) != rb) continue;
            Build(c);
        }
        colliderScratch.Clear();
        rb.ApplyMass();
    }

    internal void DisableBody(RigidBody rb)
    {
        GeometryVersion++;
        if (rb.body is not null) rb.body.Enabled = false;
        Unregister(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        GeometryVersion++;
        Unregister(rb);
        if (rb.body is null) return;
        foreach (var c in colliders)
        {
            var s = c.sim!;
            if (s.AttachedBody != rb) continue;
            for (int i = 0; i < s.FixtureCount; i++) rb.body.Remove(s.Fixtures[i]);
            s.SpareCount = s.FixtureCount;
            s.SpareOwnBody = null;
            s.FixtureCount = 0;
            s.AttachedBody = null;
            s.NeedsBuild = true;
        }
        world.Remove(rb.body);
        rb.spareBody = rb.body;
        rb.body = null;
    }

    private void Unregister(RigidBody rb)
    {
        if (rb.registryIndex < 0) return;
        int index = rb.registryIndex;
        var last = bodies[^1];
        bodies[index] = last;
        last.registryIndex = index;
        bodies.RemoveAt(bodies.Count - 1);
        rb.registryIndex = -1;
    }

    /// <summary>Whether a body of the collider's (on it or a parent) is about to be put back with the fixtures it had.</summary>
    private static bool BodyComingBack(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb is null) continue;
            return rb.body is null && rb.spareBody is not null && rb.IsActiveAndEnabled;
        }
        return false;
    }

    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb is not null && rb.body is not null && rb.world == this) return rb;
        }
        return null;
    }

    private void Build(Collider c)
    {
        GeometryVersion++;
        var s = c.sim!;
        DestroyFixtures(c);
        s.NeedsBuild = false;
        c.EnsureParts();
        var pose = Pose2.Of(c.Transform);
        var rb = FindBody(c);
        if (rb is null && s.SpareCount > 0 && s.SpareOwnBody is null && BodyComingBack(c))
        {
            // A pooled copy being made again: its body comes back in a moment and takes the fixtures it had.
            s.NeedsBuild = true;
            return;
        }
        AetherBody target;
        Pose2 relative;
        bool reuse;
        if (rb is not null)
        {
            target = rb.body!;
            relative = pose.RelativeTo(Pose2.Of(rb.Transform));
            s.AttachedBody = rb;
            reuse = s.SpareOwnBody is null && SparesFit(c, s, relative);
        }
        else
        {
            relative = new Pose2(Vector2.Zero, 0f);
            var position = new AVector2(pose.Position.X, pose.Position.Y);
            reuse = s.SpareOwnBody is { World: null } spare && ReferenceEquals(spare.Tag, c) && SparesFit(c, s, relative);
            if (reuse)
            {
                // The collider's own body comes back with its fixtures on it.
                target = s.SpareOwnBody!;
                world.Add(target);
                target.SetTransform(position, pose.AetherAngle);
            }
            else
            {
                target = world.CreateBody(position, pose.AetherAngle, BodyType.Static);
                target.Tag = c;
                target.IgnoreCCD = true;
            }
            s.OwnBody = target;
        }
        s.SpareOwnBody = null;
        if (reuse)
        {
            for (int i = 0; i < c.partCount; i++)
            {
                var f = s.Fixtures[i];
                if (rb is not null) target.Add(f);
                f.Tag = c;
                SetTrigger(f, c.IsTrigger);
            }
            s.SpareCount = 0;
            s.BuiltPose = rb is not null ? relative : pose;
            s.FixtureCount = c.partCount;
            rb?.ApplyMass();
            return;
        }
        s.SpareCount = 0;
        s.BuiltPose = rb is not null ? relative : pose;
        if (s.Fixtures.Length < c.partCount)
        {
            s.Fixtures = new AetherFixture[c.partCount];
            s.Proxies = new DistanceProxy[c.partCount];
        }
        for (int i = 0; i < c.partCount; i++)
        {
            ref var part = ref c.parts[i];
            Shape shape;
            if (part.IsCircle)
            {
                var center = relative.Transform(part.Center);
                shape = new CircleShape(part.Radius, 1f) { Position = new AVector2(center.X, center.Y) };
            }
            else
            {
                var vertices = new Vertices(part.Points.Length);
                foreach (var p in part.Points)
                {
                    var v = relative.Transform(p);
                    vertices.Add(new AVector2(v.X, v.Y));
                }
                shape = new PolygonShape(vertices, 1f);
            }
            var f = target.CreateFixture(shape);
            if (rb is null || rb.IsKinematic) thinnestStill = MathF.Min(thinnestStill, HalfThickness(shape));
            f.Tag = c;
            SetTrigger(f, c.IsTrigger);
            f.Friction = 0f;
            f.Restitution = 0f;
            s.Fixtures[i] = f;
            s.Proxies[i] = new DistanceProxy(f.Shape, 0);
        }
        s.FixtureCount = c.partCount;
        rb?.ApplyMass();
    }

    /// <summary>Whether the fixtures kept from the collider's last time in the simulation are its footprint now (circles only).</summary>
    private static bool SparesFit(Collider c, ColliderSimulation s, Pose2 relative)
    {
        if (s.SpareCount != c.partCount || c.partCount == 0) return false;
        for (int i = 0; i < c.partCount; i++)
        {
            ref var part = ref c.parts[i];
            if (!part.IsCircle || s.Fixtures[i]?.Shape is not CircleShape circle) return false;
            var center = relative.Transform(part.Center);
            if (circle.Radius != part.Radius || circle.Position != new AVector2(center.X, center.Y)) return false;
        }
        return true;
    }

    /// <summary>
    /// A trigger's fixture is a sensor that the simulation makes no contacts for: the contact tracker tests the pairs
    /// the broad phase reports for it itself, with the shapes' distance proxies kept with the fixtures. The
    /// simulation's own sensor contacts build two proxy arrays per overlapping pair every step.
    /// </summary>
    internal static void SetTrigger(AetherFixture f, bool trigger)
    {
        f.IsSensor = trigger;
        f.CollidesWith = trigger ? Category.None : Category.All;
    }

    private void DestroyFixtures(Collider c)
    {
        GeometryVersion++;
        var s = c.sim!;
        // What comes off is kept, to be put back if the collider comes back as it was.
        if (s.OwnBody is not null)
        {
            world.Remove(s.OwnBody);
            s.SpareOwnBody = s.OwnBody;
            s.SpareCount = s.FixtureCount;
            s.OwnBody = null;
        }
        else if (s.AttachedBody is { } rb && rb.body is { } b)
        {
            for (int i = 0; i < s.FixtureCount; i++) b.Remove(s.Fixtures[i]);
            if (s.FixtureCount > 0) rb.ApplyMass();
            s.SpareOwnBody = null;
            s.SpareCount = s.FixtureCount;
        }
        else if (s.FixtureCount > 0)
        {
            s.SpareOwnBody = null;
            s.SpareCount = 0;
        }
        s.FixtureCount = 0;
        s.AttachedBody = null;
    }

    internal void WriteBack(RigidBody rb, Pose2 pose)
    {
        var t = rb.Transform;
        var p = t.Position;
        t.Position = new Vector3(pose.Position.X, p.Y, pose.Position.Y);
        float delta = MathUtil.DeltaAngle(Pose2.YawOf(t.Rotation), pose.Yaw);
        // Turning about the world up axis keeps the object's own pitch and roll.
        if (MathF.Abs(delta) > 1e-5f) t.Rotation = Rotations.AngleAxis(delta, Vector3.UnitY) * t.Rotation;
        rb.writtenPose = Pose2.Of(t);
        rb.writtenFrom = PoseSource.Of(t);
    }

    private void Sync(bool applySuspensions)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is not { } b) continue;
            // A dynamic body's transform only differs from what the last step wrote when game code moved it.
            var t = rb.Transform;
            if (rb.writtenFrom.Matches(t)) continue;
            var pose = Pose2.Of(t);
            if (pose.NearlyEquals(rb.writtenPose)) continue;
            b.SetTransform(new AVector2(pose.Position.X, pose.Position.Y), pose.AetherAngle);
            GeometryVersion++;
            rb.writtenPose = pose;
            rb.writtenFrom = PoseSource.Of(t);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var s = c.sim!;
            if (applySuspensions)
            {
                if (c.suspendCount > 0 && !s.SuspendedOut)
                {
                    DestroyFixtures(c);
                    s.SuspendedOut = true;
                }
                else if (c.suspendCount == 0 && s.SuspendedOut)
                {
                    s.SuspendedOut = false;
                    s.NeedsBuild = true;
                }
            }
            if (s.SuspendedOut) continue;
            if (s.NeedsBuild || c.Transform.LossyScale != c.builtScale)
            {
                Build(c);
            }
            else if (s.OwnBody is { } own)
            {
                var pose = Pose2.Of(c.Transform);
                if (pose.NearlyEquals(s.BuiltPose)) continue;
                own.SetTransform(new AVector2(pose.Position.X, pose.Position.Y), pose.AetherAngle);
                GeometryVersion++;
                s.BuiltPose = pose;
            }
            else if (s.AttachedBody is { } rb && rb.GameObject != c.GameObject &&
                     !Pose2.Of(c.Transform).RelativeTo(Pose2.Of(rb.Transform)).NearlyEquals(s.BuiltPose))
            {
                Build(c);
            }
        }
    }

    // ---- queries ----

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider the ray meets (the nearest point of each), in no particular order; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        queries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Whether the ray gets through to <paramref name="goal"/>: it crosses one of the goal object's colliders
    /// and no collider that blocks. The colliders are the ones <see cref="RaycastAll"/> would report; each one
    /// off the goal object blocks unless <paramref name="passesThrough"/> lets the ray through it. The answer
    /// comes as soon as a blocker is found, and colliders the ray passes through are never tested exactly, so
    /// a ray through a crowd of them costs little. <paramref name="passesThrough"/> may be asked about
    /// colliders the ray only comes near, and must not change the physics.
    /// </summary>
    public bool RaycastReaches(Vector3 origin, Vector3 direction, float maxDistance, GameObject goal,
        Func<Collider, bool>? passesThrough = null, int layerMask = LayerMask.DefaultRaycastMask,
        QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        queries.RaycastReaches(origin, direction, maxDistance, goal, passesThrough, layerMask, triggers);

    /// <summary>A collider whose footprint contains the point's x/z (a zero-radius overlap), or null.</summary>
    public Collider? OverlapPoint(Vector3 point, int layerMask = LayerMask.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        queries.OverlapPoint(point, layerMask, triggers);

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/> (see <see cref="Collider.ClosestPoint"/>).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);
}
