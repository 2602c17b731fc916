using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Water;

namespace Tidelight.Game.Content;

/// <summary>
/// The game's low-poly models, built in code and shared by every scene: the striped lighthouse and its keeper, the
/// rowing boat, rocks, demons and spirits. Each builder returns the root of a hierarchy of renderers; the parts an
/// animation moves are child objects with the names in <see cref="Parts"/>.
/// </summary>
public static partial class Models
{
    public static readonly Rgba Warm = new(1f, 0.78f, 0.42f);
    public static readonly Rgba White = new(0.9f, 0.88f, 0.82f);
    public static readonly Rgba Red = new(0.72f, 0.13f, 0.1f);
    public static readonly Rgba Wood = new(0.5f, 0.31f, 0.16f);
    public static readonly Rgba DarkWood = new(0.27f, 0.16f, 0.08f);
    public static readonly Rgba Iron = new(0.14f, 0.14f, 0.16f);
    public static readonly Rgba Skin = new(0.86f, 0.72f, 0.6f);

    /// <summary>Height of the tower's gallery floor above its foot, where the keeper stands.</summary>
    public const float GalleryHeight = TowerBase + TowerHeight + 0.16f;

    /// <summary>Where the lamp burns, above the tower's foot.</summary>
    public static readonly Vector3 LampPosition = new(0f, TowerBase + TowerHeight + 0.72f, 0f);

    private const float TowerBase = 1.3f, TowerHeight = 6.2f;

    /// <summary>Names of the child objects that clips move.</summary>
    public static class Parts
    {
        public const string Body = "Body";
        public const string Head = "Head";
        public const string ArmLeft = "ArmLeft";
        public const string ArmRight = "ArmRight";
        public const string LegLeft = "LegLeft";
        public const string LegRight = "LegRight";
        public const string Crank = "Crank";
        public const string CrankHandle = "CrankHandle";
        public const string Rower = "Rower";
        public const string OarLeft = "OarLeft";
        public const string OarRight = "OarRight";
        public const string Wisp = "Wisp";
    }

    /// <summary>The night sky the cameras clear to and fog fades into.</summary>
    public static readonly Rgba Night = new(0.025f, 0.055f, 0.085f);

