using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Game.Controls;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Content;

/// <summary>
/// The harbour at night: a calm sea, the striped lighthouse on its islet with the warm beam sweeping the water, a
/// rowing boat with its own small lantern, a few rocks and drifting spirits. A stand-in scene until levels exist.
/// </summary>
public static class HarbourScene
{
    public const string Name = "Harbour";

    private static readonly Rgba Night = new(0.025f, 0.055f, 0.085f);
    private static readonly Rgba Warm = new(1f, 0.78f, 0.42f);
    private static readonly Rgba White = new(0.9f, 0.88f, 0.82f);
    private static readonly Rgba Red = new(0.72f, 0.13f, 0.1f);
    private static readonly Rgba Wood = new(0.5f, 0.31f, 0.16f);
    private static readonly Rgba DarkWood = new(0.27f, 0.16f, 0.08f);

    public static void Build(Scene scene)
    {
        var random = new Random(7);
        var lit = new Material(ShaderKind.Lit, "Lit");

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 25f, -23f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 3f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = Night;

        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        // The moon stands low beyond the lighthouse, so its glitter lies on the far water.
        lighting.LightDirection = Vector3.Normalize(new Vector3(0.6f, -0.55f, -0.6f));
        lighting.LightColor = new Rgba(0.55f, 0.66f, 0.88f);
        lighting.LightIntensity = 0.85f;
        lighting.AmbientColor = new Rgba(0.13f, 0.16f, 0.23f);
        lighting.FogDensity = 0.011f;

        AddSea(random);
        AddIslet(random, lit);
        AddLighthouse(lit);
        AddBoat(lit, new Vector3(7.5f, 0f, 8.5f), -35f);
        AddRock(random, lit, new Vector3(-12f, 0f, 7f), new Vector3(2.2f, 1.4f, 1.8f));
        AddRock(random, lit, new Vector3(-13.5f, 0f, 9f), new Vector3(1f, 0.7f, 1.1f));
        AddRock(random, lit, new Vector3(14f, 0f, -3f), new Vector3(1.8f, 1.1f, 2.1f));
        AddRock(random, lit, new Vector3(-7f, 0f, -8f), new Vector3(1.3f, 0.8f, 1.2f));
        AddRock(random, lit, new Vector3(19f, 0f, 18f), new Vector3(2.6f, 1.6f, 2.2f));
        AddRock(random, lit, new Vector3(-21f, 0f, 20f), new Vector3(3f, 1.8f, 2.4f));
        AddSpirit(new Vector3(-6f, 0.9f, 13f));
        AddSpirit(new Vector3(11f, 0.9f, 21f));
        AddSpirit(new Vector3(-16f, 0.9f, -1f));
        AddControls();
    }

    /// <summary>The four on-screen buttons, the keys and pads, and the play-testing overlay.</summary>
    private static void AddControls()
    {
        var beam = Find.ByName("Light Beam")!.GetComponent<BeamSweeper>()!;
        var boatObject = Find.ByName("Boat")!;
        var rower = boatObject.AddComponent<BoatRower>();

        var panel = ControlPanel.Build();
        ControlPanel.Bind(beam, panel.LighthouseLeft, panel.LighthouseRight);
        ControlPanel.Bind(rower, panel.BoatLeft, panel.BoatRight);

        var keys = new GameObject("Keyboard And Pads");
        var lighthouseKeys = keys.AddComponent<KeyButtonBinding>();
        lighthouseKeys.controller = beam;
        lighthouseKeys.leftKey = Key.A;
        lighthouseKeys.rightKey = Key.D;
        lighthouseKeys.gamepad = 0;
        var boatKeys = keys.AddComponent<KeyButtonBinding>();
        boatKeys.controller = rower;
        boatKeys.leftKey = Key.Left;
        boatKeys.rightKey = Key.Right;
        boatKeys.gamepad = 1;

        ControllerOverlay.Build(panel.CanvasRoot, ("Lighthouse", beam, ControlPanel.LighthouseColour), ("Boat", rower, ControlPanel.BoatColour));
    }

