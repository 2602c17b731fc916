/*
 * Turns the unordered boundary edges into triangle indices. Trace first has FixEdgeDirection and
 * SmoothEdges rework the shared edge list in place, then passes a copy to TriangulateEdges, which
 * eats it down by clipping ears. The order matters: smoothing takes list neighbours as joined
 * corners, and the ear test reads the sign of each turn, which only means something once the loop
 * runs one way. A BeamFailure thrown here makes Trace return false.
 */
using System.Globalization;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Events;
using Edge = Tidelight.Game.Beam.LightBeamDeformer.Edge;

namespace Tidelight.Game.Beam;

// The loop: the boundary ordered into one loop, straightened and cut into triangles.
public sealed partial class BeamTrace<TObstacle>
{
    /// <summary>Orders the boundary into one loop that starts at the right near corner and runs out along the right side.</summary>
    internal void FixEdgeDirection()
    {
        var work = edgeScratch;
        work.Clear();
        work.AddRange(edges);
        edges.Clear();

        Edge? edge = null;
        int found = 0;
        for (int i = 0; i < work.Count; i++)
        {
            // The near edge holds both corners, so it is passed over here and comes last in the
            // walk, closing the loop.
            if (!work[i].HasVertice(rightCorner) || work[i].HasVertice(leftCorner)) continue;
            edge ??= work[i];
            found++;
        }
        if (found != 1) throw new BeamFailure($"{found} edges leave the right near corner, not one");

        var v = rightCorner;
        while (edge is not null)
        {
            // Inverting makes each edge start where the previous one ended; the later steps rely
            // on p1 to p2 following the loop.
            if (!SamePoint(edge.p1, v)) edge.Invert();
            edges.Add(edge);
            work.Remove(edge);
            v = edge.GetOtherVertice(v);
            edge = null;
            for (int i = 0; i < work.Count; i++)
            {
                if (!work[i].HasVertice(v)) continue;
                edge = work[i];
                break;
            }
        }
        // Edges the walk never reached are dropped here and take no part in the mesh.
        work.Clear();
    }

    internal void SmoothEdges()
    {
        int i = 0;
        while (i < edges.Count)
        {
            var e = edges[i];
            var n = edges[(i + 1) % edges.Count];
            // After a merge i stays put, so the longer edge is tested against its new neighbour
            // too. The angle is in degrees.
            if (UnsignedAngle(e.GetEdgeVector(), n.GetEdgeVector()) < 0.1f) ClipEar(edges, e, n);
            else i++;
        }
    }

    internal void ClipEar(List<Edge> list, Edge e, Edge n)
    {
        list.Replace(e, NewEdge(e.p1, n.p2));
        list.Remove(n);
    }

    /// <summary>Ear clipping of the loop <paramref name="polygonEdges"/> (consumed) into <see cref="triangles"/>.</summary>
    internal void TriangulateEdges(List<Edge> polygonEdges)
    {
        if (polygonEdges.Count > 3)
        {
            int i = 0;
            while (i < polygonEdges.Count)
            {
                var e = polygonEdges[i];
                var n = polygonEdges[(i + 1) % polygonEdges.Count];
                var c = Vector3.Cross(e.GetEdgeVector(), n.GetEdgeVector());
                // Running out along (0,0,10) and then left along (-2,0,0) gives Y = 10 * -2 = -20,
                // a convex corner. Zero or more is a straight or inward corner, which cannot be an
                // ear.
                if (c.Y >= 0f)
                {
                    i++;
                    continue;
                }
                if (!SamePoint(e.p2, n.p1))
                {
                    Log.Error("Edges not connected: " + Format(e) + ", " + Format(n), logContext);
                }
                if (IntersectingSubpolygon(polygonEdges, e.p1, e.p2, n.p2))
                {
                    i++;
                    continue;
                }
                AddTriangle(polygonEdges, e, n);
                if (polygonEdges.Count <= 3) break;
                // Clipping changes the neighbouring corners, so one rejected earlier may now be an
                // ear. A whole pass without an ear ends the loop with more than three edges left,
                // which leads to the warning below.
                i = 0;
            }
        }

        if (polygonEdges.Count == 3)
        {
            // Walked backwards for the same winding as AddTriangle.
            for (int k = 2; k >= 0; k--) triangles.Add(IndexOfVertice(polygonEdges[k].p1));
            return;
        }
        DrawEdges(polygonEdges, Red);
        Log.Warning("Didn't draw a last triangle cause remaining edges was " + polygonEdges.Count.ToString(CultureInfo.InvariantCulture), logContext);
    }

    internal void AddTriangle(List<Edge> polygonEdges, Edge e, Edge n)
    {
        // Against the loop's direction: clockwise from above, so the visible side faces up.
        triangles.Add(IndexOfVertice(n.p2));
        triangles.Add(IndexOfVertice(e.p2));
        triangles.Add(IndexOfVertice(e.p1));
        ClipEar(polygonEdges, e, n);
    }

    internal static bool IntersectingSubpolygon(List<Edge> polygonEdges, Vector3 a, Vector3 b, Vector3 c)
    {
        for (int i = 0; i < polygonEdges.Count; i++)
        {
            // In a closed loop the start points alone cover every corner.
            var p = polygonEdges[i].p1;
            if (SamePoint(p, a) || SamePoint(p, b) || SamePoint(p, c)) continue;
            if (PointInTriangle(p, a, b, c)) return true;
        }
        return false;
    }

    internal static bool PointInTriangle(Vector3 x, Vector3 a, Vector3 b, Vector3 c) =>
        SameSide(x, c, a, b) && SameSide(x, b, a, c) && SameSide(x, a, b, c);

    internal static bool SameSide(Vector3 x, Vector3 y, Vector3 a, Vector3 b)
    {
        var k = b - a;
        // Both cross products point the same way when x and y lie on one side of the line ab. A
        // point on the line gives zero and counts as outside.
        return Vector3.Dot(Vector3.Cross(k, x - a), Vector3.Cross(k, y - a)) > 0f;
    }

    private int IndexOfVertice(Vector3 v)
    {
        for (int i = 0; i < vertices.Count; i++)
        {
            var w = vertices[i];
            // Exact comparison: corners must be unaltered copies of listed vertices. Of
            // duplicates, the first is used.
            if (w.X == v.X && w.Y == v.Y && w.Z == v.Z) return i;
        }
        // A triangle pointing outside the vertex list would break the draw; keep the last good mesh instead.
        throw new BeamFailure($"the corner {Format(v)} is not in the vertex list");
    }
}
