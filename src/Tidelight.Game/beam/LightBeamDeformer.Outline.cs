using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;

namespace Tidelight.Game.Beam;

// The outline: the lit area's boundaries traced round the obstacles, the shadows in the middle and the far end.
public partial class LightBeamDeformer
{
    internal void ClearState()
    {
        framePosition = Transform.Position;
        frameForward = Transform.Forward;
        frameRight = Transform.Right;
        frameUp = Transform.Up;
        physics = PhysicsWorld.For(World);
        vertices.Clear();
        edges.Clear();
        triangles.Clear();
        blockedLeftPoints.Clear();
        blockedRightPoints.Clear();
        verticeChains.Clear();
        endPoints.Clear();
        currentChain = null;
        lastCollider = null;
        _focuspointCalculated = false;
        edgesUsed = 0;
        chainsUsed = 0;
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
        foreach (var c in HideableObjectList.shadowCasters)
        {
            var x = c.Transform.Position;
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
            if (blockedLeftPoints.Contains(c) || blockedRightPoints.Contains(c)) continue;
            var l = FindColliderEdge(c, false);
            var rt = FindColliderEdge(c, true);
            if (GetLightAngleAtPoint(l) < -lightBeamAngle || GetLightAngleAtPoint(rt) > lightBeamAngle) continue;
            var sl = GetSecondaryCollider(l, c);
            var sr = GetSecondaryCollider(rt, c);
            if (!IgnoreSecondaryCollider(sl) || !IgnoreSecondaryCollider(sr)) continue;
            float remaining = lightBeamLength - Vector3.Distance(p, c.Transform.Position);
            // Beyond the far end there is nothing to shade; a negative length would trace the shadow backwards.
            if (remaining <= 0f) continue;

            c.SuspendForQueries();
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
                c.ResumeForQueries();
            }
        }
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
            if (showDiagnostics) DebugLines.Add(leftEnd, rightEnd, Red);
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
        if (physics!.Raycast(origin, direction, out var hit, remaining, shadowLayers))
        {
            if (!ReferenceEquals(hit.Collider, lastCollider))
            {
                AddVertice(hit.Point);
                HitCollider(remaining - hit.Distance, blockRight, hit.Collider);
            }
            else
            {
                Log.Error("Hit same collider again. Stopping.", this);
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

    internal void HitCollider(float remaining, bool blockRight, Collider col)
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

    internal void CheckAndContinueFromColliderCorner(float remaining, bool blockRight, Vector3 corner, Collider col)
    {
        var secondary = GetSecondaryCollider(corner, col);
        col.SuspendForQueries();
        try
        {
            ContinueFromColliderCorner(remaining, blockRight, corner, secondary);
        }
        finally
        {
            col.ResumeForQueries();
        }
    }

    internal void ContinueFromColliderCorner(float remaining, bool blockRight, Vector3 corner, Collider? colliderAtStart)
    {
        float a = GetLightAngleAtPoint(corner);
        if (MathF.Abs(a) > lightBeamAngle)
        {
            // Past the edge the boundary bends towards, the corner is met again from the other side (a wall across the
            // wedge): the boundary ends there. Past the edge on its own shadow side it can only be a boundary grazing an
            // obstacle at the wedge's edge (the outer boundaries are not rays from the focus point and the silhouette
            // corners are probes, so a corner may read a hair wider than the wedge): it runs on along that edge, or its
            // far end would be missing and the whole rebuild lost.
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

    internal Collider? GetSecondaryCollider(Vector3 corner, Collider primaryCollider)
    {
        // Hiding the primary lets the single-answer query report whatever else is there.
        primaryCollider.SuspendForQueries();
        try
        {
            return physics!.OverlapPoint(corner, shadowLayers);
        }
        finally
        {
            primaryCollider.ResumeForQueries();
        }
    }

    internal bool IgnoreSecondaryCollider(Collider? c) =>
        c is null || (!blockedRightPoints.Contains(c) && !blockedLeftPoints.Contains(c));

    /// <summary>The point of <paramref name="col"/> a boundary bends round on the given side, seen from the lighthouse.</summary>
    internal Vector3 FindColliderEdge(Collider col, bool rightSide)
    {
        var side = rightSide ? frameRight : -frameRight;
        var centre = col.Transform.Position;
        var a = col.ClosestPoint(centre + side * 1000f);
        // On the requested side of the axis the outermost point faces the lighthouse; on the other side it faces away.
        var d = AngleIsRight(a) == rightSide ? side - frameForward : side + frameForward;
        var b = col.ClosestPoint(centre + d * 1000f);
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