    internal static void AddSea(Random random)
    {
        var deep = new Rgba(0.035f, 0.15f, 0.17f);
        var mesh = new MeshBuilder().AddGrid(240f, 240f, 80, 80, deep,
            height: (x, z) => 0.07f * MathF.Sin(x * 0.55f + z * 0.25f) + 0.05f * MathF.Sin(z * 0.9f - x * 0.35f) + 0.1f * Hash(x, z),
            triangleColor: _ =>
            {
                float v = (float)random.NextDouble() - 0.5f;
                return new Rgba(deep.R + v * 0.02f, deep.G + v * 0.035f, deep.B + v * 0.03f);
            }).ToMesh("Water");
        var sea = new GameObject("Water");
        var renderer = sea.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(ShaderKind.Water, "Water");
        renderer.Material.SetFloat("_Specular", 0.3f);
        renderer.Material.SetFloat("_Shininess", 40f);
    }

    internal static void AddIslet(Random random, Material lit)
    {
        var b = new MeshBuilder();
        b.AddSphere(1f, 11, 6, new Rgba(0.23f, 0.21f, 0.2f), MeshBuilder.Place(new Vector3(0f, -0.35f, 0f), scale: new Vector3(5.4f, 1.7f, 4.8f)));
        Jitter(b, 0, random, 0.45f);
        b.Recolor(0, (p, c) =>
        {
            float shade = 0.85f + 0.3f * (float)random.NextDouble();
            return p.Y > 0.9f ? new Rgba(0.2f * shade, 0.25f * shade, 0.17f * shade) : new Rgba(c.R * shade, c.G * shade, c.B * shade);
        });
        Spawn("Islet", b.ToMesh("Islet"), lit, Vector3.Zero);
    }

    internal static GameObject AddLighthouse(Material lit)
    {
        var b = new MeshBuilder();
        var stone = new Rgba(0.32f, 0.31f, 0.3f);
        b.AddCylinder(1.6f, 1.5f, 0.6f, 10, stone, MeshBuilder.Place(new Vector3(0f, 0.75f, 0f)));
        const float towerBase = 1.3f, towerHeight = 6.2f, bottomRadius = 1.1f, topRadius = 0.72f;
        const int bands = 5;
        for (int i = 0; i < bands; i++)
        {
            float t0 = (float)i / bands, t1 = (float)(i + 1) / bands;
            float r0 = bottomRadius + (topRadius - bottomRadius) * t0, r1 = bottomRadius + (topRadius - bottomRadius) * t1;
            b.AddCylinder(r0, r1, towerHeight / bands, 10, i % 2 == 0 ? White : Red,
                MeshBuilder.Place(new Vector3(0f, towerBase + towerHeight * t0, 0f)), caps: false);
        }
        // A little door and two windows keep the tower readable as a building at this size.
        b.AddBox(new Vector3(0.45f, 0.75f, 0.12f), DarkWood, MeshBuilder.Place(new Vector3(0f, towerBase + 0.38f, -1.06f), new Vector3(-3.5f, 0f, 0f)));
        b.AddBox(new Vector3(0.22f, 0.32f, 0.1f), new Rgba(0.1f, 0.08f, 0.06f), MeshBuilder.Place(new Vector3(0f, towerBase + 3.2f, -0.9f), new Vector3(-3.5f, 0f, 0f)));
        b.AddBox(new Vector3(0.1f, 0.32f, 0.22f), new Rgba(0.1f, 0.08f, 0.06f), MeshBuilder.Place(new Vector3(0.86f, towerBase + 4.4f, 0f), new Vector3(0f, 0f, 3.5f)));
        float top = towerBase + towerHeight;
        var iron = new Rgba(0.14f, 0.14f, 0.16f);
        b.AddCylinder(1.15f, 1.15f, 0.16f, 12, iron, MeshBuilder.Place(new Vector3(0f, top, 0f)));
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12f;
            b.AddBox(new Vector3(0.05f, 0.4f, 0.05f), iron, MeshBuilder.Place(new Vector3(MathF.Sin(a) * 1.08f, top + 0.36f, MathF.Cos(a) * 1.08f)));
        }
        b.AddCylinder(1.12f, 1.12f, 0.05f, 12, iron, MeshBuilder.Place(new Vector3(0f, top + 0.56f, 0f)), caps: false);
        b.AddCylinder(0.62f, 0.62f, 0.12f, 10, iron, MeshBuilder.Place(new Vector3(0f, top + 0.16f, 0f)));
        b.AddCylinder(0.62f, 0.62f, 0.1f, 10, iron, MeshBuilder.Place(new Vector3(0f, top + 1.18f, 0f)));
        b.AddCone(0.9f, 0.75f, 10, new Rgba(0.42f, 0.08f, 0.07f), MeshBuilder.Place(new Vector3(0f, top + 1.28f, 0f)));
        b.AddSphere(0.12f, 6, 4, iron, MeshBuilder.Place(new Vector3(0f, top + 2.1f, 0f)));
        var tower = Spawn("LightHouse", b.ToMesh("Lighthouse"), lit, Vector3.Zero);
        tower.Tag = "LightHouse";

