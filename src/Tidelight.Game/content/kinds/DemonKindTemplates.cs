/*
 * Builds the templates of three demon kinds, and the objects a stage needs to warn of tanks. Each
 * template method follows one order: WaveTemplates.DemonRoot makes the body, agent, model and
 * animator, the kind's own component is added, then WaveTemplates.Fill gives it health, timings
 * and shared effects, and the values peculiar to the kind come last. The private helpers make the
 * hidden meshes and particle systems which those components hold. The converter also looks up the
 * walker among the templates already built, so the order of building matters. Stage stands apart
 * and works on live objects under or around the tower.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;
using Tidelight.Game.Devtools;

namespace Tidelight.Game.Content;

/// <summary>
/// The level files' "Converter", "Lurker" and "Tank": models, state machines and effects, and what a level with them
/// needs on its stage (the tanks' proximity list and the warning light on the lighthouse).
/// </summary>
public static class DemonKindTemplates
{
    public const string Converter = "Converter";
    public const string Lurker = "Lurker";
    public const string Tank = "Tank";

    /// <summary>
    /// Tints the beam, the outer ring and both spark circles together; the swirl on the spirit, the
    /// orb and the inner ring carry colours of their own.
    /// </summary>
    public static readonly Rgba SpellViolet = new(0.7f, 0.3f, 1f);

    /// <summary>The level's side of the tanks: the list of those near arrival and the lighthouse's warning light.</summary>
    public static TankerApproachLH Stage(Transform tower)
    {
        var approach = new GameObject("Tanker Approach").AddComponent<TankerApproachLH>();
        // The lamp is moved to its place before the glow and beacon are spawned, since both are
        // given its position at that moment.
        var lamp = new GameObject("Tank Warning", tower);
        // A red beacon over the roof, clear of the lamp's own warm glow.
        lamp.Transform.LocalPosition = Models.LampPosition + new Vector3(0f, 2.3f, 0f);
        var light = lamp.AddComponent<TankWarningLight>();
        light.glow = Models.Spawn("Warning Glow", MeshBuilder.Sphere(1.1f, 10, 6), Models.Glow("Tank Warning Glow", TankWarningLight.Colour, 0f),
            lamp.Transform.Position, lamp.Transform).GetComponent<MeshRenderer>();
        light.beacon = Models.Spawn("Warning Beacon", MeshBuilder.Sphere(0.32f, 8, 5), Models.Glow("Tank Warning Beacon", new Rgba(1f, 0.5f, 0.4f), 0f),
            lamp.Transform.Position, lamp.Transform).GetComponent<MeshRenderer>();
        var ring = new MeshBuilder();
        // Round the islet's foot, outside its widest rocks.
        for (int i = 0; i < 36; i++)
        {
            // Thirty-six boxes stand 10 degrees apart, counted from +Z towards +X: i = 0 lies at
            // (0, 0.3, 7.8) and i = 9 at (7.8, 0.3, 0). Their centres are about 1.36 apart.
            float a = i * MathF.Tau / 36f;
            ring.AddBox(new Vector3(1f, 0.05f, 0.3f), Rgba.White, MeshBuilder.Place(new Vector3(MathF.Sin(a) * 7.8f, 0.3f, MathF.Cos(a) * 7.8f), new Vector3(0f, a * MathUtil.Rad2Deg + 90f, 0f)));
        }
        // The boxes are laid out round the mesh's own origin, so spawning it at the tower's
        // position centres the ring there.
        light.shoreRing = Models.Spawn("Warning Ring", ring.ToMesh("Tank Warning Ring"), Models.Glow("Tank Warning Ring", TankWarningLight.Colour, 0f),
            tower.Position).GetComponent<MeshRenderer>();
        return approach;
    }

    /// <summary>A converter: a spirit it turns becomes the "Walker" built before it.</summary>
    internal static DemonConverter ConverterTemplate(KindShared shared, KindTuning tuning)
    {
        var root = WaveTemplates.DemonRoot(Converter, tuning, Models.ConverterModel, DemonKindAnimations.Converter, out var anim);
        var converter = root.AddComponent<DemonConverter>();
        // Fill fetches the DemonShaderController from the root for the scorch, so it can only
        // follow DemonRoot, which adds that component.
        WaveTemplates.Fill(converter, anim, shared, tuning, WaveTemplates.HitSparks(root.Transform, 1.6f));
        converter.aggroRadius = tuning["aggroRadius"];
        // Built is the dictionary that WaveTemplates.Build is still filling, in the order of
        // CharacterKinds.All. If the walker's entry came after the converter's, or held another
        // type, this would be null without any error here.
        converter.demonType = shared.Built.GetValueOrDefault(WaveTemplates.Walker) as DemonWalker;
        converter.conversionRange = tuning["conversionRange"];
        converter.conversionTime = tuning["conversionTime"];
        // Reads the time set on the line before, so the swirl on the spirit emits for as long as
        // the conversion lasts.
        converter.convertionParticle = SpellSwirl(converter.conversionTime);
        converter.magicCircle1 = CircleSparks(root.Transform, "Magic Circle 1", rising: false);
        converter.magicCircle2 = CircleSparks(root.Transform, "Magic Circle 2", rising: true);

        var beam = root.AddComponent<ConversionBeam>();
        beam.converter = converter;
        beam.anim = anim;
        var shaft = new MeshBuilder();
        // The quarter turn about X is baked into the shaft's mesh, which leaves its transform
        // unturned. The core's mesh has no such turn and gets it on its transform instead.
        shaft.AddCylinder(1f, 1f, 1f, 8, Rgba.White, MeshBuilder.Place(Vector3.Zero, new Vector3(90f, 0f, 0f)));
        beam.beam = Renderer(root.Transform, "Spell Beam", shaft.ToMesh("Spell Beam"), Models.Glow("Spell Beam", SpellViolet, 0.75f));
        // Being a child of the shaft, the core follows whatever position, turn and scale the shaft
        // is given.
        beam.core = Renderer(beam.beam.Transform, "Spell Beam Core", MeshBuilder.Cylinder(0.4f, 1f, 6), Models.Glow("Spell Beam Core", new Rgba(0.95f, 0.8f, 1f), 0.9f));
        beam.core.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // The outer marks sit at radius 2.1 with their rim at 2.31, the inner ones at 1.35 with a
        // rim at 1.504, so the inner ring fits inside the outer without touching it.
        beam.outerRing = Renderer(root.Transform, "Magic Circle Outer", Sigils(2.1f, 18, 0.3f), Models.Glow("Magic Circle", SpellViolet, 0.8f));
        beam.innerRing = Renderer(root.Transform, "Magic Circle Inner", Sigils(1.35f, 10, 0.22f), Models.Glow("Magic Circle Inner", new Rgba(0.9f, 0.5f, 1f), 0.8f));
        beam.orb = Renderer(root.Transform, "Spell Orb", MeshBuilder.Sphere(0.45f, 10, 6), Models.Glow("Spell Orb", new Rgba(0.85f, 0.55f, 1f), 0.9f));
        beam.outerRing.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        beam.innerRing.Transform.LocalPosition = new Vector3(0f, 0.14f, 0f);
        return converter;
    }

    internal static DemonLurker LurkerTemplate(KindShared shared, KindTuning tuning)
    {
        var root = WaveTemplates.DemonRoot(Lurker, tuning, Models.LurkerModel, DemonKindAnimations.Lurker, out var anim);
        var lurker = root.AddComponent<DemonLurker>();
        WaveTemplates.Fill(lurker, anim, shared, tuning, WaveTemplates.HitSparks(root.Transform, 0.9f));
        lurker.aggroRadius = tuning["aggroRadius"];
        // These keys must match the field names in the kind's entry and in the kinds file letter
        // for letter, spelling included; the indexer throws KeyNotFoundException for a name it
        // does not hold.
        lurker.angleFromLigthToMeForHiding = tuning["angleFromLigthToMeForHiding"];
        lurker.raycastLenght = tuning["raycastLenght"];
        return lurker;
    }

    internal static DemonTank TankTemplate(KindShared shared, KindTuning tuning)
    {
        var root = WaveTemplates.DemonRoot(Tank, tuning, Models.TankModel, DemonKindAnimations.Tank, out var anim);
        var tank = root.AddComponent<DemonTank>();
        WaveTemplates.Fill(tank, anim, shared, tuning, WaveTemplates.HitSparks(root.Transform, 2.6f));
        // The cast drops any fraction, so 2.9 would become 2.
        tank.damage = (int)tuning["damage"];
        var steps = root.AddComponent<TankFootfalls>();
        steps.tank = tank;
        steps.spray = FootSpray(root.Transform);
        // The warning over a tank on its approach is the HUD's warning sign, put up by the icon spawner.
        return tank;
    }

    private static MeshRenderer Renderer(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = GameObject.CreateTemplate(name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        // Each mesh starts hidden, so a new demon shows no spell until its renderers are made
        // visible.
        renderer.Visible = false;
        return renderer;
    }

    /// <summary>A flat ring of <paramref name="count"/> rune marks round the caster's feet.</summary>
    private static Mesh Sigils(float radius, int count, float size)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var at = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            float yaw = a * MathUtil.Rad2Deg;
            b.AddBox(new Vector3(size, 0.03f, size * 0.25f), Rgba.White, MeshBuilder.Place(at, new Vector3(0f, yaw + 90f, 0f)));
            // The second box alternates its turn, so neighbours differ: at i = 0 it stands at 45
            // degrees, at i = 1 of 18 it keeps the mark's own 20. An even count keeps this up all
            // the way round; an odd one would put two alike side by side.
            b.AddBox(new Vector3(size * 0.25f, 0.03f, size * 0.8f), Rgba.White, MeshBuilder.Place(at, new Vector3(0f, yaw + (i % 2 == 0 ? 45f : 0f), 0f)));
        }
        for (int i = 0; i < count * 3; i++)
        {
            // The rim has three pieces for each mark: 18 marks give 54 pieces, one every 6.67
            // degrees.
            float a = i * MathF.Tau / (count * 3);
            b.AddBox(new Vector3(radius * MathF.Tau / (count * 3) * 1.05f, 0.02f, 0.05f), Rgba.White,
                MeshBuilder.Place(new Vector3(MathF.Sin(a) * (radius + size * 0.7f), 0f, MathF.Cos(a) * (radius + size * 0.7f)), new Vector3(0f, a * MathUtil.Rad2Deg + 90f, 0f)));
        }
        return b.ToMesh("Magic Circle");
    }

    private static ParticleSystem CircleSparks(Transform parent, string name, bool rising)
    {
        var go = GameObject.CreateTemplate(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, rising ? 0.2f : 0.1f, 0f);
        // One play emits for a fixed 3 seconds, whatever the conversion time: about 90 sparks when
        // rising, 135 when flat, both under the cap of 160. In world space, sparks already out
        // stay behind if the caster moves.
        var p = ParticleLooks.Add(go, life: new FloatRange(0.7f, 1.4f), speed: rising ? new FloatRange(0.8f, 1.8f) : new FloatRange(0.2f, 0.6f),
            size: new FloatRange(0.12f, 0.28f), colour: SpellViolet.WithAlpha(0.9f), rate: rising ? 30f : 45f, max: 160, duration: 3f,
            looping: false, playOnCreate: false, gravity: rising ? -0.05f : 0f, space: SimulationSpace.World,
            shape: rising ? ShapeKind.Cone : ShapeKind.Circle, radius: rising ? 1.6f : 2.1f, angle: 8f,
            colourOverLife: (Rgba.White, new Rgba(0.5f, 0.2f, 1f, 0f)));
        return p;
    }

    /// <summary>The spell on the spirit: a violet swirl drawn up round it while it turns.</summary>
    private static GameObject SpellSwirl(float spellTime)
    {
        var template = GameObject.CreateTemplate("Conversion Effect");
        // The object outlives its emission by 1.5 seconds, longer than the 1.2 a particle can
        // last, so the last ones fade before it goes. A spell of 3 seconds is removed after 4.5.
        template.AddComponent<RemoveAfter>().seconds = spellTime + 1.5f;
        var p = ParticleLooks.Add(template, life: new FloatRange(0.6f, 1.2f), speed: new FloatRange(0.6f, 1.6f), size: new FloatRange(0.12f, 0.3f),
            colour: new Rgba(0.6f, 0.2f, 0.9f, 0.95f), rate: 60f, max: 200, duration: spellTime, looping: false, gravity: -0.08f,
            space: SimulationSpace.World, shape: ShapeKind.Cone, radius: 0.8f, angle: 25f,
            colourOverLife: (Rgba.White, new Rgba(0.2f, 0.05f, 0.3f, 0f)));
        return template;
    }

    private static ParticleSystem FootSpray(Transform parent)
    {
        var go = GameObject.CreateTemplate("Footfall Spray", parent);
        go.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        // With no steady rate, each play throws 36 drops at once. The cap of 120 has room for
        // three bursts in the air together (108), but not a full fourth.
        var p = ParticleLooks.Add(go, life: new FloatRange(0.4f, 0.9f), speed: new FloatRange(2f, 4f), size: new FloatRange(0.15f, 0.35f),
            colour: new Rgba(0.75f, 0.85f, 0.95f, 0.8f), rate: 0f, burst: 36, max: 120, duration: 0.2f, looping: false, playOnCreate: false,
            gravity: 0.6f, space: SimulationSpace.World, shape: ShapeKind.Circle, radius: 1.6f,
            colourOverLife: (Rgba.White, Rgba.White.WithAlpha(0f)));
        return p;
    }
}
