/*
 * Checks the mesh's version counter, normals, index validation, bounds and reuse of arrays. A mesh
 * hands out its own arrays, so an edit in place goes unnoticed until MarkChanged is called, while
 * the setters, the Set methods and Clear take note of the change themselves. The allocation tests
 * share one pattern: rebuild until the arrays exist, read the thread's allocated bytes, rebuild
 * many times and expect no difference.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Every_change_bumps_the_version_and_copies_are_independent()
    {
        var mesh = new Mesh();
        int v0 = mesh.Version;
        mesh.Vertices = [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX];
        mesh.Triangles = [0, 1, 2];
        Assert.True(mesh.Version > v0);
        int v1 = mesh.Version;
        mesh.Vertices[0] = new Vector3(0f, 1f, 0f);
        // Writing an element goes straight to the array and cannot raise the version; the caller
        // has to announce it.
        Assert.Equal(v1, mesh.Version);
        mesh.MarkChanged();
        Assert.True(mesh.Version > v1);

        var copy = mesh.Copy();
        // Written without MarkChanged, since only the separation of the two arrays matters here.
        copy.Vertices[1] = new Vector3(9f, 9f, 9f);
        Assert.Equal(Vector3.UnitZ, mesh.Vertices[1]);

        int v2 = mesh.Version;
        mesh.Clear();
        Assert.True(mesh.Version > v2);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void Recalculated_normals_point_to_the_clockwise_side_and_average_shared_vertices()
    {
        // Two triangles of a roof ridge share the edge 0-1: its normals lean both ways and average to straight up.
        var mesh = new Mesh
        {
            Vertices = [new(0, 1, 0), new(0, 1, 1), new(1, 0, 0), new(1, 0, 1), new(-1, 0, 0), new(-1, 0, 1)],
            Triangles = [0, 1, 3, 0, 3, 2, 0, 4, 5, 0, 5, 1],
        };
        mesh.RecalculateNormals();
        Assert.Equal(6, mesh.Normals.Length);
        // Vertex 0 is in two triangles of each slope, all of equal area. The slopes' normals lean
        // along (1, 1, 0) and (-1, 1, 0), so x cancels out and y remains. The eave vertices belong
        // to one slope only and keep its lean, about 0.71 in x and y.
        Assert.True(Vector3.Distance(Vector3.UnitY, mesh.Normals[0]) < 1e-4f);
        Assert.True(mesh.Normals[2].X > 0.5f && mesh.Normals[2].Y > 0.5f);
        Assert.True(mesh.Normals[4].X < -0.5f && mesh.Normals[4].Y > 0.5f);
    }

    /// <summary>
    /// Two indices do not make a triangle. With three vertices the valid indices are 0 to 2, so 3
    /// and -1 fall outside at either end.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void Broken_index_lists_are_reported(int[] triangles, string problemPart)
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX], Triangles = triangles };
        Assert.False(mesh.IsValid(out string problem));
        Assert.Contains(problemPart, problem);
    }

    [Fact]
    public void Rebuilding_a_200_vertex_mesh_every_frame_allocates_nothing_after_the_first()
    {
        const int columns = 10, rows = 20;
        var vertices = new Vector3[columns * rows];
        var triangles = new int[(columns - 1) * (rows - 1) * 6];
        int t = 0;
        for (int r = 0; r + 1 < rows; r++)
        for (int c = 0; c + 1 < columns; c++)
        {
            // The grid square's lower corner. Its two triangles share the edge from a + 1 to a +
            // columns and wind the same way, so their normals agree where they meet.
            int a = r * columns + c;
            triangles[t++] = a; triangles[t++] = a + columns; triangles[t++] = a + 1;
            triangles[t++] = a + 1; triangles[t++] = a + columns; triangles[t++] = a + columns + 1;
        }
        var mesh = new Mesh("Flag") { IsDynamic = true };
        var color = new Rgba(0.7f, 0.1f, 0.1f);

        void Rebuild(int frame)
        {
            // i % columns is the column and the whole-number division i / columns the row, so
            // vertex 23 sits at x = 3, y = 2. Only z changes with the frame, which keeps the
            // counts constant.
            for (int i = 0; i < vertices.Length; i++)
                vertices[i] = new Vector3(i % columns, i / columns, MathF.Sin(i * 0.3f + frame * 0.1f));
            mesh.SetVertices(vertices);
            mesh.SetTriangles(triangles);
            mesh.SetColors(color);
            mesh.RecalculateNormals();
        }

        // The first build may allocate; its vertex array is remembered to show that later builds
        // write into the same one.
        Rebuild(0);
        var firstVertices = mesh.Vertices;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame <= 100; frame++) Rebuild(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(firstVertices, mesh.Vertices);
        Assert.Equal(200, mesh.VertexCount);
        // The normals follow the last rebuild, not the first.
        var expected = new Vector3[vertices.Length];
        // vertices still holds frame 100, so this works out the normals of the last rebuild
        // afresh. Both sides use the same inputs, which allows an exact comparison.
        Mesh.ComputeNormals(vertices, triangles, expected);
        Assert.Equal(expected, mesh.Normals);
    }

    [Fact]
    public void A_cleared_mesh_refilled_at_the_same_size_reuses_its_arrays()
    {
        var mesh = new Mesh();
        Vector3[] quad = [Vector3.Zero, Vector3.UnitZ, new(1f, 0f, 1f), Vector3.UnitX];
        int[] triangles = [0, 1, 2, 0, 2, 3];
        mesh.SetVertices(quad);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        // Clear brings the counts to zero, yet a refill of the same size must give back these very
        // arrays, so the references are kept for comparison.
        var arrays = (mesh.Vertices, mesh.Triangles, mesh.Normals);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            mesh.Clear();
            mesh.SetVertices(quad);
            mesh.SetTriangles(triangles);
            mesh.RecalculateNormals();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(arrays.Vertices, mesh.Vertices);
        Assert.Same(arrays.Triangles, mesh.Triangles);
        Assert.Same(arrays.Normals, mesh.Normals);
    }

    [Fact]
    public void A_mesh_rebuilt_with_its_count_going_to_and_fro_among_a_few_sizes_makes_no_garbage_once_each_was_seen()
    {
        // A fan of n corners, as the beam is when rocks and demons notch it: 4, 6, 8 or 10 vertices from frame to frame.
        var fans = new[] { 4, 6, 8, 10 }.Select(n => (
            Vertices: Enumerable.Range(0, n).Select(i => new Vector3(MathF.Cos(i * 0.3f), 0f, MathF.Sin(i * 0.3f))).ToArray(),
            Triangles: Enumerable.Range(1, n - 2).SelectMany(i => new[] { 0, i + 1, i }).ToArray())).ToArray();
        var mesh = new Mesh();
        void Rebuild(int frame)
        {
            // 7 and 4 share no factor, so four frames in a row visit each fan once, in the order
            // 4, 10, 8, 6, and the count differs from one frame to the next.
            var fan = fans[frame * 7 % fans.Length];
            mesh.Clear();
            mesh.SetVertices(fan.Vertices);
            mesh.SetTriangles(fan.Triangles);
            mesh.RecalculateNormals();
            var colors = mesh.EditColors();
            // Every entry is written, so no colour from an earlier fan of this size can show
            // through.
            for (int i = 0; i < colors.Length; i++) colors[i] = new Rgba(1f, 1f, 1f, i / (float)colors.Length);
        }

        // One round over the four sizes is enough for the mesh to have met each of them before
        // measuring starts.
        for (int frame = 0; frame < fans.Length; frame++) Rebuild(frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 40; frame++) Rebuild(frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last frame is 39, and 273 % 4 is 1, so the six-cornered fan must be left, with
        // colours and normals cut to the same length.
        Assert.Equal(fans[39 * 7 % fans.Length].Vertices, mesh.Vertices);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
    }

    /// <summary>
    /// The centre is halfway between the lowest and highest corner: x from -1 to 3 gives centre 1
    /// and half-size 2. Moving the mesh shifts only the centre, scaling by 3 triples the
    /// half-sizes, and a mesh without vertices gives a zero box at the origin.
    /// </summary>
    public static TheoryData<Vector3[], Matrix4x4, Vector3, Vector3> BoundsCases => new()
    {
        // vertices, placement, world centre, world half-sizes
        { [], Matrix4x4.Identity, Vector3.Zero, Vector3.Zero },
        { [new(-1, 0, -2), new(3, 2, 2)], Matrix4x4.Identity, new(1, 1, 0), new(2, 1, 2) },
        { [new(-1, 0, -2), new(3, 2, 2)], Matrix4x4.CreateTranslation(10, 0, 0), new(11, 1, 0), new(2, 1, 2) },
        // A quarter turn about y swaps the x and z sizes.
        { [new(-1, 0, -2), new(1, 0, 2)], Matrix4x4.CreateRotationY(MathF.PI / 2), Vector3.Zero, new(2, 0, 1) },
        { [new(-1, -1, -1), new(1, 1, 1)], Matrix4x4.CreateScale(3), Vector3.Zero, new(3, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void The_box_around_a_mesh_follows_its_placement(Vector3[] vertices, Matrix4x4 placement, Vector3 center, Vector3 extents)
    {
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.GetWorldBounds(placement, out var c, out var e);
        // A tolerance is needed because the cosine of a quarter turn is not exactly zero in
        // floats.
        Assert.True(Vector3.Distance(center, c) < 1e-4f, $"centre {c}");
        Assert.True(Vector3.Distance(extents, e) < 1e-4f, $"half-sizes {e}");
    }

    [Fact]
    public void The_box_is_worked_out_again_after_a_change()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new(0, 0, 0), new(1, 1, 1)]);
        // Asking for the box before the edit matters: a result kept from this call would show up
        // as a wrong answer below. Afterwards x runs from 0 to 3, so its half-size grows from 0.5
        // to 1.5.
        mesh.GetBounds(out _, out var before);
        mesh.Vertices[1] = new Vector3(3, 1, 1);
        mesh.MarkChanged();
        mesh.GetBounds(out _, out var after);
        Assert.Equal(new Vector3(0.5f), before);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), after);
    }
}