        var lampPosition = new Vector3(0f, top + 0.72f, 0f);
        var glass = new Material(ShaderKind.Lit, "Lamp Glass") { Emission = new Rgba(1f, 0.82f, 0.5f) };
        Spawn("Lamp", new MeshBuilder().AddCylinder(0.55f, 0.55f, 0.92f, 10, new Rgba(1f, 0.9f, 0.7f)).ToMesh("Lamp"), glass,
            new Vector3(0f, top + 0.26f, 0f), tower.Transform);

        var halo = new Material(ShaderKind.UnlitAdditive, "Lamp Halo") { Color = Warm.WithAlpha(0.5f) };
        halo.SetFloat("_Softness", 2.5f);
        Spawn("Lamp Halo", MeshBuilder.Sphere(1.5f, 12, 8), halo, lampPosition, tower.Transform);

        var light = new GameObject("Lamp Light", tower.Transform);
        light.Transform.Position = lampPosition;
        var point = light.AddComponent<PointLight>();
        point.Color = Warm;
        point.Intensity = 1.5f;
        point.Range = 20f;

        // The beam turns with an unrotated child under the lighthouse: the shaft from the lamp and its light on the water.
        var beam = new GameObject("Light Beam", tower.Transform);
        beam.Transform.LocalEulerAngles = new Vector3(0f, 35f, 0f);
        beam.AddComponent<BeamSweeper>();
        var beamMaterial = new Material(ShaderKind.UnlitAdditive, "Beam") { Color = Warm };
        var shaft = Spawn("Light Beam Shaft", BuildBeam(lampPosition.Y - 0.35f, 0.26f), beamMaterial, Vector3.Zero, beam.Transform);
        shaft.Transform.LocalPosition = lampPosition;
        var pool = Spawn("Light Beam Dynamic Mesh", BuildBeam(0f, 0.45f), beamMaterial, Vector3.Zero, beam.Transform);
        pool.Transform.LocalPosition = new Vector3(0f, 0.32f, 0f);
        return tower;
    }

    /// <summary>
    /// A fan of light, bright at its apex and fading out with distance. It falls by <paramref name="drop"/> over its
    /// length (0 keeps it flat on the water).
    /// </summary>
    private static Mesh BuildBeam(float drop, float strength)
    {
        const float length = 34f, halfAngle = 13f;
        const int segments = 12;
        var b = new MeshBuilder();
        Vector3 Ray(float degrees, float distance)
        {
            float a = degrees * MathF.PI / 180f;
            return new Vector3(MathF.Sin(a) * distance, -drop * distance / length, MathF.Cos(a) * distance);
        }
        for (int layer = 0; layer < 2; layer++)
        {
            // A wide soft fan and a narrow core, so the beam has a bright heart and no hard edge.
            float spread = layer == 0 ? halfAngle : halfAngle * 0.4f;
            float layerStrength = layer == 0 ? strength : strength * 0.8f;
            for (int i = 0; i < segments; i++)
            {
                float a0 = -spread + 2f * spread * i / segments, a1 = -spread + 2f * spread * (i + 1) / segments;
                int from = b.VertexCount;
                b.AddTriangle(Vector3.Zero, Ray(a0, length * 0.25f), Ray(a1, length * 0.25f), Warm);
                b.AddQuad(Ray(a0, length * 0.25f), Ray(a0, length), Ray(a1, length), Ray(a1, length * 0.25f), Warm);
                b.Recolor(from, (p, c) =>
                {
                    float t = Math.Clamp(new Vector2(p.X, p.Z).Length() / length, 0f, 1f);
                    float across = MathF.Abs(MathF.Atan2(p.X, MathF.Max(p.Z, 1e-4f)) * 180f / MathF.PI) / spread;
                    float fade = (1f - t) * (1f - t) * (0.35f + 0.65f * (1f - Math.Clamp(across, 0f, 1f)));
                    return c.WithAlpha(layerStrength * fade * (0.4f + 0.6f * MathF.Min(1f, t * 6f + 0.2f)));
                });
            }
        }
        var mesh = b.ToMesh("Light Beam Dynamic Mesh");
        mesh.IsDynamic = true;
        return mesh;
    }

    internal static GameObject AddBoat(Material lit, Vector3 position, float yaw)
    {
        var b = new MeshBuilder();
        // Hull as stations from stern to bow: (z, half width at the rim, half width at the keel).
        (float Z, float Rim, float Keel)[] stations = [(-1.3f, 0.5f, 0.3f), (-0.6f, 0.62f, 0.36f), (0.3f, 0.6f, 0.33f), (1f, 0.4f, 0.18f), (1.55f, 0.02f, 0.02f)];
        const float rim = 0.5f, keel = -0.1f, floor = 0.22f;
        var inside = new Vector3(0f, 0.2f, 0f);
        for (int i = 0; i + 1 < stations.Length; i++)
        {
            var s0 = stations[i];
            var s1 = stations[i + 1];
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var top0 = new Vector3(side * s0.Rim, rim, s0.Z);
                var top1 = new Vector3(side * s1.Rim, rim, s1.Z);
                var bottom0 = new Vector3(side * s0.Keel, keel, s0.Z);
                var bottom1 = new Vector3(side * s1.Keel, keel, s1.Z);
                b.AddQuadOutward(top0, top1, bottom1, bottom0, new Vector3(0f, 0.2f, (s0.Z + s1.Z) / 2f), Wood);
            }
            b.AddQuadOutward(new Vector3(-s0.Keel, keel, s0.Z), new Vector3(s0.Keel, keel, s0.Z), new Vector3(s1.Keel, keel, s1.Z),
                new Vector3(-s1.Keel, keel, s1.Z), inside, DarkWood);
            // The open inside: a dark floor a little below the rim.
            b.AddQuadOutward(new Vector3(-s0.Rim * 0.9f, floor, s0.Z), new Vector3(s0.Rim * 0.9f, floor, s0.Z),
                new Vector3(s1.Rim * 0.9f, floor, s1.Z), new Vector3(-s1.Rim * 0.9f, floor, s1.Z), new Vector3(0f, -1f, 0f), DarkWood);
        }
        var stern = stations[0];
        b.AddQuadOutward(new Vector3(-stern.Rim, rim, stern.Z), new Vector3(stern.Rim, rim, stern.Z), new Vector3(stern.Keel, keel, stern.Z),
            new Vector3(-stern.Keel, keel, stern.Z), new Vector3(0f, 0.2f, 0f), Wood);
        // Gunwales: a lighter rim along both sides.
        var trim = new Rgba(0.62f, 0.42f, 0.24f);
        for (int i = 0; i + 1 < stations.Length; i++)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var p0 = new Vector3(side * stations[i].Rim, rim, stations[i].Z);
                var p1 = new Vector3(side * stations[i + 1].Rim, rim, stations[i + 1].Z);
                var mid = (p0 + p1) / 2f;
                var along = p1 - p0;
                float angle = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
                b.AddBox(new Vector3(0.09f, 0.07f, along.Length() + 0.04f), trim, MeshBuilder.Place(mid + new Vector3(0f, 0.03f, 0f), new Vector3(0f, angle, 0f)));
            }
        }
        b.AddBox(new Vector3(1.12f, 0.07f, 0.3f), trim, MeshBuilder.Place(new Vector3(0f, 0.4f, -0.35f)));
        // Oars out to both sides, blades in the water.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.AddBox(new Vector3(2.1f, 0.06f, 0.06f), new Rgba(0.66f, 0.5f, 0.3f),
                MeshBuilder.Place(new Vector3(side * 1.1f, 0.38f, -0.05f), new Vector3(0f, side * -12f, side * -14f)));
            b.AddBox(new Vector3(0.5f, 0.03f, 0.2f), new Rgba(0.6f, 0.44f, 0.26f),
                MeshBuilder.Place(new Vector3(side * 2.15f, 0.12f, 0.18f), new Vector3(0f, side * -12f, side * -14f)));
        }
        // The rower: a coat, a pale face and a yellow rain hat.
        b.AddSphere(1f, 8, 5, new Rgba(0.13f, 0.3f, 0.34f), MeshBuilder.Place(new Vector3(0f, 0.8f, -0.35f), scale: new Vector3(0.38f, 0.46f, 0.32f)));
        b.AddSphere(0.2f, 8, 5, new Rgba(0.86f, 0.72f, 0.6f), MeshBuilder.Place(new Vector3(0f, 1.38f, -0.33f)));
        b.AddCylinder(0.3f, 0.3f, 0.04f, 10, new Rgba(0.9f, 0.68f, 0.14f), MeshBuilder.Place(new Vector3(0f, 1.48f, -0.35f), new Vector3(-8f, 0f, 0f)));
        b.AddCylinder(0.19f, 0.08f, 0.2f, 8, new Rgba(0.9f, 0.68f, 0.14f), MeshBuilder.Place(new Vector3(0f, 1.5f, -0.34f)));
        // The stern lantern on its pole.
        b.AddBox(new Vector3(0.05f, 0.9f, 0.05f), DarkWood, MeshBuilder.Place(new Vector3(0f, 0.9f, -1.18f)));

        var boat = Spawn("Boat", b.ToMesh("Boat"), lit, position);
        boat.Tag = "Boat";
        boat.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        boat.Transform.LocalScale = new Vector3(1.4f);

        var lantern = Spawn("Boat Lantern", MeshBuilder.Sphere(0.13f, 6, 4, Rgba.White),
            new Material(ShaderKind.Lit, "Lantern") { Emission = new Rgba(1f, 0.78f, 0.45f) }, Vector3.Zero, boat.Transform);
        lantern.Transform.LocalPosition = new Vector3(0f, 1.42f, -1.18f);
        var glow = Spawn("Boat Lantern Glow", MeshBuilder.Sphere(0.6f, 10, 6), Glow("Lantern Glow", Warm, 0.45f),
            Vector3.Zero, lantern.Transform);
        glow.Transform.LocalPosition = Vector3.Zero;
        var light = lantern.AddComponent<PointLight>();
        light.Color = Warm;
        light.Intensity = 1.1f;
        light.Range = 5.5f;
        return boat;
    }

    internal static GameObject AddRock(Random random, Material lit, Vector3 position, Vector3 scale)
    {
        var b = new MeshBuilder();
        b.AddSphere(1f, 7, 5, new Rgba(0.2f, 0.2f, 0.21f), MeshBuilder.Place(new Vector3(0f, -0.25f, 0f), new Vector3(0f, (float)random.NextDouble() * 360f, 0f), scale));
        Jitter(b, 0, random, 0.35f);
        b.Recolor(0, (_, c) =>
        {
            float shade = 0.8f + 0.4f * (float)random.NextDouble();
            return new Rgba(c.R * shade, c.G * shade, c.B * shade);
        });
        return Spawn("Rock", b.ToMesh("Rock"), lit, position);
    }

    private static void AddSpirit(Vector3 position)
    {
        var pale = new Rgba(0.65f, 0.92f, 1f);
        var core = Spawn("Spirit", MeshBuilder.Sphere(0.28f, 8, 6, Rgba.White),
            new Material(ShaderKind.Lit, "Spirit") { Color = pale, Emission = new Rgba(0.55f, 0.85f, 0.95f) }, position);
        core.Tag = "Spirit";
        Spawn("Spirit Glow", MeshBuilder.Sphere(0.9f, 10, 6), Glow("Spirit Glow", pale, 0.4f),
            position, core.Transform);
    }

    /// <summary>A repeatable value in -0.5..0.5 for a grid corner, so the sea's facets are uneven but the same every run.</summary>
    private static float Hash(float x, float z)
    {
        float h = MathF.Sin(x * 12.9898f + z * 78.233f) * 43758.547f;
        return h - MathF.Floor(h) - 0.5f;
    }

    /// <summary>Pushes each corner of a low-poly shape in or out by a random amount, the same for faces sharing it.</summary>
    private static void Jitter(MeshBuilder b, int from, Random random, float amount)
    {
        var offsets = new Dictionary<Vector3, float>();
        b.Displace(from, p =>
        {
            var key = new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
            if (!offsets.TryGetValue(key, out float k))
            {
                k = 1f + amount * ((float)random.NextDouble() - 0.5f);
                offsets[key] = k;
            }
            return new Vector3(p.X * k, p.Y * (0.5f + 0.5f * k), p.Z * k);
        });
    }

    internal static Material Glow(string name, Rgba color, float strength)
    {
        var material = new Material(ShaderKind.UnlitAdditive, name) { Color = color.WithAlpha(strength) };
        material.SetFloat("_Softness", 2.5f);
        return material;
    }

    internal static GameObject Spawn(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }
}
