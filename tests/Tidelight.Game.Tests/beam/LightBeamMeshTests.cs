/*
 * Checks how the deformer turns a traced outline into a mesh: where the mesh lives, when it is
 * rebuilt, what survives an abandoned rebuild and whether the triangles fill the lit area. These
 * tests build a world with BeamFixture, whose constructor has already produced a first mesh by the
 * time it returns. The later tests skip the world and call SmoothEdges and TriangulateEdges on
 * small hand-made loops. For those, the Trace helper fills the vertex list and Loop makes the
 * edges; triangle indices refer to the order of the points given to Trace.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Beam;
using static Tidelight.Game.Tests.Beam.BeamFixture;
using Edge = Tidelight.Game.Beam.LightBeamDeformer.Edge;

namespace Tidelight.Game.Tests.Beam;

public class LightBeamMeshTests
{
    [Fact]
    public void The_first_frame_makes_the_mesh_object_and_leaves_it_at_the_locator()
    {
        var material = new Material(ShaderKind.UnlitAdditive, "Beam");
        using var f = new BeamFixture(configure: d => d.lightBeamMaterial = material);
        var d = f.deformer;
        var go = Assert.IsType<GameObject>(d.go);
        // The object must also be found by its name, which the next test relies on to show that no
        // such object was made.
        Assert.Same(go, Find.ByName("Light Beam Dynamic Mesh"));
        Assert.Equal(LocatorPosition, go.Transform.Position);
        var renderer = go.GetComponent<MeshRenderer>()!;
        Assert.Same(material, renderer.Material);
        Assert.Same(d.mesh, renderer.Mesh);
        Assert.Equal(4, d.mesh!.VertexCount);
        Assert.Empty(go.Components.OfType<Collider>());
    }

    [Fact]
    public void An_assigned_mesh_is_rebuilt_in_place_without_a_mesh_object()
    {
        var assigned = new Mesh("Designer's beam");
        // Turning is switched on so that the three steps below really rebuild the mesh; a beam at
        // rest would leave it alone.
        using var f = new BeamFixture(configure: d => { d.mesh = assigned; d.isTurning = true; });
        f.host.Step(3);
        var d = f.deformer;
        Assert.Null(d.go);
        Assert.Null(Find.ByName("Light Beam Dynamic Mesh"));
        Assert.Same(assigned, d.mesh);
        Assert.Equal(4, assigned.VertexCount);
        Assert.Equal([1, 3, 2, 0, 1, 2], assigned.Triangles);
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void The_beam_is_rebuilt_only_while_the_lighthouse_turns()
    {
        using var f = new BeamFixture();
        var d = f.deformer;
        // A copy, since the mesh is rebuilt in place and a live list would change along with it.
        var before = d.mesh!.Vertices.ToArray();
        int version = d.mesh.Version;
        // Narrowing the angle would change the far corners, so an unchanged version and unchanged
        // vertices show that no rebuild ran in these three frames.
        d.lightBeamAngle = 10f;
        f.host.Step(3);
        Assert.Equal(version, d.mesh.Version);
        Assert.Equal(before, d.mesh.Vertices);

        d.isTurning = true;
        f.host.Step();
        // Vertex 3 is the far right corner, which moves both when the wedge narrows and when the
        // lighthouse turns.
        Assert.NotEqual(before[3], d.mesh.Vertices[3]);
        var narrowed = d.mesh.Vertices[3];
        d.Transform.Rotation = Rotations.AngleAxis(20f, Vector3.UnitY);
        f.host.Step();
        Assert.NotEqual(narrowed, d.mesh.Vertices[3]);
    }

    /// <summary>
    /// The name is more than a label: the test looks for it inside the logged error, so it has to
    /// match the wording of the failure.
    /// </summary>
    public static TheoryData<string, Action> FailingScenes() => new()
    {
        {
            // The tiny rock's left shadow line ends too close to the right outer end and is dropped, its right one is not.
            "far-end points cannot be paired", () => Rock(10.22f, 17.27f, 0.005f)
        },
        {
            // A small rock sunk into the near face of a long block across the left of the wedge.
            "no boundary ends at the corner", () => { Block(-5.56f, 15.81f, 11.71f, 1.46f); Rock(-5.28f, 15f, 0.43f); }
        },
    };

    [Theory]
    [MemberData(nameof(FailingScenes))]
    public void An_abandoned_rebuild_keeps_the_last_mesh_leaves_the_object_and_switches_every_obstacle_back_on(string name, Action obstacles)
    {
        using var f = new BeamFixture();
        var d = f.deformer;
        var vertices = d.mesh!.Vertices.ToArray();
        var triangles = d.mesh.Triangles.ToArray();
        // The obstacles come after the fixture's first build, so there is a good mesh to keep. The
        // locator is moved as well, so a mesh object that followed it during the failed rebuild
        // would show up in the position check below.
        f.locator.Position = new Vector3(5f, 2f, 5f);
        obstacles();
        // Drops what was logged so far, so the single problem expected below belongs to this
        // rebuild.
        f.log.Clear();

        Assert.False(d.MakeLightBeam(), name);

        var error = Assert.Single(f.Problems);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("Light beam not rebuilt: ", error.Message);
        Assert.Contains(name, error.Message);
        Assert.Equal(vertices, d.mesh.Vertices);
        Assert.Equal(triangles, d.mesh.Triangles);
        Assert.Equal(LocatorPosition, d.go!.Transform.Position);
        // A trace that stops halfway must still undo its suspensions, or an obstacle would stay
        // switched off for whatever uses the colliders next.
        Assert.All(Find.All<Collider>(), c => Assert.Equal(0, c.SuspendCount));
    }

    [Fact]
    public void Every_triangle_faces_up_and_fills_the_lit_area_as_the_beam_sweeps_past_rocks()
    {
        using var f = new BeamFixture(() =>
        {
            Rock(0f, 25f, 2f);
            Rock(9f, 40f, 3f);
            Rock(-12f, 32f, 1.5f);
            Rock(30f, -20f, 4f);
            Rock(-25f, -28f, 2.5f);
            Rock(45f, 15f, 1f);
            Block(-35f, 10f, 4f, 2f, yaw: 30f);
            Block(20f, 55f, 6f, 3f, yaw: -15f);
            Block(-5f, -45f, 10f, 1f, yaw: 80f);
            Block(-50f, 45f, 3f, 3f, yaw: 45f, hideable: false);
        });
        var d = f.deformer;
        int shaded = 0;
        // Tries 72 headings, 0 to 355 degrees, with obstacles on every side, so the outline is
        // bent at many different angles.
        for (float yaw = 0f; yaw < 360f; yaw += 5f)
        {
            d.Transform.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
            Assert.True(d.MakeLightBeam(), $"yaw {yaw}: {string.Join(" | ", f.Problems.Select(p => p.Message))}");
            BeamChecks.AssertLoopClosed(d.trace.edges);
            BeamChecks.AssertMeshFillsLoop(d, $"yaw {yaw}");
            // More than the wedge's four corners means the outline bent round something. The count
            // guards against a sweep that passes because the beam hardly met an obstacle.
            if (d.trace.vertices.Count > 4) shaded++;
        }
        Assert.Empty(f.Problems);
        Assert.True(shaded > 20, $"only {shaded} headings met a rock");
    }

    [Fact]
    public void Away_from_the_origin_nearer_obstacles_are_traced_first()
    {
        // The near rock's right shadow line runs into the far one, which must not have been shaded yet.
        using var f = new BeamFixture(() => { Rock(0f, -180f, 1f); Rock(2.2f, -170f, 1f); }, position: new Vector3(0f, 0f, -200f));
        var d = f.deformer;
        Assert.True(d.MakeLightBeam());
        Assert.Empty(f.Problems);
        // Near rock: two corners and two far ends; on the far rock the line's hit and the corner it bends round.
        Assert.Equal(10, d.trace.vertices.Count);
        // The far rock's right corner is its centre 2.2 plus radius 1. The tolerance allows for
        // the light arriving at a slant, which turns the corner a little off the x axis.
        Assert.Contains(d.trace.vertices, v => Vector3.Distance(v, new Vector3(3.2f, 0f, -170f)) < 0.3f);
        BeamChecks.AssertMeshFillsLoop(d);
    }

    [Fact]
    public void A_rebuild_after_warm_up_makes_no_garbage()
    {
        using var f = new BeamFixture(() => { Rock(0f, 25f, 2f); Rock(9f, 40f, 3f); Block(-8f, 30f, 3f, 2f, yaw: 20f); });
        var d = f.deformer;
        bool lines = DebugLines.Enabled;
        // Debug lines are off so that the count covers the rebuild itself. The flag is static, so
        // the finally block restores it for other tests.
        DebugLines.Enabled = false;
        try
        {
            // The first builds may still grow lists and buffers; after them the same scene has to
            // fit into what is already there.
            for (int i = 0; i < 3; i++) Assert.True(d.MakeLightBeam());
            // This counter adds up what the thread has allocated and does not fall when garbage is
            // collected, so a collection in between can't hide an allocation.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) d.MakeLightBeam();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            DebugLines.Enabled = lines;
        }
    }

    // ---- the loop operations on hand-made loops (x/z squares, counter-clockwise seen from above) ----

    private static readonly Vector3 P0 = new(0f, 0f, 0f), P1 = new(2f, 0f, 0f), P2 = new(2f, 0f, 2f), P3 = new(0f, 0f, 2f);

    /// <summary>
    /// Starts from a cleared trace and adds the points in the order given, so point 0 is index 0 in
    /// the triangles checked later.
    /// </summary>
    private static BeamTrace<BeamOutlines.Outline> Trace(params Vector3[] points)
    {
        var t = BeamTraces.Cleared();
        t.vertices.AddRange(points);
        return t;
    }

    /// <summary>
    /// Edge i runs from point i to the next, and the last one closes the loop. The first point
    /// given decides which edge comes first in the list.
    /// </summary>
    private static List<Edge> Loop(params Vector3[] points) =>
        [.. points.Select((p, i) => new Edge(p, points[(i + 1) % points.Length]))];

    [Fact]
    public void A_point_on_the_side_of_an_ear_does_not_block_it()
    {
        var onDiagonal = new Vector3(1f, 0f, 1f);
        var d = Trace(P0, P1, P2, onDiagonal);
        d.TriangulateEdges(Loop(P0, P1, P2, onDiagonal));
        // The corner P1 is cut first although the fourth point lies on that ear's open side from
        // P2 to P0. What remains is the flat triangle 3, 2, 0.
        Assert.Equal([2, 1, 0, 3, 2, 0], d.triangles);
    }

    [Fact]
    public void A_straight_corner_is_not_cut_as_an_ear()
    {
        var midpoint = new Vector3(2f, 0f, 1f);
        var d = Trace(P0, P1, midpoint, P2, P3);
        // Starting at P1 puts the straight corner between the first two edges, where a search that
        // accepted it would cut a triangle without area.
        d.TriangulateEdges(Loop(P1, midpoint, P2, P3, P0));
        // Five edges make 5 - 2 = 3 triangles, hence nine indices.
        Assert.Equal(9, d.triangles.Count);
        var v = d.vertices;
        for (int i = 0; i < 9; i += 3)
            Assert.True(Mesh.FaceNormal(v[d.triangles[i]], v[d.triangles[i + 1]], v[d.triangles[i + 2]]).Y > 0f, $"triangle {i / 3}");
    }

    [Fact]
    public void Three_edges_are_one_triangle_without_an_ear_search()
    {
        var d = Trace(P0, P1, P2);
        // Clockwise: the ear search would find no convex corner, so only the direct path can draw it.
        d.TriangulateEdges(Loop(P0, P2, P1));
        // The triangle lists the loop's points backwards, so a clockwise loop comes out facing
        // down; the direct path does not correct the winding.
        Assert.Equal([1, 2, 0], d.triangles);
    }

    [Fact]
    public void Triangulation_reports_loose_neighbours_and_leftover_edges_and_goes_on()
    {
        var d = Trace(P0, P1, P2, P3);
        // The second edge starts half a unit past the end of the first, which leaves one break in
        // the loop.
        var gap = new Vector3(2f, 0f, 0.5f);
        using var log = new LogEntries();
        d.TriangulateEdges([new Edge(P0, P1), new Edge(gap, P2), new Edge(P2, P3), new Edge(P3, P0)]);
        Assert.Equal(
            "Edges not connected: Edge((0.0, 0.0, 0.0), (2.0, 0.0, 0.0)), Edge((2.0, 0.0, 0.5), (2.0, 0.0, 2.0))",
            Assert.Single(log.All, e => e.Level == LogLevel.Error).Message);
        // The break is reported but doesn't stop the work: four edges still give two triangles.
        Assert.Equal(6, d.triangles.Count);

        log.All.Clear();
        d.triangles.Clear();
        // Two edges enclose nothing, so no triangle is drawn and the leftover count is logged
        // instead.
        d.TriangulateEdges([new Edge(P0, P1), new Edge(P1, P0)]);
        Assert.Empty(d.triangles);
        Assert.Equal("Didn't draw a last triangle cause remaining edges was 2", Assert.Single(log.Problems).Message);
    }

    /// <summary>
    /// The point sits halfway along the side from P1 to P2, pushed outwards. Both edges at it lean
    /// by the named angle, so they meet at twice that angle: 0.1 degrees is merged and 0.4 is kept.
    /// In the last case the edge from P1 to itself has no direction at all.
    /// </summary>
    public static TheoryData<string, Vector3, int> Bends() => new()
    {
        // name, the point between P1 and P2, edges left
        { "0.05 degrees: merged", new Vector3(2f + MathF.Tan(0.05f * MathUtil.Deg2Rad), 0f, 1f), 4 },
        { "0.2 degrees: kept", new Vector3(2f + MathF.Tan(0.2f * MathUtil.Deg2Rad), 0f, 1f), 5 },
        { "on a zero-length edge: merged", P1, 4 },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void Nearly_straight_corners_are_merged_and_their_point_stays_unused(string name, Vector3 bend, int edgesLeft)
    {
        using var log = new LogEntries();
        var d = Trace(P0, P1, bend, P2, P3);
        d.edges.AddRange(Loop(P1, bend, P2, P3, P0));
        d.SmoothEdges();
        Assert.Equal(edgesLeft, d.edges.Count);
        BeamChecks.AssertLoopClosed(d.edges);
        // Merging changes the edges and leaves the vertex list alone, so indices handed out
        // earlier stay valid.
        Assert.Equal(5, d.vertices.Count);
        // A copy of the edges goes in, so triangulating cannot alter the trace's own loop.
        d.TriangulateEdges([.. d.edges]);
        Assert.Equal(3 * (edgesLeft - 2), d.triangles.Count);
        // Index 2 is the bend. When the bend equals P1, indices 1 and 2 stand for the same
        // position and either could be used, so that case is left out.
        if (edgesLeft == 4 && bend != P1) Assert.DoesNotContain(2, d.triangles);
        Assert.DoesNotContain(log.Problems, p => p.Level == LogLevel.Warning);
        _ = name;
    }
}
