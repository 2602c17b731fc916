using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Physics;

/// <summary>A placement on the sea plane: x/z position and yaw (degrees, positive turns right).</summary>
/// <summary>
/// What a root transform's plane pose is made of (its x, z and rotation), as it stood when the pose was read: while
/// these are exactly as they were, the pose is too, and need not be worked out again.
/// </summary>
internal readonly record struct PoseSource(bool Root, float X, float Z, Quaternion Rotation)
{
    public static PoseSource Of(Transform t)
    {
        if (t.Parent is not null) return default;
        var p = t.LocalPosition;
        return new PoseSource(true, p.X, p.Z, t.LocalRotation);
    }

    /// <summary>Whether <paramref name="t"/> is a root whose x, z and rotation are exactly these.</summary>
    public bool Matches(Transform t)
    {
        if (!Root || t.Parent is not null) return false;
        var p = t.LocalPosition;
        return p.X == X && p.Z == Z && t.LocalRotation == Rotation;
    }
}

internal readonly record struct Pose2(Vector2 Position, float Yaw)
{
    public static Pose2 Of(Transform t)
    {
        var p = t.Position;
        return new Pose2(new Vector2(p.X, p.Z), YawOf(t.Rotation));
    }

    public static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-10f)
        {
            // Looking straight up or down: take the heading from the right axis instead.
            var r = Vector3.Transform(Vector3.UnitX, q);
            return MathF.Atan2(-r.Z, r.X) * MathUtil.Rad2Deg;
        }
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>The engine's angle: counter-clockwise radians in (x, z), so a right turn is negative.</summary>
    public float AetherAngle => -Yaw * MathUtil.Deg2Rad;

    public Vector2 Transform(Vector2 local) => Position + Rotate(local, Yaw);

    public Vector2 InverseTransform(Vector2 world) => Rotate(world - Position, -Yaw);

    /// <summary>This pose expressed in <paramref name="parent"/>'s frame.</summary>
    public Pose2 RelativeTo(Pose2 parent) => new(parent.InverseTransform(Position), Yaw - parent.Yaw);

    public static Vector2 Rotate(Vector2 v, float yawDegrees)
    {
        if (yawDegrees == 0f) return v;
        var (s, c) = MathF.SinCos(yawDegrees * MathUtil.Deg2Rad);
        // A positive yaw carries +z towards +x.
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }

    public bool NearlyEquals(Pose2 other) =>
        Vector2.DistanceSquared(Position, other.Position) < 1e-10f && MathF.Abs(MathUtil.DeltaAngle(Yaw, other.Yaw)) < 1e-4f;
}

/// <summary>A circle or a convex polygon (counter-clockwise in x/z) of a collider's footprint, in local coordinates.</summary>
internal struct ShapePart
{
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    public Vector2[] Points;

    public static ShapePart Circle(Vector2 center, float radius) => new() { IsCircle = true, Center = center, Radius = MathF.Max(radius, 1e-3f), Points = [] };

    public static ShapePart Polygon(Vector2[] points) => new() { Points = points };

    public readonly void Extend(Pose2 pose, ref Vector2 min, ref Vector2 max)
    {
        if (IsCircle)
        {
            var c = pose.Transform(Center);
            min = Vector2.Min(min, c - new Vector2(Radius));
            max = Vector2.Max(max, c + new Vector2(Radius));
            return;
        }
        foreach (var p in Points)
        {
            var w = pose.Transform(p);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
    }

    /// <summary>Nearest point of the part; <paramref name="distance"/> is 0 inside.</summary>
    public readonly Vector2 ClosestPoint(Vector2 p, out float distance)
    {
        if (IsCircle)
        {
            var d = p - Center;
            float len = d.Length();
            if (len <= Radius)
            {
                distance = 0f;
                return p;
            }
            distance = len - Radius;
            return Center + d / len * Radius;
        }
        bool inside = true;
        var best = p;
        float bestSq = float.MaxValue;
        for (int i = 0; i < Points.Length; i++)
        {
            var a = Points[i];
            var b = Points[(i + 1) % Points.Length];
            var edge = b - a;
            // Counter-clockwise (seen with x right and z up): a point on the right of an edge is outside.
            if (edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X) < 0f) inside = false;
            float t = Math.Clamp(Vector2.Dot(p - a, edge) / MathF.Max(edge.LengthSquared(), 1e-12f), 0f, 1f);
            var q = a + edge * t;
            float sq = Vector2.DistanceSquared(p, q);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = q;
            }
        }
        if (inside)
        {
            distance = 0f;
            return p;
        }
        distance = MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>Sorts a convex outline counter-clockwise (x right, z up) so either winding may be given.</summary>
    public static Vector2[] CounterClockwise(Vector2[] points)
    {
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0f) Array.Reverse(points);
        return points;
    }
}
