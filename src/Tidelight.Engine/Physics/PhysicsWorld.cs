using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using Tidelight.Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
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
/// the plane: the direction's y is dropped and distances are measured on the plane.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    /// <summary>Longest outline one simulation polygon takes; longer ones are split.</summary>
    public const int MaxPolygonVertices = 8;

    /// <summary>Rays longer than this are cut to it (the simulation needs a finite segment).</summary>
    public const float MaxRayDistance = 100_000f;

    internal static readonly List<ShapePart> PartScratch = [];

    private readonly World world = new(AVector2.Zero);
    private readonly List<Collider> colliders = [];
    private readonly List<RigidBody> bodies = [];
    private readonly Dictionary<long, PairState> pairs = [];
    private readonly List<long> staleKeys = [];
    private readonly List<PairEvent> events = [];
    private readonly RayCastReportFixtureDelegate firstHitCallback;
    private readonly RayCastReportFixtureDelegate allHitsCallback;
    private readonly QueryReportFixtureDelegate pointCallback;
    private readonly QueryReportFixtureDelegate kinematicCallback;
    private readonly RayBoxes rayBoxes = new();
    private int stamp;
    private int nextId;
    // Bumped whenever a fixture is made, removed or moved; the ray boxes are rebuilt when they are older.
    private int geometryVersion;
    private int rayBoxesVersion = -1;

    // Query state, kept in fields so the cached callbacks need no closures.
    private int queryMask;
    private bool queryTriggers;
    private Vector3 rayOrigin;
    private float rayLength;
    private RaycastHit? firstHit;
    private List<RaycastHit>? allHits;
    private AVector2 queryPoint;
    private Collider? pointHit;
    private AetherFixture? kinematicFixture;

    private PhysicsWorld(GameWorld game)
    {
        Game = game;
        firstHitCallback = OnFirstHit;
        allHitsCallback = OnAnyHit;
        pointCallback = OnPointCandidate;
        kinematicCallback = OnKinematicCandidate;
    }

    /// <summary>The physics of <paramref name="game"/>, added to it on first use.</summary>
    public static PhysicsWorld For(GameWorld game) => game.GetSystem<PhysicsWorld>() ?? game.AddSystem(new PhysicsWorld(game));

    /// <summary>The physics of the current game world.</summary>
    public static PhysicsWorld Current => For(GameWorld.Current);

    public GameWorld Game { get; }

    /// <summary>Whether queries that do not say otherwise report triggers. Off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Solid and trigger pairs touching after the last step.</summary>
    public int TouchingPairCount => pairs.Count;

    public int ColliderCount => colliders.Count;

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step: place, simulate, write back, notify.</summary>
    public void Step(float dt)
    {
        Sync(applySuspensions: true);
        world.Step(dt);
        geometryVersion++;
        StepCount++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || rb.body is not { } b) continue;
            var p = b.Position;
            WriteBack(rb, new Pose2(new Vector2(p.X, p.Y), -b.Rotation * MathUtil.Rad2Deg));
        }
        CollectContacts();
        Dispatch();
    }

    /// <summary>Places static colliders and kinematic bodies where their transforms are now, before the next step.</summary>
    public void SyncTransforms() => Sync(applySuspensions: false);

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (c.registryIndex >= 0) return;
        c.world = this;
        if (c.id == 0) c.id = ++nextId;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        c.needsBuild = true;
        Build(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.registryIndex < 0) return;
        DestroyFixtures(c);
        int index = c.registryIndex;
        var last = colliders[^1];
        colliders[index] = last;
        last.registryIndex = index;
        colliders.RemoveAt(colliders.Count - 1);
        c.registryIndex = -1;
        c.suspendedOut = false;
    }

    internal void RebuildNow(Collider c)
    {
        if (c.registryIndex >= 0 && !c.suspendedOut) Build(c);
    }

    /// <summary>Call after moving a simulation body from outside a step.</summary>
    internal void GeometryChanged() => geometryVersion++;

    internal void AddBody(RigidBody rb)
    {
        geometryVersion++;
        var pose = Pose2.Of(rb.Transform);
        var position = new AVector2(pose.Position.X, pose.Position.Y);
        if (rb.body is null)
        {
            rb.world = this;
            rb.ConfigureBody(world.CreateBody(position, pose.AetherAngle, rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic));
        }
        else
        {
            rb.body.Enabled = true;
            rb.body.SetTransform(position, pose.AetherAngle);
        }
        rb.writtenPose = pose;
        if (rb.registryIndex < 0)
        {
            rb.registryIndex = bodies.Count;
            bodies.Add(rb);
        }
        // Colliders enabled before the body (or on children) sat on static bodies until now.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(true))
        {
            if (c.registryIndex < 0 || c.attachedBody == rb || c.suspendedOut || FindBody(c) != rb) continue;
            Build(c);
        }
        rb.ApplyMass();
    }

    internal void DisableBody(RigidBody rb)
    {
        geometryVersion++;
        if (rb.body is not null) rb.body.Enabled = false;
        Unregister(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        geometryVersion++;
        Unregister(rb);
        if (rb.body is null) return;
        foreach (var c in colliders)
        {
            if (c.attachedBody != rb) continue;
            c.fixtureCount = 0;
            c.attachedBody = null;
            c.needsBuild = true;
        }
        world.Remove(rb.body);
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
        geometryVersion++;
        DestroyFixtures(c);
        c.needsBuild = false;
        c.EnsureParts();
        var pose = Pose2.Of(c.Transform);
        var rb = FindBody(c);
        AetherBody target;
        Pose2 relative;
        if (rb is not null)
        {
            target = rb.body!;
            relative = pose.RelativeTo(Pose2.Of(rb.Transform));
            c.attachedBody = rb;
        }
        else
        {
            target = world.CreateBody(new AVector2(pose.Position.X, pose.Position.Y), pose.AetherAngle, BodyType.Static);
            target.Tag = c;
            relative = new Pose2(Vector2.Zero, 0f);
            c.ownBody = target;
        }
        c.builtPose = rb is not null ? relative : pose;
        if (c.fixtures.Length < c.partCount) c.fixtures = new AetherFixture[c.partCount];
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
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = 0f;
            f.Restitution = 0f;
            c.fixtures[i] = f;
        }
        c.fixtureCount = c.partCount;
        rb?.ApplyMass();
    }

    private void DestroyFixtures(Collider c)
    {
        geometryVersion++;
        if (c.ownBody is not null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
        }
        else if (c.attachedBody is { } rb && rb.body is { } b)
        {
            for (int i = 0; i < c.fixtureCount; i++) b.Remove(c.fixtures[i]);
            if (c.fixtureCount > 0) rb.ApplyMass();
        }
        Array.Clear(c.fixtures);
        c.fixtureCount = 0;
        c.attachedBody = null;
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
    }

    private void Sync(bool applySuspensions)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is not { } b) continue;
            var pose = Pose2.Of(rb.Transform);
            // A dynamic body's transform only differs from what the last step wrote when game code moved it.
            if (pose.NearlyEquals(rb.writtenPose)) continue;
            b.SetTransform(new AVector2(pose.Position.X, pose.Position.Y), pose.AetherAngle);
            geometryVersion++;
            rb.writtenPose = pose;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (applySuspensions)
            {
                if (c.suspendCount > 0 && !c.suspendedOut)
                {
                    DestroyFixtures(c);
                    c.suspendedOut = true;
                }
                else if (c.suspendCount == 0 && c.suspendedOut)
                {
                    c.suspendedOut = false;
                    c.needsBuild = true;
                }
            }
            if (c.suspendedOut) continue;
            if (c.needsBuild || c.Transform.LossyScale != c.builtScale)
            {
                Build(c);
            }
            else if (c.ownBody is { } own)
            {
                var pose = Pose2.Of(c.Transform);
                if (pose.NearlyEquals(c.builtPose)) continue;
                own.SetTransform(new AVector2(pose.Position.X, pose.Position.Y), pose.AetherAngle);
                geometryVersion++;
                c.builtPose = pose;
            }
            else if (c.attachedBody is { } rb && rb.GameObject != c.GameObject &&
                     !Pose2.Of(c.Transform).RelativeTo(Pose2.Of(rb.Transform)).NearlyEquals(c.builtPose))
            {
                Build(c);
            }
        }
    }

    // ---- contacts ----

    private void CollectContacts()
    {
        stamp++;
        var head = world.ContactList;
        for (AetherContact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            // A crowd touches a lot: pairs that no component on either side listens to are not followed at all.
            if (!Listens(a, trigger) && !Listens(b, trigger)) continue;
            Vector2 point = default, normal = default;
            if (!trigger && c.Manifold.PointCount > 0)
            {
                c.GetWorldManifold(out var n, out var points);
                point = new Vector2(points[0].X, points[0].Y);
                normal = new Vector2(n.X, n.Y);
            }
            Mark(a, b, trigger, point, normal);
        }
        // The simulation makes no contacts between kinematic and static bodies: find trigger overlaps here.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b is null || !bodies[i].IsKinematic || !b.Enabled) continue;
            foreach (var f in b.FixtureList)
            {
                kinematicFixture = f;
                b.GetTransform(out AetherTransform xf);
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                world.QueryAABB(kinematicCallback, ref box);
            }
        }
        kinematicFixture = null;
        foreach (var pair in pairs)
        {
            if (pair.Value.Stamp == stamp) continue;
            staleKeys.Add(pair.Key);
            events.Add(new PairEvent(PairPhase.End, pair.Value));
        }
        foreach (long key in staleKeys) pairs.Remove(key);
        staleKeys.Clear();
    }

    private bool OnKinematicCandidate(AetherFixture other)
    {
        var mine = kinematicFixture!;
        if (other.Body == mine.Body || other.Body.BodyType == BodyType.Dynamic) return true;
        if (!mine.IsSensor && !other.IsSensor) return true;
        if (mine.Tag is not Collider a || other.Tag is not Collider b) return true;
        mine.Body.GetTransform(out AetherTransform xfA);
        other.Body.GetTransform(out AetherTransform xfB);
        if (!Listens(a, true) && !Listens(b, true)) return true;
        if (Collision.TestOverlap(mine.Shape, 0, other.Shape, 0, ref xfA, ref xfB)) Mark(a, b, true, default, default);
        return true;
    }

    /// <summary>Whether a component on the collider's object, or on the object of its body, takes trigger or contact calls.</summary>
    private static bool Listens(Collider collider, bool trigger)
    {
        if (!collider.IsAlive) return false;
        var go = collider.GameObject;
        if (HasHandler(go, trigger)) return true;
        var bodyObject = collider.attachedBody is { } rb && rb.IsAlive ? rb.GameObject : null;
        return bodyObject is not null && bodyObject != go && HasHandler(bodyObject, trigger);
    }

    private static bool HasHandler(GameObject go, bool trigger)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (trigger ? c is ITriggerEnterHandler or ITriggerStayHandler or ITriggerExitHandler
                        : c is IContactBeginHandler or IContactStayHandler or IContactEndHandler) return true;
        }
        return false;
    }

    /// <param name="normal">Points from <paramref name="a"/> towards <paramref name="b"/>.</param>
    private void Mark(Collider a, Collider b, bool trigger, Vector2 point, Vector2 normal)
    {
        if (a.id > b.id)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        long key = ((long)a.id << 32) | (uint)b.id;
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool existed);
        if (existed)
        {
            if (state.Stamp == stamp) return;
            if (state.Trigger != trigger)
            {
                events.Add(new PairEvent(PairPhase.End, state));
                existed = false;
            }
        }
        state = new PairState(a, b, trigger, stamp, point, normal);
        events.Add(new PairEvent(existed ? PairPhase.Stay : PairPhase.Begin, state));
    }

    private void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var s = e.State;
            Deliver(e.Phase, s.Trigger, s.A, s.B, s.Point, -s.Normal);
            Deliver(e.Phase, s.Trigger, s.B, s.A, s.Point, s.Normal);
        }
        events.Clear();
    }

    private static void Deliver(PairPhase phase, bool trigger, Collider self, Collider other, Vector2 point, Vector2 normal)
    {
        if (!self.IsAlive) return;
        var go = self.GameObject;
        var contact = default(Contact);
        if (!trigger)
        {
            var (bottom, top) = self.VerticalRange();
            contact = new Contact(self, other, new Vector3(point.X, (bottom + top) * 0.5f, point.Y), new Vector3(normal.X, 0f, normal.Y));
        }
        DeliverTo(go, phase, trigger, other, contact);
        var bodyObject = self.attachedBody is { } rb && rb.IsAlive ? rb.GameObject : null;
        if (bodyObject is not null && bodyObject != go) DeliverTo(bodyObject, phase, trigger, other, contact);
    }

    private static void DeliverTo(GameObject go, PairPhase phase, bool trigger, Collider other, in Contact contact)
    {
        if (!go.IsAlive) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsAlive) continue;
            try
            {
                if (trigger)
                {
                    switch (phase)
                    {
                        case PairPhase.Begin when component is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                        case PairPhase.Stay when component is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                        case PairPhase.End when component is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (phase)
                    {
                        case PairPhase.Begin when component is IContactBeginHandler h: h.OnContactBegin(contact); break;
                        case PairPhase.Stay when component is IContactStayHandler h: h.OnContactStay(contact); break;
                        case PairPhase.End when component is IContactEndHandler h: h.OnContactEnd(contact); break;
                    }
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, component);
            }
        }
    }

    // ---- queries ----

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var p1, out var p2)) return false;
        firstHit = null;
        world.RayCast(firstHitCallback, p1, p2);
        if (firstHit is not { } found) return false;
        hit = found;
        firstHit = null;
        return true;
    }

    /// <summary>Every collider the ray meets (the nearest point of each), in no particular order; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var p1, out var p2)) return 0;
        allHits = results;
        try
        {
            world.RayCast(allHitsCallback, p1, p2);
        }
        finally
        {
            allHits = null;
        }
        return results.Count;
    }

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
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(goal);
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var p1, out var p2)) return false;
        var boxes = RayBoxesNow();
        var sight = new SightVisitor
        {
            Boxes = boxes,
            Mask = queryMask,
            Triggers = queryTriggers,
            Goal = goal,
            PassesThrough = passesThrough,
            Input = new RayCastInput { Point1 = p1, Point2 = p2, MaxFraction = 1f },
        };
        return boxes.Sweep(p1, p2, ref sight) && sight.Reached;
    }

    private RayBoxes RayBoxesNow()
    {
        if (rayBoxesVersion == geometryVersion) return rayBoxes;
        rayBoxes.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            for (int j = 0; j < c.fixtureCount; j++)
            {
                var f = c.fixtures[j];
                // Only fixtures in the simulation's broad phase meet its rays (a disabled body's are not).
                if (f.ProxyCount > 0) rayBoxes.Add(f);
            }
        }
        rayBoxes.Seal();
        rayBoxesVersion = geometryVersion;
        return rayBoxes;
    }

    private struct SightVisitor : IBoxVisitor
    {
        public RayBoxes Boxes;
        public int Mask;
        public bool Triggers;
        public GameObject Goal;
        public Func<Collider, bool>? PassesThrough;
        public RayCastInput Input;
        public bool Reached;

        public bool Visit(int index)
        {
            var f = Boxes.Fixture(index);
            if (!Accepts(f, Mask, Triggers, out var c)) return true;
            if (c.GameObject == Goal)
            {
                if (!Reached) Reached = f.RayCast(out _, ref Input, 0);
                return true;
            }
            if (PassesThrough is not null && PassesThrough(c)) return true;
            return !f.RayCast(out _, ref Input, 0);
        }
    }

    /// <summary>A collider whose footprint contains the point's x/z (a zero-radius overlap), or null.</summary>
    public Collider? OverlapPoint(Vector3 point, int layerMask = LayerMask.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        queryPoint = new AVector2(point.X, point.Z);
        pointHit = null;
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Z - 1e-4f), new AVector2(point.X + 1e-4f, point.Z + 1e-4f));
        world.QueryAABB(pointCallback, ref box);
        var found = pointHit;
        pointHit = null;
        return found;
    }

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/> (see <see cref="Collider.ClosestPoint"/>).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers,
        out AVector2 p1, out AVector2 p2)
    {
        p1 = p2 = default;
        var flat = new Vector2(direction.X, direction.Z);
        float len = flat.Length();
        if (len < 1e-6f || !(maxDistance > 0f)) return false;
        rayLength = MathF.Min(maxDistance, MaxRayDistance);
        flat /= len;
        rayOrigin = origin;
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        p1 = new AVector2(origin.X, origin.Z);
        p2 = new AVector2(origin.X + flat.X * rayLength, origin.Z + flat.Y * rayLength);
        return true;
    }

    private bool HitsTriggers(QueryTriggers triggers) =>
        triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);

    private bool Accepts(AetherFixture fixture, out Collider collider) => Accepts(fixture, queryMask, queryTriggers, out collider);

    private static bool Accepts(AetherFixture fixture, int mask, bool triggers, out Collider collider)
    {
        collider = null!;
        if (fixture.Tag is not Collider c || !c.IsQueryVisible) return false;
        if ((mask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && !triggers)) return false;
        collider = c;
        return true;
    }

    private RaycastHit MakeHit(Collider c, AVector2 point, AVector2 normal, float fraction) =>
        new(c, new Vector3(point.X, rayOrigin.Y, point.Y), new Vector3(normal.X, 0f, normal.Y), fraction * rayLength);

    private float OnFirstHit(AetherFixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out var c)) return -1f;
        firstHit = MakeHit(c, point, normal, fraction);
        return fraction;
    }

    private float OnAnyHit(AetherFixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out var c)) return -1f;
        var hit = MakeHit(c, point, normal, fraction);
        var list = allHits!;
        // A collider made of several pieces reports once, at its nearest piece.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Collider != c) continue;
            if (hit.Distance < list[i].Distance) list[i] = hit;
            return 1f;
        }
        list.Add(hit);
        return 1f;
    }

    private bool OnPointCandidate(AetherFixture fixture)
    {
        if (!Accepts(fixture, out var c) || !fixture.TestPoint(ref queryPoint)) return true;
        pointHit = c;
        return false;
    }

    private enum PairPhase { Begin, Stay, End }

    private readonly record struct PairState(Collider A, Collider B, bool Trigger, int Stamp, Vector2 Point, Vector2 Normal);

    private readonly record struct PairEvent(PairPhase Phase, PairState State);
}
