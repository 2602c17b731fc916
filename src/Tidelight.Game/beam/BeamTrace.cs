using System.Numerics;
using System.Runtime.InteropServices;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Chain = Tidelight.Game.Beam.LightBeamDeformer.Chain;
using Edge = Tidelight.Game.Beam.LightBeamDeformer.Edge;

namespace Tidelight.Game.Beam;

/// <summary>Where the beam stands for one trace: its position and its forward, right and up axes, in world coordinates.</summary>
public readonly record struct BeamFrame(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up);

/// <summary>
/// The wedge's shape: its half-angle in degrees, how far ahead of the beam its near edge lies, that edge's width,
/// and how far its sides run.
/// </summary>
public readonly record struct BeamWedge(float HalfAngle, float NearLimit, float Width, float Length);

/// <summary>Where a ray met an obstacle, and how far along it.</summary>
public readonly record struct BeamHit<TObstacle>(TObstacle Obstacle, Vector3 Point, float Distance);

/// <summary>
/// What the trace asks of the obstacles it bends round. Suspended obstacles are invisible to the ray and point
/// queries until resumed; suspensions nest.
/// </summary>
public interface IBeamObstacles<TObstacle> where TObstacle : class
{
    /// <summary>The nearest obstacle the ray meets within <paramref name="maxDistance"/>.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out BeamHit<TObstacle> hit);

    /// <summary>Every obstacle the ray meets within <paramref name="maxDistance"/>, into <paramref name="hits"/> (cleared first).</summary>
    void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<TObstacle> hits);

    /// <summary>An obstacle whose footprint holds the point, or null.</summary>
    TObstacle? OverlapPoint(Vector3 point);

    Vector3 PositionOf(TObstacle obstacle);

    /// <summary>The point of the obstacle's footprint nearest to <paramref name="point"/>.</summary>
    Vector3 ClosestPoint(TObstacle obstacle, Vector3 point);

    void Suspend(TObstacle obstacle);

    void Resume(TObstacle obstacle);
}

/// <summary>
/// The beam's shape for one frame: the wedge, notched behind the obstacles in it, as vertices and triangles.
/// Needs no world: the obstacles are asked through <see cref="IBeamObstacles{TObstacle}"/>, and the hiding places
/// that cast shadows of their own are handed in as casters.
/// </summary>
/// <remarks>
/// A trace follows the lit area's boundaries from the two near corners outwards, bending them round obstacles,
/// adds a shadow behind every hiding place that stands wholly inside the wedge and closes the far end; then it
/// orders the boundary into one loop, merges nearly straight corners and cuts the loop into triangles. Obstacles
/// are suspended for the ray casts rather than filtered. An obstacle the near edge starts in or runs across (the
/// islet the lighthouse stands on, the shore it walks past) is left out: the wedge is drawn over it.
/// Edges and chains come from pools rewound at the start of every trace: a trace makes no garbage once the pools
/// have grown, but an edge must not be kept from one trace to the next.
/// </remarks>
public sealed partial class BeamTrace<TObstacle> where TObstacle : class
{
    private static readonly Rgba Green = new(0f, 1f, 0f);
    private static readonly Rgba Red = new(1f, 0f, 0f);

    private readonly object? logContext;

    internal readonly List<Vector3> vertices = [];
    internal readonly List<Edge> edges = [];
    internal readonly List<int> triangles = [];
    internal Vector3 lastVertice;
    internal Vector3 leftCorner;
    internal Vector3 rightCorner;
    internal Vector3 leftEnd;
    internal Vector3 rightEnd;
    internal readonly List<TObstacle> blockedLeftPoints = [];
    internal readonly List<TObstacle> blockedRightPoints = [];
    internal readonly List<Chain> verticeChains = [];
    internal readonly List<Vector3> endPoints = [];
    internal Chain? currentChain;
    internal TObstacle? lastCollider;
    private bool _focuspointCalculated;
    private Vector3 _focusPoint;

    // The frame and wedge of the trace in progress.
    private Vector3 framePosition;
    private Vector3 frameForward = Vector3.UnitZ;
    private Vector3 frameRight = Vector3.UnitX;
    private Vector3 frameUp = Vector3.UnitY;
    private float lightBeamAngle = 30f;
    private float nearRenderLimit = 0.5f;
    private float lightBeamLength = 100f;
    private float lightBeamWidth = 1f;
    private IBeamObstacles<TObstacle>? obstacles;
    private IReadOnlyList<TObstacle> casters = [];
    private DebugLineBuffer? diagnostics;

