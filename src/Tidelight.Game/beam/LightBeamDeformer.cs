using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;

namespace Tidelight.Game.Beam;

/// <summary>
/// The drawn beam: a flat wedge over the sea, notched behind every obstacle in it. Rebuilt on its first frame
/// and every frame while the lighthouse turns.
/// </summary>
/// <remarks>
/// A rebuild traces the lit area's boundaries from the two near corners outwards, bending them round obstacles,
/// adds a shadow behind every hiding place that stands wholly inside the wedge and closes the far end; then it
/// orders the boundary into one loop, merges nearly straight corners, cuts the loop into triangles and uploads
/// them. Obstacles are switched off for the ray casts rather than filtered, so the physics skips them for free.
/// Edges and chains come from pools that are rewound at the start of every rebuild: a rebuild makes no garbage
/// once the pools have grown, but an edge must not be kept from one rebuild to the next.
/// </remarks>
public class LightBeamDeformer : Component
{
    /// <summary>Half-angle of the wedge in degrees; the lighthouse narrows it to 0.1 while focused.</summary>
    public float lightBeamAngle = 30f;
    public float nearRenderLimit = 0.5f;
    public float lightBeamLength = 100f;
    public float lightBeamWidth = 1f;
    public Vector3 meshOffset = new(0f, 1.5f, 0f);
    public Transform? lighthouseBeamLocator;
    public Mesh? mesh;
    public LayerMask shadowLayers;
    public Material? lightBeamMaterial;

    /// <summary>While true the beam is rebuilt every frame.</summary>
    public bool isTurning;

    /// <summary>The mesh object made on the first frame when no mesh was assigned.</summary>
    public GameObject? go;

    public const string MeshObjectName = "Light Beam Dynamic Mesh";

    /// <summary>
    /// Draws the outline's edges (green) and a failed rebuild's remains (red) as debug lines: a developer's view of
    /// how the beam was traced, off in play.
    /// </summary>
    public static bool showDiagnostics;

    private static readonly Rgba Green = new(0f, 1f, 0f);
    private static readonly Rgba Red = new(1f, 0f, 0f);

    // Points closer than this (squared) are the same point.
    private const float SamePointSquared = 1e-10f;

    internal readonly List<Vector3> vertices = [];
    internal readonly List<Edge> edges = [];
    internal readonly List<int> triangles = [];
    internal Vector3 lastVertice;
    internal Vector3 leftCorner;
    internal Vector3 rightCorner;
    internal Vector3 leftEnd;
    internal Vector3 rightEnd;
    internal readonly List<Collider> blockedLeftPoints = [];
    internal readonly List<Collider> blockedRightPoints = [];
    internal readonly List<Chain> verticeChains = [];
    internal readonly List<Vector3> endPoints = [];
    internal Chain? currentChain;
    internal Collider? lastCollider;
    private bool _focuspointCalculated;
    private Vector3 _focusPoint;

    // The frame of the rebuild in progress, taken once so the trace does not walk the transform chain per point.
    private Vector3 framePosition;
    private Vector3 frameForward = Vector3.UnitZ;
    private Vector3 frameRight = Vector3.UnitX;
    private Vector3 frameUp = Vector3.UnitY;
    private PhysicsWorld? physics;

    private readonly List<Edge> edgePool = [];
    private int edgesUsed;
    private readonly List<Chain> chainPool = [];
    private int chainsUsed;
    private readonly List<Edge> edgeScratch = [];
    private readonly List<Edge> polygonScratch = [];
    private readonly List<(float Key, Collider Collider)> candidates = [];

    internal Vector3 nearVec => frameForward * nearRenderLimit;

    internal Vector3 nearRightVec => frameRight * (lightBeamWidth / 2f);

    /// <summary>Where light angles are measured from: behind the near edge, far behind it for a focused beam.</summary>
    internal Vector3 focusPoint
    {
        get
        {
            if (_focuspointCalculated) return _focusPoint;
            float cos = MathF.Cos((90f - lightBeamAngle) * MathUtil.Deg2Rad);
            _focusPoint = framePosition + frameForward * (nearRenderLimit - lightBeamWidth * 0.5f / cos);
            _focuspointCalculated = true;
            return _focusPoint;
        }
    }

    protected override void OnFirstFrame()
    {
        if (mesh is null) CreateMeshObject();
        MakeLightBeam();
    }

    protected override void OnUpdate()
    {
        if (isTurning) MakeLightBeam();
    }

