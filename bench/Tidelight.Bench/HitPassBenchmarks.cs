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
/// The beam's hit pass alone with 200 living demons inside the beam camera's view and a few rocks among them casting
/// shadows: one view-volume test and one collecting ray per demon. The ray's cost grows with the demons it crosses.
/// </summary>
[MemoryDiagnoser]
public class HitPassBenchmarks
{
    private const int TargetLayer = 8;
    private const int WallLayer = 9;

    private HeadlessHost host = null!;
    private PassBeam beam = null!;

    [Params(200)]
    public int Candidates { get; set; }

    /// <summary>"wedge": packed into the middle of the view, about 7.6 demons crossed per ray; "view": spread over all of it.</summary>
    [Params("wedge", "view")]
    public string Crowd { get; set; } = "wedge";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        CurrentCharacterList.currentCharacters.Clear();
        CurrentCharacterList.currentlySpawningCharacters.Clear();
        host = new HeadlessHost();
        var random = new Random(11);
        var cam = new GameObject("Beam camera").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 100f;
        beam = new GameObject("Beam").AddComponent<PassBeam>();
        beam.cam = cam;
        beam.collisionLayer = LayerMask.FromLayers(TargetLayer, WallLayer);
        for (int i = 0; i < 8; i++)
        {
            var rock = new GameObject("rock") { Layer = WallLayer };
            rock.Transform.Position = new Vector3(random.NextSingle() * 20f - 10f, 0f, 15f + random.NextSingle() * 30f);
            rock.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2f, 1.5f);
        }
        for (int i = 0; i < Candidates; i++)
        {
            // The view's half-width at depth z is about z (60° high on a 16:9 screen).
            bool wedge = Crowd == "wedge";
            float z = 5f + random.NextSingle() * (wedge ? 50f : 90f);
            float x = (random.NextSingle() * 2f - 1f) * z * (wedge ? 0.4f : 0.9f);
            var go = new GameObject($"demon {i}") { Layer = TargetLayer };
            go.Transform.Position = new Vector3(x, 0f, z);
            go.AddComponent<SphereCollider>().Radius = 0.4f;
            var demon = go.AddComponent<BenchDemon>();
            demon.spawnTime = 0f;
            // Unkillable, so every iteration does the same work.
            demon.health = float.PositiveInfinity;
        }
        // The spawn phases end and the demons rejoin the list; the world then stops so only the pass is measured.
        host.Step(3);
        if (CurrentCharacterList.currentCharacters.Count != Candidates) throw new InvalidOperationException("demons missing");
        beam.Pass();
    }

    [Benchmark]
    public void HitPass() => beam.Pass();

    /// <summary>The real beam with its every-frame hook callable from here.</summary>
    private sealed class PassBeam : LightBeam
    {
        public void Pass() => OnUpdate();
    }

    private sealed class BenchDemon : Demon
    {
        public override void FindTargetPosition() { }
    }
}