    /// <summary>The main camera at <paramref name="position"/>, looking at <paramref name="target"/> over the night sea.</summary>
    public static Camera NightCamera(Vector3 position, Vector3 target, float fieldOfView)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(target);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = Night;
        return camera;
    }

    /// <summary>
    /// Moonlight from low beyond the lighthouse, so its glitter lies on the far water, with a cold ambient and sea fog.
    /// </summary>
    public static SceneLighting Moonlight(float intensity = 0.85f, float fog = 0.011f) =>
        Moonlight(new Rgba(0.55f, 0.66f, 0.88f), intensity, new Rgba(0.13f, 0.16f, 0.23f), fog);

    /// <summary>The moonlight of one area's night: its colour and strength, the ambient it leaves and the sea fog.</summary>
    public static SceneLighting Moonlight(Rgba colour, float intensity, Rgba ambient, float fog)
    {
        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.LightDirection = Vector3.Normalize(new Vector3(0.6f, -0.55f, -0.6f));
        lighting.LightColor = colour;
        lighting.LightIntensity = intensity;
        lighting.AmbientColor = ambient;
        lighting.FogDensity = fog;
        return lighting;
    }

    /// <summary>A fresh opaque lit material.</summary>
    public static Material Lit(string name = "Lit") => new(ShaderKind.Lit, name);

    /// <summary>
    /// The striped tower on its stone foot with the gallery, the glowing lamp room, the lamp's halo and its warm point
    /// light, tagged "LightHouse". The beam is separate (<see cref="LightBeam"/>).
    /// </summary>
    public static GameObject Lighthouse(Material lit, Vector3 position)
    {
        var b = new MeshBuilder();
        var stone = new Rgba(0.32f, 0.31f, 0.3f);
        b.AddCylinder(1.6f, 1.5f, 0.6f, 10, stone, MeshBuilder.Place(new Vector3(0f, 0.75f, 0f)));
        const float bottomRadius = 1.1f, topRadius = 0.72f;
        const int bands = 5;
        for (int i = 0; i < bands; i++)
        {
            float t0 = (float)i / bands, t1 = (float)(i + 1) / bands;
            float r0 = bottomRadius + (topRadius - bottomRadius) * t0, r1 = bottomRadius + (topRadius - bottomRadius) * t1;
            b.AddCylinder(r0, r1, TowerHeight / bands, 10, i % 2 == 0 ? White : Red,
                MeshBuilder.Place(new Vector3(0f, TowerBase + TowerHeight * t0, 0f)), caps: false);
        }
        // A little door and two windows keep the tower readable as a building at this size.
        var dark = new Rgba(0.1f, 0.08f, 0.06f);
        b.AddBox(new Vector3(0.45f, 0.75f, 0.12f), DarkWood, MeshBuilder.Place(new Vector3(0f, TowerBase + 0.38f, -1.06f), new Vector3(-3.5f, 0f, 0f)));
        b.AddBox(new Vector3(0.22f, 0.32f, 0.1f), dark, MeshBuilder.Place(new Vector3(0f, TowerBase + 3.2f, -0.9f), new Vector3(-3.5f, 0f, 0f)));
        b.AddBox(new Vector3(0.1f, 0.32f, 0.22f), dark, MeshBuilder.Place(new Vector3(0.86f, TowerBase + 4.4f, 0f), new Vector3(0f, 0f, 3.5f)));
        const float top = TowerBase + TowerHeight;
        b.AddCylinder(1.15f, 1.15f, 0.16f, 12, Iron, MeshBuilder.Place(new Vector3(0f, top, 0f)));
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12f;
            b.AddBox(new Vector3(0.05f, 0.4f, 0.05f), Iron, MeshBuilder.Place(new Vector3(MathF.Sin(a) * 1.08f, top + 0.36f, MathF.Cos(a) * 1.08f)));
        }
        b.AddCylinder(1.12f, 1.12f, 0.05f, 12, Iron, MeshBuilder.Place(new Vector3(0f, top + 0.56f, 0f)), caps: false);
        b.AddCylinder(0.62f, 0.62f, 0.12f, 10, Iron, MeshBuilder.Place(new Vector3(0f, top + 0.16f, 0f)));
        b.AddCylinder(0.62f, 0.62f, 0.1f, 10, Iron, MeshBuilder.Place(new Vector3(0f, top + 1.18f, 0f)));
        b.AddCone(0.9f, 0.75f, 10, new Rgba(0.42f, 0.08f, 0.07f), MeshBuilder.Place(new Vector3(0f, top + 1.28f, 0f)));
        b.AddSphere(0.12f, 6, 4, Iron, MeshBuilder.Place(new Vector3(0f, top + 2.1f, 0f)));
        var tower = Spawn("LightHouse", b.ToMesh("Lighthouse"), lit, position);
        tower.Tag = "LightHouse";

        var glass = new Material(ShaderKind.Lit, "Lamp Glass") { Emission = new Rgba(1f, 0.82f, 0.5f) };
        Place(Spawn("Lamp", new MeshBuilder().AddCylinder(0.55f, 0.55f, 0.92f, 10, new Rgba(1f, 0.9f, 0.7f)).ToMesh("Lamp"), glass,
            Vector3.Zero, tower.Transform), new Vector3(0f, top + 0.26f, 0f));
        Place(Spawn("Lamp Halo", GlowSphere(1.5f), Glow("Lamp Halo", Warm, 0.5f), Vector3.Zero, tower.Transform), LampPosition);

        var light = new GameObject("Lamp Light", tower.Transform);
        light.Transform.LocalPosition = LampPosition;
        var point = light.AddComponent<PointLight>();
        point.Color = Warm;
        point.Intensity = 1.5f;
        point.Range = 20f;
        return tower;
    }

    /// <summary>
    /// The shaft of warm light from the lamp under <paramref name="lighthouse"/>, an unrotated child turned to
    /// <paramref name="yaw"/>, drawn additively: it falls from the lamp to the water, which it meets
    /// <paramref name="landing"/> units out, so the light on the water (the beam deformer's mesh) starts under it.
    /// </summary>
    public static GameObject LightBeam(Transform lighthouse, float yaw, float landing = 6.5f, float halfAngle = 14f)
    {
        var beam = new GameObject("Light Beam", lighthouse);
        beam.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var material = new Material(ShaderKind.UnlitAdditive, "Beam") { Color = Warm };
        Place(Spawn("Light Beam Shaft", ShaftMesh(LampPosition.Y - 0.3f, 0.5f, landing, halfAngle), material, Vector3.Zero, beam.Transform), LampPosition);
        return beam;
    }

    /// <summary>
    /// A fan of light falling by <paramref name="drop"/> over <paramref name="length"/>: bright at the lamp, still
    /// about half as bright where it meets the water, so it runs on into the light lying there.
    /// </summary>
    private static Mesh ShaftMesh(float drop, float strength, float length, float halfAngle)
    {
        const int segments = 12;
        var b = new MeshBuilder();
        Vector3 Ray(float degrees, float distance)
        {
            float a = degrees * MathUtil.Deg2Rad;
            return new Vector3(MathF.Sin(a) * distance, -drop * distance / length, MathF.Cos(a) * distance);
        }
        for (int layer = 0; layer < 2; layer++)
        {
            // A wide soft fan and a narrow core, so the shaft has a bright heart and no hard edge.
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
                    float across = MathF.Abs(MathF.Atan2(p.X, MathF.Max(p.Z, 1e-4f)) * MathUtil.Rad2Deg) / spread;
                    float fade = (1f - 0.5f * t) * (0.3f + 0.7f * (1f - Math.Clamp(across, 0f, 1f)));
                    return c.WithAlpha(layerStrength * fade);
                });
            }
        }
        // A curtain under the axis, from the lamp down to where the shaft lands: seen from the side, where the fan is
        // edge-on, the light still runs from the lamp onto the water.
        const int steps = 6;
        for (int i = 0; i < steps; i++)
        {
            float d0 = length * (0.55f + 0.45f * i / steps), d1 = length * (0.55f + 0.45f * (i + 1) / steps);
            int from = b.VertexCount;
            var foot0 = new Vector3(0f, -drop, d0);
            var foot1 = new Vector3(0f, -drop, d1);
            b.AddTriangle(Vector3.Zero, foot0, foot1, Warm);
            b.Recolor(from, (p, c) => c.WithAlpha(strength * (p.Z <= 0f ? 0.7f : 0.35f)));
        }
        var mesh = b.ToMesh("Light Beam Shaft");
        mesh.IsDynamic = true;
        return mesh;
    }

    /// <summary>The sea's colour on the usual night.</summary>
    public static readonly Rgba SeaColour = new(0.045f, 0.17f, 0.2f);

    /// <summary>
    /// The sea grid, its corner at <paramref name="corner"/>, with one radial swell and two linear waves; an area's sea
    /// may give its own <paramref name="colour"/> and <paramref name="specular"/>, and stretch the waves' lengths by
    /// <paramref name="lengthScale"/> and their speeds by <paramref name="speedScale"/>.
    /// </summary>
    public static WaterGenerator Sea(Vector3 corner, float width, float height, int cellsX, int cellsZ, float waveHeight = 1f,
        Rgba? colour = null, float specular = 0.35f, float lengthScale = 1f, float speedScale = 1f)
    {
        var sea = new GameObject("Water");
        sea.Transform.Position = corner;
        // Set up while inactive, as a designer's stored values: the generator's creation then hands them to the shader.
        sea.SetActive(false);
        var renderer = sea.AddComponent<MeshRenderer>();
        renderer.Material = new Material(ShaderKind.Water, "Water") { Color = colour ?? SeaColour };
        renderer.Material.SetFloat("_Specular", specular);
        renderer.Material.SetFloat("_Shininess", 40f);
        var water = sea.AddComponent<WaterGenerator>();
        water.width = width;
        water.height = height;
        water.horizontalCells = cellsX;
        water.verticalCells = cellsZ;
        water.radialWaveParameters[0] = new WaterGenerator.RadialWaveParameters
        {
            amplitude = 0.22f * waveHeight, steepness = 0.3f, waveLength = 3.2f * lengthScale, speed = 1.1f * speedScale, originPoint = new Vector2(-30f, 45f), enabled = true,
            gizmoColor = new Rgba(0.4f, 0.8f, 1f), gizmoRings = 6,
        };
        water.linearWaveParameters[0] = new WaterGenerator.LinearWaveParameters
        {
            amplitude = 0.16f * waveHeight, steepness = 0.28f, waveLength = 2f * lengthScale, speed = 1f * speedScale, direction = new Vector2(0.8f, -0.45f), enabled = true,
            gizmoColor = new Rgba(0.3f, 1f, 0.6f),
        };
        water.linearWaveParameters[1] = new WaterGenerator.LinearWaveParameters
        {
            amplitude = 0.07f * waveHeight, steepness = 0.18f, waveLength = 1.1f * lengthScale, speed = 0.7f * speedScale, direction = new Vector2(-0.35f, -1f), enabled = true,
            gizmoColor = new Rgba(1f, 0.9f, 0.3f),
        };
        water.ComputeDerivedValues();
        water.GenerateWaterMesh();
        sea.SetActive(true);
        return water;
    }

    /// <summary>
    /// The lighthouse's rocky islet, its top grassed (or weeded, snowed, ashen: <paramref name="top"/>), centred on
    /// <paramref name="position"/>.
    /// </summary>
    public static GameObject Islet(Random random, Material lit, Vector3 position, float size = 1f, Rgba? stone = null, Rgba? top = null)
    {
        var b = new MeshBuilder();
        var grass = top ?? new Rgba(0.2f, 0.25f, 0.17f);
        b.AddSphere(1f, 11, 6, stone ?? new Rgba(0.23f, 0.21f, 0.2f), MeshBuilder.Place(new Vector3(0f, -0.35f, 0f), scale: new Vector3(5.4f, 1.7f, 4.8f) * size));
        Jitter(b, 0, random, 0.45f);
        b.Recolor(0, (p, c) =>
        {
            float shade = 0.85f + 0.3f * (float)random.NextDouble();
            return p.Y > 0.9f * size ? new Rgba(grass.R * shade, grass.G * shade, grass.B * shade) : new Rgba(c.R * shade, c.G * shade, c.B * shade);
        });
        return Spawn("Islet", b.ToMesh("Islet"), lit, position);
    }

    /// <summary>
    /// The lighthouse keeper in a navy coat and cap, with a grey beard, and the lamp's crank in front of him. Parts:
    /// <see cref="Parts.Body"/>, <see cref="Parts.Head"/>, <see cref="Parts.ArmLeft"/>, <see cref="Parts.ArmRight"/>
    /// (pivoting at the shoulders) and <see cref="Parts.Crank"/> with its <see cref="Parts.CrankHandle"/> turning about
    /// the keeper's forward axis. The root stands at the feet, facing +z.
    /// </summary>
    public static GameObject Keeper(Material lit, Transform? parent = null)
    {
        var coat = new Rgba(0.14f, 0.2f, 0.34f);
        var trousers = new Rgba(0.12f, 0.11f, 0.12f);
        var root = new GameObject("Keeper", parent);

        var body = new MeshBuilder();
        body.AddBox(new Vector3(0.11f, 0.34f, 0.12f), trousers, MeshBuilder.Place(new Vector3(-0.08f, 0.17f, 0f)));
        body.AddBox(new Vector3(0.11f, 0.34f, 0.12f), trousers, MeshBuilder.Place(new Vector3(0.08f, 0.17f, 0f)));
        body.AddCylinder(0.2f, 0.17f, 0.42f, 8, coat, MeshBuilder.Place(new Vector3(0f, 0.3f, 0f)));
        body.AddBox(new Vector3(0.3f, 0.05f, 0.22f), new Rgba(0.3f, 0.22f, 0.1f), MeshBuilder.Place(new Vector3(0f, 0.42f, 0f)));
        Part(Parts.Body, body.ToMesh("Keeper Body"), lit, root.Transform, Vector3.Zero);

        var head = new MeshBuilder();
        head.AddSphere(0.12f, 8, 5, Skin);
        head.AddSphere(0.1f, 6, 4, new Rgba(0.72f, 0.72f, 0.7f), MeshBuilder.Place(new Vector3(0f, -0.07f, 0.06f), scale: new Vector3(1f, 0.8f, 0.7f)));
        head.AddCylinder(0.13f, 0.12f, 0.08f, 8, coat, MeshBuilder.Place(new Vector3(0f, 0.06f, 0f)));
        head.AddBox(new Vector3(0.2f, 0.02f, 0.1f), Iron, MeshBuilder.Place(new Vector3(0f, 0.07f, 0.12f)));
        Part(Parts.Head, head.ToMesh("Keeper Head"), lit, root.Transform, new Vector3(0f, 0.85f, 0f));

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var arm = new MeshBuilder();
            // Hanging from the shoulder pivot; a clip raises it forward with a negative turn about x.
            arm.AddBox(new Vector3(0.08f, 0.32f, 0.08f), coat, MeshBuilder.Place(new Vector3(0f, -0.16f, 0f)));
            arm.AddSphere(0.045f, 6, 4, Skin, MeshBuilder.Place(new Vector3(0f, -0.34f, 0f)));
            Part(side < 0f ? Parts.ArmLeft : Parts.ArmRight, arm.ToMesh("Keeper Arm"), lit, root.Transform, new Vector3(side * 0.21f, 0.7f, 0f));
        }

        var crank = new MeshBuilder();
        crank.AddBox(new Vector3(0.08f, 0.52f, 0.08f), Iron, MeshBuilder.Place(new Vector3(0f, 0.26f, 0f)));
        crank.AddCylinder(0.07f, 0.07f, 0.08f, 8, new Rgba(0.55f, 0.42f, 0.18f), MeshBuilder.Place(new Vector3(0f, 0.52f, -0.02f), new Vector3(-90f, 0f, 0f)));
        var crankObject = Part(Parts.Crank, crank.ToMesh("Crank"), lit, root.Transform, new Vector3(0f, 0f, 0.42f));
        var handle = new MeshBuilder();
        handle.AddBox(new Vector3(0.03f, 0.16f, 0.03f), Iron, MeshBuilder.Place(new Vector3(0f, 0.08f, -0.06f)));
        handle.AddCylinder(0.025f, 0.025f, 0.1f, 6, DarkWood, MeshBuilder.Place(new Vector3(0f, 0.15f, -0.06f), new Vector3(-90f, 0f, 0f)));
        Part(Parts.CrankHandle, handle.ToMesh("Crank Handle"), lit, crankObject.Transform, new Vector3(0f, 0.52f, 0f));
        return root;
    }

    /// <summary>A named child part at a local position, drawn with <paramref name="material"/>.</summary>
    internal static GameObject Part(string name, Mesh mesh, Material material, Transform parent, Vector3 localPosition) =>
        Place(Spawn(name, mesh, material, Vector3.Zero, parent), localPosition);

    internal static GameObject Place(GameObject go, Vector3 localPosition)
    {
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>An additive, soft-edged glow of <paramref name="color"/> at <paramref name="strength"/>.</summary>
    /// <summary>
    /// A round glow to draw with <see cref="Glow"/>: a finely cut sphere whose normals point straight out, so its
    /// light fades smoothly towards the outline instead of facet by facet.
    /// </summary>
    public static Mesh GlowSphere(float radius, int segments = 20, int rings = 14)
    {
        var mesh = MeshBuilder.Sphere(radius, segments, rings);
        var vertices = mesh.Vertices;
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) normals[i] = vertices[i].LengthSquared() > 0f ? Vector3.Normalize(vertices[i]) : Vector3.UnitY;
        mesh.Normals = normals;
        mesh.Name = "Glow";
        return mesh;
    }

    public static Material Glow(string name, Rgba color, float strength)
    {
        var material = new Material(ShaderKind.UnlitAdditive, name) { Color = color.WithAlpha(strength) };
        material.SetFloat("_Softness", 2.5f);
        return material;
    }

    /// <summary>An object with a renderer at a world position, optionally under a parent.</summary>
    public static GameObject Spawn(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return go;
    }

    /// <summary>Pushes each corner of a low-poly shape in or out by a random amount, the same for faces sharing it.</summary>
    internal static void Jitter(MeshBuilder b, int from, Random random, float amount)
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
}
