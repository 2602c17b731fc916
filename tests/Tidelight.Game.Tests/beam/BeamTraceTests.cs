/*
 * Checks the beam trace against hand-placed outlines and against the collider-based deformer.
 * Tests with worked-out expectations go through the private Trace helper, which also checks that
 * no outline stays suspended, and then read the vertices and triangles. Area, Covers and Shoelace
 * measure the drawn triangles in x/z, so a lit shape can be judged without fixing how it was cut
 * up. The layout theory builds one scene twice, as colliders and as outlines, and expects both
 * traces to agree down to vertex and triangle order.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Beam;
using Outline = Tidelight.Game.Tests.Beam.BeamOutlines.Outline;

namespace Tidelight.Game.Tests.Beam;

/// <summary>The trace on its own, against plain outlines: no world, no physics, no mesh.</summary>
public class BeamTraceTests
{
    /// <summary>
    /// Returns the trace's own verdict rather than asserting it. The suspend counts are checked
    /// before returning, so a trace that gives up must put them back to 0 as well.
    /// </summary>
    private static bool Trace(BeamOutlines sea, out BeamTrace<Outline> trace, BeamWedge? wedge = null)
    {
        trace = new BeamTrace<Outline>();
        bool traced = trace.Trace(BeamTraces.Ahead, wedge ?? BeamTraces.Wedge, sea, sea.Casters);
        Assert.All(sea.All, o => Assert.Equal(0, o.Suspended));
        return traced;
    }

    [Theory]
    [InlineData(30f, 1f, 100f)]
    [InlineData(10f, 2f, 40f)]
    public void An_empty_sea_gives_the_whole_wedge(float halfAngle, float width, float length)
    {
        Assert.True(Trace(new BeamOutlines(), out var t, new BeamWedge(halfAngle, 0.5f, width, length)));

        // Turning +Z by a positive angle about Y tips it towards +X, so this is the right side's
        // direction; the left side is the same with X negated.
        var side = Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(halfAngle, Vector3.UnitY));
        var left = new Vector3(-width / 2f, 0f, 0.5f);
        var right = new Vector3(width / 2f, 0f, 0.5f);
        // The order is part of the check, because the triangle indices refer to it: near left, far
        // left, near right, far right.
        Vector3[] expected = [left, left + new Vector3(-side.X, 0f, side.Z) * length, right, right + side * length];
        Assert.Equal(4, t.Vertices.Length);
        for (int i = 0; i < 4; i++) BeamChecks.AssertNear(expected[i], t.Vertices[i]);
        Assert.Equal([1, 3, 2, 0, 1, 2], t.Triangles.ToArray());
        // The lit area is a trapezium. For 30 degrees, width 1 and length 100 the far width is 1 +
        // 2 * 0.5 * 100 = 101, the depth 86.6 and the area about 4417.
        float farWidth = width + 2f * side.X * length;
        Assert.Equal((width + farWidth) / 2f * side.Z * length, Area(t), 0.01f);
        Assert.Null(t.Failure);
    }

    [Fact]
    public void One_box_ahead_cuts_its_shadow_out_of_the_wedge()
    {
        var sea = new BeamOutlines();
        sea.Box(0f, 30f, 4f, 2f);
        Assert.True(Trace(sea, out var t));

        // The shadow lines leave the box's near corners along the light from the focus point, 0.5 behind the beam,
        // and run for the length left beyond the box's centre.
        var focus = new Vector3(0f, 0f, -0.5f);
        var nearLeft = new Vector3(-2f, 0f, 29f);
        var nearRight = new Vector3(2f, 0f, 29f);
        var farLeft = nearLeft + Vector3.Normalize(nearLeft - focus) * 70f;
        var farRight = nearRight + Vector3.Normalize(nearRight - focus) * 70f;
        // The wedge's own four corners plus the box's two near corners and the two far ends of its
        // shadow lines.
        Assert.Equal(8, t.Vertices.Length);
        foreach (var corner in new[] { nearLeft, nearRight, farLeft, farRight })
            Assert.Contains(t.Vertices.ToArray(), v => Vector3.Distance(v, corner) < 1e-3f);

        // The lit area runs out along the right side, round the shadow and back along the left side.
        var rightCorner = new Vector3(0.5f, 0f, 0.5f);
        var leftCorner = new Vector3(-0.5f, 0f, 0.5f);
        var side = Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(30f, Vector3.UnitY)) * 100f;
        // The points run counter-clockwise, so Shoelace gives a positive area that can be compared
        // with Area, which adds up absolute values.
        float lit = Shoelace(rightCorner, rightCorner + side, farRight, nearRight, nearLeft, farLeft, leftCorner + new Vector3(-side.X, 0f, side.Z), leftCorner);
        Assert.Equal(lit, Area(t), 0.05f);
        Assert.False(Covers(t, new Vector3(0f, 0f, 60f)), "the shadow is lit");
        Assert.False(Covers(t, new Vector3(0f, 0f, 30f)), "the box is lit");
        Assert.True(Covers(t, new Vector3(0f, 0f, 20f)), "the sea before the box is dark");
        // At z = 60 the shadow reaches about 4.1 to either side and the wedge about 34.9, so x =
        // 12 lies in the light between them.
        Assert.True(Covers(t, new Vector3(12f, 0f, 60f)), "the sea beside the shadow is dark");
        BeamChecks.AssertTrianglesFillLoop(t.vertices, t.triangles, t.edges);
    }

    [Fact]
    public void An_obstacle_across_the_near_edge_is_drawn_over_and_switched_back_on()
    {
        var sea = new BeamOutlines();
        // The box covers x -3 to 3 and z -1 to 2, so the whole near edge, at z = 0.5 from x -0.5
        // to 0.5, starts inside it. The plain four-corner wedge is still expected.
        var islet = sea.Box(0f, 0.5f, 6f, 3f, hideable: false);
        Assert.True(Trace(sea, out var t));
        Assert.Equal(4, t.Vertices.Length);
        Assert.Equal(0, islet.Suspended);
    }

    /// <summary>
    /// For a circle A is the radius, while B and Yaw go unread. The expected count holds for both
    /// traces, and a 0 makes the test require that both fail.
    /// </summary>
    public static TheoryData<string, (char Kind, float X, float Z, float A, float B, float Yaw, bool Hideable)[], float, int> Layouts() => new()
    {
        // name, obstacles (kind b = box: width, depth; c = circle: radius), beam yaw, vertices (0: the trace fails)
        { "one box inside", [('b', 0f, 30f, 4f, 2f, 0f, true)], 0f, 8 },
        { "a turned box and a rock", [('b', -6f, 25f, 3f, 1.5f, 35f, true), ('c', 8f, 45f, 2f, 0f, 0f, true)], 0f, 12 },
        { "a wall across", [('b', 0f, 40f, 200f, 2f, 0f, false)], 0f, 4 },
        { "sticking out of the right side", [('c', 14f, 30f, 4f, 0f, 0f, true)], 0f, 6 },
        { "a touching pair", [('c', 0f, 30f, 2f, 0f, 0f, true), ('c', -3f, 30.5f, 1.2f, 0f, 0f, false)], 0f, 9 },
        {
            "a field seen turned",
            [('b', -35f, 10f, 4f, 2f, 30f, true), ('c', 9f, 40f, 3f, 0f, 0f, true), ('b', 20f, 55f, 6f, 3f, -15f, true), ('c', 30f, 20f, 1.5f, 0f, 0f, true)],
            25f, 12
        },
        { "far-end points that cannot be paired", [('c', 10.22f, 17.27f, 0.005f, 0f, 0f, true)], 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Outlines_trace_the_same_shape_as_the_colliders_in_a_world(
        string name, (char Kind, float X, float Z, float A, float B, float Yaw, bool Hideable)[] layout, float yaw, int vertices)
    {
        using var world = new BeamFixture(() =>
        {
            foreach (var o in layout)
            {
                if (o.Kind == 'b') BeamFixture.Block(o.X, o.Z, o.A, o.B, o.Yaw, o.Hideable);
                else BeamFixture.Rock(o.X, o.Z, o.A, o.Hideable);
            }
        }, yaw: yaw);
        var d = world.deformer;
        bool drawn = d.MakeLightBeam();
        var sea = new BeamOutlines();
        foreach (var o in layout)
        {
            if (o.Kind == 'b') sea.Box(o.X, o.Z, o.A, o.B, o.Yaw, o.Hideable);
            else sea.Circle(o.X, o.Z, o.A, o.Hideable);
        }

        // The frame and wedge are read from the deformer itself, so both traces start from the
        // same pose and any difference comes from the obstacles.
        var frame = new BeamFrame(d.Transform.Position, d.Transform.Forward, d.Transform.Right, d.Transform.Up);
        var t = new BeamTrace<Outline>();
        Assert.Equal(drawn, t.Trace(frame, d.Wedge, sea, sea.Casters));
        Assert.All(sea.All, o => Assert.Equal(0, o.Suspended));
        // Giving up must also happen for the same reason; when both succeed, this compares two
        // empty failures.
        Assert.Equal(d.trace.Failure, t.Failure);
        if (!drawn)
        {
            Assert.Equal(0, vertices);
            return;
        }
        Assert.Equal(vertices, d.trace.Vertices.Length);
        Assert.Equal(vertices, t.Vertices.Length);
        // Points are compared index by index, so the outlines must yield them in the colliders'
        // order too. The triangle lists below can match exactly only because of that.
        for (int i = 0; i < t.Vertices.Length; i++) BeamChecks.AssertNear(d.trace.Vertices[i], t.Vertices[i], 1e-3f);
        Assert.Equal(d.trace.Triangles.ToArray(), t.Triangles.ToArray());
        // The name just labels the case in the test results; the discard keeps the parameter used.
        _ = name;
    }

    /// <summary>
    /// Takes each triangle's absolute area, so overlapping or flipped triangles add to the sum
    /// instead of cancelling out.
    /// </summary>
    private static float Area(BeamTrace<Outline> t)
    {
        var v = t.Vertices;
        var tri = t.Triangles;
        float sum = 0f;
        for (int i = 0; i < tri.Length; i += 3) sum += MathF.Abs(Shoelace(v[tri[i]], v[tri[i + 1]], v[tri[i + 2]]));
        return sum;
    }

    /// <summary>
    /// A point lies in a triangle when the three triangles it forms with the sides add up to the
    /// whole; outside, they add up to more. Points on a side count as covered. The tolerance grows
    /// with the triangle, about 0.01 for an area of 100.
    /// </summary>
    private static bool Covers(BeamTrace<Outline> t, Vector3 p)
    {
        var v = t.Vertices;
        var tri = t.Triangles;
        for (int i = 0; i < tri.Length; i += 3)
        {
            var (a, b, c) = (v[tri[i]], v[tri[i + 1]], v[tri[i + 2]]);
            float total = MathF.Abs(Shoelace(a, b, c));
            float parts = MathF.Abs(Shoelace(p, b, c)) + MathF.Abs(Shoelace(a, p, c)) + MathF.Abs(Shoelace(a, b, p));
            if (MathF.Abs(parts - total) <= 1e-4f * (total + 1f)) return true;
        }
        return false;
    }

    /// <summary>The area of a polygon in x/z, positive counter-clockwise seen from above.</summary>
    private static float Shoelace(params Vector3[] points)
    {
        // Summed in double because large cross products of far-off points nearly cancel. The
        // square (0,0), (2,0), (2,2), (0,2) sums to 8 and gives 4.
        double sum = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            // The remainder joins the last point back to the first, so callers don't repeat the
            // starting point.
            var b = points[(i + 1) % points.Length];
            sum += (double)a.X * b.Z - (double)b.X * a.Z;
        }
        return (float)(sum / 2);
    }
}
