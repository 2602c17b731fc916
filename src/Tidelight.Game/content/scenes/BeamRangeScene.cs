using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Menus;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Content;

/// <summary>
/// The beam's practice range: the lighthouse at the origin on the night sea, a ring of rocks of every shape (some
/// leaning on each other) that notch the drawn beam and shelter what stands behind them, and training targets that
/// rise from the sea, burn in the light and come back after they have burnt. A/D (or the lighthouse's on-screen
/// buttons) turn the lamp; both focus it into a narrow, stronger ray.
/// </summary>
public static class BeamRangeScene
{
    public const string Name = "BeamRange";

    /// <summary>Layer of the rocks: they cast shadows in the drawn beam and block its hits.</summary>
    public const int RockLayer = GameLayers.Rock;

    /// <summary>Layer of the beam's targets.</summary>
    public const int TargetLayer = GameLayers.Target;

    /// <summary>Where the beam points when the range opens, in degrees clockwise from +z.</summary>
    public const float StartHeading = 48f;

    public static void Build(Scene scene)
    {
        var random = new Random(11);
        var lit = Models.Lit();

        Models.NightCamera(new Vector3(0f, 41f, -29f), new Vector3(0f, 0f, 1.5f), 46f);
        Models.Moonlight(intensity: 0.8f, fog: 0.01f);

        Models.Sea(new Vector3(-60f, 0f, -45f), 120f, 105f, 110, 96);
        Models.Islet(random, lit, Vector3.Zero);
        var lighthouse = LighthouseAssembly.Build(lit, Vector3.Zero, StartHeading).Controller;
        AddRocks(random, lit);
        AddTargets(lighthouse);
        AddControls(lighthouse);
    }

    private enum Footprint { Round, Box, Ridge, Slab }

    /// <summary>A ring of rocks between the islet and the targets; two pairs lean on each other.</summary>
    private static void AddRocks(Random random, Material lit)
    {
        // Heading (degrees), distance, footprint size (x, z), height, the collider's shape, the model's shape, its turn.
        var rocks = new (float Heading, float Distance, Vector2 Size, float Height, Footprint Shape, RockShape Model, float Yaw)[]
        {
            (4f, 10f, new(1.3f, 1.3f), 1.3f, Footprint.Round, RockShape.Boulder, 0f),
            (27f, 12.5f, new(2.4f, 1.1f), 1f, Footprint.Box, RockShape.Slab, 28f),
            (72f, 9f, new(0.9f, 0.9f), 2.2f, Footprint.Round, RockShape.Stack, 0f),
            (118f, 12f, new(1.4f, 1.4f), 1.4f, Footprint.Round, RockShape.Boulder, 0f),
            (128.5f, 12.4f, new(1.05f, 1.05f), 1.1f, Footprint.Round, RockShape.Boulder, 0f),
            (168f, 13.5f, new(2.4f, 1.5f), 1.2f, Footprint.Slab, RockShape.Cluster, 15f),
            (212f, 11f, new(4.2f, 0.8f), 1f, Footprint.Ridge, RockShape.Boulder, 70f),
            (252f, 8.5f, new(0.7f, 0.7f), 0.8f, Footprint.Round, RockShape.Boulder, 0f),
            (296f, 13f, new(2f, 1.3f), 1.2f, Footprint.Box, RockShape.Slab, -20f),
            (304.5f, 13.6f, new(1.2f, 1.2f), 1.3f, Footprint.Round, RockShape.Boulder, 0f),
            (336f, 16f, new(2.1f, 2.1f), 1.8f, Footprint.Round, RockShape.Boulder, 0f),
        };
        foreach (var r in rocks)
        {
            float a = r.Heading * MathUtil.Deg2Rad;
            var position = new Vector3(MathF.Sin(a) * r.Distance, 0f, MathF.Cos(a) * r.Distance);
            var rock = Models.Rock(random, lit, position, new Vector3(r.Size.X, r.Height, r.Size.Y) * 0.92f, r.Model);
            rock.Name = "Rock " + r.Heading.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            rock.Layer = RockLayer;
            rock.Transform.LocalEulerAngles = new Vector3(0f, r.Yaw, 0f);
            switch (r.Shape)
            {
                case Footprint.Round:
                    var sphere = rock.AddComponent<SphereCollider>();
                    sphere.Radius = r.Size.X;
                    break;
                case Footprint.Box:
                    var box = rock.AddComponent<BoxCollider>();
                    box.Size = new Vector3(r.Size.X * 2f, r.Height * 2f, r.Size.Y * 2f);
                    break;
                case Footprint.Ridge:
                    var ridge = rock.AddComponent<CapsuleCollider>();
                    ridge.Direction = CapsuleDirection.X;
                    ridge.Radius = r.Size.Y;
                    ridge.Height = r.Size.X * 2f;
                    break;
                case Footprint.Slab:
                    var slab = rock.AddComponent<PolygonCollider>();
                    slab.Points = Ellipse(r.Size.X, r.Size.Y, 8);
                    slab.Height = r.Height * 2f;
                    break;
            }
            rock.AddComponent<HideableObject>();
            rock.AddComponent<NavObstacle>();
        }
    }

