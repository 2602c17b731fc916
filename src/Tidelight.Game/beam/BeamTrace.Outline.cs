using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Events;
using Chain = Tidelight.Game.Beam.LightBeamDeformer.Chain;
using Edge = Tidelight.Game.Beam.LightBeamDeformer.Edge;

namespace Tidelight.Game.Beam;

// The outline: the lit area's boundaries traced round the obstacles, the shadows in the middle and the far end.
public sealed partial class BeamTrace<TObstacle>
{
    /// <summary>
    /// Switches off, until the trace ends, every obstacle that holds a near corner or lies across the near edge. A ray
    /// cast from inside an obstacle does not meet it, so one boundary starting inside the shore the lighthouse walks
    /// past would run through it to the far end while the other, starting outside, bent round it and ended on its
    /// far side: one far-end point, and the trace lost. Left out, the obstacle is passed by both boundaries alike.
    /// </summary>
    internal void LeaveOutObstaclesAtTheNearEdge()
    {
        var left = framePosition + nearVec - nearRightVec;
        var right = framePosition + nearVec + nearRightVec;
        LeaveOutObstaclesHolding(left);
        LeaveOutObstaclesHolding(right);
        obstacles!.RaycastAll(left, frameRight, lightBeamWidth, nearEdgeHits);
        for (int i = 0; i < nearEdgeHits.Count; i++) LeaveOut(nearEdgeHits[i]);
        nearEdgeHits.Clear();
    }

    private void LeaveOutObstaclesHolding(Vector3 point)
    {
        // One answer a query: each obstacle found is switched off so that the next query can find another beneath it.
        while (obstacles!.OverlapPoint(point) is { } c) LeaveOut(c);
    }

    private void LeaveOut(TObstacle c)
    {
        if (leftOut.Contains(c)) return;
        leftOut.Add(c);
        obstacles!.Suspend(c);
    }

    internal void BringBackLeftOutObstacles()
    {
        for (int i = 0; i < leftOut.Count; i++) obstacles!.Resume(leftOut[i]);
        leftOut.Clear();
    }

    internal void CreateOuterEdges()
    {
        lastCollider = null;
        leftCorner = framePosition + nearVec - nearRightVec;
        vertices.Add(leftCorner);
        StartNewChain();
        FindEdgeToFarEnd(-lightBeamAngle, leftCorner, lightBeamLength, false);
        leftEnd = ChainEnd(currentChain!);
        currentChain = null;
        lastCollider = null;
        lastVertice = leftCorner;

        rightCorner = framePosition + nearVec + nearRightVec;
        AddVertice(rightCorner);
        StartNewChain();
        FindEdgeToFarEnd(lightBeamAngle, rightCorner, lightBeamLength, true);
        rightEnd = ChainEnd(currentChain!);
        currentChain = null;
    }

    internal void MakeShadowsInMiddle()
    {
        var p = framePosition;
        var f = frameForward;
        candidates.Clear();
        for (int k = 0; k < casters.Count; k++)
        {
            var c = casters[k];
            var x = obstacles!.PositionOf(c);
            if (Vector3.Dot(x - p, f) <= 0f || UnsignedAngle(x - focusPoint, f) > lightBeamAngle) continue;
            // Nearest first, measured from the lighthouse: a shadow line that runs into a farther obstacle must
            // find it not yet traced, or the two outlines cannot be joined.
            float ahead = Vector3.Dot(x - p, f);
            float key = ahead * ahead;
            int at = candidates.Count;
            while (at > 0 && candidates[at - 1].Key > key) at--;
            candidates.Insert(at, (key, c));
        }

        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i].Collider;
            if (blockedLeftPoints.Contains(c) || blockedRightPoints.Contains(c) || leftOut.Contains(c)) continue;
            var l = FindColliderEdge(c, false);
            var rt = FindColliderEdge(c, true);
            if (GetLightAngleAtPoint(l) < -lightBeamAngle || GetLightAngleAtPoint(rt) > lightBeamAngle) continue;
            // Behind a wall that both boundaries closed the lit area along (the shore seen from off the islet), a
            // hiding place is in the dark already: the far ends of its shadow lines would have no partners.
            if (InShade(l, c) || InShade(rt, c)) continue;
            var sl = GetSecondaryCollider(l, c);
            var sr = GetSecondaryCollider(rt, c);
            if (!IgnoreSecondaryCollider(sl) || !IgnoreSecondaryCollider(sr)) continue;
            float remaining = lightBeamLength - Vector3.Distance(p, obstacles!.PositionOf(c));
            // Beyond the far end there is nothing to shade; a negative length would trace the shadow backwards.
            if (remaining <= 0f) continue;

