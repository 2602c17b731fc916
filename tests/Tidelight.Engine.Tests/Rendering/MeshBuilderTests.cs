/*
 * Checks the geometry MeshBuilder produces: winding, normals, colours and the placement of
 * combined parts. The closed shapes share one theory, which walks the index list three at a time
 * and compares each triangle with a point inside the shape. The grid and the combined mesh have
 * tests of their own, because a flat sheet has no inside and combining is about vertex ranges.
 * Mesh.FaceNormal supplies the reference direction throughout, so its clockwise convention is
 * checked here as well.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each row holds a name, a build step and a point inside the shape. The cylinders stand on y =
    /// 0 and are 2 high, so theirs is at y = 1. The mirrored box has a negative x scale, which
    /// reverses the winding unless the builder turns the triangles round again.
    /// </summary>
    public static TheoryData<string, Func<MeshBuilder, MeshBuilder>, Vector3> ClosedShapes => new()
    {
        { "box", b => b.AddBox(new Vector3(2f, 1f, 3f), Rgba.White), Vector3.Zero },
        { "cylinder", b => b.AddCylinder(1f, 1f, 2f, 7, Rgba.White), new Vector3(0f, 1f, 0f) },
        { "tapered", b => b.AddCylinder(1f, 0.4f, 2f, 5, Rgba.White), new Vector3(0f, 1f, 0f) },
        { "cone", b => b.AddCone(1f, 2f, 6, Rgba.White), new Vector3(0f, 0.5f, 0f) },
        { "sphere", b => b.AddSphere(1f, 8, 5, Rgba.White), Vector3.Zero },
        { "mirrored box", b => b.AddBox(Vector3.One, Rgba.White, MeshBuilder.Place(new Vector3(3f, 0f, 0f), new Vector3(10f, 30f, 0f), new Vector3(-1f, 2f, 1f))), new Vector3(3f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_show_their_outside_and_carry_matching_normals(string name, Func<MeshBuilder, MeshBuilder> build, Vector3 centre)
    {
        var mesh = build(new MeshBuilder()).ToMesh(name);
        Assert.True(mesh.IsValid(out _));
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (int k = 0; k < t.Length; k += 3)
        {
            var face = Mesh.FaceNormal(v[t[k]], v[t[k + 1]], v[t[k + 2]]);
            var centroid = (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3f;
            // These shapes are convex, so the direction from an inner point to a triangle's
            // centroid must agree with an outward normal. A new shape with hollows could fail here
            // without being wrong.
            Assert.True(Vector3.Dot(face, centroid - centre) > 0f, $"{name}: triangle {k / 3} faces inwards");
            // The 0.99 limit allows about 8° between the stored normal and the face. FaceNormal's
            // result is normalized first because its length is not relied on.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), mesh.Normals[t[k]]) > 0.99f, $"{name}: normal of triangle {k / 3} is off");
        }
    }

    [Fact]
    public void A_grid_faces_up_is_clockwise_from_above_and_takes_per_triangle_colours()
    {
        var red = new Rgba(1f, 0f, 0f);
        var mesh = new MeshBuilder().AddGrid(4f, 2f, 4, 2, Rgba.White, triangleColor: p => p.X < 0f ? red : Rgba.White).ToMesh();
        // 4 × 2 cells with two triangles each make 16.
        Assert.Equal(16, mesh.Triangles.Length / 3);
        for (int k = 0; k < mesh.Triangles.Length; k += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[k]], mesh.Vertices[mesh.Triangles[k + 1]], mesh.Vertices[mesh.Triangles[k + 2]]);
            Assert.True(Mesh.FaceNormal(a, b, c).Y > 0f);
            // The expected colour is worked out from the centroid, the point the colour callback
            // is expected to receive, and not from a single corner.
            var expected = (a.X + b.X + c.X) / 3f < 0f ? red : Rgba.White;
            Assert.Equal(expected, mesh.Colors[mesh.Triangles[k]]);
        }
        // Seen from above with x to the right and z up the page, (0,0,0) → (0,0,1) → (1,0,0) runs clockwise.
        Assert.True(Mesh.FaceNormal(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX).Y > 0f);
    }

    [Fact]
    public void Combining_parts_keeps_each_parts_colour_and_placement()
    {
        var red = new Rgba(1f, 0f, 0f);
        var b = new MeshBuilder();
        b.AddBox(Vector3.One, Rgba.White);
        // Marks where the first box ends, so the ranges below can separate the two parts; this
        // relies on Add appending its vertices after the existing ones.
        int boxVertices = b.VertexCount;
        b.Add(MeshBuilder.Box(Vector3.One), MeshBuilder.Place(new Vector3(0f, 5f, 0f)), red);
        var mesh = b.ToMesh();
        Assert.Equal(2 * boxVertices, mesh.VertexCount);
        // A box of side 1 centred on y = 5 spans 4.5 to 5.5; the extra 0.01 absorbs rounding.
        Assert.All(mesh.Vertices[boxVertices..], p => Assert.InRange(p.Y, 4.49f, 5.51f));
        Assert.All(mesh.Colors[boxVertices..], c => Assert.Equal(red, c));
        Assert.All(mesh.Colors[..boxVertices], c => Assert.Equal(Rgba.White, c));
    }
}
