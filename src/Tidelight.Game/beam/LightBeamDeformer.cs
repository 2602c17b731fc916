using System.Globalization;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Beam;

/// <summary>
/// The drawn beam: a flat wedge over the sea, notched behind every obstacle in it. Rebuilt on its first frame,
/// every frame while the lighthouse turns and whenever the beam has moved (a lighthouse walking its route).
/// </summary>
/// <remarks>
/// A rebuild traces the lit area's boundaries from the two near corners outwards, bending them round obstacles,
/// adds a shadow behind every hiding place that stands wholly inside the wedge and closes the far end; then it
/// orders the boundary into one loop, merges nearly straight corners, cuts the loop into triangles and uploads
/// them. Obstacles are switched off for the ray casts rather than filtered, so the physics skips them for free.
/// An obstacle the near edge starts in or runs across (the islet the lighthouse stands on, the shore it walks
/// past) is left out of the rebuild: the wedge is drawn over it.
/// Edges and chains come from pools that are rewound at the start of every rebuild: a rebuild makes no garbage
/// once the pools have grown, but an edge must not be kept from one rebuild to the next.
/// </remarks>
public partial class LightBeamDeformer : Component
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
    /// Whether the outline's edges (green) and a failed rebuild's remains (red) are drawn as debug lines: a developer's
    /// view of how the beam was traced, off in play. The switch is the world's (<see cref="BeamDiagnostics"/>).
    /// </summary>
    public bool showDiagnostics => BeamDiagnostics.Of(World).Shown;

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
    private readonly List<Collider> leftOut = [];
    private readonly List<RaycastHit> nearEdgeHits = [];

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
        // A lighthouse walking its route moves the beam without turning it: the outline follows it too.
        if (isTurning || Transform.Position != framePosition || Transform.Forward != frameForward) MakeLightBeam();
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
            CreateMesh(vertices, triangles);
            SetPosition();
            return true;
        }
        catch (BeamFailure failure)
        {
            // Where the beam stood, so that a frame seen failing in play can be set up again in a test.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Light beam not rebuilt: {0} (from ({1:R}, {2:R}) facing ({3:R}, {4:R}), half-angle {5}°)",
                failure.Message, framePosition.X, framePosition.Z, frameForward.X, frameForward.Z, lightBeamAngle), this);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        finally
        {
            BringBackLeftOutObstacles();
        }
        return false;
    }

    // ---- helpers shared by the outline and the mesh ----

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

    private void DrawEdges(List<Edge> list, Rgba colour)
    {
        if (!showDiagnostics || !DebugLines.Enabled) return;
        for (int i = 0; i < list.Count; i++) DebugLines.Add(list[i].p1, list[i].p2, colour);
    }

    private static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);

    private static string Format(Edge e) => string.Format(CultureInfo.InvariantCulture, "Edge({0}, {1})", Format(e.p1), Format(e.p2));
}

/// <summary>The world's switch for the beam's trace drawn as debug lines (see <see cref="LightBeamDeformer.showDiagnostics"/>).</summary>
public sealed class BeamDiagnostics : IWorldSystem
{
    public bool Shown { get; set; }

    public static BeamDiagnostics Of(GameWorld world) => world.GetSystem<BeamDiagnostics>() ?? world.AddSystem(new BeamDiagnostics());
}