    private void CreateMeshObject()
    {
        // No collider on it: it would stand in the beam's own ray casts.
        go = new GameObject(MeshObjectName);
        go.Transform.Position = Transform.Position + meshOffset;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(Vector3.One);
        renderer.Material = lightBeamMaterial;
        mesh = renderer.Mesh;
    }

    /// <summary>
    /// One full rebuild. A rebuild that fails half-way is logged and dropped: the mesh keeps the last good
    /// shape and the mesh object stays where it is. Returns whether the new shape was uploaded. The game itself
    /// drives the beam through <see cref="isTurning"/>; this is public for tools and benchmarks.
    /// </summary>
    public bool MakeLightBeam()
    {
        try
        {
            if (mesh is null) throw new BeamFailure("there is no mesh to draw into");
            ClearState();
            CreateOuterEdges();
            MakeShadowsInMiddle();
            AddEndpointEdges();
            DrawEdges(edges, Green);
            FixEdgeDirection();
            SmoothEdges();
            polygonScratch.Clear();
            polygonScratch.AddRange(edges);
            TriangulateEdges(polygonScratch);
            CreateMesh(vertices, triangles);
            SetPosition();
            return true;
        }
        catch (BeamFailure failure)
        {
            Log.Error("Light beam not rebuilt: " + failure.Message, this);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        return false;
    }

    // ---- outline ----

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
        if (MathF.Abs(a) > lightBeamAngle) return;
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

    // ---- mesh ----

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
            if (!work[i].HasVertice(rightCorner) || work[i].HasVertice(leftCorner)) continue;
            edge ??= work[i];
            found++;
        }
        if (found != 1) throw new BeamFailure($"{found} edges leave the right near corner, not one");

        var v = rightCorner;
        while (edge is not null)
        {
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
        work.Clear();
    }

    internal void SmoothEdges()
    {
        int i = 0;
        while (i < edges.Count)
        {
            var e = edges[i];
            var n = edges[(i + 1) % edges.Count];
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
                if (c.Y >= 0f)
                {
                    i++;
                    continue;
                }
                if (!SamePoint(e.p2, n.p1))
                {
                    Log.Error("Edges not connected: " + Format(e) + ", " + Format(n), this);
                }
                if (IntersectingSubpolygon(polygonEdges, e.p1, e.p2, n.p2))
                {
                    i++;
                    continue;
                }
                AddTriangle(polygonEdges, e, n);
                if (polygonEdges.Count <= 3) break;
                i = 0;
            }
        }

