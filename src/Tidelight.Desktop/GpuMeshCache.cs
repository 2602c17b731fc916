using System.Numerics;
using Raylib_cs;
using Tidelight.Engine.Core;
using EngineMesh = Tidelight.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Tidelight.Desktop;

/// <summary>
/// The GPU copies of the game's meshes. A mesh is uploaded on first use and again only when its version changes;
/// copies unused for a while are freed. Triangles are uploaded with two corners swapped, because the game's front
/// faces run clockwise and OpenGL's run anticlockwise. A dynamic mesh that still fits its buffers is rewritten in
/// place (no new native or managed memory), so a mesh rebuilt every frame costs only the copy. Static meshes with
/// the same corners share one GPU copy (a crowd built part by part holds hundreds of equal meshes), so they can be
/// drawn together as instances of it.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int MaximumIndexedVertices = ushort.MaxValue;
    private const int EvictAfterFrames = 120;

    /// <summary>raylib's buffer slot for the index buffer (after position, uv, normal, colour, tangent, uv2).</summary>
    private const int IndexBuffer = 6;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evict = [];
    private readonly HashSet<EngineMesh> reported = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Shared> byContent = [];
    private Vector3[] scratchNormals = [];
    private long frame;

    /// <summary>One uploaded static mesh and how many game meshes draw with it.</summary>
    private sealed class Shared
    {
        public RlMesh Mesh;
        public int Users;
        public int Hash;
        public bool Listed;
    }

    private sealed class Entry(GpuMeshCache owner)
    {
        public Shared? Static;
        public readonly GpuMeshCache Owner = owner;
        public RlMesh Mesh;
        public int Version = -1;
        public bool Uploaded;
        public bool Drawable;
        public bool Indexed;
        public int VertexCapacity;
        public int IndexCapacity;
        public long LastUsed;
    }

    public int Count => entries.Count;

    /// <summary>GPU copies held for static meshes (fewer than the meshes that use them when some are equal).</summary>
    public int SharedCopies { get; private set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading it if it is new or changed; false if it cannot be drawn.</summary>
    public bool TryGet(EngineMesh mesh, out RlMesh gpu)
    {
        // The mesh carries its entry, so a frame of thousands of draws does no table look-ups.
        if (mesh.BackendHandle is not Entry entry || entry.Owner != this)
        {
            if (!entries.TryGetValue(mesh, out entry!))
            {
                entry = new Entry(this);
                entries[mesh] = entry;
            }
            mesh.BackendHandle = entry;
        }
        entry.LastUsed = frame;
        if (entry.Version != mesh.Version)
        {
            entry.Version = mesh.Version;
            if (!(mesh.IsDynamic && TryRewrite(mesh, entry)))
            {
                Release(entry);
                entry.Drawable = Upload(mesh, entry);
            }
        }
        gpu = entry.Mesh;
        return entry.Drawable;
    }

    /// <summary>Called once per frame; frees meshes nobody drew recently.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        evict.Clear();
        foreach (var pair in entries)
            if (frame - pair.Value.LastUsed > EvictAfterFrames) evict.Add(pair.Key);
        foreach (var mesh in evict)
        {
            Release(entries[mesh]);
            entries.Remove(mesh);
            mesh.BackendHandle = null;
        }
    }

    private unsafe bool Upload(EngineMesh mesh, Entry entry)
    {
        if (!mesh.IsValid(out string problem))
        {
            if (reported.Add(mesh)) Log.Error($"Mesh {mesh.Name} cannot be drawn: {problem}");
            return false;
        }
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (triangles.Length == 0) return false;
        // raylib's indices are 16-bit: larger meshes go up as plain triangle lists.
        bool indexed = vertices.Length <= MaximumIndexedVertices;
        int count = indexed ? vertices.Length : triangles.Length;
        var gpu = new RlMesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = Raylib.New<float>((uint)(count * 3)),
            Normals = Raylib.New<float>((uint)(count * 3)),
            TexCoords = Raylib.New<float>((uint)(count * 2)),
            Colors = Raylib.New<byte>((uint)(count * 4)),
        };
        if (indexed) gpu.Indices = Raylib.New<ushort>((uint)triangles.Length);
        Fill(mesh, ref gpu, indexed, count);
        entry.Uploaded = true;
        entry.Indexed = indexed;
        entry.VertexCapacity = count;
        entry.IndexCapacity = indexed ? triangles.Length : 0;
        if (mesh.IsDynamic)
        {
            Raylib.UploadMesh(ref gpu, true);
            entry.Mesh = gpu;
            return gpu.VaoId != 0;
        }
        int hash = ContentHash(gpu);
        if (byContent.TryGetValue(hash, out var same) && SameContent(same.Mesh, gpu))
        {
            // Only the native arrays were made; the copy already on the GPU serves this mesh too.
            FreeArrays(gpu);
            same.Users++;
            entry.Static = same;
            entry.Mesh = same.Mesh;
            return same.Mesh.VaoId != 0;
        }
        Raylib.UploadMesh(ref gpu, false);
        var shared = new Shared { Mesh = gpu, Users = 1, Hash = hash };
        // A different mesh with the same hash keeps its own copy, unlisted.
        if (!byContent.ContainsKey(hash))
        {
            byContent[hash] = shared;
            shared.Listed = true;
        }
        SharedCopies++;
        entry.Static = shared;
        entry.Mesh = gpu;
        return gpu.VaoId != 0;
    }

    private static unsafe int ContentHash(in RlMesh gpu)
    {
        var hash = new HashCode();
        hash.Add(gpu.VertexCount);
        hash.Add(gpu.TriangleCount);
        hash.AddBytes(Bytes(gpu.Vertices, gpu.VertexCount * 3 * sizeof(float)));
        hash.AddBytes(Bytes(gpu.Normals, gpu.VertexCount * 3 * sizeof(float)));
        hash.AddBytes(Bytes(gpu.TexCoords, gpu.VertexCount * 2 * sizeof(float)));
        hash.AddBytes(Bytes(gpu.Colors, gpu.VertexCount * 4));
        if (gpu.Indices != null) hash.AddBytes(Bytes(gpu.Indices, gpu.TriangleCount * 3 * sizeof(ushort)));
        return hash.ToHashCode();
    }

    private static unsafe bool SameContent(in RlMesh a, in RlMesh b)
    {
        if (a.VertexCount != b.VertexCount || a.TriangleCount != b.TriangleCount || (a.Indices == null) != (b.Indices == null)) return false;
        int n = a.VertexCount;
        return Bytes(a.Vertices, n * 3 * sizeof(float)).SequenceEqual(Bytes(b.Vertices, n * 3 * sizeof(float)))
            && Bytes(a.Normals, n * 3 * sizeof(float)).SequenceEqual(Bytes(b.Normals, n * 3 * sizeof(float)))
            && Bytes(a.TexCoords, n * 2 * sizeof(float)).SequenceEqual(Bytes(b.TexCoords, n * 2 * sizeof(float)))
            && Bytes(a.Colors, n * 4).SequenceEqual(Bytes(b.Colors, n * 4))
            && (a.Indices == null || Bytes(a.Indices, a.TriangleCount * 3 * sizeof(ushort)).SequenceEqual(Bytes(b.Indices, b.TriangleCount * 3 * sizeof(ushort))));
    }

    private static unsafe ReadOnlySpan<byte> Bytes(void* at, int length) => new(at, length);

    private static unsafe void FreeArrays(in RlMesh gpu)
    {
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.TexCoords);
        Raylib.MemFree(gpu.Colors);
        if (gpu.Indices != null) Raylib.MemFree(gpu.Indices);
    }

    /// <summary>
    /// Rewrites an uploaded dynamic mesh in its own buffers when the new geometry fits them; false when it must be
    /// uploaded afresh (first time, grown, no longer valid or too big for 16-bit indices).
    /// </summary>
    private unsafe bool TryRewrite(EngineMesh mesh, Entry entry)
    {
        // A shared static copy is never written: other meshes draw with it.
        if (!entry.Uploaded || !entry.Drawable || !entry.Indexed || entry.Static is not null) return false;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (triangles.Length == 0 || vertices.Length > entry.VertexCapacity || triangles.Length > entry.IndexCapacity) return false;
        if (!mesh.IsValid(out _)) return false;
        var gpu = entry.Mesh;
        int count = vertices.Length;
        Fill(mesh, ref gpu, indexed: true, count);
        Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, count * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, count * 4, 0);
        Raylib.UpdateMeshBuffer(gpu, IndexBuffer, gpu.Indices, triangles.Length * sizeof(ushort), 0);
        // Only the triangles in use are drawn; the buffers keep their first size.
        gpu.TriangleCount = triangles.Length / 3;
        entry.Mesh = gpu;
        return true;
    }

    /// <summary>Writes the mesh's corners (flipped) into the native arrays of <paramref name="gpu"/>.</summary>
    private unsafe void Fill(EngineMesh mesh, ref RlMesh gpu, bool indexed, int count)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        ReadOnlySpan<Vector3> normals = mesh.Normals;
        if (normals.Length != vertices.Length)
        {
            if (scratchNormals.Length < vertices.Length) scratchNormals = new Vector3[vertices.Length];
            var computed = scratchNormals.AsSpan(0, vertices.Length);
            EngineMesh.ComputeNormals(vertices, triangles, computed);
            normals = computed;
        }
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        for (int o = 0; o < count; o++)
        {
            int i = indexed ? o : triangles[FlippedCorner(o)];
            var p = vertices[i];
            var n = normals[i];
            gpu.Vertices[o * 3] = p.X;
            gpu.Vertices[o * 3 + 1] = p.Y;
            gpu.Vertices[o * 3 + 2] = p.Z;
            gpu.Normals[o * 3] = n.X;
            gpu.Normals[o * 3 + 1] = n.Y;
            gpu.Normals[o * 3 + 2] = n.Z;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            gpu.TexCoords[o * 2] = t.X;
            gpu.TexCoords[o * 2 + 1] = t.Y;
            var c = i < colors.Length ? colors[i] : Rgba.White;
            gpu.Colors[o * 4] = ToByte(c.R);
            gpu.Colors[o * 4 + 1] = ToByte(c.G);
            gpu.Colors[o * 4 + 2] = ToByte(c.B);
            gpu.Colors[o * 4 + 3] = ToByte(c.A);
        }
        if (indexed)
            for (int k = 0; k < triangles.Length; k++) gpu.Indices[k] = (ushort)triangles[FlippedCorner(k)];
    }

    /// <summary>Corner k of the uploaded list: the second and third corner of every triangle change places.</summary>
    private static int FlippedCorner(int k) => (k % 3) switch
    {
        1 => k + 1,
        2 => k - 1,
        _ => k,
    };

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private void Release(Entry entry)
    {
        if (!entry.Uploaded) return;
        entry.Uploaded = false;
        var mesh = entry.Mesh;
        entry.Mesh = default;
        if (entry.Static is { } shared)
        {
            entry.Static = null;
            if (--shared.Users > 0) return;
            if (shared.Listed) byContent.Remove(shared.Hash);
            SharedCopies--;
        }
        // UnloadMesh frees the vertex arrays as well as the GPU buffers.
        Raylib.UnloadMesh(mesh);
    }

    public void Dispose()
    {
        foreach (var pair in entries)
        {
            Release(pair.Value);
            pair.Key.BackendHandle = null;
        }
        entries.Clear();
    }
}
