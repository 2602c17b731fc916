using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;
using Tidelight.Game.Water;

namespace Tidelight.Game.Content;

/// <summary>
/// The character templates a level file names, one for each entry of <see cref="CharacterKinds"/>, with the tuning
/// values of the kinds file; the builders of "Walker", "Charger", "Floater", "Drifter" and "Runner" (model, state
/// machine, collider, agent, spawn, hit, death and attack effects, and for demons the mask it leaves) and the effects
/// all kinds share.
/// </summary>
public static class WaveTemplates
{
    public const string Walker = "Walker";
    public const string Charger = "Charger";
    public const string Floater = "Floater";
    public const string Drifter = "Drifter";
    public const string Runner = "Runner";

    /// <summary>The layers a charger's line of sight and its dash test.</summary>
    public static readonly LayerMask SightLayers = LayerMask.FromLayers(GameLayers.Rock, GameLayers.Target);

    public static readonly LayerMask DashStopLayers = LayerMask.FromLayers(GameLayers.Rock);

    /// <summary>
    /// Builds every kind's template (in the current world) by its name in the level files, with the shipped kinds
    /// file's tuning. When that file fails its checks, nothing is built and its faults are added to <paramref name="errors"/>
    /// (or logged, without a list), so a level refuses to start rather than play with values nobody chose.
    /// </summary>
    public static Dictionary<string, Character> Build(List<string>? errors = null)
    {
        var found = new List<string>();
        var tuning = KindTuningFile.Shipped(found);
        if (tuning is null)
        {
            if (errors is not null) errors.AddRange(found);
            else foreach (var error in found) Log.Error(error);
            return new Dictionary<string, Character>(StringComparer.Ordinal);
        }
        return Build(tuning);
    }

    /// <summary>Builds every kind's template with <paramref name="tuning"/> (checked: one entry per kind).</summary>
    public static Dictionary<string, Character> Build(IReadOnlyDictionary<string, KindTuning> tuning)
    {
        var templates = new Dictionary<string, Character>(StringComparer.Ordinal);
        var shared = new KindShared(
            DemonSpawn: SpawnEffect("Demon Spawn Effect", new Rgba(0.35f, 0.12f, 0.4f, 0.9f)),
            SpiritSpawn: SpawnEffect("Spirit Spawn Effect", Models.SpiritPale.WithAlpha(0.85f)),
            Death: Burst("Demon Death Effect", new Rgba(1f, 0.55f, 0.15f, 1f), 60, 2.5f),
            Attack: Burst("Demon Attack Effect", new Rgba(0.45f, 0.15f, 0.5f, 1f), 40, 1.5f),
            Mask: Mask(),
            Rescue: HarbourSpirits.RescueEffect(),
            Built: templates);
        foreach (var kind in CharacterKinds.All) templates[kind.Name] = kind.Build(shared, tuning[kind.Name]);
        return templates;
    }

    /// <summary>What the level files' checks need to know of each template.</summary>
    public static Dictionary<string, LevelFile.TemplateInfo> Infos(IReadOnlyDictionary<string, Character> templates)
    {
        var infos = new Dictionary<string, LevelFile.TemplateInfo>(StringComparer.Ordinal);
        foreach (var (name, template) in templates)
        {
            int releases = 0;
            Spawner.CountCustomSpawns(template, ref releases);
            infos[name] = new LevelFile.TemplateInfo(template is Demon, template is Spirit, template is Characters.Drifter, releases);
        }
        return infos;
    }

    /// <summary>The template kinds of the shipped game, from the table, for checking level files without building a world's templates.</summary>
    public static Dictionary<string, LevelFile.TemplateInfo> ShippedInfos() =>
        CharacterKinds.All.ToDictionary(k => k.Name, k => k.Info, StringComparer.Ordinal);

    internal static DemonWalker WalkerTemplate(KindShared shared, KindTuning tuning)
    {
        var root = DemonRoot(Walker, tuning, Models.WalkerModel, DemonAnimations.Walker, out var anim);
        var walker = root.AddComponent<DemonWalker>();
        Fill(walker, anim, shared, tuning, HitSparks(root.Transform, 1.4f));
        walker.aggroRadius = tuning["aggroRadius"];
        return walker;
    }

