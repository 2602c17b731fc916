using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Tests.Characters;

/// <summary>A demon that writes every beam and death call it receives into a shared log, as "name:Call".</summary>
public sealed class ProbeDemon : Demon
{
    public List<string>? log;
    public int finishedSpawning;

    private void Note(string call) => log?.Add($"{Name}:{call}");

    public override void HitByLight(float power) { Note("Hit"); base.HitByLight(power); }
    public override void StartedHitByLight() { Note("Started"); base.StartedHitByLight(); }
    public override void StoppedHitByLight() { Note("Stopped"); base.StoppedHitByLight(); }
    public override void Die() { Note("Die"); base.Die(); }
    public override void FinishSpawning() => finishedSpawning++;
    public override void FindTargetPosition() { }
}

/// <summary>A fresh world with an empty character registry and bus, a lighthouse at the origin, and probe demons.</summary>
public sealed class CharacterFixture : IDisposable
{
    public const int TargetLayer = 8;

    public readonly HeadlessHost host;
    public readonly LightHouseController lighthouse;
    public readonly List<string> log = [];

    public CharacterFixture(float frameDelta = 1f / 16f)
    {
        host = new HeadlessHost(frameDelta);
        lighthouse = new GameObject("Lighthouse").AddComponent<LightHouseController>();
    }

    public void Dispose() => host.Dispose();

    public static AnimatorController AnimatorParameters() => new AnimatorController("Character")
        .AddFloat("SpawnTime", -1f).AddTrigger("SpawnDone").AddTrigger("Die").AddBool("HitByLight");

    /// <summary>
    /// A demon spawned from a template, as the spawners do: an animator, a sphere collider on the target layer and a
    /// hit particle system that waits to be played. Its spawn phase begins on the next frame.
    /// </summary>
    public ProbeDemon Demon(string name, Vector3 at, float spawnTime = 0f, float radius = 0.5f, Action<ProbeDemon>? configure = null)
    {
        var template = GameObject.CreateTemplate(name);
        template.Layer = TargetLayer;
        template.AddComponent<SphereCollider>().Radius = radius;
        var anim = template.AddComponent<Animator>();
        anim.Controller = AnimatorParameters();
        var particles = GameObject.CreateTemplate(name + " hit", template.Transform).AddComponent<ParticleSystem>();
        particles.PlayOnCreate = false;
        var demon = template.AddComponent<ProbeDemon>();
        demon.anim = anim;
        demon.hitParticle = particles;
        demon.spawnTime = spawnTime;
        configure?.Invoke(demon);
        var spawned = GameObject.Instantiate(demon, at, Quaternion.Identity);
        spawned.GameObject.Name = name;
        spawned.log = log;
        return spawned;
    }
}
