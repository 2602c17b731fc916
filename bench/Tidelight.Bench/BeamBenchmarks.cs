using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;

namespace Tidelight.Bench;

/// <summary>
/// One full rebuild of the drawn beam: a lighthouse at the origin facing +z, and rocks and blocks spread in its
/// wedge without touching each other, every one a hiding place that casts a shadow.
/// </summary>
[MemoryDiagnoser]
public class BeamBenchmarks
{
    private const int ShadowLayer = 8;

    private LightBeamDeformer deformer = null!;

    [Params(0, 5, 10, 20, 40)]
    public int Obstacles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        HideableObjectList.currentHideableObjects.Clear();
        var host = new HeadlessHost();
        host.World.DebugLines.Enabled = false;
        var beam = new GameObject("Light Beam");
        deformer = beam.AddComponent<LightBeamDeformer>();
        deformer.shadowLayers = LayerMask.FromLayers(ShadowLayer);
        deformer.lighthouseBeamLocator = beam.Transform;

        var random = new Random(11);
        var placed = new List<(Vector2 Centre, float Radius)>();
        while (placed.Count < Obstacles)
        {
            float angle = (random.NextSingle() * 2f - 1f) * 24f * MathUtil.Deg2Rad;
            float distance = 8f + random.NextSingle() * 80f;
            float size = 0.5f + random.NextSingle() * 1.5f;
            var centre = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * distance;
            // Boxes are given the room of their corner circle, and a gap, so no two obstacles touch.
            float room = size * 1.5f + 0.5f;
            if (placed.Exists(p => Vector2.Distance(p.Centre, centre) < p.Radius + room)) continue;
            placed.Add((centre, room));

            var go = new GameObject("Obstacle") { Layer = ShadowLayer };
            go.Transform.Position = new Vector3(centre.X, 0f, centre.Y);
            go.Transform.Rotation = Rotations.AngleAxis(random.NextSingle() * 90f, Vector3.UnitY);
            if (placed.Count % 2 == 0) go.AddComponent<SphereCollider>().Radius = size;
            else go.AddComponent<BoxCollider>().Size = new Vector3(size * 2f, 1f, size);
            go.AddComponent<HideableObject>();
        }
        // The first frame makes the mesh object and the first rebuild; a few more grow the pools.
        host.Step();
        for (int i = 0; i < 3; i++)
        {
            if (!deformer.MakeLightBeam()) throw new InvalidOperationException("The beam fixture does not rebuild.");
        }
    }

    [Benchmark]
    public bool Rebuild() => deformer.MakeLightBeam();
}