    internal static DemonCharger ChargerTemplate(KindShared shared, KindTuning tuning)
    {
        var root = DemonRoot(Charger, tuning, Models.ChargerModel, DemonAnimations.Charger, out var anim);
        var charger = root.AddComponent<DemonCharger>();
        Fill(charger, anim, shared, tuning, HitSparks(root.Transform, 1.1f));
        charger.aggroRadius = tuning["aggroRadius"];
        charger.movementSpeed = tuning["movementSpeed"];
        charger.chargeSpeed = tuning["chargeSpeed"];
        charger.afterBoatChargeDistance = tuning["afterBoatChargeDistance"];
        charger.chargeThreshold = tuning["chargeThreshold"];
        charger.chargeWindUpDuration = tuning["chargeWindUpDuration"];
        // The recovery lasts as long as its animation.
        charger.afterChargeRecoveryDuration = DemonAnimations.RecoverTime;
        charger.UILayerMask = SightLayers;
        charger.collisionLayerMask = DashStopLayers;
        return charger;
    }

    /// <summary>A demon's root: its body, collider and agent as its tuning gives them, its model and animator.</summary>
    internal static GameObject DemonRoot(string name, KindTuning tuning, Func<Transform, GameObject> model, AnimatorController controller, out Animator anim)
    {
        var root = GameObject.CreateTemplate(name);
        root.Layer = GameLayers.Target;
        var body = root.AddComponent<RigidBody>();
        body.Mass = tuning["mass"];
        body.FreezeRotation = true;
        float radius = tuning["radius"];
        root.AddComponent<SphereCollider>().Radius = radius;
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = radius;
        agent.Speed = tuning["speed"];
        agent.Acceleration = tuning["acceleration"];
        agent.AngularSpeed = tuning["angularSpeed"];
        root.AddComponent<CustomSpawn>();
        root.AddComponent<StrandedGuard>();
        var modelObject = model(root.Transform);
        anim = modelObject.AddComponent<Animator>();
        anim.Controller = controller;
        var shader = root.AddComponent<DemonShaderController>();
        foreach (var renderer in modelObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer.Material?.Shader == ShaderKind.Character) shader.renderers.Add(renderer);
        return root;
    }

    /// <summary>What every demon has: its effects, its health and timings from its tuning, its scorch.</summary>
    internal static void Fill(Demon demon, Animator anim, KindShared shared, KindTuning tuning, ParticleSystem hit)
    {
        demon.anim = anim;
        demon.spawnParticles = shared.DemonSpawn;
        demon.spawnTime = tuning["spawnTime"];
        demon.onDeathEffect = shared.Death;
        demon.onAttackEffect = shared.Attack;
        demon.demonMask = shared.Mask;
        demon.hitParticle = hit;
        demon.health = tuning["health"];
        demon.deathTime = tuning["deathTime"];
        var scorch = demon.GameObject.AddComponent<DemonScorch>();
        scorch.demon = demon;
        scorch.shader = demon.GetComponent<DemonShaderController>();
    }

