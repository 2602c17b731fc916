using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes in code. Each primitive is added as a part with its own colour and placement, so a model made
/// of many parts becomes one mesh. Faces are flat-shaded (no vertex is shared between faces) and wound clockwise seen
/// from outside.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Rgba> colors = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>A row-vector placement matrix: scale, then rotation (Euler degrees), then translation.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) *
        Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(eulerDegrees ?? Vector3.Zero)) *
        Matrix4x4.CreateTranslation(position);

    /// <summary>Adds one triangle whose corners run clockwise seen from its visible side.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba color) =>
        AddTriangle(a, b, c, color, Vector2.Zero, new Vector2(0, 1), new Vector2(1, 1));

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba color, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = Mesh.FaceNormal(a, b, c);
        float length = n.Length();
        n = length > 1e-12f ? n / length : Vector3.UnitY;
        int start = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        uvs.Add(uvA);
        uvs.Add(uvB);
        uvs.Add(uvC);
        colors.Add(color);
        colors.Add(color);
        colors.Add(color);
        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
    }

    /// <summary>Adds a four-cornered face, corners clockwise seen from its visible side.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        AddTriangle(a, b, c, color, Vector2.Zero, new Vector2(0, 1), Vector2.One);
        AddTriangle(a, c, d, color, Vector2.Zero, Vector2.One, new Vector2(1, 0));
    }

    /// <summary>Adds a triangle facing away from <paramref name="inside"/>, whatever order the corners come in.</summary>
    public void AddTriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Rgba color)
    {
        if (Vector3.Dot(Mesh.FaceNormal(a, b, c), (a + b + c) / 3f - inside) < 0f) (b, c) = (c, b);
        AddTriangle(a, b, c, color);
    }

    /// <summary>Adds a quad (corners in order around it) facing away from <paramref name="inside"/>.</summary>
    public void AddQuadOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Rgba color)
    {
        if (Vector3.Dot(Mesh.FaceNormal(a, b, c), (a + b + c + d) / 4f - inside) < 0f) (b, d) = (d, b);
        AddQuad(a, b, c, d, color);
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin of <paramref name="transform"/>.</summary>
    public MeshBuilder AddBox(Vector3 size, Rgba color, Matrix4x4? transform = null)
    {
        int from = positions.Count;
        var h = size / 2f;
        Span<Vector3> c =
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z),
            new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        ];
        var o = Vector3.Zero;
        AddQuadOutward(c[0], c[1], c[2], c[3], o, color); // bottom
        AddQuadOutward(c[4], c[5], c[6], c[7], o, color); // top
        AddQuadOutward(c[0], c[1], c[5], c[4], o, color); // back (-z)
        AddQuadOutward(c[3], c[2], c[6], c[7], o, color); // front (+z)
        AddQuadOutward(c[0], c[3], c[7], c[4], o, color); // left
        AddQuadOutward(c[1], c[2], c[6], c[5], o, color); // right
        ApplyTransform(from, transform);
        return this;
    }

    /// <summary>
    /// A cylinder along y from 0 to <paramref name="height"/>, possibly tapered; a top radius of 0 makes a cone.
    /// </summary>
    public MeshBuilder AddCylinder(float bottomRadius, float topRadius, float height, int segments, Rgba color,
        Matrix4x4? transform = null, bool caps = true)
    {
        segments = Math.Max(3, segments);
        int from = positions.Count;
        var inside = new Vector3(0, height / 2f, 0);
        var top = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 b0 = d0 * bottomRadius, b1 = d1 * bottomRadius;
            Vector3 t0 = d0 * topRadius + top, t1 = d1 * topRadius + top;
            if (topRadius > 1e-6f) AddQuadOutward(b0, b1, t1, t0, inside, color);
            else AddTriangleOutward(b0, b1, top, inside, color);
            if (caps && bottomRadius > 1e-6f) AddTriangleOutward(Vector3.Zero, b0, b1, inside, color);
            if (caps && topRadius > 1e-6f) AddTriangleOutward(top, t0, t1, inside, color);
        }
        ApplyTransform(from, transform);
        return this;
    }

    /// <summary>A cone along y with its base at 0 and its tip at <paramref name="height"/>.</summary>
    public MeshBuilder AddCone(float radius, float height, int segments, Rgba color, Matrix4x4? transform = null) =>
        AddCylinder(radius, 0f, height, segments, color, transform);

    /// <summary>A low-poly sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder AddSphere(float radius, int segments, int rings, Rgba color, Matrix4x4? transform = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int from = positions.Count;
        Vector3 Point(int ring, int seg)
        {
            float polar = MathF.PI * ring / rings, around = MathF.Tau * seg / segments;
            return radius * new Vector3(MathF.Sin(polar) * MathF.Sin(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(around));
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = Point(r, s), b = Point(r, s + 1), c = Point(r + 1, s + 1), d = Point(r + 1, s);
                if (r == 0) AddTriangleOutward(a, c, d, Vector3.Zero, color);
                else if (r == rings - 1) AddTriangleOutward(a, b, c, Vector3.Zero, color);
                else AddQuadOutward(a, b, c, d, Vector3.Zero, color);
            }
        }
        ApplyTransform(from, transform);
        return this;
    }

    /// <summary>
    /// A flat grid in x/z centred on the origin, facing up. <paramref name="height"/> lifts corners (x, z) and
    /// <paramref name="triangleColor"/> colours each triangle from its centre, for low-poly variation.
    /// </summary>
    public MeshBuilder AddGrid(float width, float depth, int cellsX, int cellsZ, Rgba color,
        Func<float, float, float>? height = null, Func<Vector3, Rgba>? triangleColor = null, Matrix4x4? transform = null)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int from = positions.Count;
        Vector3 Corner(int i, int j)
        {
            float x = -width / 2f + width * i / cellsX, z = -depth / 2f + depth * j / cellsZ;
            return new Vector3(x, height?.Invoke(x, z) ?? 0f, z);
        }
        Vector2 Uv(int i, int j) => new((float)i / cellsX, (float)j / cellsZ);
        for (int j = 0; j < cellsZ; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                Vector3 p00 = Corner(i, j), p01 = Corner(i, j + 1), p11 = Corner(i + 1, j + 1), p10 = Corner(i + 1, j);
                // Alternate the diagonal so the facets do not line up in stripes.
                bool flip = ((i + j) & 1) == 1;
                if (!flip)
                {
                    AddTriangle(p00, p01, p11, triangleColor?.Invoke((p00 + p01 + p11) / 3f) ?? color, Uv(i, j), Uv(i, j + 1), Uv(i + 1, j + 1));
                    AddTriangle(p00, p11, p10, triangleColor?.Invoke((p00 + p11 + p10) / 3f) ?? color, Uv(i, j), Uv(i + 1, j + 1), Uv(i + 1, j));
                }
                else
                {
                    AddTriangle(p00, p01, p10, triangleColor?.Invoke((p00 + p01 + p10) / 3f) ?? color, Uv(i, j), Uv(i, j + 1), Uv(i + 1, j));
                    AddTriangle(p01, p11, p10, triangleColor?.Invoke((p01 + p11 + p10) / 3f) ?? color, Uv(i, j + 1), Uv(i + 1, j + 1), Uv(i + 1, j));
                }
            }
        }
        ApplyTransform(from, transform);
        return this;
    }

    /// <summary>Adds another mesh's triangles, placed by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4? transform = null, Rgba? tint = null)
    {
        int from = positions.Count;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var meshColors = mesh.Colors;
        var meshUv = mesh.Uv;
        var meshNormals = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        var tintColor = tint ?? Rgba.White;
        int baseIndex = positions.Count;
        for (int i = 0; i < v.Length; i++)
        {
            positions.Add(v[i]);
            normals.Add(meshNormals?[i] ?? Vector3.UnitY);
            uvs.Add(i < meshUv.Length ? meshUv[i] : Vector2.Zero);
            var c = i < meshColors.Length ? meshColors[i] : Rgba.White;
            colors.Add(new Rgba(c.R * tintColor.R, c.G * tintColor.G, c.B * tintColor.B, c.A * tintColor.A));
        }
        foreach (int index in t) indices.Add(baseIndex + index);
        if (meshNormals is null) RecomputeNormals(from);
        ApplyTransform(from, transform);
        return this;
    }

    /// <summary>Moves, turns or scales everything added since vertex <paramref name="from"/> (see <see cref="VertexCount"/>).</summary>
    public void ApplyTransform(int from, Matrix4x4? transform)
    {
        if (transform is not { } m || m.IsIdentity) return;
        var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
        for (int i = from; i < positions.Count; i++)
        {
            positions[i] = Vector3.Transform(positions[i], m);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        // A mirroring placement turns clockwise faces anticlockwise: swap two corners to keep them visible.
        if (m.GetDeterminant() < 0f)
        {
            int firstIndex = indices.FindIndex(index => index >= from);
            if (firstIndex < 0) return;
            for (int k = firstIndex; k + 2 < indices.Count; k += 3) (indices[k + 1], indices[k + 2]) = (indices[k + 2], indices[k + 1]);
        }
    }

    /// <summary>Changes the colour of every vertex from <paramref name="from"/> on by <paramref name="shade"/>.</summary>
    public void Recolor(int from, Func<Vector3, Rgba, Rgba> shade)
    {
        for (int i = from; i < positions.Count; i++) colors[i] = shade(positions[i], colors[i]);
    }

    /// <summary>Moves every vertex from <paramref name="from"/> on by <paramref name="move"/> and refreshes the face normals.</summary>
    public void Displace(int from, Func<Vector3, Vector3> move)
    {
        for (int i = from; i < positions.Count; i++) positions[i] = move(positions[i]);
        RecomputeNormals(from);
    }

    private void RecomputeNormals(int from)
    {
        int firstIndex = indices.FindIndex(index => index >= from);
        if (firstIndex < 0) return;
        for (int k = firstIndex; k + 2 < indices.Count; k += 3)
        {
            var n = Mesh.FaceNormal(positions[indices[k]], positions[indices[k + 1]], positions[indices[k + 2]]);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            normals[indices[k]] = normals[indices[k + 1]] = normals[indices[k + 2]] = n;
        }
    }

    public Mesh ToMesh(string name = "Mesh") => new(name)
    {
        Vertices = [.. positions],
        Triangles = [.. indices],
        Normals = [.. normals],
        Uv = [.. uvs],
        Colors = [.. colors],
    };

    public static Mesh Box(Vector3 size, Rgba? color = null) => new MeshBuilder().AddBox(size, color ?? Rgba.White).ToMesh("Box");

    public static Mesh Cylinder(float radius, float height, int segments = 8, Rgba? color = null) =>
        new MeshBuilder().AddCylinder(radius, radius, height, segments, color ?? Rgba.White).ToMesh("Cylinder");

    public static Mesh Cone(float radius, float height, int segments = 8, Rgba? color = null) =>
        new MeshBuilder().AddCone(radius, height, segments, color ?? Rgba.White).ToMesh("Cone");

    public static Mesh Sphere(float radius, int segments = 8, int rings = 6, Rgba? color = null) =>
        new MeshBuilder().AddSphere(radius, segments, rings, color ?? Rgba.White).ToMesh("Sphere");

    public static Mesh Grid(float width, float depth, int cellsX, int cellsZ, Rgba? color = null) =>
        new MeshBuilder().AddGrid(width, depth, cellsX, cellsZ, color ?? Rgba.White).ToMesh("Grid");
}