    private static Vector2[] Ellipse(float rx, float rz, int corners)
    {
        var points = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = MathF.Tau * i / corners;
            points[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * rz);
        }
        return points;
    }

    private static void AddTargets(LightHouseController lighthouse)
    {
        var range = new GameObject("Target Range").AddComponent<TargetRange>();
        // Some stand in the open, some in the shadow of a rock (the one at 4° shelters the target behind it).
        foreach (var (heading, distance) in new[] { (52f, 17f), (4f, 15.5f), (92f, 15f), (150f, 16.5f), (236f, 15.5f), (280f, 18f), (318f, 11f) })
        {
            float a = heading * MathUtil.Deg2Rad;
            range.spots.Add(new Vector3(MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance));
        }
        var deathEffect = DeathEffectTemplate();
        range.build = position => BuildTarget(position, lighthouse.Transform.Position, deathEffect);

        var canvas = new GameObject("Range Canvas");
        canvas.AddComponent<Canvas>().Shrink = true;
        var counterObject = new GameObject("Burnt Counter", canvas.Transform);
        counterObject.AddComponent<UiElement>().Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(300f, 34f), new Vector2(1f, 1f));
        var counter = counterObject.AddComponent<UiText>();
        counter.FontSize = 24;
        counter.Align = TextAlign.Right;
        counter.Color = ControlPanel.LighthouseColour.WithAlpha(1f);
        range.counter = counter;
    }

    /// <summary>A training target: a demon figure that stands still, with its hit sparks, burn shading and state machine.</summary>
    public static TrainingTarget BuildTarget(Vector3 position, Vector3 lighthouse, GameObject? deathEffect)
    {
        var towards = lighthouse - position;
        float yaw = MathF.Atan2(towards.X, towards.Z) * MathUtil.Rad2Deg;
        var root = new GameObject("Training Target") { Layer = TargetLayer };
        // Put together while inactive, as a stored object would be: the components wake with their fields set.
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var model = Models.Demon(Vector3.Zero, 0f, 1.45f);
        model.Transform.SetParent(root.Transform, keepWorld: false);

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.7f;
        collider.Height = 2.6f;
        collider.Center = new Vector3(0f, 1.3f, 0f);

        var hit = Models.AddParticles(root.Transform, "Hit Particles", new Vector3(0f, 1f, 0f), new Models.ParticleLook
        {
            MaxParticles = 140,
            Rate = 90f,
            Lifetime = new FloatRange(0.5f, 1.1f),
            Speed = new FloatRange(0.8f, 2f),
            Size = new FloatRange(0.45f, 0.85f),
            Colour = new Rgba(1f, 0.7f, 0.3f, 1f),
            FadeTo = new Rgba(1f, 0.3f, 0.1f, 0f),
            Gravity = -0.05f,
            Radius = 0.45f,
            SizeAtEnd = 0.3f,
        });
        hit.PlayOnCreate = false;

        var anim = root.AddComponent<Animator>();
        anim.Controller = TargetAnimations.Controller;
        var shader = root.AddComponent<DemonShaderController>();
        shader.FillMaterialsWithChildRenderers();
        // Glows are drawn additively and take no burn; only the character materials char and dissolve.
        shader.renderers.RemoveAll(r => r.Material?.Shader != ShaderKind.Character);

        var target = root.AddComponent<TrainingTarget>();
        target.anim = anim;
        target.hitParticle = hit;
        target.onDeathEffect = deathEffect;
        target.spawnTime = 1.4f;
        target.deathTime = 1.6f;

        var scorch = root.AddComponent<TargetScorch>();
        scorch.target = target;
        scorch.shader = shader;
        scorch.model = model.Transform;
        root.SetActive(true);
        return target;
    }

    /// <summary>What is left when a target has burnt: a burst of embers, a puff of smoke and a ring on the water.</summary>
    private static GameObject DeathEffectTemplate()
    {
        var effect = GameObject.CreateTemplate("Target Death Effect");
        effect.AddComponent<RemoveAfter>().seconds = 2.5f;

        Models.AddParticles(effect.Transform, "Embers", new Vector3(0f, 0.9f, 0f), new Models.ParticleLook
        {
            MaxParticles = 80,
            Burst = 70,
            Lifetime = new FloatRange(0.6f, 1.5f),
            Speed = new FloatRange(1.5f, 5f),
            Size = new FloatRange(0.1f, 0.28f),
            Colour = new Rgba(1f, 0.55f, 0.15f, 1f),
            FadeTo = new Rgba(0.9f, 0.2f, 0.05f, 0f),
            Gravity = 0.25f,
            Radius = 0.5f,
        });
        Models.AddParticles(effect.Transform, "Soul Smoke", new Vector3(0f, 0.6f, 0f), new Models.ParticleLook
        {
            MaxParticles = 30,
            Burst = 26,
            Lifetime = new FloatRange(1.2f, 2.2f),
            Speed = new FloatRange(0.4f, 1.2f),
            Size = new FloatRange(0.5f, 0.9f),
            Colour = new Rgba(0.55f, 0.35f, 0.6f, 0.35f),
            Gravity = -0.08f,
            Shape = ShapeKind.Cone,
            Radius = 0.5f,
            Angle = 30f,
            SizeAtBirth = 0.6f,
            SizeAtEnd = 1.6f,
        });
        return effect;
    }

    /// <summary>The lighthouse's on-screen buttons and keys, a line of help and the controller overlay.</summary>
    private static void AddControls(LightHouseController lighthouse)
    {
        var panel = ControlPanel.Build();
        ControlPanel.Bind(lighthouse, panel.LighthouseLeft, panel.LighthouseRight);
        // No boat on the range: its buttons and label stay hidden.
        panel.BoatLeft.GameObject.SetActive(false);
        panel.BoatRight.GameObject.SetActive(false);
        foreach (var child in panel.Buttons.Transform.Children)
            if (child.GameObject.Name == "Boat Label") child.GameObject.SetActive(false);

        ControlPanel.BindPlayer(lighthouse, 1);

        ControlPanel.HintLocalized(panel.CanvasRoot, "Range Help", "screens.practice.rangeHint", new Vector2(1f, 0f),
            new Vector2(-24f, 30f), 620f, new Rgba(0.85f, 0.88f, 0.95f, 0.75f),
            KeyBindingButton.KeyName(GameSettings.KeyFor(1, false)), KeyBindingButton.KeyName(GameSettings.KeyFor(1, true)));

        ControllerOverlay.Build(panel.CanvasRoot, ("Lighthouse", lighthouse, ControlPanel.LighthouseColour));
    }
}
