using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Water;
using static Tidelight.Game.Content.Models;

namespace Tidelight.Game.Content;

/// <summary>
/// The rowing player's boat as every scene builds it: the physical body with the boat's controller and contacts, the
/// wooden boat riding and tilting on the waves, the rower, oars, hair and ghost rower each with its state machine, the
/// seat a rescued spirit rides on, a splash at each blade, the wake, and the wreck left when it sinks.
/// </summary>
/// <remarks>
/// The right button works the oar on the boat's left (port) side and the left button the starboard one: a stroke
/// pushes the boat ahead and round towards the button held, as one oar alone turns a real boat.
/// </remarks>
public static class RowingBoat
{
    /// <summary>What one boat is made of, for the scene that builds it.</summary>
    public sealed record Assembly(BoatController Controller, BoatCollisions Collisions, RigidBody Body, GameObject Model, Transform Seat,
        ParticleSystem SplashLeft, ParticleSystem SplashRight, ParticleSystem Wake);

    public const float ModelScale = 1.75f;

    /// <summary>The hull's footprint in the boat's x/z, bow towards +z: 2 m across, from 2.2 m astern to 2.6 m ahead.</summary>
    public static readonly System.Numerics.Vector2[] HullOutline =
    [
        // Eight corners, the simulation's limit for one piece: one fixture, so contacts come in a fixed order.
        new(0f, 2.6f), new(0.8f, 1.5f), new(1f, -0.3f), new(0.6f, -2.2f),
        new(-0.6f, -2.2f), new(-1f, -0.3f), new(-0.8f, 1.5f),
    ];

