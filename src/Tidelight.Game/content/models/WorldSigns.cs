using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Hud;

namespace Tidelight.Game.Content;

/// <summary>
/// The looks of the signs that float over the characters: the warning (an amber triangle rimmed in black with a black
/// "!", so it reads by its shape as much as its colour) and the two speech bubbles (a pale rounded bubble with a tail
/// and "…", rimmed in the speaker's colour). Each is an inert template for <see cref="IconSpawner"/> to copy.
/// </summary>
public static class WorldSigns
{
    public static readonly Rgba WarningAmber = new(1f, 0.7f, 0.12f);
    public static readonly Rgba Ink = new(0.06f, 0.04f, 0.02f);
    public static readonly Rgba BubblePale = new(0.96f, 0.94f, 0.86f);

    /// <summary>Height of the warning triangle in world units.</summary>
    public const float WarningSize = 1.9f;

    /// <summary>The warning sign over a demon: it lasts <paramref name="duration"/> seconds unless its demon goes first.</summary>
    public static IconTimeBased Warning(float duration = 3f)
    {
        var icon = Warning<IconTimeBased>("Warning Sign");
        icon.duration = duration;
        return icon;
    }

    /// <summary>The warning's look on a sign of <typeparamref name="T"/> (a plain <see cref="IconBase"/> stays until its target goes).</summary>
    public static T Warning<T>(string name) where T : IconBase, new()
    {
        var root = GameObject.CreateTemplate(name);
        var icon = root.AddComponent<T>();
        Plate(root.Transform, "Warning Rim", Triangle(WarningSize * 1.18f), Ink, new Vector3(0f, 0f, 0.02f));
        Plate(root.Transform, "Warning Face", Triangle(WarningSize), WarningAmber, Vector3.Zero);
        Glyph(root.Transform, "!", WarningSize * 0.62f, Ink, new Vector3(0f, -WarningSize * 0.06f, 0f));
        root.AddComponent<SignPulse>();
        return icon;
    }

    /// <summary>A speech bubble of <typeparamref name="T"/> (which decides whose silence removes it), rimmed in <paramref name="rim"/>.</summary>
    public static T Bubble<T>(string name, Rgba rim) where T : IconBase, new()
    {
        var root = GameObject.CreateTemplate(name);
        var icon = root.AddComponent<T>();
        var look = new GameObject(name + " Look", root.Transform);
        look.AddComponent<FacesCamera>();
        Plate(look.Transform, name + " Rim", BubbleMesh(1.12f), rim.WithAlpha(1f), new Vector3(0f, 0f, 0.02f));
        Plate(look.Transform, name + " Face", BubbleMesh(1f), BubblePale, Vector3.Zero);
        Glyph(look.Transform, "\u2026", 0.9f, Ink, new Vector3(0f, 0.12f, 0f));
        return icon;
    }

    public static readonly Rgba FlameOrange = new(1f, 0.42f, 0.08f);
    public static readonly Rgba FlameYellow = new(1f, 0.86f, 0.3f);

    /// <summary>The sign over a spirit the beam is burning: a flame, orange round a yellow heart, rimmed in black.</summary>
    public static IconBase Burning()
    {
        var root = GameObject.CreateTemplate("Burning Sign");
        var icon = root.AddComponent<IconBase>();
        Plate(root.Transform, "Flame Rim", Flame(2.1f), Ink, new Vector3(0f, 0f, 0.03f));
        Plate(root.Transform, "Flame", Flame(1.75f), FlameOrange, new Vector3(0f, 0f, 0.015f));
        Plate(root.Transform, "Flame Heart", Flame(0.9f), FlameYellow, new Vector3(0f, -0.3f, 0f));
        root.AddComponent<SignPulse>().beat = 14f;
        return icon;
    }