    private readonly List<Edge> edgePool = [];
    private int edgesUsed;
    private readonly List<Chain> chainPool = [];
    private int chainsUsed;
    private readonly List<Edge> edgeScratch = [];
    private readonly List<Edge> polygonScratch = [];
    private readonly List<(float Key, TObstacle Collider)> candidates = [];
    private readonly List<TObstacle> leftOut = [];
    private readonly List<TObstacle> nearEdgeHits = [];

    /// <param name="logContext">What the trace's warnings are logged against (the beam's component).</param>
    public BeamTrace(object? logContext = null)
    {
        this.logContext = logContext;
    }

    /// <summary>The last good trace's points.</summary>
    public ReadOnlySpan<Vector3> Vertices => CollectionsMarshal.AsSpan(vertices);

    /// <summary>The last good trace's triangles: three indices into <see cref="Vertices"/> each, clockwise seen from above.</summary>
    public ReadOnlySpan<int> Triangles => CollectionsMarshal.AsSpan(triangles);

    /// <summary>Why the last trace was abandoned, or null when it succeeded.</summary>
    public string? Failure { get; private set; }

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

    /// <summary>
    /// One full trace. Returns false when the trace could not be finished (see <see cref="Failure"/>); the vertices and
    /// triangles are then incomplete and not to be drawn. Every obstacle the trace suspended is resumed before it
    /// returns, however it ends.
    /// </summary>
    /// <param name="casters">The hiding places that cast a shadow wherever they stand in the wedge.</param>
    /// <param name="lines">Where the outline's edges (green) and a failed trace's remains (red) are drawn, or null.</param>
    public bool Trace(in BeamFrame frame, in BeamWedge wedge, IBeamObstacles<TObstacle> obstacles,
        IReadOnlyList<TObstacle> casters, DebugLineBuffer? lines = null)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        ArgumentNullException.ThrowIfNull(casters);
        Failure = null;
        try
        {
            ClearState(frame, wedge, obstacles, casters, lines);
            LeaveOutObstaclesAtTheNearEdge();
            CreateOuterEdges();
            MakeShadowsInMiddle();
            AddEndpointEdges();
            DrawEdges(edges, Green);
            FixEdgeDirection();
            SmoothEdges();
            polygonScratch.Clear();
            polygonScratch.AddRange(edges);
            TriangulateEdges(polygonScratch);
            return true;
        }
        catch (BeamFailure failure)
        {
            Failure = failure.Message;
            return false;
        }
        finally
        {
            BringBackLeftOutObstacles();
            this.casters = [];
        }
    }

    internal void ClearState(in BeamFrame frame, in BeamWedge wedge, IBeamObstacles<TObstacle> obstacles,
        IReadOnlyList<TObstacle> casters, DebugLineBuffer? lines = null)
    {
        framePosition = frame.Position;
        frameForward = frame.Forward;
        frameRight = frame.Right;
        frameUp = frame.Up;
        lightBeamAngle = wedge.HalfAngle;
        nearRenderLimit = wedge.NearLimit;
        lightBeamWidth = wedge.Width;
        lightBeamLength = wedge.Length;
        this.obstacles = obstacles;
        this.casters = casters;
        diagnostics = lines;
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

    /// <summary>A trace that cannot go on; caught by <see cref="Trace"/>.</summary>
    private sealed class BeamFailure(string message) : Exception(message);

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

    private static bool SamePoint(Vector3 a, Vector3 b) => LightBeamDeformer.SamePoint(a, b);

    private static float UnsignedAngle(Vector3 from, Vector3 to) => LightBeamDeformer.UnsignedAngle(from, to);

    private void DrawEdges(List<Edge> list, Rgba colour)
    {
        if (diagnostics is not { Enabled: true } lines) return;
        for (int i = 0; i < list.Count; i++) lines.Add(list[i].p1, list[i].p2, colour);
    }

    private static string Format(Vector3 v) => LightBeamDeformer.Format(v);

    private static string Format(Edge e) => LightBeamDeformer.Format(e);
}