    /// <summary>A spirit: a runner has its own look and flees the boat; floaters ride the waves, the others swim with an agent.</summary>
    internal static T SpiritTemplate<T>(string name, KindShared shared, KindTuning tuning) where T : Spirit, new()
    {
        bool runs = typeof(T) == typeof(Characters.Runner);
        var root = GameObject.CreateTemplate(name);
        root.Tag = "Spirit";
        root.Layer = GameLayers.Target;
        var model = Models.SpiritModel(root.Transform, runs ? Models.RunnerPale : Models.SpiritPale);
        var volume = root.AddComponent<SphereCollider>();
        volume.Radius = tuning["pickupRadius"];
        volume.IsTrigger = true;
        var anim = model.AddComponent<Animator>();
        anim.Controller = runs ? DemonAnimations.Runner : SpiritAnimations.Controller;
        var floatable = root.AddComponent<FloatableObject>();
        floatable.yOffset = 0.55f;
        if (typeof(T) != typeof(Characters.Floater))
        {
            var agent = root.AddComponent<NavAgent>();
            agent.Radius = tuning["agentRadius"];
            agent.Speed = tuning["speed"];
            agent.Acceleration = tuning["acceleration"];
        }
        var spirit = root.AddComponent<T>();
        root.AddComponent<StrandedGuard>();
        spirit.anim = anim;
        spirit.floatable = floatable;
        spirit.spawnTime = tuning["spawnTime"];
        spirit.spawnParticles = shared.SpiritSpawn;
        spirit.rescueParticles = shared.Rescue;
        spirit.health = tuning["health"];
        spirit.hitParticle = HitSparks(root.Transform, 0.5f);
        if (spirit is Characters.Runner runner)
        {
            runner.aggroRadius = tuning["aggroRadius"];
            runner.safeRadius = tuning["safeRadius"];
            runner.runnerAnim = anim;
        }
        return spirit;
    }

    /// <summary>A ring of spray and a swirl where something comes out of the sea.</summary>
    private static GameObject SpawnEffect(string name, Rgba colour)
    {
        var template = GameObject.CreateTemplate(name);
        var ring = ParticleLooks.Add(template, life: new FloatRange(0.6f, 1.3f), speed: new FloatRange(0.6f, 2f), size: new FloatRange(0.12f, 0.3f),
            colour: colour, rate: 30f, burst: 40, max: 120, duration: 1.6f, looping: false, gravity: 0.12f, space: SimulationSpace.World,
            shape: ShapeKind.Cone, radius: 0.7f, angle: 60f, colourOverLife: (Rgba.White, Rgba.White.WithAlpha(0f)));
        template.AddComponent<CharacterSpawnEffect>();
        return template;
    }

    private static GameObject Burst(string name, Rgba colour, int count, float life)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<RemoveAfter>().seconds = life;
        var embers = GameObject.CreateTemplate("Embers", template.Transform);
        embers.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var burst = ParticleLooks.Add(embers, life: new FloatRange(0.5f, 1.3f), speed: new FloatRange(1.5f, 4.5f), size: new FloatRange(0.1f, 0.26f),
            colour: colour, rate: 0f, burst: count, max: count + 10, duration: 1f, looping: false, gravity: 0.25f, space: SimulationSpace.World,
            shape: ShapeKind.Sphere, radius: 0.4f, colourOverLife: (Rgba.White, colour.WithAlpha(0f)));
        return template;
    }

    /// <summary>The mask a dead demon leaves: thrown up spinning, it falls back onto the water and floats a while.</summary>
    private static GameObject Mask()
    {
        var template = GameObject.CreateTemplate("Demon Mask");
        var mesh = GameObject.CreateTemplate("Mask Mesh", template.Transform);
        mesh.Transform.LocalScale = new Vector3(1.6f);
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.Mesh = Models.MaskMesh;
        renderer.Material = MaskMaterial;
        var vertical = template.AddComponent<VerticalMotion>();
        vertical.FloorHeight = 0.05f;
        vertical.Gravity = -14f;
        template.AddComponent<AddingForceToMask>();
        return template;
    }

    private static Material MaskMaterial => new(ShaderKind.Lit, "Mask") { Color = Rgba.White, Emission = new Rgba(0.08f, 0.07f, 0.06f) };

    internal static ParticleSystem HitSparks(Transform parent, float height)
    {
        var go = GameObject.CreateTemplate("Hit Particles", parent);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var hit = ParticleLooks.Add(go, life: new FloatRange(0.4f, 0.9f), speed: new FloatRange(0.6f, 1.6f), size: new FloatRange(0.2f, 0.5f),
            colour: new Rgba(1f, 0.7f, 0.3f, 1f), rate: 60f, max: 90, playOnCreate: false, gravity: -0.05f, space: SimulationSpace.World,
            shape: ShapeKind.Sphere, radius: 0.35f, colourOverLife: (Rgba.White, new Rgba(1f, 0.3f, 0.1f, 0f)), sizeOverLife: (1f, 0.3f));
        return hit;
    }
}
