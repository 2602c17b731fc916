using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Navigation;

/// <summary>The outline an obstacle carves out of the sea.</summary>
public enum NavObstacleShape { Circle, Box, Polygon }

/// <summary>
/// A piece of the sea agents walk around: a circle, a box or a convex polygon in the object's local x/z,
/// placed by the transform. Agents keep their radius clear of it.
/// </summary>
public sealed class NavObstacle : Component
{
    private NavObstacleShape shape = NavObstacleShape.Box;
    private Vector3 center;
    private float radius = 0.5f;
    private Vector3 size = Vector3.One;
    private List<Vector2> points = [];
    private NavigationSurface? registeredWith;

    /// <summary>Bumped whenever the outline changes, so the surface knows to rebuild.</summary>
    internal int ShapeVersion { get; private set; }

    public NavObstacleShape Shape { get => shape; set { shape = value; ShapeVersion++; } }

    /// <summary>Centre of the circle or box in local coordinates (y is ignored).</summary>
    public Vector3 Center { get => center; set { center = value; ShapeVersion++; } }

    /// <summary>Circle radius in local units; scaled by the larger of the transform's x/z scales.</summary>
    public float Radius { get => radius; set { radius = MathF.Max(0f, value); ShapeVersion++; } }

    /// <summary>Box size in local units (x and z are used).</summary>
    public Vector3 Size { get => size; set { size = value; ShapeVersion++; } }

    /// <summary>Convex polygon corners in local x/z (Vector2.Y is local z), in any order.</summary>
    public IReadOnlyList<Vector2> Points => points;

    public void SetPoints(IEnumerable<Vector2> localPoints)
    {
        points = [.. localPoints];
        shape = NavObstacleShape.Polygon;
        ShapeVersion++;
    }

    public void SetCircle(float localRadius, Vector3 localCenter = default)
    {
        shape = NavObstacleShape.Circle;
        radius = MathF.Max(0f, localRadius);
        center = localCenter;
        ShapeVersion++;
    }

    public void SetBox(Vector3 localSize, Vector3 localCenter = default)
    {
        shape = NavObstacleShape.Box;
        size = localSize;
        center = localCenter;
        ShapeVersion++;
    }

    protected internal override void OnEnable()
    {
        registeredWith = NavigationSurface.Of(World);
        registeredWith.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredWith?.Remove(this);
        registeredWith = null;
    }

    /// <summary>
    /// Writes the world x/z outline points (before inflation) into <paramref name="output"/> and returns how
    /// many; circles give their centre and world radius instead.
    /// </summary>
    internal int WorldOutline(Matrix4x4 localToWorld, Span<Vector2> output, out float worldRadius)
    {
        worldRadius = 0f;
        switch (shape)
        {
            case NavObstacleShape.Circle:
            {
                var c = Vector3.Transform(center, localToWorld);
                var sx = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length();
                var sz = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length();
                worldRadius = radius * MathF.Max(sx, sz);
                output[0] = new Vector2(c.X, c.Z);
                return 1;
            }
            case NavObstacleShape.Box:
            {
                float hx = size.X * 0.5f, hz = size.Z * 0.5f;
                output[0] = Project(center + new Vector3(-hx, 0, -hz), localToWorld);
                output[1] = Project(center + new Vector3(hx, 0, -hz), localToWorld);
                output[2] = Project(center + new Vector3(hx, 0, hz), localToWorld);
                output[3] = Project(center + new Vector3(-hx, 0, hz), localToWorld);
                return 4;
            }
            default:
            {
                int n = Math.Min(points.Count, output.Length);
                for (int i = 0; i < n; i++) output[i] = Project(new Vector3(points[i].X, 0, points[i].Y), localToWorld);
                return n;
            }
        }
    }

    internal int OutlineCapacity => shape == NavObstacleShape.Polygon ? points.Count : 4;

    private static Vector2 Project(Vector3 local, Matrix4x4 m)
    {
        var w = Vector3.Transform(local, m);
        return new Vector2(w.X, w.Z);
    }
}
