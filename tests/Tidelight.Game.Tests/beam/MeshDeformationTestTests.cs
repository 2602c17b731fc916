/*
 * Steps one MeshDeformationTest object in a headless host and checks that it gives the renderer a
 * mesh of its own, shaped as a truncated pyramid and turned with the object, while the shared box
 * stays as it was.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Beam;

namespace Tidelight.Game.Tests.Beam;

public class MeshDeformationTestTests
{
    [Fact]
    public void Every_frame_the_object_mesh_becomes_a_closed_truncated_pyramid_of_its_own()
    {
        using var host = new HeadlessHost();
        var shared = MeshBuilder.Box(Vector3.One);
        MeshRenderer renderer = null!;
        MeshDeformationTest test = null!;
        host.LoadNow("Mesh test", _ =>
        {
            var go = new GameObject("Trapez");
            go.Transform.Position = new Vector3(4f, 0f, 7f);
            renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = shared;
            test = go.AddComponent<MeshDeformationTest>();
        });
        host.Step();

        Assert.NotSame(shared, test.mesh);
        Assert.Same(test.mesh, renderer.Mesh);
        Assert.Equal(shared.Vertices, test.baseVertices);
        var mesh = test.mesh!;
        Assert.True(mesh.IsDynamic);
        // Six faces of two triangles share these eight corners, which makes 6 × 2 × 3 = 36
        // indices. The object's position (4, 0, 7) does not show in the vertices.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(new Vector3(1f, 1f, 1f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(-2f, -1f, 3f), mesh.Vertices[7]);
        Assert.Equal(36, mesh.Triangles.Length);
        Assert.All(mesh.Colors, c => Assert.Equal(Rgba.White, c));
        Assert.Equal(MeshBuilder.Box(Vector3.One).Vertices, shared.Vertices);

        // The object's turn shows in the vertices themselves.
        test.Transform.Rotation = Rotations.AngleAxis(90f, Vector3.UnitY);
        // A quarter turn about y takes (1, 1, 1) to (1, 1, −1). The mesh was fetched before the
        // turn, so this also shows that the same mesh is rewritten in place.
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, -1f), mesh.Vertices[0]) < 1e-5f, $"{mesh.Vertices[0]}");
    }
}
