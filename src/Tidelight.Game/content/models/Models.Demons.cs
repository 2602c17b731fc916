using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Content;

/// <summary>
/// The hunting demons of the waves and the spirits they hunt. Every demon of one kind shares its part meshes (built
/// once), so the renderer can batch them; each demon has its own skin and eye materials, so "_BurntAmount" and
/// "_DissolveAmount" char and dissolve that demon only. Each kind has its own outline: the walker hunched and
/// horned with a pale mask, the charger low and broad with its great horns thrust forward.
/// </summary>
public static partial class Models
{
    public static readonly Rgba MaskBone = new(0.86f, 0.8f, 0.68f);
    public static readonly Rgba ChargerEyes = new(1f, 0.16f, 0.05f);
    public static readonly Rgba RunnerPale = new(0.78f, 1f, 0.86f);

    /// <summary>Name of the model child of a demon or spirit, which carries the animator and its parts.</summary>
    public const string ModelChild = "Model";

    /// <summary>The parts of one demon kind, built once and shared by every demon of that kind.</summary>
    public sealed record DemonMeshes(Mesh Body, Mesh Head, Mesh Mask, Mesh Arm, Mesh Leg, Mesh Eye, Mesh EyeGlow);

    private static DemonMeshes? walkerMeshes, chargerMeshes;
    private static Mesh? maskMesh;

    public static DemonMeshes WalkerMeshes => walkerMeshes ??= BuildWalkerMeshes();

    public static DemonMeshes ChargerMeshes => chargerMeshes ??= BuildChargerMeshes();

    /// <summary>The mask a dead demon leaves on the water.</summary>
    public static Mesh MaskMesh => maskMesh ??= BuildMask(1f);

    /// <summary>A walker's model under <paramref name="parent"/>: the parts, with the materials of this demon alone.</summary>
    public static GameObject WalkerModel(Transform parent) => DemonModel(parent, WalkerMeshes, DemonEyes, walker: true);

    /// <summary>A charger's model under <paramref name="parent"/>.</summary>
    public static GameObject ChargerModel(Transform parent) => DemonModel(parent, ChargerMeshes, ChargerEyes, walker: false);

