/*
 * Answers the beam tracer's obstacle queries with plain geometry in the x/z plane. Box and Circle
 * build outlines and record them in All, and in Casters too when they are hideable. The ray and
 * point queries walk All in insertion order, skip suspended outlines, and leave the geometry to
 * Enters for rays and Holds for points. Suspend and Resume change a count kept on the outline
 * itself, so they affect every later ray or point query, while PositionOf and ClosestPoint ignore
 * it.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Beam;

namespace Tidelight.Game.Tests.Beam;

/// <summary>
/// Obstacles as plain outlines on the y = 0 plane, for tracing the beam without a world: convex polygons and circles,
/// answering rays and points the way the physics does (a ray starting inside an outline does not meet it, a point on
/// the boundary is inside).
/// </summary>
internal sealed class BeamOutlines : IBeamObstacles<BeamOutlines.Outline>
{
    /// <summary>
    /// An empty corner array is what marks a circle; the radius is read only then. Polygons must be
    /// convex with the centre inside, since the side normals are oriented by it.
    /// </summary>
    public sealed class Outline(string name, Vector2 centre, Vector2[] corners, float radius)
    {
        public readonly Vector2 Centre = centre;

        /// <summary>The polygon's corners in world x/z, empty for a circle.</summary>
        public readonly Vector2[] Corners = corners;

        public readonly float Radius = radius;

        /// <summary>
        /// A count, not a flag: an outline suspended twice stays out of the queries until it has
        /// been resumed twice.
        /// </summary>
        public int Suspended;

        public override string ToString() => name;
    }

    public readonly List<Outline> All = [];

    /// <summary>The outlines that are hiding places, in the order they were made.</summary>
    public readonly List<Outline> Casters = [];

    /// <summary>A box of <paramref name="width"/> along x and <paramref name="depth"/> along z, turned by <paramref name="yaw"/> degrees round y.</summary>
    public Outline Box(float x, float z, float width, float depth, float yaw = 0f, bool hideable = true)
    {
        var turn = Rotations.AngleAxis(yaw, Vector3.UnitY);
        Vector2[] corners = new Vector2[4];
        // The sign pairs walk round the box, so neighbouring entries share a side. Box(0, 5, 2, 4)
        // without yaw gives (-1, 3), (1, 3), (1, 7), (-1, 7).
        float[] sx = [-1f, 1f, 1f, -1f], sz = [-1f, -1f, 1f, 1f];
        for (int i = 0; i < 4; i++)
        {
            var local = Vector3.Transform(new Vector3(sx[i] * width / 2f, 0f, sz[i] * depth / 2f), turn);
            corners[i] = new Vector2(x + local.X, z + local.Z);
        }
        return Add(new Outline("Box", new Vector2(x, z), corners, 0f), hideable);
    }

    public Outline Circle(float x, float z, float radius, bool hideable = true) =>
        Add(new Outline("Circle", new Vector2(x, z), [], radius), hideable);

    private Outline Add(Outline o, bool hideable)
    {
        All.Add(o);
        if (hideable) Casters.Add(o);
        return o;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out BeamHit<Outline> hit)
    {
        hit = default;
        var p1 = Flat(origin);
        // Scaled to the full ray length, so the fraction from Enters runs from 0 to 1 and times
        // maxDistance gives the distance. Height is dropped first, so the direction needs an x or
        // z part.
        var d = Vector2.Normalize(Flat(direction)) * maxDistance;
        float best = float.MaxValue;
        foreach (var o in All)
        {
            // On equal fractions the outline added earlier keeps the hit.
            if (o.Suspended > 0 || !Enters(o, p1, d, out float fraction) || fraction >= best) continue;
            best = fraction;
            var at = p1 + d * fraction;
            hit = new BeamHit<Outline>(o, new Vector3(at.X, origin.Y, at.Y), fraction * maxDistance);
        }
        return hit.Obstacle is not null;
    }

    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<Outline> hits)
    {
        // The caller's list is emptied first and then filled in insertion order, not by distance.
        hits.Clear();
        var p1 = Flat(origin);
        var d = Vector2.Normalize(Flat(direction)) * maxDistance;
        foreach (var o in All)
        {
            if (o.Suspended == 0 && Enters(o, p1, d, out _)) hits.Add(o);
        }
    }

    public Outline? OverlapPoint(Vector3 point)
    {
        var p = Flat(point);
        return All.FirstOrDefault(o => o.Suspended == 0 && Holds(o, p));
    }

    public Vector3 PositionOf(Outline obstacle) => new(obstacle.Centre.X, 0f, obstacle.Centre.Y);

    /// <summary>
    /// Gives the nearest point on the boundary, even for a point inside, and always at y = 0. For a
    /// circle the point must differ from the centre, or there is no direction to follow.
    /// </summary>
    public Vector3 ClosestPoint(Outline o, Vector3 point)
    {
        var p = Flat(point);
        Vector2 best;
        if (o.Corners.Length == 0)
        {
            best = o.Centre + Vector2.Normalize(p - o.Centre) * o.Radius;
        }
        else
        {
            best = p;
            float nearest = float.MaxValue;
            for (int i = 0; i < o.Corners.Length; i++)
            {
                var a = o.Corners[i];
                var ab = o.Corners[(i + 1) % o.Corners.Length] - a;
                // Projects the point onto the side's line and clamps to its ends, so beyond a
                // corner the corner itself is the candidate.
                var q = a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                if (Vector2.DistanceSquared(p, q) >= nearest) continue;
                nearest = Vector2.DistanceSquared(p, q);
                best = q;
            }
        }
        return new Vector3(best.X, 0f, best.Y);
    }

    public void Suspend(Outline obstacle) => obstacle.Suspended++;

    /// <summary>
    /// Stopping at zero keeps the queries in agreement: a negative count would pass Raycast's test
    /// but fail the equality test in the other two.
    /// </summary>
    public void Resume(Outline obstacle) => obstacle.Suspended = Math.Max(0, obstacle.Suspended - 1);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Where along p1 → p1 + d (0..1) the segment enters the outline; false when it starts inside or misses.</summary>
    private static bool Enters(Outline o, Vector2 p1, Vector2 d, out float fraction)
    {
        fraction = 0f;
        if (o.Corners.Length == 0)
        {
            var s = p1 - o.Centre;
            float b = Vector2.Dot(s, s) - o.Radius * o.Radius;
            float c = Vector2.Dot(s, d);
            float rr = Vector2.Dot(d, d);
            float sigma = c * c - rr * b;
            if (sigma < 0f || rr < 1e-12f) return false;
            // The nearer root, scaled by rr. From (0, 0) along (0, 10) to a circle at (0, 5) of
            // radius 1: b = 24, c = -50, sigma = 100, so a = 40 and the fraction is 0.4. A start
            // inside makes a negative and is refused.
            float a = -(c + MathF.Sqrt(sigma));
            if (a < 0f || a > rr) return false;
            fraction = a / rr;
            return true;
        }

        // Clipped against each side's outward half-plane; the ray enters where the last lower bound is set.
        float lower = 0f, upper = 1f;
        // Stays false when no side raises the lower bound, as for a start inside or exactly on the
        // side being crossed inwards.
        bool entered = false;
        for (int i = 0; i < o.Corners.Length; i++)
        {
            var v = o.Corners[i];
            var n = Outward(o, i);
            float numerator = Vector2.Dot(n, v - p1);
            float denominator = Vector2.Dot(n, d);
            if (denominator == 0f)
            {
                // The ray runs parallel to this side, so starting beyond it means it can never get
                // in.
                if (numerator < 0f) return false;
            }
            else if (denominator < 0f && numerator < lower * denominator)
            {
                // The test above is multiplied through by the negative denominator, which turns
                // the comparison round: it holds when this crossing lies later than the current
                // bound. With -3 over -10 the bound moves from 0 to 0.3.
                lower = numerator / denominator;
                entered = true;
            }
            else if (denominator > 0f && numerator < upper * denominator)
            {
                upper = numerator / denominator;
            }
            // The ray would leave through one side before entering through another, so it misses.
            if (upper < lower) return false;
        }
        fraction = lower;
        return entered;
    }

    private static bool Holds(Outline o, Vector2 p)
    {
        if (o.Corners.Length == 0) return Vector2.DistanceSquared(p, o.Centre) <= o.Radius * o.Radius;
        for (int i = 0; i < o.Corners.Length; i++)
        {
            // Beyond any one side is outside; a zero product lies on the side and counts as
            // inside.
            if (Vector2.Dot(Outward(o, i), p - o.Corners[i]) > 0f) return false;
        }
        return true;
    }

    private static Vector2 Outward(Outline o, int i)
    {
        var a = o.Corners[i];
        var e = o.Corners[(i + 1) % o.Corners.Length] - a;
        var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
        // Flips the normal if it points towards the centre, so the corners may run either way
        // round. For the side (-1, 3) to (1, 3) with centre (0, 5) it is already (0, -1) and
        // stays.
        return Vector2.Dot(n, o.Centre - a) > 0f ? -n : n;
    }
}
