using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Content.Showcase;
using Tidelight.Game.Water;

namespace Tidelight.Game.Content;

/// <summary>
/// Every model of the game alive on the waving sea at night: the keeper cranking the lamp while the warm beam sweeps,
/// the boat rowing on the swell, rocks, demons (one burning away in the light and re-forming), and glowing spirits
/// shedding motes. "ShowcaseCrowd" fills the sea with hundreds of animated characters to measure a heavy frame.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const string CrowdName = "ShowcaseCrowd";

    /// <summary>Characters in the crowd scene, and how many of its spirits shed motes.</summary>
    public const int CrowdCharacters = 300, CrowdParticleSystems = 5;

    private static readonly Rgba Night = new(0.02f, 0.045f, 0.075f);

    public static void Build(Scene scene)
    {
        var random = new Random(5);
        var lit = Models.Lit();
        AddCamera(new Vector3(0f, 22f, -21f), new Vector3(0f, 0f, 4f));
        AddNight();
        Models.Sea(new Vector3(-60f, 0f, -50f), 120f, 120f, 150, 150);
        AddLighthouse(random, lit, 24f);

        var boat = Models.Boat(lit, new Vector3(6.5f, 0f, 5.5f), -40f);
        ModelAnimations.Animate(boat, ModelAnimations.Rower);
        boat.AddComponent<SwellRider>().yOffset = 0.05f;

        var burning = Models.Demon(new Vector3(-5.5f, 0f, 9.5f), 160f, 1.6f);
        ModelAnimations.Animate(burning, ModelAnimations.DemonBurn);
        burning.AddComponent<SwellRider>().tilt = false;
        for (int i = 0; i < 3; i++)
        {
            var walker = Models.Demon(Vector3.Zero, 0f, 1.3f + 0.15f * i);
            ModelAnimations.Animate(walker, ModelAnimations.DemonWalk, 0.3f * i);
            var walk = walker.AddComponent<CircleWalk>();
            walk.centre = Vector3.Zero;
            walk.radius = 16f + 2.3f * i;
            walk.speed = i % 2 == 0 ? 6f : -5f;
            walk.startAngle = -70f + 50f * i;
        }

        Vector3[] spirits = [new(2.5f, 0.9f, 10f), new(9.5f, 0.9f, 11f), new(-12.5f, 0.9f, -1f), new(12f, 0.9f, -1.5f)];
        for (int i = 0; i < spirits.Length; i++)
        {
            var spirit = Models.Spirit(spirits[i]);
            ModelAnimations.Animate(spirit, ModelAnimations.Spirit, 0.27f * i);
            spirit.AddComponent<SwellRider>().yOffset = 0.9f;
        }

        (Vector3 At, Vector3 Scale, RockShape Shape)[] rocks =
        [
            (new(-10f, 0f, 5.5f), new(1.6f, 1.3f, 1.5f), RockShape.Stack),
            (new(-10.5f, 0f, 9.5f), new(1f, 0.7f, 1.1f), RockShape.Boulder),
            (new(13f, 0f, 4f), new(1.7f, 1f, 1.9f), RockShape.Slab),
            (new(-7f, 0f, -5f), new(0.9f, 0.6f, 0.9f), RockShape.Cluster),
            (new(17f, 0f, 17f), new(2.2f, 1.6f, 2f), RockShape.Stack),
            (new(-19f, 0f, 18f), new(2.6f, 1.5f, 2.2f), RockShape.Boulder),
            (new(4f, 0f, 23f), new(1.4f, 0.8f, 1.2f), RockShape.Cluster),
            (new(8.5f, 0f, -7f), new(1.2f, 0.7f, 1f), RockShape.Slab),
        ];
        foreach (var (at, scale, shape) in rocks) Models.Rock(random, lit, at, scale, shape);
    }

    /// <summary>The same night and sea, crowded with demons and spirits that all animate, and a few mote emitters.</summary>
    public static void BuildCrowd(Scene scene)
    {
        var random = new Random(9);
        var lit = Models.Lit();
        AddCamera(new Vector3(0f, 40f, -38f), new Vector3(0f, 0f, 6f));
        AddNight();
        Models.Sea(new Vector3(-100f, 0f, -45f), 200f, 140f, 160, 112);
        AddLighthouse(random, lit, 30f);

        int motes = 0;
        for (int i = 0; i < CrowdCharacters; i++)
        {
            // A sunflower spiral fills the disc round the islet evenly.
            float radius = 6f + 24f * MathF.Sqrt((i + 0.5f) / CrowdCharacters);
            float angle = i * 137.5f * MathUtil.Deg2Rad;
            var at = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius + 6f);
            float offset = (float)random.NextDouble();
            if (i % 3 == 2)
            {
                bool shed = motes < CrowdParticleSystems && i % 60 == 2;
                if (shed) motes++;
                var spirit = Models.Spirit(at + new Vector3(0f, 0.9f, 0f), shed);
                ModelAnimations.Animate(spirit, ModelAnimations.Spirit, offset);
                continue;
            }
            float facing = MathF.Atan2(-at.X, -at.Z) * MathUtil.Rad2Deg;
            var demon = Models.Demon(at, facing, 1.1f + 0.4f * (float)random.NextDouble());
            ModelAnimations.Animate(demon, i % 4 == 0 ? ModelAnimations.DemonBurn : ModelAnimations.DemonWalk, offset);
        }
    }

    private static void AddCamera(Vector3 position, Vector3 lookAt)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(lookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = Night;
    }

    private static void AddNight()
    {
        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        // A low moon beyond the lighthouse: cold light, so the warm beam and the lanterns stand out.
        lighting.LightDirection = Vector3.Normalize(new Vector3(0.5f, -0.55f, -0.65f));
        lighting.LightColor = new Rgba(0.52f, 0.63f, 0.86f);
        lighting.LightIntensity = 0.85f;
        lighting.AmbientColor = new Rgba(0.12f, 0.15f, 0.22f);
        lighting.FogDensity = 0.012f;
    }

    private static void AddLighthouse(Random random, Material lit, float beamYaw) =>
        SweepingLighthouse(random, lit, beamYaw, beamYaw - 40f, 55f, 18f);

    /// <summary>
    /// The lighthouse on its islet at the origin with nobody at the controls: the lamp sweeps on its own, to and fro
    /// by <paramref name="sweepAngle"/> about <paramref name="centreYaw"/> every <paramref name="period"/> seconds, and
    /// the keeper cranks it all the while.
    /// </summary>
    internal static LighthouseAssembly.Parts SweepingLighthouse(Random random, Material lit, float heading, float centreYaw, float sweepAngle,
        float period)
    {
        Models.Islet(random, lit, Vector3.Zero);
        var lighthouse = LighthouseAssembly.Build(lit, Vector3.Zero, heading);
        lighthouse.Keeper.SetBool("CrankRight", true);
        var sweep = lighthouse.Pivot.AddComponent<BeamSweep>();
        sweep.centreYaw = centreYaw;
        sweep.sweepAngle = sweepAngle;
        sweep.period = period;
        sweep.deformer = lighthouse.Deformer;
        return lighthouse;
    }
}
