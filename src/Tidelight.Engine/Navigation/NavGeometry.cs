using System.Numerics;

namespace Tidelight.Engine.Navigation;

/// <summary>Plane geometry on the sea's x/z plane (Vector2.X = world x, Vector2.Y = world z).</summary>
internal static class NavGeometry
{
    /// <summary>How far inside a shape a point or segment may reach before it counts as inside.</summary>
    public const float Skin = 1e-3f;

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Convex hull (counter-clockwise, no collinear points) of points[0..count), written back in place.</summary>
    public static int ConvexHull(Vector2[] points, int count, Vector2[] scratch)
    {
        if (count < 3) return count;
        points.AsSpan(0, count).Sort(PointOrder);
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            while (k >= 2 && Cross(scratch[k - 1] - scratch[k - 2], points[i] - scratch[k - 2]) <= 1e-9f) k--;
            scratch[k++] = points[i];
        }
        for (int i = count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(scratch[k - 1] - scratch[k - 2], points[i] - scratch[k - 2]) <= 1e-9f) k--;
            scratch[k++] = points[i];
        }
        k--; // the last point repeats the first
        Array.Copy(scratch, points, k);
        return k;
    }

    /// <summary>The point of segment a–b closest to p.</summary>
    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    private static readonly Comparison<Vector2> PointOrder = static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);
}

/// <summary>An axis-aligned rectangle on the sea plane, in world x/z.</summary>
public readonly record struct NavRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static NavRect FromCenter(float centerX, float centerZ, float width, float depth) =>
        new(centerX - width * 0.5f, centerZ - depth * 0.5f, centerX + width * 0.5f, centerZ + depth * 0.5f);

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;

    /// <summary>The rectangle shrunk by <paramref name="amount"/> on every side (never past its centre).</summary>
    public NavRect Inset(float amount)
    {
        float cx = (MinX + MaxX) * 0.5f, cz = (MinZ + MaxZ) * 0.5f;
        return new NavRect(MathF.Min(MinX + amount, cx), MathF.Min(MinZ + amount, cz), MathF.Max(MaxX - amount, cx), MathF.Max(MaxZ - amount, cz));
    }

    public Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinZ, MaxZ));
}
