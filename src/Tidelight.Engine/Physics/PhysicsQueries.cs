/*
 * Answers ray and point queries on the sea plane, where world x and z become the simulation's x
 * and y. The ray queries start in BeginRay, which flattens the ray and stores its filter, origin
 * and length in fields; the simulation's callbacks then read those fields to accept fixtures and
 * build hits. Because that state is shared, a query's fields hold only until the next query
 * starts. RaycastReaches works differently: it sweeps a cached set of fixture boxes, rebuilt when
 * the world's geometry version has moved on, and carries its filter in a visitor.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Tidelight.Engine.Core;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tidelight.Engine.Physics;

/// <summary>
/// The queries of one physics world: rays (first hit, all hits, whether a ray gets through to a goal) and the
/// zero-radius point overlap. Query state lives in fields so the cached simulation callbacks need no closures,
/// and a steady query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld owner;
    private readonly World world;
    /// <summary>
    /// The physics world's own list, so the box cache sees colliders as they are registered at the
    /// time of a rebuild.
    /// </summary>
    private readonly List<Collider> colliders;
    private readonly RayCastReportFixtureDelegate firstHitCallback;
    private readonly RayCastReportFixtureDelegate allHitsCallback;
    private readonly QueryReportFixtureDelegate pointCallback;
    private readonly RayBoxes rayBoxes = new();
    /// <summary>
    /// The world's version starts at 0, so -1 forces a build on first use.
    /// </summary>
    private int rayBoxesVersion = -1;

    private int queryMask;
    private bool queryTriggers;
    private Vector3 rayOrigin;
    private float rayLength;
    private RaycastHit? firstHit;
    private List<RaycastHit>? allHits;
    private AVector2 queryPoint;
    private Collider? pointHit;

    public PhysicsQueries(PhysicsWorld owner, World world, List<Collider> colliders)
    {
        this.owner = owner;
        this.world = world;
        this.colliders = colliders;
        firstHitCallback = OnFirstHit;
        allHitsCallback = OnAnyHit;
        pointCallback = OnPointCandidate;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var p1, out var p2)) return false;
        firstHit = null;
        world.RayCast(firstHitCallback, p1, p2);
        if (firstHit is not { } found) return false;
        hit = found;
        // Cleared so that the field does not keep the hit collider reachable after the query.
        firstHit = null;
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before the ray is checked, so a rejected ray leaves an empty list and not old
        // hits.
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, out var p1, out var p2)) return 0;
        allHits = results;
        try
        {
            world.RayCast(allHitsCallback, p1, p2);
        }
        finally
        {
            // The list belongs to the caller, so the reference is dropped even when the ray cast
            // throws.
            allHits = null;
        }
        return results.Count;
    }

    public bool RaycastReaches(Vector3 origin, Vector3 direction, float maxDistance, GameObject goal,
        Func<Collider, bool>? passesThrough, int layerMask, QueryTriggers triggers)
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
        // Passed by reference because Reached is set inside the visitor during the sweep; it can
        // only be read afterwards.
        return boxes.Sweep(p1, p2, ref sight) && sight.Reached;
    }

    public Collider? OverlapPoint(Vector3 point, int layerMask, QueryTriggers triggers)
    {
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        queryPoint = new AVector2(point.X, point.Z);
        pointHit = null;
        // The box query needs an area, so the point is widened by 0.0001 each way: x = 3 searches
        // 2.9999 to 3.0001. The exact test still uses the point itself. When several colliders
        // contain it, the first one reported is returned.
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Z - 1e-4f), new AVector2(point.X + 1e-4f, point.Z + 1e-4f));
        world.QueryAABB(pointCallback, ref box);
        var found = pointHit;
        pointHit = null;
        return found;
    }

    /// <summary>
    /// Every change to fixtures must raise GeometryVersion, or this keeps returning boxes from
    /// before the change.
    /// </summary>
    private RayBoxes RayBoxesNow()
    {
        int version = owner.GeometryVersion;
        if (rayBoxesVersion == version) return rayBoxes;
        rayBoxes.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var s = colliders[i].sim!;
            for (int j = 0; j < s.FixtureCount; j++)
            {
                var f = s.Fixtures[j];
                // Only fixtures in the simulation's broad phase meet its rays (a disabled body's are not).
                if (f.ProxyCount > 0) rayBoxes.Add(f);
            }
        }
        rayBoxes.Seal();
        // Recorded last, so a rebuild cut short by an exception is done again on the next call.
        rayBoxesVersion = version;
        return rayBoxes;
    }

    /// <summary>
    /// Holds its own copy of the filter, so a query made from within PassesThrough cannot change
    /// the mask or trigger setting of this sweep.
    /// </summary>
    private struct SightVisitor : IBoxVisitor
    {
        public RayBoxes Boxes;
        public int Mask;
        public bool Triggers;
        public GameObject Goal;
        public Func<Collider, bool>? PassesThrough;
        public RayCastInput Input;
        public bool Reached;

        /// <summary>
        /// Returns true to go on and false at a blocker. Crossing the goal does not end the sweep,
        /// since a blocker may still be visited later; one beyond the goal but within the ray's
        /// length counts too.
        /// </summary>
        public bool Visit(int index)
        {
            var f = Boxes.Fixture(index);
            if (!Accepts(f, Mask, Triggers, out var c)) return true;
            if (c.GameObject == Goal)
            {
                if (!Reached) Reached = f.RayCast(out _, ref Input, 0);
                return true;
            }
            // Asked before the exact ray test, so a collider that lets the ray through costs no
            // shape test.
            if (PassesThrough is not null && PassesThrough(c)) return true;
            return !f.RayCast(out _, ref Input, 0);
        }
    }

    /// <summary>
    /// Rejects a ray with no length on the plane, such as one pointing straight down. For origin
    /// (0, 0, 0), direction (3, 9, 4) and maxDistance 10, y is dropped, the length of (3, 4) is 5,
    /// the unit direction is (0.6, 0.8) and p2 is (6, 8).
    /// </summary>
    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers,
        out AVector2 p1, out AVector2 p2)
    {
        p1 = p2 = default;
        var flat = new Vector2(direction.X, direction.Z);
        float len = flat.Length();
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // distances.
        if (len < 1e-6f || !(maxDistance > 0f)) return false;
        rayLength = MathF.Min(maxDistance, PhysicsWorld.MaxRayDistance);
        flat /= len;
        rayOrigin = origin;
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        p1 = new AVector2(origin.X, origin.Z);
        p2 = new AVector2(origin.X + flat.X * rayLength, origin.Z + flat.Y * rayLength);
        return true;
    }

    private bool HitsTriggers(QueryTriggers triggers) =>
        triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && owner.QueriesHitTriggers);

    private bool Accepts(AetherFixture fixture, out Collider collider) => Accepts(fixture, queryMask, queryTriggers, out collider);

    /// <summary>
    /// The collider is only usable when this returns true; otherwise it is null despite its type.
    /// </summary>
    private static bool Accepts(AetherFixture fixture, int mask, bool triggers, out Collider collider)
    {
        collider = null!;
        if (fixture.Tag is not Collider c || !c.IsQueryVisible) return false;
        // The layer is taken from the collider's object: layer 2 tests bit value 4, which the
        // default ray mask leaves out.
        if ((mask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && !triggers)) return false;
        collider = c;
        return true;
    }

    /// <summary>
    /// The fraction is relative to the capped ray, so 0.25 of a ray 40 long gives distance 10. The
    /// hit takes its height from the ray's origin.
    /// </summary>
    private RaycastHit MakeHit(Collider c, AVector2 point, AVector2 normal, float fraction) =>
        new(c, new Vector3(point.X, rayOrigin.Y, point.Y), new Vector3(normal.X, 0f, normal.Y), fraction * rayLength);

    /// <summary>
    /// Fixtures are not reported in order of distance. Returning the fraction cuts the ray at this
    /// hit, so a later report can only be as near or nearer, and the last one stored is the
    /// nearest. Returning -1 ignores the fixture and leaves the ray as it was.
    /// </summary>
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
        // Returning 1 keeps the ray at full length, so colliders farther away are still reported.
        return 1f;
    }

    /// <summary>
    /// Returning true asks for the next candidate; false stops the query at the first collider that
    /// contains the point.
    /// </summary>
    private bool OnPointCandidate(AetherFixture fixture)
    {
        if (!Accepts(fixture, out var c) || !fixture.TestPoint(ref queryPoint)) return true;
        pointHit = c;
        return false;
    }
}
