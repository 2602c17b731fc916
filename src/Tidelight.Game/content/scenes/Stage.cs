using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Content;

/// <summary>
/// The pieces every sea scene stands on, built in one place: the framing camera and its shake, the islet's shore and
/// landing, the lamp's spirit glow and the rocks. The levels, the wave test and the practice scenes take them from here.
/// </summary>
public static class Stage
{
    /// <summary>Radius of the islet's shore: demons that reach it attack the lighthouse.</summary>
    public const float ShoreRadius = 4.7f;

    /// <summary>How far out from the lighthouse the boat hands a spirit over.</summary>
    public const float LandingRadius = 6.6f;

    /// <summary>The framing camera's shake with the designer's values: a jolt of the picture, not a leap.</summary>
    public static CameraShake Shake(MidwayCam framing, float chargerHit = 0.015f)
    {
        var shake = framing.GameObject.AddComponent<CameraShake>();
        shake.shakeWhenBoatHit = 0.02f;
        shake.shakeWhenLighthouseHit = 0.02f;
        shake.shakeWhenChargerHit = chargerHit;
        shake.shakeWhenSpiritKilled = 0.015f;
        shake.shakeDuration = 0.25f;
        return shake;
    }

    /// <summary>
    /// The rig the framing camera slides over the sea, with the camera on a tilted arm: its local height along the
    /// arm is the viewing distance, and it looks down the arm at the rig's centre from the south.
    /// </summary>
    public static (MidwayCam Framing, Camera Camera) FramingCamera()
    {
        var rig = new GameObject("Camera Rig");
        rig.SetActive(false);
        var arm = new GameObject("Camera Arm", rig.Transform);
        arm.Transform.LocalEulerAngles = new Vector3(-38f, 0f, 0f);
        var cameraObject = new GameObject("Main Camera", arm.Transform) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 24f, 0f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = Models.Night;
        var framing = rig.AddComponent<MidwayCam>();
        framing.cam = camera;
        framing.smoothTime = 0.7f;
        framing.extraBorderSpace = 5f;
        framing.maxZoom = 16f;
        framing.minZoom = 31f;
        framing.maxDistanceX = 7f;
        framing.maxDistanceZ = 6f;
        // The players' buttons fill the bottom corners and the counts line the top: keep the boat and the tower off them.
        framing.bottomInset = 0.3f;
        framing.topInset = 0.12f;
        rig.SetActive(true);
        return (framing, camera);
    }

    /// <summary>
    /// The islet's shore the boat bumps against, and the landing around it where a spirit is handed over. Where demons
    /// come (<paramref name="demons"/>), the shore is also part of the lighthouse they strike and a rock on their way.
    /// </summary>
    public static void Shore(bool demons = true)
    {
        var shore = demons ? new GameObject("Shore") { Tag = "LightHouse", Layer = GameLayers.Rock } : new GameObject("Shore");
        shore.AddComponent<SphereCollider>().Radius = ShoreRadius;
        if (demons) shore.AddComponent<NavObstacle>().SetCircle(ShoreRadius - 0.5f);
        var landing = new GameObject("Landing") { Tag = "LightHouse" };
        var volume = landing.AddComponent<SphereCollider>();
        volume.Radius = LandingRadius;
        volume.IsTrigger = true;
    }

    /// <summary>The lighthouse's spirit glow: a soft light at the lamp while a spirit is carried, a burst at each arrival.</summary>
    public static void GlowAtTheLamp(Transform tower)
    {
        var lamp = new GameObject("Spirit Glow", tower);
        lamp.Transform.LocalPosition = Models.LampPosition + new Vector3(0f, 0.6f, 0f);
        var juice = lamp.AddComponent<LightHousesSpiritJuiceContext>();
        juice.pickUpParticles = Sparkle(lamp.Transform, "Pick Up Glow", looping: true, 14f, 0);
        juice.rescuedParticle = Sparkle(lamp.Transform, "Rescued Burst", looping: false, 0f, 50);
        juice.GlimraParticle1 = Sparkle(lamp.Transform, "Glimmer 1", looping: false, 0f, 20);
        juice.GlimraParticle2 = Sparkle(lamp.Transform, "Glimmer 2", looping: false, 0f, 12);
    }

    private static ParticleSystem Sparkle(Transform parent, string name, bool looping, float rate, int burst)
    {
        var go = new GameObject(name, parent);
        var p = ParticleLooks.Add(go, life: new FloatRange(0.8f, 1.6f), speed: new FloatRange(0.4f, burst > 0 ? 3f : 0.9f),
            size: new FloatRange(0.12f, 0.3f), colour: Models.SpiritPale.WithAlpha(0.9f), rate: rate, burst: burst, max: 80, duration: 1.2f, looping: looping,
            playOnCreate: false, gravity: -0.02f, space: SimulationSpace.World, shape: ShapeKind.Sphere, radius: 0.5f,
            colourOverLife: (Rgba.White, Rgba.White.WithAlpha(0f)));
        return p;
    }

    /// <summary>A rock the boat bumps into and the beam is notched behind.</summary>
    public static void Rock(Random random, Material lit, Vector3 position, Vector3 scale, RockShape shape = RockShape.Boulder,
        Rgba? colour = null, float roughness = 0.35f)
    {
        var rock = Models.Rock(random, lit, position, scale, shape, colour, roughness);
        rock.Layer = GameLayers.Rock;
        // The mesh is jittered by a third either way; the footprint follows its average size.
        float radius = 0.95f * MathF.Max(scale.X, scale.Z);
        rock.AddComponent<SphereCollider>().Radius = radius;
        rock.AddComponent<HideableObject>();
        rock.AddComponent<NavObstacle>().SetCircle(radius);
    }
}
