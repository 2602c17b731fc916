/*
 * Sets up a small headless world around a light beam deformer and provides the checks that tests
 * run on its results. The constructor starts listening to the log, then loads a scene with the
 * locator, the deformer and the test's obstacles, so problems in the first rebuild are recorded
 * too. Tests then change the public fields, step the host or call the deformer directly, and look
 * at Problems and BeamChecks. Dispose has to run, because the log event is shared by the whole
 * process.
 */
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
    /// <summary>Every triangle faces up, and together they cover exactly the area inside the edge loop.</summary>
    public static void AssertMeshFillsLoop(LightBeamDeformer deformer, string context = "")
    {
        var mesh = deformer.mesh!;
        Assert.True(mesh.IsValid(out string problem), $"{context}: {problem}");
        Assert.Equal([.. deformer.vertices], mesh.Vertices);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float covered = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The normal is not scaled to unit length: for a triangle on the flat beam plane its Y
            // is twice the area. Legs of 2 and 2 give 4, hence the halving below.
            float up = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]).Y;
            Assert.True(up > 0f, $"{context}: triangle {i / 3} ({t[i]}, {t[i + 1]}, {t[i + 2]}) faces down or is flat ({up})");
            covered += up / 2f;
        }
        float loop = LoopArea(deformer.edges);
        Assert.True(loop > 0f, $"{context}: the loop runs clockwise ({loop})");
        // The allowance is relative plus absolute, so rounding passes on large beams and tiny
        // loops alike: a loop of 1000 may be off by 1.001.
        Assert.True(MathF.Abs(covered - loop) <= 1e-3f * loop + 1e-3f, $"{context}: triangles cover {covered}, the loop {loop}");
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