    /// <summary>The mark over the boat while it carries spirits: a pale spirit's glow with the number aboard.</summary>
    public static IconBase Carried(out WorldText count)
    {
        var root = GameObject.CreateTemplate("Carried Sign");
        var icon = root.AddComponent<IconBase>();
        Plate(root.Transform, "Carried Rim", Disc(0.62f), Ink, new Vector3(0f, 0f, 0.02f));
        Plate(root.Transform, "Carried Face", Disc(0.52f), Models.SpiritPale, Vector3.Zero);
        var go = new GameObject("Count", root.Transform);
        count = go.AddComponent<WorldText>();
        count.Text = "1";
        count.Size = 0.7f;
        count.Color = Ink;
        return icon;
    }

    /// <summary>A dashed ring on the water round the landing, where the boat hands its spirits over.</summary>
    public static GameObject LandingRing(Transform parent, float radius)
    {
        var go = new GameObject("Landing Mark", parent);
        go.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var b = new MeshBuilder();
        const int dashes = 48;
        for (int i = 0; i < dashes; i++)
        {
            float a0 = i * MathF.Tau / dashes, a1 = a0 + MathF.Tau / dashes * 0.55f;
            var i0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * (radius - 0.1f);
            var o0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * (radius + 0.1f);
            var i1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * (radius - 0.1f);
            var o1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * (radius + 0.1f);
            b.AddQuad(i0, i1, o1, o0, Rgba.White);
            b.AddQuad(i0, o0, o1, i1, Rgba.White);
        }
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh("Landing Ring");
        renderer.Material = Models.Glow("Landing Mark", Models.SpiritPale, 0.25f);
        return go;
    }

    private static void Plate(Transform parent, string name, Mesh mesh, Rgba colour, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Lit by its own glow, so it reads the same in the beam and out on the dark sea.
        renderer.Material = new Material(ShaderKind.Lit, name) { Color = Rgba.Black, Emission = colour };
    }

    private static void Glyph(Transform parent, string glyph, float size, Rgba colour, Vector3 localPosition)
    {
        var go = new GameObject("Glyph", parent);
        go.Transform.LocalPosition = localPosition;
        var text = go.AddComponent<WorldText>();
        text.Text = glyph;
        text.Size = size;
        text.Color = colour;
    }

