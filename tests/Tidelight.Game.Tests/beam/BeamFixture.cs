using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Tests.Beam;

/// <summary>
/// A sea with the beam's deformer (at the origin facing +z unless told otherwise, on the y = 0 plane) and the
/// obstacles a test puts in it. The deformer's first rebuild has run when the constructor returns.
/// </summary>
internal sealed class BeamFixture : IDisposable
{
    /// <summary>
    /// The deformer's mask holds only this layer, so an obstacle on OtherLayer is outside it.
    /// </summary>
    public const int ShadowLayer = 8;
    public const int OtherLayer = 9;
    public static readonly Vector3 LocatorPosition = new(0f, 2f, 0f);

    public readonly HeadlessHost host = new();
    public readonly List<LogEntry> log = [];
    public LightBeamDeformer deformer = null!;
    public Transform locator = null!;

    public BeamFixture(Action? obstacles = null, Action<LightBeamDeformer>? configure = null, Vector3 position = default, float yaw = 0f)
    {
        Log.LineWritten += OnLog;
        host.LoadNow("Beam", _ =>
        {
            locator = new GameObject("Beam Locator").Transform;
            locator.Position = LocatorPosition;
            var beam = new GameObject("Light Beam");
            beam.Transform.Position = position;
            beam.Transform.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
            deformer = beam.AddComponent<LightBeamDeformer>();
            deformer.shadowLayers = LayerMask.FromLayers(ShadowLayer);
            deformer.lighthouseBeamLocator = locator;
            // Runs after the defaults, so a test can replace them, and before the first rebuild,
            // so an assigned mesh or material is already there for it. The obstacles follow and
            // are in place for that rebuild as well.
            configure?.Invoke(deformer);
            obstacles?.Invoke();
        });
    }

    /// <summary>
    /// Evaluated anew on each read, so clearing the log also empties it.
    /// </summary>
    public IEnumerable<LogEntry> Problems => log.Where(e => e.Level != LogLevel.Information);

    /// <summary>
    /// The centre lies on y = 0, so the beam's plane cuts the sphere at its full radius.
    /// </summary>
    public static SphereCollider Rock(float x, float z, float radius, bool hideable = true, int layer = ShadowLayer)
    {
        var go = Obstacle("Rock", x, z, 0f, hideable, layer);
        var rock = go.AddComponent<SphereCollider>();
        rock.Radius = radius;
        return rock;
    }

    public static BoxCollider Block(float x, float z, float width, float depth, float yaw = 0f, bool hideable = true, int layer = ShadowLayer)
    {
        var go = Obstacle("Block", x, z, yaw, hideable, layer);
        var block = go.AddComponent<BoxCollider>();
        // Width and depth run along the block's own x and z axes, before yaw turns it.
        block.Size = new Vector3(width, 1f, depth);
        return block;
    }

    private static GameObject Obstacle(string name, float x, float z, float yaw, bool hideable, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, 0f, z);
        go.Transform.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        if (hideable) go.AddComponent<HideableObject>();
        return go;
    }

    private void OnLog(LogEntry entry) => log.Add(entry);

    public void Dispose()
    {
        // Detached first, so lines written during shutdown are not collected.
        Log.LineWritten -= OnLog;
        // The rocks' destroy hooks take them out of the hiding places as the world shuts down.
        host.Dispose();
    }
}

/// <summary>Checks on what a rebuild produced.</summary>
internal static class BeamChecks
{
    /// <summary>The mesh holds what the last trace made: every triangle faces up and they cover exactly the loop.</summary>
    public static void AssertMeshFillsLoop(LightBeamDeformer deformer, string context = "")
    {
        var mesh = deformer.mesh!;
        Assert.True(mesh.IsValid(out string problem), $"{context}: {problem}");
        Assert.Equal([.. deformer.trace.vertices], mesh.Vertices);
        Assert.Equal([.. deformer.trace.triangles], mesh.Triangles);
        AssertTrianglesFillLoop(deformer.trace.vertices, deformer.trace.triangles, deformer.trace.edges, context);
    }

    /// <summary>Every triangle faces up, and together they cover exactly the area inside the edge loop.</summary>
    public static void AssertTrianglesFillLoop(IReadOnlyList<Vector3> v, IReadOnlyList<int> t, IReadOnlyList<LightBeamDeformer.Edge> loop, string context = "")
    {
        float covered = 0f;
        for (int i = 0; i < t.Count; i += 3)
        {
            float up = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]).Y;
            Assert.True(up > 0f, $"{context}: triangle {i / 3} ({t[i]}, {t[i + 1]}, {t[i + 2]}) faces down or is flat ({up})");
            covered += up / 2f;
        }
        float area = LoopArea(loop);
        Assert.True(area > 0f, $"{context}: the loop runs clockwise ({area})");
        Assert.True(MathF.Abs(covered - area) <= 1e-3f * area + 1e-3f, $"{context}: triangles cover {covered}, the loop {area}");
    }

    /// <summary>The area inside a closed loop, positive when it runs counter-clockwise seen from above.</summary>
    public static float LoopArea(IReadOnlyList<LightBeamDeformer.Edge> loop)
    {
        // The shoelace sum over x and z, in doubles because large products nearly cancel far from
        // the origin. The square (0,0), (2,0), (2,2), (0,2) adds 0 + 4 + 4 + 0 = 8, an area of 4.
        // It is only an area if the loop is closed.
        double sum = 0;
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[i].p1;
            var b = loop[i].p2;
            sum += (double)a.X * b.Z - (double)b.X * a.Z;
        }
        return (float)(sum / 2);
    }

    /// <summary>
    /// The modulo also compares the last edge's end with the first edge's start. An empty loop
    /// passes.
    /// </summary>
    public static void AssertLoopClosed(IReadOnlyList<LightBeamDeformer.Edge> loop)
    {
        for (int i = 0; i < loop.Count; i++)
            Assert.True(LightBeamDeformer.SamePoint(loop[i].p2, loop[(i + 1) % loop.Count].p1), $"loop breaks after edge {i}");
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Traces made without a world, against <see cref="BeamOutlines"/>.</summary>
internal static class BeamTraces
{
    /// <summary>At the origin facing +z, as the fixture's deformer stands.</summary>
    public static readonly BeamFrame Ahead = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);

    /// <summary>The deformer's default wedge.</summary>
    public static readonly BeamWedge Wedge = new(HalfAngle: 30f, NearLimit: 0.5f, Width: 1f, Length: 100f);

    /// <summary>A trace cleared for the default frame and wedge, with its outline lists empty, for driving single steps.</summary>
    public static BeamTrace<BeamOutlines.Outline> Cleared(BeamWedge? wedge = null)
    {
        var trace = new BeamTrace<BeamOutlines.Outline>();
        trace.ClearState(Ahead, wedge ?? Wedge, new BeamOutlines(), []);
        return trace;
    }
}

/// <summary>The log's entries while a test runs.</summary>
internal sealed class LogEntries : IDisposable
{
    public LogEntries() => Log.LineWritten += OnLine;

    public List<LogEntry> All { get; } = [];

    public IEnumerable<LogEntry> Problems => All.Where(e => e.Level != LogLevel.Information);

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogEntry entry) => All.Add(entry);
}
