using System.Globalization;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Beam;

/// <summary>
/// The drawn beam: a flat wedge over the sea, notched behind every obstacle in it. Rebuilt on its first frame,
/// every frame while the lighthouse turns and whenever the beam has moved (a lighthouse walking its route).
/// </summary>
/// <remarks>
/// A rebuild gathers the beam's frame, its wedge and the hiding places from the world, has <see cref="BeamTrace{TObstacle}"/>
/// trace the shape against the colliders on <see cref="shadowLayers"/>, and uploads the result to the mesh.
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

    // Points closer than this (squared) are the same point.
    private const float SamePointSquared = 1e-10f;

    private readonly BeamTrace<Collider> beamTrace;
    private readonly ShadowLayerObstacles obstacles = new();
    private readonly List<Collider> casters = [];

    // The frame of the last rebuild, to see when the beam has moved.
    private Vector3 framePosition;
    private Vector3 frameForward = Vector3.UnitZ;

    public LightBeamDeformer()
    {
        beamTrace = new BeamTrace<Collider>(this);
    }

    /// <summary>
    /// Whether the outline's edges (green) and a failed rebuild's remains (red) are drawn as debug lines: a developer's
    /// view of how the beam was traced, off in play. The switch is the world's (<see cref="BeamDiagnostics"/>).
    /// </summary>
    public bool showDiagnostics => BeamDiagnostics.Of(World).Shown;

    /// <summary>The wedge as the fields set it.</summary>
    public BeamWedge Wedge => new(lightBeamAngle, nearRenderLimit, lightBeamWidth, lightBeamLength);

    /// <summary>The trace of the last rebuild.</summary>
    internal BeamTrace<Collider> trace => beamTrace;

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
            if (mesh is null)
            {
                LogFailure("there is no mesh to draw into");
                return false;
            }
            framePosition = Transform.Position;
            frameForward = Transform.Forward;
            var frame = new BeamFrame(framePosition, frameForward, Transform.Right, Transform.Up);
            obstacles.Begin(PhysicsWorld.For(World), shadowLayers);
            foreach (var c in HideableObjectList.shadowCasters) casters.Add(c);
            bool traced;
            try
            {
                traced = beamTrace.Trace(frame, Wedge, obstacles, casters, showDiagnostics ? World.DebugLines : null);
            }
            finally
            {
                casters.Clear();
                obstacles.End();
            }
            if (!traced)
            {
                LogFailure(beamTrace.Failure!);
                return false;
            }
            CreateMesh();
            SetPosition();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        return false;
    }

    private void LogFailure(string failure) =>
        // Where the beam stood, so that a frame seen failing in play can be set up again in a test.
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Light beam not rebuilt: {0} (from ({1:R}, {2:R}) facing ({3:R}, {4:R}), half-angle {5}°)",
            failure, framePosition.X, framePosition.Z, frameForward.X, frameForward.Z, lightBeamAngle), this);

    internal void CreateMesh()
    {
        var target = mesh!;
        target.IsDynamic = true;
        target.Clear();
        target.SetVertices(beamTrace.Vertices);
        target.SetTriangles(beamTrace.Triangles);
        target.RecalculateNormals();
    }

    internal void SetPosition()
    {
        // An assigned mesh has no object of ours to move: it is drawn wherever the designer put it.
        if (!EngineObject.Exists(go) || lighthouseBeamLocator is null) return;
        go!.Transform.Position = lighthouseBeamLocator.Position;
    }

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

    internal static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);

    internal static string Format(Edge e) => string.Format(CultureInfo.InvariantCulture, "Edge({0}, {1})", Format(e.p1), Format(e.p2));

    /// <summary>The physics world's colliders on the shadow layers, as the trace asks for them.</summary>
    private sealed class ShadowLayerObstacles : IBeamObstacles<Collider>
    {
        private readonly List<RaycastHit> hits = [];
        private PhysicsWorld? physics;
        private LayerMask layers;

        public void Begin(PhysicsWorld world, LayerMask mask)
        {
            physics = world;
            layers = mask;
        }

        public void End() => physics = null;

        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out BeamHit<Collider> hit)
        {
            if (physics!.Raycast(origin, direction, out var found, maxDistance, layers))
            {
                hit = new BeamHit<Collider>(found.Collider, found.Point, found.Distance);
                return true;
            }
            hit = default;
            return false;
        }

        public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<Collider> into)
        {
            into.Clear();
            physics!.RaycastAll(origin, direction, hits, maxDistance, layers);
            for (int i = 0; i < hits.Count; i++) into.Add(hits[i].Collider);
            hits.Clear();
        }

        public Collider? OverlapPoint(Vector3 point) => physics!.OverlapPoint(point, layers);

        public Vector3 PositionOf(Collider obstacle) => obstacle.Transform.Position;

        public Vector3 ClosestPoint(Collider obstacle, Vector3 point) => obstacle.ClosestPoint(point);

        public void Suspend(Collider obstacle) => obstacle.SuspendForQueries();

        public void Resume(Collider obstacle) => obstacle.ResumeForQueries();
    }
}

/// <summary>The world's switch for the beam's trace drawn as debug lines (see <see cref="LightBeamDeformer.showDiagnostics"/>).</summary>
public sealed class BeamDiagnostics : IWorldSystem
{
    public bool Shown { get; set; }

    public static BeamDiagnostics Of(GameWorld world) => world.GetSystem<BeamDiagnostics>() ?? world.AddSystem(new BeamDiagnostics());
}