    /// <summary>A flame: round below, drawn up to a point, about <paramref name="scale"/> units tall, seen from both sides.</summary>
    private static Mesh Flame(float scale)
    {
        var b = new MeshBuilder();
        const int sides = 16;
        var centre = new Vector3(0f, -0.12f, 0f) * scale;
        var tip = new Vector3(0f, 0.62f, 0f) * scale;
        var points = new List<Vector3>();
        // The round bottom from the left (180°) under to the right (360°), then up to the tip.
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.PI + i * MathF.PI / sides;
            points.Add(centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.34f * scale);
        }
        for (int i = 0; i < points.Count - 1; i++)
        {
            b.AddTriangle(centre, points[i], points[i + 1], Rgba.White);
            b.AddTriangle(centre, points[i + 1], points[i], Rgba.White);
        }
        var left = points[0];
        var right = points[^1];
        b.AddTriangle(left, tip, right, Rgba.White);
        b.AddTriangle(left, right, tip, Rgba.White);
        return b.ToMesh("Flame");
    }

    private static Mesh Disc(float radius)
    {
        var b = new MeshBuilder();
        const int sides = 20;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius;
            var p1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius;
            b.AddTriangle(Vector3.Zero, p1, p0, Rgba.White);
            b.AddTriangle(Vector3.Zero, p0, p1, Rgba.White);
        }
        return b.ToMesh("Disc");
    }

    /// <summary>An upright triangle of height <paramref name="height"/> about its centre, seen from both sides.</summary>
    private static Mesh Triangle(float height)
    {
        float half = height / MathF.Sqrt(3f);
        var top = new Vector3(0f, height * 0.58f, 0f);
        var left = new Vector3(-half, -height * 0.42f, 0f);
        var right = new Vector3(half, -height * 0.42f, 0f);
        var b = new MeshBuilder();
        b.AddTriangle(top, right, left, Rgba.White);
        b.AddTriangle(top, left, right, Rgba.White);
        return b.ToMesh("Warning Triangle");
    }

    /// <summary>A rounded bubble with a tail at its lower left, about 1.3 by 0.9 units at scale 1, seen from both sides.</summary>
    private static Mesh BubbleMesh(float scale)
    {
        var b = new MeshBuilder();
        const int sides = 20;
        var centre = new Vector3(0f, 0.15f * scale, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = centre + new Vector3(MathF.Cos(a0) * 0.65f, MathF.Sin(a0) * 0.45f, 0f) * scale;
            var p1 = centre + new Vector3(MathF.Cos(a1) * 0.65f, MathF.Sin(a1) * 0.45f, 0f) * scale;
            b.AddTriangle(centre, p1, p0, Rgba.White);
            b.AddTriangle(centre, p0, p1, Rgba.White);
        }
        var t0 = new Vector3(-0.32f, -0.12f, 0f) * scale;
        var t1 = new Vector3(-0.02f, -0.18f, 0f) * scale;
        var tip = new Vector3(-0.45f, -0.5f, 0f) * scale;
        b.AddTriangle(t0, t1, tip, Rgba.White);
        b.AddTriangle(t0, tip, t1, Rgba.White);
        return b.ToMesh("Speech Bubble");
    }

    /// <summary>The spirits' watch with its pool of <paramref name="pool"/> flames, the boat's mark and the landing's ring.</summary>
    public static SpiritWatch Watch(GameObject? boat, Transform? landing, int pool = 12)
    {
        var go = new GameObject("Spirit Watch");
        var watch = go.AddComponent<SpiritWatch>();
        watch.boat = boat;
        var flame = Burning();
        watch.flames = new IconBase[pool];
        for (int i = 0; i < pool; i++)
        {
            var copy = EngineObject.Instantiate(flame, go.Transform);
            copy.GameObject.SetActive(false);
            watch.flames[i] = copy;
        }
        var carried = Carried(out _);
        watch.carriedSign = EngineObject.Instantiate(carried, go.Transform);
        watch.carriedCount = watch.carriedSign.GetComponentInChildren<WorldText>(true);
        watch.carriedSign.GameObject.SetActive(false);
        if (landing is not null)
        {
            var ring = LandingRing(landing, HarbourScene.LandingRadius);
            watch.landingGlow = ring.GetComponent<MeshRenderer>()!.Material;
        }
        return watch;
    }

    /// <summary>The scene's spawner with the shipped signs; <paramref name="boat"/> is who the boat's bubble follows.</summary>
    public static IconSpawner Spawner(GameObject? boat)
    {
        var go = new GameObject("Icon Spawner");
        go.SetActive(false);
        var spawner = go.AddComponent<IconSpawner>();
        spawner.demonChaseBoatWarning = Warning();
        // Up until the tank is burnt or has struck: a sign with no end of its own.
        spawner.tankApproachWarning = Warning<IconBase>("Tank Warning Sign");
        spawner.BoatTalk = Bubble<BoatSpeachIcon>("Boat Speech Bubble", HudStyle.BoatColour);
        spawner.LHTalk = Bubble<LightHouseIcon>("Lighthouse Speech Bubble", HudStyle.LighthouseColour);
        spawner.boat = boat;
        go.SetActive(true);
        return spawner;
    }
}

/// <summary>Keeps a sign's look turned to the main camera, upright, whatever its holder does.</summary>
public sealed class FacesCamera : Component
{
    private Camera? camera;

    protected override void OnLateUpdate()
    {
        if (camera is null || !camera.IsAlive || !camera.IsActiveAndEnabled) camera = Camera.Main;
        if (camera is null) return;
        var forward = camera.Transform.Forward;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f) return;
        Transform.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
    }
}

/// <summary>The warning's beat: it swells in as it appears and then breathes gently, so it catches the eye.</summary>
public sealed class SignPulse : Component
{
    public float beat = 6f;
    private float age;

    protected override void OnLateUpdate()
    {
        age += Time.Delta;
        float pop = age < 0.18f ? 0.4f + 0.6f * (age / 0.18f) * (2f - age / 0.18f) + 0.25f * MathF.Sin(age / 0.18f * MathF.PI) : 1f;
        float s = pop * (1f + 0.08f * MathF.Sin(age * beat));
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