    private static GameObject DemonModel(Transform parent, DemonMeshes meshes, Rgba eyeColour, bool walker)
    {
        var skin = new Material(ShaderKind.Character, "Demon Skin") { Color = Rgba.White };
        skin.SetFloat("_BurntAmount", 0f);
        skin.SetFloat("_DissolveAmount", 0f);
        var eyes = new Material(ShaderKind.Character, "Demon Eyes") { Color = eyeColour, Emission = eyeColour };
        eyes.SetFloat("_BurntAmount", 0f);
        eyes.SetFloat("_DissolveAmount", 0f);
        var mask = new Material(ShaderKind.Character, "Demon Mask") { Color = Rgba.White };
        mask.SetFloat("_BurntAmount", 0f);
        mask.SetFloat("_DissolveAmount", 0f);

        var model = new GameObject(ModelChild, parent);
        // Large enough to read from the framing camera's height.
        model.Transform.LocalScale = new Vector3(walker ? 1.55f : 1.6f);
        var body = Part(Parts.Body, meshes.Body, skin, model.Transform, walker ? new Vector3(0f, 0.5f, 0f) : new Vector3(0f, 0.42f, 0f));
        var head = Part(Parts.Head, meshes.Head, skin, model.Transform, walker ? new Vector3(0f, 1.12f, 0.3f) : new Vector3(0f, 0.78f, 0.62f));
        var face = Part("Mask", meshes.Mask, mask, head.Transform, walker ? new Vector3(0f, 0.04f, 0.2f) : new Vector3(0f, 0.02f, 0.27f));
        // Tipped up towards the sky, so the pale face reads from the framing camera's height.
        face.Transform.LocalEulerAngles = new Vector3(-40f, 0f, 0f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = Part(side < 0f ? "EyeLeft" : "EyeRight", meshes.Eye, eyes, head.Transform,
                walker ? new Vector3(side * 0.085f, 0.035f, 0.27f) : new Vector3(side * 0.11f, 0.02f, 0.33f));
            eye.Transform.LocalScale = new Vector3(1.2f, 0.7f, 1f);
        }
        Place(Spawn("Eye Glow", meshes.EyeGlow, Glow("Demon Eye Glow", eyeColour, walker ? 0.35f : 0.45f), Vector3.Zero, head.Transform),
            walker ? new Vector3(0f, 0.03f, 0.3f) : new Vector3(0f, 0.02f, 0.36f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var arm = Part(side < 0f ? Parts.ArmLeft : Parts.ArmRight, meshes.Arm, skin, model.Transform,
                walker ? new Vector3(side * 0.4f, 0.92f, 0.18f) : new Vector3(side * 0.46f, 0.62f, 0.42f));
            arm.Transform.LocalEulerAngles = walker ? new Vector3(-15f, 0f, side * 8f) : new Vector3(-30f, 0f, side * 4f);
            Part(side < 0f ? Parts.LegLeft : Parts.LegRight, meshes.Leg, skin, model.Transform,
                walker ? new Vector3(side * 0.2f, 0.5f, -0.05f) : new Vector3(side * 0.3f, 0.42f, -0.2f));
        }
        _ = body;
        return model;
    }

    private static DemonMeshes BuildWalkerMeshes()
    {
        var ridge = new Rgba(0.13f, 0.07f, 0.12f);
        var horn = new Rgba(0.1f, 0.07f, 0.06f);
        var body = new MeshBuilder();
        body.AddSphere(1f, 8, 6, DemonSkin, MeshBuilder.Place(new Vector3(0f, 0.25f, 0f), new Vector3(28f, 0f, 0f), new Vector3(0.46f, 0.5f, 0.4f)));
        body.AddSphere(1f, 7, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, 0.52f, -0.12f), new Vector3(40f, 0f, 0f), new Vector3(0.36f, 0.3f, 0.34f)));
        for (int i = 0; i < 4; i++)
            body.AddCone(0.07f, 0.22f - 0.03f * i, 4, ridge, MeshBuilder.Place(new Vector3(0f, 0.72f - 0.17f * i, -0.2f - 0.08f * i), new Vector3(-40f - 12f * i, 0f, 0f)));
        var head = new MeshBuilder();
        head.AddSphere(0.24f, 8, 5, DemonSkin, MeshBuilder.Place(Vector3.Zero, scale: new Vector3(1f, 0.85f, 1.05f)));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            head.AddCone(0.07f, 0.2f, 5, horn, MeshBuilder.Place(new Vector3(side * 0.15f, 0.12f, -0.02f), new Vector3(-20f, 0f, side * -35f)));
            head.AddCone(0.04f, 0.18f, 5, horn, MeshBuilder.Place(new Vector3(side * 0.26f, 0.27f, -0.07f), new Vector3(-65f, 0f, side * -10f)));
        }
        var arm = new MeshBuilder();
        arm.AddCylinder(0.06f, 0.09f, 0.62f, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.62f, 0f)));
        for (int k = -1; k <= 1; k++)
            arm.AddCone(0.025f, 0.14f, 4, horn, MeshBuilder.Place(new Vector3(k * 0.035f, -0.62f, 0.02f), new Vector3(160f, 0f, k * 15f)));
        var leg = new MeshBuilder();
        leg.AddCylinder(0.07f, 0.11f, 0.48f, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.48f, 0f)));
        leg.AddBox(new Vector3(0.14f, 0.06f, 0.22f), ridge, MeshBuilder.Place(new Vector3(0f, -0.47f, 0.06f)));
        return new DemonMeshes(body.ToMesh("Walker Body"), head.ToMesh("Walker Head"), BuildMask(1f), arm.ToMesh("Walker Arm"), leg.ToMesh("Walker Leg"),
            MeshBuilder.Sphere(0.05f, 6, 4, Rgba.White), MeshBuilder.Sphere(0.26f, 8, 5));
    }

    private static DemonMeshes BuildChargerMeshes()
    {
        var ridge = new Rgba(0.16f, 0.06f, 0.08f);
        var horn = new Rgba(0.14f, 0.09f, 0.07f);
        // Low and broad like a bull: a heavy chest in front, haunches behind, a ridge of plates along the back.
        var body = new MeshBuilder();
        body.AddSphere(1f, 9, 6, DemonSkin, MeshBuilder.Place(new Vector3(0f, 0.1f, 0.2f), new Vector3(8f, 0f, 0f), new Vector3(0.62f, 0.46f, 0.6f)));
        body.AddSphere(1f, 8, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, 0.02f, -0.38f), new Vector3(-6f, 0f, 0f), new Vector3(0.46f, 0.36f, 0.44f)));
        for (int i = 0; i < 5; i++)
            body.AddBox(new Vector3(0.08f, 0.16f - 0.02f * i, 0.16f), ridge,
                MeshBuilder.Place(new Vector3(0f, 0.5f - 0.06f * i, 0.35f - 0.2f * i), new Vector3(-20f, 0f, 45f)));
        var head = new MeshBuilder();
        head.AddSphere(0.3f, 8, 5, DemonSkin, MeshBuilder.Place(Vector3.Zero, scale: new Vector3(1.15f, 0.8f, 1.1f)));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The great horns sweep out sideways, then forward: the dash leads with them.
            head.AddCone(0.09f, 0.36f, 6, horn, MeshBuilder.Place(new Vector3(side * 0.26f, 0.1f, 0f), new Vector3(0f, 0f, side * -80f)));
            head.AddCone(0.06f, 0.34f, 6, horn, MeshBuilder.Place(new Vector3(side * 0.55f, 0.14f, 0.05f), new Vector3(80f, 0f, side * -20f)));
        }
        var arm = new MeshBuilder();
        arm.AddCylinder(0.09f, 0.13f, 0.5f, 6, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.5f, 0f)));
        arm.AddBox(new Vector3(0.2f, 0.08f, 0.24f), ridge, MeshBuilder.Place(new Vector3(0f, -0.5f, 0.05f)));
        var leg = new MeshBuilder();
        leg.AddCylinder(0.08f, 0.13f, 0.42f, 6, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.42f, 0f)));
        leg.AddBox(new Vector3(0.18f, 0.07f, 0.22f), ridge, MeshBuilder.Place(new Vector3(0f, -0.41f, 0.05f)));
        return new DemonMeshes(body.ToMesh("Charger Body"), head.ToMesh("Charger Head"), BuildMask(1.25f), arm.ToMesh("Charger Arm"), leg.ToMesh("Charger Leg"),
            MeshBuilder.Sphere(0.06f, 6, 4, Rgba.White), MeshBuilder.Sphere(0.34f, 8, 5));
    }

    /// <summary>A pale bone mask with two dark eye holes and a crack, facing +z.</summary>
    private static Mesh BuildMask(float size)
    {
        var b = new MeshBuilder();
        b.AddSphere(0.2f * size, 8, 5, MaskBone, MeshBuilder.Place(Vector3.Zero, scale: new Vector3(1f, 1.15f, 0.35f)));
        var hole = new Rgba(0.03f, 0.02f, 0.03f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            b.AddBox(new Vector3(0.075f, 0.035f, 0.02f) * size, hole, MeshBuilder.Place(new Vector3(side * 0.075f, 0.04f, 0.066f) * size, new Vector3(0f, 0f, side * -14f)));
        b.AddBox(new Vector3(0.012f, 0.12f, 0.02f) * size, hole, MeshBuilder.Place(new Vector3(0.03f, -0.1f, 0.06f) * size, new Vector3(0f, 0f, 12f)));
        return b.ToMesh("Demon Mask");
    }

    private static Mesh? spiritCore, spiritFace, spiritTail, spiritGlow;

    /// <summary>
    /// A pale glowing wisp of <paramref name="colour"/> under <paramref name="parent"/> (a template or a live object):
    /// core, face, fading tail and halo on the <see cref="Parts.Wisp"/> child, with motes rising from it. The meshes
    /// are shared by every spirit.
    /// </summary>
    public static GameObject SpiritModel(Transform parent, Rgba colour)
    {
        spiritCore ??= MeshBuilder.Sphere(0.26f, 8, 6, Rgba.White);
        spiritFace ??= new MeshBuilder()
            .AddSphere(0.035f, 5, 3, new Rgba(0.15f, 0.3f, 0.4f), MeshBuilder.Place(new Vector3(-0.08f, 0.05f, 0.23f)))
            .AddSphere(0.035f, 5, 3, new Rgba(0.15f, 0.3f, 0.4f), MeshBuilder.Place(new Vector3(0.08f, 0.05f, 0.23f)))
            .ToMesh("Spirit Face");
        if (spiritTail is null)
        {
            var tail = new MeshBuilder();
            tail.AddCone(0.24f, 0.75f, 8, Rgba.White, MeshBuilder.Place(new Vector3(0f, -0.05f, 0f), new Vector3(180f, 0f, 0f)));
            tail.Recolor(0, (p, c) => c.WithAlpha(Math.Clamp(1f + p.Y / 0.8f, 0f, 1f)));
            spiritTail = tail.ToMesh("Spirit Tail");
        }
        spiritGlow ??= MeshBuilder.Sphere(0.9f, 10, 6);
        var model = new GameObject(ModelChild, parent);
        var wisp = new GameObject(Parts.Wisp, model.Transform);
        var core = new Material(ShaderKind.Lit, "Spirit") { Color = colour, Emission = new Rgba(colour.R * 0.85f, colour.G * 0.92f, colour.B * 0.95f) };
        Part("Spirit Core", spiritCore, core, wisp.Transform, Vector3.Zero);
        Part("Spirit Face", spiritFace, Lit("Spirit Face"), wisp.Transform, Vector3.Zero);
        Part("Spirit Tail", spiritTail, Glow("Spirit Tail", colour, 0.35f), wisp.Transform, Vector3.Zero);
        Part("Spirit Glow", spiritGlow, Glow("Spirit Glow", colour, 0.4f), wisp.Transform, Vector3.Zero);
        AddMotes(model.Transform, colour);
        return model;
    }
}
