using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Game.Beam;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Characters;

/// <summary>
/// An open sea with a lighthouse at the origin (tagged "LightHouse"), a boat that does not row (tagged "Boat", moved by
/// the test), the beam's sound tracker, and a log of every event published, by class name. Frames are 1/20 s.
/// </summary>
internal sealed class DemonFixture : IDisposable
{
    public const float Frame = 1f / 20f;
    public readonly HeadlessHost host = new(Frame);
    public readonly List<string> events = [];
    public readonly List<BaseEvent> published = [];
    public LightHouseController lighthouse = null!;
    public BoatController boat = null!;
    public LightBeamSound sound = null!;

    public static AnimatorController Parameters() => new AnimatorController("Demon")
        .AddFloat("SpawnTime", -1f).AddTrigger("SpawnDone").AddTrigger("Die").AddBool("HitByLight").AddTrigger("Attack").AddTrigger("Convert")
        .AddTrigger("Charge").AddTrigger("WoundUp").AddTrigger("ChargeDone").AddTrigger("StopCharge").AddFloat("WindUpTime").AddFloat("ChargeTime")
        .AddTrigger("Run").AddTrigger("Safe").AddTrigger("ToBoat").AddTrigger("ToLighthouse");

    public DemonFixture(Vector3? boatAt = null)
    {
        DevBuildOnlyObjects.godMode = false;
        MidwayCam.totalXDistance = 40f;
        MidwayCam.totalZDistance = 40f;
        host.LoadNow("Sea", _ =>
        {
            NavigationSurface.Current.Bounds = NavRect.FromCenter(0f, 0f, 200f, 200f);
            lighthouse = new GameObject("Lighthouse") { Tag = "LightHouse" }.AddComponent<LightHouseController>();
            lighthouse.GameObject.AddComponent<SphereCollider>().Radius = 1f;
            var go = new GameObject("Boat") { Tag = "Boat", Layer = 9 };
            go.Transform.Position = boatAt ?? new Vector3(0f, 0f, 100f);
            go.AddComponent<SphereCollider>().Radius = 1f;
            boat = go.AddComponent<BoatController>();
            sound = new GameObject("Beam Sound").AddComponent<LightBeamSound>();
        });
        EventBus.AddListener<BaseEvent>((_, e) =>
        {
            published.Add(e);
            events.Add(Label(e));
        }, false);
    }

    public void Dispose()
    {
        DevBuildOnlyObjects.godMode = false;
        host.Dispose();
    }

    private static string Label(BaseEvent e)
    {
        var type = e.GetType();
        return type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] + "<" + type.GetGenericArguments()[0].Name + ">" : type.Name;
    }

    /// <summary>Events of the demon kinds, spawns and the beam, without the controllers' own.</summary>
    public List<string> DemonEvents() => events.Where(e => e.Contains("Demon") || e.Contains("Light") || e.Contains("Health") || e.Contains("Charger") || e.Contains("Attack")).ToList();

    /// <summary>A demon of kind <typeparamref name="T"/> placed as a spawner would, on layer 9 with a body, a collider and an agent.</summary>
    public T Demon<T>(Vector3 at, Action<T>? configure = null, float spawnTime = 0f) where T : Demon, new()
    {
        var template = GameObject.CreateTemplate(typeof(T).Name);
        template.Layer = 9;
        template.AddComponent<SphereCollider>().Radius = 0.5f;
        var agent = template.AddComponent<NavAgent>();
        agent.Speed = 2f;
        template.AddComponent<CustomSpawn>();
        var anim = template.AddComponent<Animator>();
        anim.Controller = Parameters();
        var demon = template.AddComponent<T>();
        demon.anim = anim;
        demon.spawnTime = spawnTime;
        configure?.Invoke(demon);
        return GameObject.Instantiate(demon, at, Quaternion.Identity);
    }

    public void MoveBoat(Vector3 to) => boat.Transform.Position = to;
}

/// <summary>Collects the log's lines while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.LineWritten += OnLine;

    public List<string> Lines { get; } = [];

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogEntry entry) => Lines.Add(entry.Message);
}
