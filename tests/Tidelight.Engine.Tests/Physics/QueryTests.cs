/*
 * Checks raycasts, point overlaps, closest points and bounds against shapes placed by hand. Most
 * tests call Scene, which opens a host and lays out one collider of each kind, and then query
 * PhysicsWorld.Current. Queries work on the x-z plane: the height of a ray or point does not
 * decide what it hits. No test steps the host, so colliders must be visible to queries as soon as
 * they are added, switched or turned into triggers.
 */
using System.Numerics;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;
using static Tidelight.Engine.Tests.Physics.PhysicsFixture;

namespace Tidelight.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// Set by Scene and closed in Dispose; it stays null in a test that makes its own host.
    /// </summary>
    private HeadlessHost? host;

    public void Dispose() => host?.Dispose();

    // Along z = 5: capsule lying along x at x = -5 (3 long), box at 0 (2 wide), sphere at 5 (radius 1, layer 3).
    private (BoxCollider Box, SphereCollider Sphere, CapsuleCollider Capsule, PolygonCollider Triangle) Scene()
    {
        host = Host();
        var box = Add<BoxCollider>("box", new Vector3(0, 0, 5), b => b.Size = new Vector3(2, 1, 2));
        var sphere = Add<SphereCollider>("sphere", new Vector3(5, 0, 5), s => s.Radius = 1f, layer: 3);
        var capsule = Add<CapsuleCollider>("capsule", new Vector3(-5, 0, 5), c => { c.Direction = CapsuleDirection.X; c.Radius = 0.5f; c.Height = 3f; });
        // Polygon points are x and z offsets from the object, so the tip lies at z = -4 and the
        // base at z = -6.
        var triangle = Add<PolygonCollider>("triangle", new Vector3(0, 0, -5), p => p.Points = [new(-1, -1), new(0, 1), new(1, -1)]);
        return (box, sphere, capsule, triangle);
    }

    /// <summary>
    /// Distances run to the near surface. The capsule spans x = -6.5 to -3.5, so a ray from -10
    /// meets it after 3.5. With layer 3 masked out, the ray from x = 10 passes the sphere and meets
    /// the box's side at x = 1 after 9. A limit of 3 ends before the sphere at 4.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, string?, float> FirstHits => new()
    {
        { new(-10, 0, 5), Vector3.UnitX, 100f, -1, "capsule", 3.5f },
        { new(10, 0, 5), -Vector3.UnitX, 100f, -1, "sphere", 4f },
        { new(10, 0, 5), -Vector3.UnitX, 100f, ~(1 << 3), "box", 9f },
        { new(10, 0, 5), -Vector3.UnitX, 3f, -1, null, 0f },
        { new(0, 7, -10), Vector3.UnitZ, 100f, -1, "triangle", 4f },   // y of the origin plays no part
        { new(0, 0, 0), new(0, 0, 1), 100f, -1, "box", 4f },
        { new(0, 0, 0), Vector3.UnitY, 100f, -1, null, 0f },             // straight up: nothing on the plane
    };

    [Theory, MemberData(nameof(FirstHits))]
    public void Raycast_reports_the_nearest_collider_on_the_mask(Vector3 origin, Vector3 direction, float max, int mask, string? expected, float distance)
    {
        Scene();
        bool hit = PhysicsWorld.Current.Raycast(origin, direction, out var h, max, mask);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Equal(distance, h.Distance, 2);
        // The hit point keeps the height of the ray, whatever the height of the collider.
        Assert.Equal(origin.Y, h.Point.Y);
        // The normal faces back towards the origin of the ray.
        Assert.True(Vector3.Dot(h.Normal, direction) < 0f);
    }

    [Fact]
    public void RaycastAll_reports_each_collider_once_and_allocates_nothing_per_hit()
    {
        var (_, sphere, _, _) = Scene();
        var physics = PhysicsWorld.Current;
        var hits = new List<RaycastHit>(8);
        // The triangle lies at z = -5, off this ray, which leaves three shapes.
        Assert.Equal(3, physics.RaycastAll(new Vector3(-10, 0, 5), Vector3.UnitX, hits, 100f));
        // Names are sorted before comparing, so the test does not depend on the order of the hits.
        Assert.Equal(["box", "capsule", "sphere"], hits.Select(h => h.GameObject.Name).Order());
        Assert.Equal(2, physics.RaycastAll(new Vector3(-10, 0, 5), Vector3.UnitX, hits, 100f, ~(1 << sphere.GameObject.Layer)));

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The list has room for 8. Appending 2 or 3 hits per call would soon make it grow, so this
        // also shows that each call starts the list afresh.
        for (int i = 0; i < 100; i++) physics.RaycastAll(new Vector3(-10, 0, 5), Vector3.UnitX, hits, 100f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Switched_off_colliders_vanish_from_queries_at_once_and_suspensions_nest()
    {
        var (box, _, _, _) = Scene();
        var physics = PhysicsWorld.Current;
        // The ray reaches the box's near face after 4 units, well within the limit of 10.
        bool SeesBox() => physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var h, 10f) && h.Collider == box;

        Assert.True(SeesBox());
        var outer = box.SuspendForQueries();
        var inner = box.SuspendForQueries();
        Assert.False(SeesBox());
        Assert.Null(physics.OverlapPoint(new Vector3(0, 0, 5)));
        inner.Dispose();
        inner.Dispose(); // a scope ends once
        // The second Dispose of the inner scope must not count against the outer one, which still
        // hides the box.
        Assert.False(SeesBox());
        outer.Dispose();
        Assert.True(SeesBox());

        box.Enabled = false;
        Assert.False(SeesBox());
        box.Enabled = true;
        Assert.True(SeesBox());

        box.IsTrigger = true;
        // By default queries skip triggers; asking for them in one call, or for all calls through
        // QueriesHitTriggers, brings the box back.
        Assert.False(SeesBox());
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, triggers: QueryTriggers.Collide));
        physics.QueriesHitTriggers = true;
        Assert.True(SeesBox());
    }

    /// <summary>
    /// The last value says whether the point counts as inside. Outside points move to the surface:
    /// (3, 0, 7) goes to the box's corner (1, 0, 6). Inside points come back unchanged, except that
    /// y is clamped. The point at height 3 still counts as inside, since containment looks at x and
    /// z only.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> ClosestPoints => new()
    {
        { "box", new(0, 0, 8), new(0, 0, 6), false },
        { "box", new(3, 0, 7), new(1, 0, 6), false },
        { "box", new(0.5f, 0.2f, 5), new(0.5f, 0.2f, 5), true },
        { "box", new(0, 3, 5), new(0, 0.5f, 5), true },               // y is clamped to the height
        { "sphere", new(8, 0, 5), new(6, 0, 5), false },
        { "sphere", new(5.2f, 0, 5), new(5.2f, 0, 5), true },
        { "capsule", new(-5, 0, 7), new(-5, 0, 5.5f), false },
        { "capsule", new(-8, 0, 5), new(-6.5f, 0, 5), false },
        { "capsule", new(-6.2f, 0, 5), new(-6.2f, 0, 5), true },
        { "triangle", new(0, 0, -2), new(0, 0, -4), false },
        { "triangle", new(0, 0, -5), new(0, 0, -5), true },
    };

    [Theory, MemberData(nameof(ClosestPoints))]
    public void Closest_point_and_point_overlap_match_each_shape(string name, Vector3 point, Vector3 expected, bool inside)
    {
        var all = Scene();
        Collider c = name switch { "box" => all.Box, "sphere" => all.Sphere, "capsule" => all.Capsule, _ => all.Triangle };
        var closest = c.ClosestPoint(point);
        Assert.True(Vector3.Distance(expected, closest) < 1e-3f, $"{closest}");
        Assert.Equal(inside, c.ContainsPoint(point));
        // The shapes do not overlap one another, so the world query can only return this collider
        // or null.
        Assert.Equal(inside ? c : null, PhysicsWorld.Current.OverlapPoint(point));
    }

    [Fact]
    public void Bounds_cover_the_turned_footprint_and_the_height()
    {
        using var host = Host();
        var box = Add<BoxCollider>("b", new Vector3(1, 2, 3), b => { b.Size = new Vector3(2, 4, 1); b.Center = new Vector3(0, 1, 0); }, yaw: 90f);
        var bounds = box.Bounds;
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), bounds.Center) < 1e-4f);
        // The 90° turn swaps width and depth: half sizes (1, 2, 0.5) become (0.5, 2, 1). The
        // centre offset of 1 lifts the middle to y = 3.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 2f, 1f), bounds.Extents) < 1e-4f);
        Assert.True(bounds.Contains(new Vector3(1.4f, 4.9f, 3.9f)));
        Assert.False(bounds.Contains(new Vector3(1.6f, 3f, 3f)));
        // The box ends at x = 1.5. A cube of 1.1 around x = 2 starts at 1.45 and overlaps; one of
        // 0.9 starts at 1.55 and does not.
        Assert.True(bounds.Intersects(new Bounds(new Vector3(2, 3, 3), Vector3.One * 1.1f)));
        Assert.False(bounds.Intersects(new Bounds(new Vector3(2, 3, 3), Vector3.One * 0.9f)));
    }
}
