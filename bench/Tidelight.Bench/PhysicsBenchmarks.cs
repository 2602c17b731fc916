using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;

namespace Tidelight.Bench;

/// <summary>The physics step of a busy wave and the ray casts of the beam and shadow passes.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private PhysicsWorld rayPhysics = null!;
    private readonly List<RigidBody> characters = [];
    private readonly List<RaycastHit> hits = new(64);
    private Vector3[] directions = [];
    private GameObject crowdGoal = null!;
    private static readonly Func<Collider, bool> bodiesLetThrough = c => c.AttachedRigidBody is not null;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        var random = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var rock = new GameObject("rock");
            rock.Transform.Position = new Vector3(random.NextSingle() * 80f - 40f, 0f, random.NextSingle() * 80f - 40f);
            rock.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        }
        for (int i = 0; i < 200; i++)
        {
            var demon = new GameObject("demon");
            demon.Transform.Position = new Vector3(random.NextSingle() * 80f - 40f, 0f, random.NextSingle() * 80f - 40f);
            demon.AddComponent<SphereCollider>().Radius = 0.4f;
            characters.Add(demon.AddComponent<RigidBody>());
        }
        var boat = new GameObject("boat");
        boat.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 3f);
        var boatBody = boat.AddComponent<RigidBody>();
        boatBody.Mass = 5f;
        boatBody.Drag = 1f;
        physics = PhysicsWorld.Current;
        directions = new Vector3[64];
        for (int i = 0; i < directions.Length; i++)
        {
            float a = i * MathF.Tau / directions.Length;
            directions[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        }
        for (int i = 0; i < 10; i++) FixedStepWithCharacters();
        // The goal of the sight ray: the farthest collider the long ray crosses.
        physics.RaycastAll(new Vector3(-50f, 0f, 0.3f), Vector3.UnitX, hits, 100f, -1);
        crowdGoal = hits.MaxBy(h => h.Distance).GameObject;

        // The ray scene: 50 colliders of mixed shapes around the origin, in a world of its own.
        _ = new HeadlessHost(0.02f);
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("obstacle");
            go.Transform.Position = new Vector3(random.NextSingle() * 50f - 25f, 0f, random.NextSingle() * 50f - 25f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2f, 1.5f);
            else go.AddComponent<SphereCollider>().Radius = 0.8f;
        }
        rayPhysics = PhysicsWorld.Current;
        rayPhysics.Step(0.02f);
    }

    /// <summary>One fixed step: 200 characters steered by velocity toward the centre, 30 rocks, the boat.</summary>
    [Benchmark]
    public void FixedStepWithCharacters()
    {
        for (int i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            var p = c.Transform.Position;
            var towards = new Vector3(-p.X, 0f, -p.Z);
            c.Velocity = towards.LengthSquared() > 1e-4f ? Vector3.Normalize(towards) * 3f : Vector3.Zero;
        }
        physics.Step(0.02f);
    }

    /// <summary>10,000 first-hit rays from the centre against 50 colliders.</summary>
    [Benchmark]
    public int TenThousandFirstHitRays()
    {
        int found = 0;
        for (int i = 0; i < 10_000; i++)
            if (rayPhysics.Raycast(Vector3.Zero, directions[i & 63], out _, 30f, -1)) found++;
        return found;
    }

    /// <summary>All hits along a long ray through the crowd, into a reused list.</summary>
    [Benchmark]
    public int RaycastAllIntoList() => physics.RaycastAll(new Vector3(-50f, 0f, 0.3f), Vector3.UnitX, hits, 100f, -1);

    /// <summary>
    /// The beam's line-of-sight query along the same ray: the characters let it through, the rocks block, the
    /// goal is the farthest collider crossed.
    /// </summary>
    [Benchmark]
    public bool RaycastReachesThroughCrowd() =>
        physics.RaycastReaches(new Vector3(-50f, 0f, 0.3f), Vector3.UnitX, 100f, crowdGoal, bodiesLetThrough, -1);
}
