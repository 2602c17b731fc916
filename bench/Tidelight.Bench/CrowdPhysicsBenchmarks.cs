using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;

namespace Tidelight.Bench;

/// <summary>
/// The physics of a crowd as a wave makes it, on its own: seven in ten characters are demons (moving bodies whose
/// contacts are heard), the rest spirits (triggers moved by their transforms, as the floating ones are), around the
/// islet's shore among rocks, with the boat. The crowd circles in bands, so it stays as dense from step to step.
/// "simulation only" is the physics library's own step with the spirits held still; "placing and simulation" places the
/// moved spirits first, as a step does; "whole step" adds writing back and the contact and trigger notifications, which
/// "contact and trigger pass" measures alone.
/// </summary>
[MemoryDiagnoser]
public class CrowdPhysicsBenchmarks
{
    private sealed class ContactEar : Component, IContactStayHandler
    {
        public int heard;
        public void OnContactStay(Contact contact) => heard++;
    }

    private sealed class TriggerEar : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        public int heard;
        public void OnTriggerEnter(Collider other) => heard++;
        public void OnTriggerExit(Collider other) => heard++;
    }

    [Params(200, 400, 800)]
    public int Characters;

    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private readonly List<RigidBody> demons = [];
    private readonly List<Transform> spirits = [];
    private readonly List<float> bands = [];
    private float time;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f);
        var random = new Random(7);
        new GameObject("shore").AddComponent<SphereCollider>().Radius = 6f;
        for (int i = 0; i < 20; i++)
        {
            var rock = new GameObject("rock");
            float a = random.NextSingle() * MathF.Tau, r = 10f + random.NextSingle() * 25f;
            rock.Transform.Position = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            rock.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        }
        for (int i = 0; i < Characters; i++)
        {
            float a = random.NextSingle() * MathF.Tau, r = 8f + random.NextSingle() * 30f;
            var go = new GameObject(i % 10 < 7 ? "demon" : "spirit");
            go.Transform.Position = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            var volume = go.AddComponent<SphereCollider>();
            if (i % 10 < 7)
            {
                volume.Radius = 0.4f;
                demons.Add(go.AddComponent<RigidBody>());
                go.AddComponent<ContactEar>();
                bands.Add(8f + (i * 7 % 30));
            }
            else
            {
                volume.Radius = 1f;
                volume.IsTrigger = true;
                go.AddComponent<TriggerEar>();
                spirits.Add(go.Transform);
            }
        }
        var boat = new GameObject("boat");
        boat.Transform.Position = new Vector3(-5f, 0f, 9.5f);
        boat.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 3f);
        boat.AddComponent<TriggerEar>();
        var boatBody = boat.AddComponent<RigidBody>();
        boatBody.Mass = 5f;
        boatBody.Drag = 1f;
        physics = PhysicsWorld.Current;
        for (int i = 0; i < 100; i++) WholeStep();
    }

    /// <summary>Each demon keeps to its band round the islet, circling; each spirit drifts round a little.</summary>
    private void Steer(bool moveSpirits)
    {
        time += 0.02f;
        for (int i = 0; i < demons.Count; i++)
        {
            var d = demons[i];
            var p = d.Transform.Position;
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            if (r < 1e-3f) continue;
            var outward = new Vector3(p.X / r, 0f, p.Z / r);
            var around = new Vector3(-outward.Z, 0f, outward.X);
            d.Velocity = around * 2.5f + outward * ((bands[i] - r) * 0.5f);
        }
        if (!moveSpirits) return;
        for (int i = 0; i < spirits.Count; i++)
        {
            var t = spirits[i];
            float a = time * 0.7f + i;
            t.Position += new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.02f;
        }
    }

    [Benchmark(Description = "simulation only")]
    public void SimulationOnly()
    {
        Steer(moveSpirits: false);
        physics.Simulation.Step(0.02f);
    }

    /// <summary>The library's step after the spirits' bodies are placed where their transforms went, as the whole step does.</summary>
    [Benchmark(Description = "placing and simulation")]
    public void PlacingAndSimulation()
    {
        Steer(moveSpirits: true);
        physics.SyncTransforms();
        physics.Simulation.Step(0.02f);
    }

    /// <summary>The contact and trigger notifications of one step alone, on the crowd as the last step left it.</summary>
    [Benchmark(Description = "contact and trigger pass")]
    public int ContactPass() => physics.RunContactPass();

    [Benchmark(Baseline = true, Description = "whole step")]
    public void WholeStep()
    {
        Steer(moveSpirits: true);
        physics.Step(0.02f);
    }
}