        if (polygonEdges.Count == 3)
        {
            for (int k = 2; k >= 0; k--) triangles.Add(IndexOfVertice(polygonEdges[k].p1));
            return;
        }
        DrawEdges(polygonEdges, Red);
        Log.Warning("Didn't draw a last triangle cause remaining edges was " + polygonEdges.Count.ToString(CultureInfo.InvariantCulture), this);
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
        return Vector3.Dot(Vector3.Cross(k, x - a), Vector3.Cross(k, y - a)) > 0f;
    }

    internal void CreateMesh(List<Vector3> meshVertices, List<int> meshTriangles)
    {
        var target = mesh!;
        target.IsDynamic = true;
        target.Clear();
        target.SetVertices(CollectionsMarshal.AsSpan(meshVertices));
        target.SetTriangles(CollectionsMarshal.AsSpan(meshTriangles));
        target.RecalculateNormals();
    }

    internal void SetPosition()
    {
        // An assigned mesh has no object of ours to move: it is drawn wherever the designer put it.
        if (!EngineObject.Exists(go) || lighthouseBeamLocator is null) return;
        go!.Transform.Position = lighthouseBeamLocator.Position;
    }

    // ---- helpers ----

    private int IndexOfVertice(Vector3 v)
    {
        for (int i = 0; i < vertices.Count; i++)
        {
            var w = vertices[i];
            if (w.X == v.X && w.Y == v.Y && w.Z == v.Z) return i;
        }
        // A triangle pointing outside the vertex list would break the draw; keep the last good mesh instead.
        throw new BeamFailure($"the corner {Format(v)} is not in the vertex list");
    }

    private static void RemoveExact(List<Vector3> list, Vector3 v)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (w.X != v.X || w.Y != v.Y || w.Z != v.Z) continue;
            list.RemoveAt(i);
            return;
        }
    }

    private static Vector3 ChainEnd(Chain chain) =>
        chain.Count > 0 ? chain.end : throw new BeamFailure("an outer boundary has no edge");

    internal static bool SamePoint(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SamePointSquared;

    /// <summary>Angle in degrees between two vectors, 0 when either is zero; exact near 0 and 180, unlike an arc cosine.</summary>
    internal static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        double cx = (double)from.Y * to.Z - (double)from.Z * to.Y;
        double cy = (double)from.Z * to.X - (double)from.X * to.Z;
        double cz = (double)from.X * to.Y - (double)from.Y * to.X;
        double dot = (double)from.X * to.X + (double)from.Y * to.Y + (double)from.Z * to.Z;
        return (float)(Math.Atan2(Math.Sqrt(cx * cx + cy * cy + cz * cz), dot) * (180.0 / Math.PI));
    }

    private static void DrawEdges(List<Edge> list, Rgba colour)
    {
        if (!showDiagnostics || !DebugLines.Enabled) return;
        for (int i = 0; i < list.Count; i++) DebugLines.Add(list[i].p1, list[i].p2, colour);
    }

    private static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);

    private static string Format(Edge e) => string.Format(CultureInfo.InvariantCulture, "Edge({0}, {1})", Format(e.p1), Format(e.p2));

    private Edge NewEdge(Vector3 a, Vector3 b)
    {
        if (edgesUsed == edgePool.Count) edgePool.Add(new Edge(a, b));
        var edge = edgePool[edgesUsed++];
        edge.Set(a, b);
        return edge;
    }

    private Chain NewChain()
    {
        if (chainsUsed == chainPool.Count) chainPool.Add(new Chain());
        var chain = chainPool[chainsUsed++];
        chain.Clear();
        return chain;
    }

    /// <summary>A rebuild that cannot go on; caught by <see cref="MakeLightBeam"/>.</summary>
    private sealed class BeamFailure(string message) : Exception(message);

    /// <summary>A straight piece of boundary. Equal to another edge with the same two ends, either way round.</summary>
    public sealed class Edge : IEquatable<Edge>
    {
        public Edge(Vector3 p1, Vector3 p2)
        {
            this.p1 = p1;
            this.p2 = p2;
        }

        public Vector3 p1 { get; private set; }

        public Vector3 p2 { get; private set; }

        internal void Set(Vector3 a, Vector3 b)
        {
            p1 = a;
            p2 = b;
        }

        public Vector3 GetEdgeVector() => p2 - p1;

        public Vector3 GetOtherVertice(Vector3 v) => SamePoint(p1, v) ? p2 : p1;

        public void Invert() => (p1, p2) = (p2, p1);

        public bool HasVertice(Vector3 v) => SamePoint(p1, v) || SamePoint(p2, v);

        public bool Equals(Edge? other) =>
            other is not null &&
            ((SamePoint(p1, other.p1) && SamePoint(p2, other.p2)) || (SamePoint(p1, other.p2) && SamePoint(p2, other.p1)));

        public override bool Equals(object? obj) => obj is Edge other && Equals(other);

        public override int GetHashCode()
        {
            unchecked
            {
                int a = (int)(p1.X * p2.X);
                int b = (int)(p1.Y * p2.Y);
                int c = (int)(p1.Z * p2.Z);
                return a + b * 256 + c * 65536;
            }
        }

        public override string ToString() => Format(this);
    }

    /// <summary>The edges of one traced boundary, in the order they were added.</summary>
    public sealed class Chain : IEnumerable<Edge>
    {
        private readonly List<Edge> chainEdges = [];

        public Vector3 start => chainEdges[0].p1;

        public Vector3 end => chainEdges[^1].p2;

        public int Count => chainEdges.Count;

        public Edge this[int index]
        {
            get => chainEdges[index];
            set => chainEdges[index] = value;
        }

        public void AddEdge(Edge edge) => chainEdges.Add(edge);

        public void RemoveEdge(Edge edge) => chainEdges.Remove(edge);

        internal void Clear() => chainEdges.Clear();

        public List<Edge>.Enumerator GetEnumerator() => chainEdges.GetEnumerator();

        IEnumerator<Edge> IEnumerable<Edge>.GetEnumerator() => GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>Last edge to first, read lazily: the count is taken when the first edge is asked for.</summary>
        public IEnumerable<Edge> Reversed()
        {
            int count = chainEdges.Count;
            for (int i = count - 1; i >= 0; i--) yield return chainEdges[i];
        }
    }
}
