using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Rendering;

/// <summary>
/// Triangle geometry in the game's left-handed frame. A triangle's visible side is the one from which its
/// corners run clockwise. Every change bumps <see cref="Version"/>, so the backend re-uploads only changed meshes;
/// after editing an array in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Rgba[] colors = [];
    private Shelf<Vector3> spareVertices;
    private Shelf<int> spareTriangles;
    private Shelf<Vector3> spareNormals;
    private Shelf<Rgba> spareColors;

    /// <summary>
    /// Arrays the mesh gave up, one of each length for the last few lengths, so that a mesh rebuilt every frame with a
    /// count that goes to and fro among a few sizes makes no garbage.
    /// </summary>
    private struct Shelf<T>
    {
        private const int Size = 8;
        private Slots<T> slots;
        private int next;

        public T[] Take(int length)
        {
            if (length == 0) return [];
            for (int i = 0; i < Size; i++)
            {
                if (slots[i] is not { } array || array.Length != length) continue;
                slots[i] = null;
                return array;
            }
            return new T[length];
        }

        public void Give(T[] array)
        {
            if (array.Length == 0) return;
            for (int i = 0; i < Size; i++)
            {
                if (slots[i] is not null) continue;
                slots[i] = array;
                return;
            }
            slots[next] = array;
            next = (next + 1) % Size;
        }
    }

    [System.Runtime.CompilerServices.InlineArray(8)]
    private struct Slots<T>
    {
        private T[]? first;
    }

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Rises on every change; the backend compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's own record of this mesh (its GPU copy), kept here so drawing needs no look-up. Game code leaves it alone.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A hint that the mesh is rebuilt often (every frame), so the backend keeps it in a dynamic buffer.</summary>
    public bool IsDynamic { get; set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; MarkChanged(); } }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the visible side.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? []; MarkChanged(); } }

    /// <summary>One normal per vertex, or empty to let the backend compute smooth ones.</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? []; MarkChanged(); } }

    public Vector2[] Uv { get => uv; set { uv = value ?? []; MarkChanged(); } }

    /// <summary>One colour per vertex (multiplied with the material colour), or empty for white.</summary>
    public Rgba[] Colors { get => colors; set { colors = value ?? []; MarkChanged(); } }

    public void MarkChanged() => Version++;

    private int boundsVersion = -1;
    private Vector3 boundsCenter, boundsExtents;

    /// <summary>
    /// The centre and half-sizes of the box around the vertices, in the mesh's own frame; recomputed only after a
    /// change. An empty mesh has a zero box at the origin.
    /// </summary>
    public void GetBounds(out Vector3 center, out Vector3 extents)
    {
        if (boundsVersion != Version)
        {
            if (vertices.Length == 0)
            {
                boundsCenter = boundsExtents = Vector3.Zero;
            }
            else
            {
                var min = vertices[0];
                var max = min;
                for (int i = 1; i < vertices.Length; i++)
                {
                    min = Vector3.Min(min, vertices[i]);
                    max = Vector3.Max(max, vertices[i]);
                }
                boundsCenter = (min + max) * 0.5f;
                boundsExtents = (max - min) * 0.5f;
            }
            boundsVersion = Version;
        }
        center = boundsCenter;
        extents = boundsExtents;
    }

    /// <summary>The box of <see cref="GetBounds"/> carried into the frame of <paramref name="localToWorld"/> (still axis-aligned, so a little larger when turned).</summary>
    public void GetWorldBounds(in Matrix4x4 localToWorld, out Vector3 center, out Vector3 extents)
    {
        GetBounds(out var c, out var e);
        center = Vector3.Transform(c, localToWorld);
        extents = new Vector3(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
    }

    /// <summary>Copies the positions in, reusing the current array when the count is unchanged (no garbage for per-frame rebuilds).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        if (vertices.Length != source.Length)
        {
            spareVertices.Give(vertices);
            vertices = spareVertices.Take(source.Length);
        }
        source.CopyTo(vertices);
        MarkChanged();
    }

    /// <summary>Copies the indices in, reusing the current array when the count is unchanged.</summary>
    public void SetTriangles(ReadOnlySpan<int> source)
    {
        if (triangles.Length != source.Length)
        {
            spareTriangles.Give(triangles);
            triangles = spareTriangles.Take(source.Length);
        }
        source.CopyTo(triangles);
        MarkChanged();
    }

    /// <summary>Gives every vertex the same colour, reusing the current array when the count is unchanged.</summary>
    public void SetColors(Rgba color)
    {
        EditColors().Fill(color);
    }

    /// <summary>The per-vertex colours to fill in place, one per vertex (the array is reused when it can be); marks the mesh changed.</summary>
    public Span<Rgba> EditColors()
    {
        if (colors.Length != vertices.Length)
        {
            spareColors.Give(colors);
            colors = spareColors.Take(vertices.Length);
        }
        MarkChanged();
        return colors;
    }

    /// <summary>
    /// Removes all geometry. The arrays are kept for the next <see cref="SetVertices"/> of the same size (the last few
    /// sizes), so a mesh cleared and refilled every frame makes no garbage; until then the mesh reads as empty.
    /// </summary>
    public void Clear()
    {
        spareVertices.Give(vertices);
        spareTriangles.Give(triangles);
        spareNormals.Give(normals);
        spareColors.Give(colors);
        vertices = [];
        triangles = [];
        normals = [];
        uv = [];
        colors = [];
        MarkChanged();
    }

    /// <summary>Sets smooth normals from the triangles (area-weighted; vertices shared by faces are averaged).</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length)
        {
            spareNormals.Give(normals);
            normals = spareNormals.Take(vertices.Length);
        }
        ComputeNormals(vertices, triangles, normals);
        MarkChanged();
    }

    /// <summary>Writes area-weighted vertex normals for clockwise-front triangles into <paramref name="result"/>.</summary>
    public static void ComputeNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> result)
    {
        result.Clear();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var n = FaceNormal(vertices[a], vertices[b], vertices[c]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (int i = 0; i < result.Length; i++)
        {
            float length = result[i].Length();
            result[i] = length > 1e-12f ? result[i] / length : Vector3.UnitY;
        }
    }

    /// <summary>The unnormalised normal of a clockwise-front triangle (its length is twice the area).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>True when the indices come in threes and all point at vertices.</summary>
    public bool IsValid(out string problem)
    {
        if (triangles.Length % 3 != 0)
        {
            problem = $"{triangles.Length} indices is not a whole number of triangles";
            return false;
        }
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                problem = $"index {index} is outside the {vertices.Length} vertices";
                return false;
            }
        }
        problem = "";
        return true;
    }

    /// <summary>An independent copy, for a renderer that needs its own instance to edit.</summary>
    public Mesh Copy() => new(Name)
    {
        vertices = (Vector3[])vertices.Clone(),
        triangles = (int[])triangles.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        colors = (Rgba[])colors.Clone(),
        IsDynamic = IsDynamic,
    };

    public override string ToString() => $"{Name} ({vertices.Length} vertices, {triangles.Length / 3} triangles)";
}