            obstacles!.Suspend(c);
            try
            {
                blockedLeftPoints.Add(c);
                blockedRightPoints.Add(c);

                lastCollider = c;
                lastVertice = l;
                vertices.Add(l);
                StartNewChain();
                ContinueFromColliderCorner(remaining, true, l, sl);
                currentChain = null;

                lastCollider = c;
                lastVertice = l;
                AddVertice(rt);

                StartNewChain();
                ContinueFromColliderCorner(remaining, false, rt, sr);
                currentChain = null;
            }
            finally
            {
                obstacles!.Resume(c);
            }
        }
    }

    /// <summary>
    /// Whether another obstacle stands between the near edge and <paramref name="corner"/> of <paramref name="c"/>, on the
    /// line the light comes along from the focus point.
    /// </summary>
    internal bool InShade(Vector3 corner, TObstacle c)
    {
        var along = corner - focusPoint;
        float ahead = Vector3.Dot(along, frameForward);
        float edge = Vector3.Dot(framePosition + nearVec - focusPoint, frameForward);
        // A corner at or behind the near edge is where the light starts: nothing stands before it.
        if (ahead <= edge) return false;
        var start = focusPoint + along * (edge / ahead);
        var toCorner = corner - start;
        float distance = toCorner.Length();
        if (distance < 1e-4f) return false;
        return obstacles!.Raycast(start, toCorner / distance, distance, out var hit) && !ReferenceEquals(hit.Obstacle, c);
    }

    internal void AddEndpointEdges()
    {
        // Insertion sort: stable, and it needs no comparer object.
        for (int i = 1; i < endPoints.Count; i++)
        {
            var point = endPoints[i];
            int j = i;
            while (j > 0 && ComparePointsByRightness(point, endPoints[j - 1]))
            {
                endPoints[j] = endPoints[j - 1];
                j--;
            }
            endPoints[j] = point;
        }

        int pairs = endPoints.Count / 2;
        for (int i = 0; i < pairs; i++)
        {
            var p = endPoints[2 * i];
            var q = endPoints[2 * i + 1];
            if (MathF.Abs(Leftness(p) - Leftness(q)) < 0.1f) RemovePoints(p, q);
            else edges.Add(NewEdge(p, q));
        }

        if (endPoints.Count % 2 != 0)
        {
            DrawEdges(edges, Green);
            diagnostics?.Add(leftEnd, rightEnd, Red);
            throw new BeamFailure($"{endPoints.Count} far-end points cannot be paired");
        }
    }

    internal void AddVertice(Vector3 v)
    {
        vertices.Add(v);
        var edge = NewEdge(lastVertice, v);
        edges.Add(edge);
        currentChain?.AddEdge(edge);
        lastVertice = v;
    }

    internal void StartNewChain()
    {
        var chain = NewChain();
        verticeChains.Add(chain);
        currentChain = chain;
    }

    internal void FindEdgeToFarEnd(float angle, Vector3 origin, float remaining, bool blockRight)
    {
        lastVertice = origin;
        var direction = Vector3.Transform(frameForward, Rotations.AngleAxis(angle, Vector3.UnitY));
        if (obstacles!.Raycast(origin, direction, remaining, out var hit))
        {
            if (!ReferenceEquals(hit.Obstacle, lastCollider))
            {
                AddVertice(hit.Point);
                HitCollider(remaining - hit.Distance, blockRight, hit.Obstacle);
            }
            else
            {
                Log.Error("Hit same collider again. Stopping.", logContext);
            }
            return;
        }
        var end = origin + direction * remaining;
        if (!ShouldAddEndPoint(end, blockRight)) return;
        AddVertice(end);
        endPoints.Add(end);
    }

    internal bool ShouldAddEndPoint(Vector3 end, bool blockRight)
    {
        if (endPoints.Count < 2) return true;
        float a = GetLightAngleAtPoint(end);
        float l = GetLightAngleAtPoint(leftEnd);
        float r = GetLightAngleAtPoint(rightEnd);
        if (!(l < a && a < r)) return false;
        return blockRight ? MathF.Abs(a - r) >= 0.1f : MathF.Abs(a - l) >= 0.1f;
    }

    internal void HitCollider(float remaining, bool blockRight, TObstacle col)
    {
        lastCollider = col;
        (blockRight ? blockedRightPoints : blockedLeftPoints).Add(col);
        if ((blockRight ? blockedLeftPoints : blockedRightPoints).Contains(col))
        {
            // Another boundary bent round this obstacle from the other side: close the lit area along its face.
            var chainStart = FindColliderEdge(col, blockRight);
            var e = RemoveVerticeChain(chainStart)
                ?? throw new BeamFailure($"no boundary ends at the corner {Format(chainStart)} of {col}");
            var o = e.GetOtherVertice(chainStart);
            edges.Replace(e, NewEdge(lastVertice, o));
            return;
        }
        var v = FindColliderEdge(col, !blockRight);
        AddVertice(v);
        CheckAndContinueFromColliderCorner(remaining, blockRight, v, col);
    }

    internal void CheckAndContinueFromColliderCorner(float remaining, bool blockRight, Vector3 corner, TObstacle col)
    {
        var secondary = GetSecondaryCollider(corner, col);
        obstacles!.Suspend(col);
        try
        {
            ContinueFromColliderCorner(remaining, blockRight, corner, secondary);
        }
        finally
        {
            obstacles!.Resume(col);
        }
    }

    internal void ContinueFromColliderCorner(float remaining, bool blockRight, Vector3 corner, TObstacle? colliderAtStart)
    {
        float a = GetLightAngleAtPoint(corner);
        if (MathF.Abs(a) > lightBeamAngle)
        {
            // Past the edge the boundary bends towards, the corner is met again from the other side (a wall across the
            // wedge): the boundary ends there. Past the edge on its own shadow side it can only be a boundary grazing an
            // obstacle at the wedge's edge (the outer boundaries are not rays from the focus point and the silhouette
            // corners are probes, so a corner may read a hair wider than the wedge): it runs on along that edge, or its
            // far end would be missing and the whole trace lost.
            bool onShadowSide = blockRight ? a > 0f : a < 0f;
            if (!onShadowSide)
            {
                // A wall of touching obstacles: run on along the next one, so that the other boundary, meeting it,
                // closes the lit area along the wall instead of leaving both boundaries hanging.
                if (colliderAtStart is not null && !(blockRight ? blockedRightPoints : blockedLeftPoints).Contains(colliderAtStart))
                    HitCollider(remaining, blockRight, colliderAtStart);
                return;
            }
            a = blockRight ? lightBeamAngle : -lightBeamAngle;
        }
        if (colliderAtStart is null) FindEdgeToFarEnd(a, corner, remaining, blockRight);
        else if (!(blockRight ? blockedRightPoints : blockedLeftPoints).Contains(colliderAtStart))
            HitCollider(remaining, blockRight, colliderAtStart);
    }

    internal TObstacle? GetSecondaryCollider(Vector3 corner, TObstacle primaryCollider)
    {
        // Hiding the primary lets the single-answer query report whatever else is there.
        obstacles!.Suspend(primaryCollider);
        try
        {
            return obstacles.OverlapPoint(corner);
        }
        finally
        {
            obstacles.Resume(primaryCollider);
        }
    }

    internal bool IgnoreSecondaryCollider(TObstacle? c) =>
        c is null || (!blockedRightPoints.Contains(c) && !blockedLeftPoints.Contains(c));

    /// <summary>The point of <paramref name="col"/> a boundary bends round on the given side, seen from the lighthouse.</summary>
    internal Vector3 FindColliderEdge(TObstacle col, bool rightSide)
    {
        var side = rightSide ? frameRight : -frameRight;
        var centre = obstacles!.PositionOf(col);
        var a = obstacles.ClosestPoint(col, centre + side * 1000f);
        // On the requested side of the axis the outermost point faces the lighthouse; on the other side it faces away.
        var d = AngleIsRight(a) == rightSide ? side - frameForward : side + frameForward;
        var b = obstacles.ClosestPoint(col, centre + d * 1000f);
        var chosen = ComparePointsByRightness(b, a) != rightSide ? b : a;
        return MathUtil.ProjectOnPlane(chosen, frameUp);
    }

    internal bool AngleIsRight(Vector3 x) => Vector3.Dot(x - framePosition, frameRight) > 0f;

    /// <summary>True when <paramref name="a"/> lies further left than <paramref name="b"/>, seen from the focus point.</summary>
    internal bool ComparePointsByRightness(Vector3 a, Vector3 b) => Leftness(a) < Leftness(b);

    internal float GetLightAngleAtPoint(Vector3 x)
    {
        var v = x - focusPoint;
        float angle = UnsignedAngle(frameForward, v);
        return Vector3.Dot(frameUp, Vector3.Cross(frameForward, v)) < 0f ? -angle : angle;
    }

    private float Leftness(Vector3 x) => UnsignedAngle(-frameRight, x - focusPoint);

    internal Edge? RemoveVerticeChain(Vector3 chainStart)
    {
        Chain? chain = null;
        for (int i = 0; i < verticeChains.Count && chain is null; i++)
        {
            var candidate = verticeChains[i];
            for (int k = 0; k < candidate.Count; k++)
            {
                if (!candidate[k].HasVertice(chainStart)) continue;
                chain = candidate;
                break;
            }
        }
        if (chain is null) return null;

        endPoints.Remove(chain.end);
        edgeScratch.Clear();
        for (int k = 0; k < chain.Count; k++) edgeScratch.Add(chain[k]);
        for (int k = edgeScratch.Count - 1; k >= 0; k--)
        {
            var edge = edgeScratch[k];
            chain.RemoveEdge(edge);
            RemoveExact(vertices, edge.p2);
            if (SamePoint(edge.p2, chainStart)) return edge;
            edges.Remove(edge);
        }
        return null;
    }

    internal void RemovePoints(Vector3 p, Vector3 q)
    {
        var a = DestroyEdgeVertice(p);
        var b = DestroyEdgeVertice(q);
        edges.Add(NewEdge(a, b));
    }

    internal Vector3 DestroyEdgeVertice(Vector3 v)
    {
        RemoveExact(vertices, v);
        for (int i = 0; i < edges.Count; i++)
        {
            var edge = edges[i];
            if (!edge.HasVertice(v)) continue;
            edges.RemoveAt(i);
            return edge.GetOtherVertice(v);
        }
        throw new BeamFailure($"no edge ends at the far-end point {Format(v)}");
    }
}
