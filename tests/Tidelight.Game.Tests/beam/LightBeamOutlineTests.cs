/*
 * Checks where the beam's outline runs: the corners, shadow lines and far-end points that the
 * deformer's trace yields for small scenes. Scene tests build a BeamFixture and read the trace's
 * vertices, edges and end points, whose first four vertices are near left, far left, near right
 * and far right when nothing bends the sides. Two further tests call the far-end steps directly on
 * a cleared trace, with points placed by AtLightAngle. The expected positions follow from a wedge
 * of 30 degrees to either side, width 1, starting at z = 0.5 and 100 long.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Beam;
using static Tidelight.Game.Tests.Beam.BeamFixture;

namespace Tidelight.Game.Tests.Beam;

public class LightBeamOutlineTests
{
    private static readonly float Sin30 = MathF.Sin(30f * MathUtil.Deg2Rad);
    private static readonly float Cos30 = MathF.Cos(30f * MathUtil.Deg2Rad);

    [Fact]
    public void An_empty_wedge_is_four_corners_and_two_triangles()
    {
        using var f = new BeamFixture();
        var d = f.deformer;
        var leftCorner = new Vector3(-0.5f, 0f, 0.5f);
        var rightCorner = new Vector3(0.5f, 0f, 0.5f);
        Assert.Equal(4, d.trace.vertices.Count);
        AssertNear(leftCorner, d.trace.vertices[0]);
        AssertNear(leftCorner + new Vector3(-Sin30, 0f, Cos30) * 100f, d.trace.vertices[1]);
        AssertNear(rightCorner, d.trace.vertices[2]);
        AssertNear(rightCorner + new Vector3(Sin30, 0f, Cos30) * 100f, d.trace.vertices[3]);
        Assert.Equal(4, d.trace.edges.Count);
        Assert.Equal([1, 3, 2, 0, 1, 2], d.trace.triangles);
        Assert.Equal([1, 3, 2, 0, 1, 2], d.mesh!.Triangles);
        BeamChecks.AssertMeshFillsLoop(d);
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// The empty wedge has four vertices and two far-end points, its outer ends. A shadow inside it
    /// adds two corners and two far ends, giving 8 and 4. Where a wall stops both sides, no far-end
    /// point is left.
    /// </summary>
    public static TheoryData<string, Action, int, int> Scenes() => new()
    {
        // name, obstacles, vertices, far-end points
        { "one rock inside: front, two shadow lines, far edge split", () => Rock(0f, 30f, 2f), 8, 4 },
        { "a wall across: near edge, both sides up to it, its face", () => Block(0f, 40f, 200f, 2f, hideable: false), 4, 0 },
        { "sticking out, on the shadow layers: the right side bends round it", () => Rock(14f, 30f, 4f), 6, 2 },
        { "sticking out, off the shadow layers: no shadow of its own", () => Rock(14f, 30f, 4f, layer: OtherLayer), 4, 2 },
        { "beyond the far end: no shadow", () => Rock(0f, 120f, 5f), 4, 2 },
        { "behind the lighthouse: not a candidate", () => Rock(0f, -10f, 2f), 4, 2 },
        {
            "a corner touching another obstacle: the shadow line runs on round it",
            () => { Rock(0f, 30f, 2f); Rock(-3f, 30.5f, 1.2f, hideable: false); }, 9, 4
        },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_outline_bends_round_obstacles_and_the_mesh_fills_it(string name, Action obstacles, int vertexCount, int endPointCount)
    {
        using var f = new BeamFixture(obstacles);
        var d = f.deformer;
        Assert.True(d.MakeLightBeam(), name);
        Assert.Empty(f.Problems);
        Assert.Equal(vertexCount, d.trace.vertices.Count);
        Assert.Equal(endPointCount, d.trace.endPoints.Count);
        // As many edges as vertices, together with the closed loop checked next, means that no
        // point is left over and no side is doubled.
        Assert.Equal(vertexCount, d.trace.edges.Count);
        BeamChecks.AssertLoopClosed(d.trace.edges);
        BeamChecks.AssertMeshFillsLoop(d, name);
    }

    [Fact]
    public void A_rock_inside_adds_its_front_and_splits_the_far_edge()
    {
        using var f = new BeamFixture(() => Rock(0f, 30f, 2f));
        var d = f.deformer;
        // The corners are the rock's centre plus and minus its radius, square to the light. The
        // true tangent points would lie about 0.13 nearer, outside the tolerance used here.
        var left = new Vector3(-2f, 0f, 30f);
        var right = new Vector3(2f, 0f, 30f);
        Assert.Contains(d.trace.edges, e => Near(e.p1, right) && Near(e.p2, left));
        // Two far edges, one on each side of the shadow, and none across it from outer end to outer end.
        Assert.Equal(2, d.trace.edges.Count(e => e.p1.Z > 80f && e.p2.Z > 80f));
        Assert.DoesNotContain(new LightBeamDeformer.Edge(d.trace.vertices[1], d.trace.vertices[3]), d.trace.edges);
        Assert.All(d.trace.endPoints, p => Assert.InRange(p.Z, 80f, 110f));
    }

    [Fact]
    public void A_wall_leaves_its_face_between_the_two_hits_and_drops_the_corner_bent_round()
    {
        using var f = new BeamFixture(() => Block(0f, 40f, 200f, 2f, hideable: false));
        var d = f.deformer;
        // The sides start 0.5 out at z = 0.5 and meet the wall's near face at 39, which is 38.5
        // further on, so x = 0.5 + 38.5 * tan 30, about 22.7.
        float x = 0.5f + 38.5f * Sin30 / Cos30;
        AssertNear(new Vector3(-x, 0f, 39f), d.trace.vertices[1], 1e-2f);
        AssertNear(new Vector3(x, 0f, 39f), d.trace.vertices[3], 1e-2f);
        // The wall's own ends are at x = -100 and 100, far outside the wedge; a corner the trace
        // bent round there must not stay in the list.
        Assert.DoesNotContain(d.trace.vertices, v => MathF.Abs(v.X) > 99f);
        Assert.Contains(d.trace.edges, e => Near(e.p1, d.trace.vertices[3]) && Near(e.p2, d.trace.vertices[1]));
    }

    [Fact]
    public void A_touching_obstacle_carries_the_shadow_line_round_its_far_side()
    {
        // The centres are about 3.04 apart and the radii add up to 3.2, so the rocks overlap, and
        // the first rock's left corner (-2, 30) lies inside the second.
        using var f = new BeamFixture(() => { Rock(0f, 30f, 2f); Rock(-3f, 30.5f, 1.2f, hideable: false); });
        var d = f.deformer;
        var corner = new Vector3(-2f, 0f, 30f);
        var edge = Assert.Single(d.trace.edges, e => Near(e.p1, corner) && e.p2.Z < 35f && e.p2.X < -4f);
        // The second rock's far side is its centre -3 less the radius 1.2. The line goes there
        // straight from the first rock's corner, without an extra point where the rocks meet.
        AssertNear(new Vector3(-4.2f, 0f, 30.5f), edge.p2, 0.05f);
    }

    /// <summary>
    /// A point 0.05 degrees inside an outer end is dropped or kept depending on blockRight: true
    /// drops it at the right end, false at the left. Half a degree outside the wedge it is dropped
    /// even with the flag that keeps its neighbour just inside.
    /// </summary>
    public static TheoryData<float, bool, bool> FarEndCandidates() => new()
    {
        // light angle of the candidate, blockRight, added
        { 0f, true, true },
        { 0f, false, true },
        { 29.95f, true, false },
        { 29.95f, false, true },
        { -29.95f, false, false },
        { -29.95f, true, true },
        { 30.5f, false, false },
        { -30.5f, true, false },
    };

    [Theory]
    [MemberData(nameof(FarEndCandidates))]
    public void Far_end_points_next_to_an_outer_end_or_outside_the_wedge_are_left_out(float angle, bool blockRight, bool added)
    {
        var t = BeamTraces.Cleared();
        t.leftEnd = AtLightAngle(t.focusPoint, -30f);
        t.rightEnd = AtLightAngle(t.focusPoint, 30f);
        // With no end points stored yet there is nothing to compare against, so the candidate is
        // accepted. The outer ends must be added before the real check.
        Assert.True(t.ShouldAddEndPoint(AtLightAngle(t.focusPoint, angle), blockRight), "the first two always go in");
        t.endPoints.Add(t.leftEnd);
        t.endPoints.Add(t.rightEnd);
        Assert.Equal(added, t.ShouldAddEndPoint(AtLightAngle(t.focusPoint, angle), blockRight));
    }

    [Fact]
    public void Paired_far_ends_without_width_are_removed_and_their_boundaries_joined()
    {
        var t = BeamTraces.Cleared();
        Vector3 a = new(-1f, 0f, 10f), b = new(1f, 0f, 10f);
        // The two far ends are 0.04 degrees apart, about 0.08 at a distance of 120, too narrow to
        // count as a lit strip.
        Vector3 p = AtLightAngle(t.focusPoint, -0.02f), q = AtLightAngle(t.focusPoint, 0.02f);
        t.vertices.AddRange([a, p, b, q]);
        t.edges.Add(new LightBeamDeformer.Edge(a, p));
        t.edges.Add(new LightBeamDeformer.Edge(b, q));
        t.endPoints.AddRange([q, p]);
        t.AddEndpointEdges();
        // Both far ends leave the vertex list, and their two edges become one that runs from b to
        // a, which keeps the loop's direction.
        Assert.Equal([a, b], t.vertices);
        var joined = Assert.Single(t.edges);
        Assert.Equal(new LightBeamDeformer.Edge(b, a), joined);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_focused_beam_is_a_strip_lit_from_far_behind(float width)
    {
        using var f = new BeamFixture(configure: d => { d.lightBeamAngle = 0.1f; d.lightBeamWidth = width; });
        var d = f.deformer;
        // The focus point lies where the two sides would meet behind the beam: half the width
        // divided by tan 0.1 degrees, which is 286.5 for width 1 and twice that for width 2.
        Assert.Equal(286.5f * width, d.nearRenderLimit - d.trace.focusPoint.Z, 0.1f);
        Assert.Equal(4, d.trace.vertices.Count);
        float farWidth = d.trace.vertices[3].X - d.trace.vertices[1].X;
        // Over a length of 100 the sides spread by 2 * 100 * sin 0.1 degrees, about 0.35 in all,
        // whatever the width.
        Assert.InRange(farWidth, width, width + 0.4f);
        BeamChecks.AssertMeshFillsLoop(d);
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// Angles are measured at the focus point, not at the beam's near edge; 0 is straight ahead and
    /// positive turns towards +X.
    /// </summary>
    private static Vector3 AtLightAngle(Vector3 focusPoint, float angle) =>
        focusPoint + Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(angle, Vector3.UnitY)) * 120f;

    private static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-2f) => Vector3.Distance(a, b) <= tolerance;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        BeamChecks.AssertNear(expected, actual, tolerance);
}
