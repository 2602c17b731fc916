using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Engine.Input;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;
using Tidelight.Game.Water;
using static Tidelight.Game.Content.Models;

namespace Tidelight.Game.Content;

/// <summary>The floating spirits of the harbour and the pieces of the rowing practice around them.</summary>
public static class HarbourSpirits
{
    /// <summary>A spirit floating on the waves at <paramref name="position"/> (its height follows the water).</summary>
    public static Floater Floater(Vector3 position, GameObject rescueEffect, float spawnTime = 1.5f)
    {
        var root = Models.Spirit(new Vector3(position.X, 0.5f, position.Z), motes: true);
        root.SetActive(false);
        root.Layer = GameLayers.Target;
        var volume = root.AddComponent<SphereCollider>();
        // A generous pick-up volume: the rower sees the spirit over the bow and should not have to hit it dead on.
        volume.Radius = 1.3f;
        volume.IsTrigger = true;
        var anim = root.AddComponent<Engine.Animation.Animator>();
        anim.Controller = SpiritAnimations.Controller;
        var floatable = root.AddComponent<FloatableObject>();
        floatable.yOffset = 0.55f;
        var floater = root.AddComponent<Floater>();
        floater.anim = anim;
        floater.floatable = floatable;
        floater.spawnTime = spawnTime;
        floater.rescueParticles = rescueEffect;
        floater.hitParticle = HitSparks(root.Transform);
        root.SetActive(true);
        return floater;
    }

    /// <summary>The light a rescued spirit becomes: it flies up to the lamp and is gone.</summary>
    public static GameObject RescueEffect()
    {
        var template = GameObject.CreateTemplate("Rescued Spirit");
        var glow = GameObject.CreateTemplate("Rescued Glow", template.Transform);
        var renderer = glow.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Sphere(0.7f, 10, 6);
        renderer.Material = Glow("Rescued Glow", SpiritPale, 0.6f);
        var core = GameObject.CreateTemplate("Rescued Core", template.Transform);
        var coreRenderer = core.AddComponent<MeshRenderer>();
        coreRenderer.Mesh = MeshBuilder.Sphere(0.22f, 8, 5, Rgba.White);
        coreRenderer.Material = new Material(ShaderKind.Lit, "Rescued Core") { Color = SpiritPale, Emission = new Rgba(0.7f, 0.95f, 1f) };
        var trail = ParticleLooks.Add(template, life: new FloatRange(0.5f, 1f), speed: new FloatRange(0.1f, 0.5f), size: new FloatRange(0.08f, 0.2f),
            colour: SpiritPale.WithAlpha(0.85f), rate: 40f, max: 80, space: SimulationSpace.World,
            colourOverLife: (Rgba.White, Rgba.White.WithAlpha(0f)));
        template.AddComponent<ParticleToLightHouse>().travelTime = 1.4f;
        return template;
    }

    private static ParticleSystem HitSparks(Transform parent)
    {
        var go = new GameObject("Hit Sparks", parent);
        var sparks = ParticleLooks.Add(go, life: new FloatRange(0.4f, 0.9f), speed: new FloatRange(0.2f, 0.6f), size: new FloatRange(0.05f, 0.12f),
            colour: new Rgba(1f, 0.85f, 0.5f, 0.9f), rate: 24f, max: 48, playOnCreate: false, space: SimulationSpace.World,
            colourOverLife: (Rgba.White, Rgba.White.WithAlpha(0f)));
        return sparks;
    }
}

/// <summary>
/// Puts the harbour's time table on the sea: each entry the table passes becomes a floating spirit at its start
/// position. The table itself only keeps the time.
/// </summary>
public sealed class HarbourSpawns : Component
{
    public TimeBasedSpawning? table;
    public GameObject? rescueEffect;
    private int placed;

    protected override void OnUpdate()
    {
        if (table is null || rescueEffect is null) return;
        while (placed < table.spawnState && placed < table.spawnEnemies.Count)
        {
            var entry = table.spawnEnemies[placed++];
            if (entry.startPosition is null) continue;
            HarbourSpirits.Floater(entry.startPosition.Position, rescueEffect);
        }
    }
}

/// <summary>The practice's small count of rescued spirits, raised as each one's light reaches the lamp.</summary>
public sealed class RescueCounter : Component
{
    public const string Format = "screens.practice.rescued";
    public UiText? text;
    public int rescued;

    protected override void OnCreate()
    {
        EventBus.AddListener<GamePlayEvent.SpiritArrivedAtLightHouseEvent>(Arrived, false);
        Show();
    }

    protected override void OnDestroy() => EventBus.RemoveListener<GamePlayEvent.SpiritArrivedAtLightHouseEvent>(Arrived, false);

    private void Arrived(object? sender, GamePlayEvent.SpiritArrivedAtLightHouseEvent e)
    {
        rescued++;
        Show();
    }

    /// <summary>Shows the count, in the players' language.</summary>
    public void Show()
    {
        if (text is null) return;
        var localized = text.GetComponent<Menus.LocalizedButton>();
        if (localized is null) Menus.LocalizedButton.Attach(text, Format, rescued);
        else localized.SetKey(Format, rescued);
    }
}

/// <summary>A hard knock of the boat against a rock or the shore shakes the picture, the harder the knock the more.</summary>
public sealed class BumpShake : Component, IContactBeginHandler
{
    public CameraShake? shake;

    /// <summary>Speeds below this are a nudge, not a knock.</summary>
    public float hardSpeed = 2.2f;

    public float intensityPerSpeed = 0.004f;
    private RigidBody? body;
    private Vector3 lastVelocity;

    protected override void OnCreate() => body = GetComponent<RigidBody>();

    // The speed the boat had just before the knock: by the time the contact is reported the rock has taken it.
    protected override void OnFixedStep()
    {
        if (body is not null) lastVelocity = body.Velocity;
    }

    public void OnContactBegin(Contact contact)
    {
        if (shake is null || contact.Other.IsTrigger) return;
        float speed = lastVelocity.Length();
        if (speed < hardSpeed) return;
        shake.StartSequence(shake.ScreenShake(MathF.Min(0.03f, speed * intensityPerSpeed)));
    }
}

/// <summary>In the developer's view, K sinks the boat, to look at its death without demons to do it.</summary>
public sealed class SinkTheBoatKey : Component
{
    public const Key SinkKey = Key.K;

    protected override void OnUpdate()
    {
        var world = World;
        if (!DeveloperView.Of(world).Shown || !world.Input.WasPressed(SinkKey)) return;
        EventBus.TriggerEvent(this, new PlayerEvent.BoatDiedEvent());
    }
}