    public static Assembly Build(Material lit, Vector3 position, float yaw, LightHouseController? lighthouse)
    {
        var root = new GameObject("Boat") { Tag = "Boat", Layer = GameLayers.Target };
        // Set up while inactive, as a designer's stored values: the controller's creation then finds them.
        root.SetActive(false);
        root.Transform.Position = position;
        root.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 4f;
        body.AlwaysSwept = true;
        // Tuned so a first-time rower turns half round in under 3 s without being carried far past (a stroke turns
        // the boat some 60°), at about the old cruising speed.
        body.Drag = 1f;
        body.AngularDrag = 1.1f;
        // The hull's own outline, pointed at the bow and rounded at the stern: a square box's corners dig into a rock
        // the boat lies against as it turns, so a stroke that should swing the bow off only pressed it on.
        var hull = root.AddComponent<PolygonCollider>();
        hull.Points = HullOutline;
        hull.Height = 1f;
        hull.Center = new Vector3(0f, 0.3f, 0f);

        // The visible boat rides on the water and leans with it; the body beneath stays on the sea plane.
        var floating = new GameObject("Boat Afloat", root.Transform);
        var floatable = floating.AddComponent<FloatableObject>();
        floatable.yOffset = -0.08f;
        floatable.twoPointSample = true;
        var model = Models.Boat(lit, Vector3.Zero, 0f);
        model.Tag = "Untagged";
        model.Transform.SetParent(floating.Transform, keepWorld: false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        // A little larger than the showcase's, so the strokes read from the framing camera's height.
        model.Transform.LocalScale = new Vector3(ModelScale);

        var anim = Animate(model, BoatAnimations.Rower);
        var oars = new GameObject(BoatAnimations.Oars, model.Transform);
        foreach (var name in (ReadOnlySpan<string>)[Parts.OarLeft, Parts.OarRight])
            model.Transform.Find(name)!.SetParent(oars.Transform, keepWorld: false);
        var oarsAnim = Animate(oars, BoatAnimations.OarPair);
        oars.AddComponent<AnimatedBoatContext>();
        var head = model.Transform.Find(Parts.Rower)!.Find(Parts.Head)!;
        AddBraid(head, lit, ghost: false);
        var hairAnim = Animate(head.GameObject, BoatAnimations.RowerHair);
        var (ghost, ghostHead) = AddGhost(model.Transform);
        var ghostAnim = Animate(ghost, BoatAnimations.GhostRower);
        var ghostHairAnim = Animate(ghostHead.GameObject, BoatAnimations.RowerHair);

        var seat = new GameObject("Spirit Seat", model.Transform).Transform;
        seat.LocalPosition = new Vector3(0f, 0.62f, 0.95f);
        // Where the strokes push: near enough the keel that a stroke turns the boat by a third of a right angle.
        var portOar = new GameObject("Port Oarlock", root.Transform).Transform;
        portOar.LocalPosition = new Vector3(-0.8f, 0f, 0f);
        var starboardOar = new GameObject("Starboard Oarlock", root.Transform).Transform;
        starboardOar.LocalPosition = new Vector3(0.8f, 0f, 0f);

        var splashRight = Splash(model.Transform, "Splash Port", new Vector3(-1.95f, 0.05f, -0.2f));
        var splashLeft = Splash(model.Transform, "Splash Starboard", new Vector3(1.95f, 0.05f, -0.2f));
        var splashes = root.AddComponent<WaterSplashContext>();
        splashes.splashLeft = splashLeft;
        splashes.splashRight = splashRight;
        var wake = Wake(model.Transform);
        var wakeDriver = root.AddComponent<BoatWake>();
        wakeDriver.wake = wake;

        var glare = root.AddComponent<BoatHitJuice>();
        glare.lightHouse = lighthouse?.Transform;
        glare.burnParticle = Glare(model.Transform);
        var dazzle = root.AddComponent<LightBeamJuice>();
        dazzle.animator = Dazzle(model.Transform);

        var controller = root.AddComponent<BoatController>();
        controller.anim = anim;
        controller.oarsAnim = oarsAnim;
        controller.hairAnim = hairAnim;
        controller.ghostAnim = ghostAnim;
        controller.ghostHairAnim = ghostHairAnim;
        controller.leftPaddleOffset = starboardOar;
        controller.rightPaddleOffset = portOar;
        controller.lighthouse = lighthouse;
        controller.rotationForce = 14f;
        controller.forwardMultiplier = 1.35f;
        controller.deathAnim = Wreck();
        var collisions = root.AddComponent<BoatCollisions>();
        collisions.spiritSeat = seat;
        root.SetActive(true);
        return new Assembly(controller, collisions, body, model, seat, splashLeft, splashRight, wake);
    }

    private static Animator Animate(GameObject go, AnimatorController controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A braid hanging from under the hat, pivoting at its top.</summary>
    private static void AddBraid(Transform head, Material lit, bool ghost)
    {
        var braid = new MeshBuilder();
        var colour = new Rgba(0.45f, 0.22f, 0.1f);
        for (int i = 0; i < 3; i++)
            braid.AddSphere(0.055f - 0.008f * i, 6, 4, colour, MeshBuilder.Place(new Vector3(0f, -0.07f - 0.09f * i, 0f)));
        braid.AddBox(new Vector3(0.05f, 0.04f, 0.05f), new Rgba(0.9f, 0.68f, 0.14f), MeshBuilder.Place(new Vector3(0f, -0.31f, 0f)));
        var material = ghost ? Glow("Ghost Hair", SpiritPale, 0f) : lit;
        Part(BoatAnimations.Hair, braid.ToMesh(ghost ? "Ghost Braid" : "Braid"), material, head, new Vector3(0f, 0.02f, -0.17f));
    }

    /// <summary>The rower's pale ghost, invisible until the boat sinks.</summary>
    private static (GameObject Ghost, Transform Head) AddGhost(Transform model)
    {
        var ghost = new GameObject(BoatAnimations.Ghost, model);
        ghost.Transform.LocalPosition = new Vector3(0f, 0.45f, -0.35f);
        Part("Ghost Body", MeshBuilder.Sphere(1f, 10, 6), Glow("Ghost Body", SpiritPale, 0f), ghost.Transform, new Vector3(0f, 0.36f, 0f))
            .Transform.LocalScale = new Vector3(0.42f, 0.5f, 0.36f);
        var head = Part(Parts.Head, MeshBuilder.Sphere(0.24f, 10, 6), Glow("Ghost Head", SpiritPale, 0f), ghost.Transform, new Vector3(0f, 0.96f, 0.02f));
        Part("Ghost Halo", MeshBuilder.Sphere(1.1f, 12, 8), Glow("Ghost Halo", SpiritPale, 0f), ghost.Transform, new Vector3(0f, 0.6f, 0f));
        AddBraid(head.Transform, Lit(), ghost: true);
        return (ghost, head.Transform);
    }

    /// <summary>White water thrown up where a blade bites; played from its start at each stroke.</summary>
    private static ParticleSystem Splash(Transform model, string name, Vector3 at)
    {
        var go = new GameObject(name, model);
        go.Transform.LocalPosition = at;
        var splash = ParticleLooks.Add(go, life: new FloatRange(0.45f, 0.85f), speed: new FloatRange(1.4f, 3.2f), size: new FloatRange(0.1f, 0.24f),
            colour: new Rgba(0.8f, 0.92f, 1f, 0.85f), rate: 0f, burst: 22, max: 64, duration: 0.4f, looping: false, playOnCreate: false,
            gravity: 0.55f, space: SimulationSpace.World, shape: ShapeKind.Cone, radius: 0.25f, angle: 35f,
            colourOverLife: (Rgba.White, Rgba.White.WithAlpha(0f)));
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        return splash;
    }

    /// <summary>Warm glints thrown off the boat while the beam is on it.</summary>
    private static ParticleSystem Glare(Transform model)
    {
        var go = new GameObject("Glare", model);
        go.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.2f);
        var glare = ParticleLooks.Add(go, life: new FloatRange(0.5f, 1f), speed: new FloatRange(0.2f, 0.7f), size: new FloatRange(0.08f, 0.2f),
            colour: new Rgba(1f, 0.86f, 0.55f, 0.9f), rate: 30f, max: 60, playOnCreate: false, space: SimulationSpace.World, shape: ShapeKind.Sphere,
            radius: 0.5f, colourOverLife: (Rgba.White, Rgba.White.WithAlpha(0f)));
        return glare;
    }

    /// <summary>The flare over the rower's head while the beam dazzles them: a warm halo and a four-pointed star.</summary>
    private static Animator Dazzle(Transform model)
    {
        var go = new GameObject("Dazzle", model);
        go.Transform.LocalPosition = new Vector3(0f, 1.45f, 0.15f);
        var flare = go.AddComponent<DazzleFlare>();
        var halo = new GameObject("Dazzle Halo", go.Transform).AddComponent<MeshRenderer>();
        halo.Mesh = GlowSphere(0.55f, 16, 10);
        halo.Material = Glow("Dazzle Halo", new Rgba(1f, 0.9f, 0.62f), 0.55f);
        var star = new GameObject("Dazzle Star", go.Transform).AddComponent<MeshRenderer>();
        var points = new MeshBuilder();
        // Two long thin diamonds crossed, lying flat so the framing camera sees the star from above.
        foreach (float angle in (ReadOnlySpan<float>)[0f, 90f])
            points.AddSphere(0.5f, 8, 4, Rgba.White, MeshBuilder.Place(Vector3.Zero, new Vector3(0f, angle, 0f), new Vector3(2.6f, 0.06f, 0.16f)));
        star.Mesh = points.ToMesh("Dazzle Star");
        star.Material = Glow("Dazzle Star", new Rgba(1f, 0.95f, 0.8f), 0.9f);
        halo.Visible = star.Visible = false;
        flare.halo = halo;
        flare.star = star;
        var animator = go.AddComponent<Animator>();
        animator.Controller = DazzleAnimations.Flare;
        return animator;
    }

    /// <summary>Foam left behind the stern, thicker the faster the boat goes.</summary>
    private static ParticleSystem Wake(Transform model)
    {
        var go = new GameObject("Wake", model);
        go.Transform.LocalPosition = new Vector3(0f, 0.02f, -1.35f);
        var wake = ParticleLooks.Add(go, life: new FloatRange(1.6f, 2.6f), speed: new FloatRange(0.05f, 0.3f), size: new FloatRange(0.25f, 0.45f),
            colour: new Rgba(0.75f, 0.88f, 0.95f, 0.5f), rate: 0f, max: 160, space: SimulationSpace.World, shape: ShapeKind.Sphere, radius: 0.35f,
            colourOverLife: (Rgba.White, Rgba.White.WithAlpha(0f)), sizeOverLife: (0.6f, 1.8f));
        return wake;
    }

    /// <summary>The wreck's effect: a burst of spray and splinters where the boat went down.</summary>
    private static GameObject Wreck()
    {
        var template = GameObject.CreateTemplate("Boat Wreck");
        var burst = ParticleLooks.Add(template, rate: 0f, burst: 60, duration: 3f, looping: false);
        burst.Bursts.Add(new ParticleBurst(0.6f, 30));
        burst.MaxParticles = 120;
        burst.SimulationSpace = SimulationSpace.World;
        burst.StartLifetime = new FloatRange(0.8f, 1.8f);
        burst.StartSpeed = new FloatRange(1.5f, 4.5f);
        burst.StartSize = new FloatRange(0.12f, 0.35f);
        burst.StartColor = new Rgba(0.85f, 0.92f, 1f, 0.9f);
        burst.GravityModifier = 0.5f;
        burst.Shape.Kind = ShapeKind.Cone;
        burst.Shape.Angle = 45f;
        burst.Shape.Radius = 1f;
        burst.ColorOverLifetime.Enabled = true;
        burst.ColorOverLifetime.Start = Rgba.White;
        burst.ColorOverLifetime.End = Rgba.White.WithAlpha(0f);
        template.AddComponent<RemoveAfter>().seconds = 6f;
        return template;
    }
}

/// <summary>Thickens the boat's wake with its speed.</summary>
public sealed class BoatWake : Component
{
    public ParticleSystem? wake;
    public float particlesPerUnit = 7f;
    private RigidBody? body;

    protected override void OnCreate() => body = GetComponent<RigidBody>();

    protected override void OnUpdate()
    {
        if (wake is null || body is null) return;
        wake.EmissionRate = body.Velocity.Length() * particlesPerUnit;
    }
}
