using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Content;

/// <summary>
/// The converter, the lurker and the tank. They share the walker's skeleton (so the same part names move them) but
/// each has its own outline: the converter hooded and robed, with long arms and glowing violet hands; the lurker small,
/// thin and spiny, with long grasping arms and sickly green eyes; the tank a hulk three times a walker's bulk,
/// plated in stone, with pillar legs and a small horned head sunk between its shoulders.
/// </summary>
public static partial class Models
{
    public static readonly Rgba ConverterEyes = new(0.72f, 0.32f, 1f);
    public static readonly Rgba LurkerEyes = new(0.72f, 1f, 0.18f);
    public static readonly Rgba TankEyes = new(1f, 0.22f, 0.04f);

    /// <summary>Scale of each kind's model: the lurker below a walker, the tank towering over everything on the water.</summary>
    public const float ConverterScale = 1.7f, LurkerScale = 1.6f, TankScale = 2.9f;

    private static DemonMeshes? converterMeshes, lurkerMeshes, tankMeshes;

    public static DemonMeshes ConverterMeshes => converterMeshes ??= BuildConverterMeshes();

    public static DemonMeshes LurkerMeshes => lurkerMeshes ??= BuildLurkerMeshes();

    public static DemonMeshes TankMeshes => tankMeshes ??= BuildTankMeshes();

    public static GameObject ConverterModel(Transform parent) => Scaled(DemonModel(parent, ConverterMeshes, ConverterEyes, walker: true), ConverterScale);

    public static GameObject LurkerModel(Transform parent) => Scaled(DemonModel(parent, LurkerMeshes, LurkerEyes, walker: true), LurkerScale);

    public static GameObject TankModel(Transform parent) => Scaled(DemonModel(parent, TankMeshes, TankEyes, walker: true), TankScale);

    private static GameObject Scaled(GameObject model, float scale)
    {
        model.Transform.LocalScale = new Vector3(scale);
        return model;
    }

    private static DemonMeshes BuildConverterMeshes()
    {
        var robe = new Rgba(0.46f, 0.3f, 0.56f);
        var trim = new Rgba(0.5f, 0.22f, 0.6f);
        var body = new MeshBuilder();
        // A long robe that sweeps the water, a sash of sigils, a hunched back under the hood.
        body.AddCylinder(0.42f, 0.2f, 0.95f, 9, robe, MeshBuilder.Place(new Vector3(0f, -0.5f, 0f)));
        body.AddCylinder(0.44f, 0.42f, 0.06f, 9, trim, MeshBuilder.Place(new Vector3(0f, -0.5f, 0f)));
        body.AddSphere(1f, 7, 5, robe, MeshBuilder.Place(new Vector3(0f, 0.48f, -0.06f), new Vector3(25f, 0f, 0f), new Vector3(0.3f, 0.26f, 0.28f)));
        for (int i = 0; i < 3; i++)
            body.AddBox(new Vector3(0.07f, 0.07f, 0.02f), trim, MeshBuilder.Place(new Vector3(-0.1f + 0.1f * i, 0.05f, 0.3f - 0.02f * i), new Vector3(0f, 0f, 45f)));
        var head = new MeshBuilder();
        // The hood: a deep cowl with a drooping point, the face a dark hollow the eyes burn in.
        head.AddSphere(0.27f, 8, 5, robe, MeshBuilder.Place(new Vector3(0f, 0.02f, -0.04f), scale: new Vector3(1f, 1.05f, 1.1f)));
        head.AddCone(0.17f, 0.4f, 6, robe, MeshBuilder.Place(new Vector3(0f, 0.2f, -0.12f), new Vector3(-55f, 0f, 0f)));
        head.AddSphere(0.2f, 7, 4, new Rgba(0.01f, 0.005f, 0.02f), MeshBuilder.Place(new Vector3(0f, -0.01f, 0.1f), scale: new Vector3(0.9f, 0.85f, 0.6f)));
        var arm = new MeshBuilder();
        arm.AddCylinder(0.07f, 0.12f, 0.7f, 6, robe, MeshBuilder.Place(new Vector3(0f, -0.7f, 0f)));
        arm.AddSphere(0.09f, 6, 4, trim, MeshBuilder.Place(new Vector3(0f, -0.76f, 0.02f)));
        for (int k = -1; k <= 1; k++)
            arm.AddCone(0.02f, 0.16f, 4, ConverterEyes, MeshBuilder.Place(new Vector3(k * 0.04f, -0.8f, 0.03f), new Vector3(165f, 0f, k * 18f)));
        var leg = new MeshBuilder();
        leg.AddCylinder(0.05f, 0.07f, 0.3f, 5, robe, MeshBuilder.Place(new Vector3(0f, -0.48f, 0f)));
        return new DemonMeshes(body.ToMesh("Converter Body"), head.ToMesh("Converter Hood"), BuildMask(0.8f), arm.ToMesh("Converter Arm"),
            leg.ToMesh("Converter Leg"), MeshBuilder.Sphere(0.055f, 6, 4, Rgba.White), MeshBuilder.Sphere(0.3f, 8, 5));
    }

    private static DemonMeshes BuildLurkerMeshes()
    {
        var spine = new Rgba(0.08f, 0.09f, 0.03f);
        var body = new MeshBuilder();
        // Thin and folded over, spines along a crooked back: made to squeeze into a rock's shadow.
        body.AddSphere(1f, 8, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, 0.2f, 0.02f), new Vector3(40f, 0f, 0f), new Vector3(0.28f, 0.4f, 0.24f)));
        for (int i = 0; i < 6; i++)
            body.AddCone(0.04f, 0.24f - 0.025f * i, 4, spine, MeshBuilder.Place(new Vector3(0f, 0.5f - 0.1f * i, -0.13f - 0.05f * i), new Vector3(-35f - 10f * i, 0f, 0f)));
        var head = new MeshBuilder();
        head.AddSphere(0.19f, 7, 5, DemonSkin, MeshBuilder.Place(Vector3.Zero, scale: new Vector3(0.85f, 0.8f, 1.3f)));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            head.AddCone(0.05f, 0.26f, 4, spine, MeshBuilder.Place(new Vector3(side * 0.12f, 0.06f, -0.1f), new Vector3(-75f, 0f, side * -30f)));
        var arm = new MeshBuilder();
        arm.AddCylinder(0.035f, 0.06f, 0.85f, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.85f, 0f)));
        for (int k = -1; k <= 1; k++)
            arm.AddCone(0.02f, 0.2f, 4, spine, MeshBuilder.Place(new Vector3(k * 0.03f, -0.85f, 0.02f), new Vector3(160f, 0f, k * 20f)));
        var leg = new MeshBuilder();
        leg.AddCylinder(0.04f, 0.07f, 0.48f, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.48f, 0f)));
        return new DemonMeshes(body.ToMesh("Lurker Body"), head.ToMesh("Lurker Head"), BuildMask(0.7f), arm.ToMesh("Lurker Arm"),
            leg.ToMesh("Lurker Leg"), MeshBuilder.Sphere(0.065f, 6, 4, Rgba.White), MeshBuilder.Sphere(0.32f, 8, 5));
    }

    private static DemonMeshes BuildTankMeshes()
    {
        var stone = new Rgba(0.42f, 0.39f, 0.37f);
        var crack = new Rgba(0.55f, 0.14f, 0.04f);
        var body = new MeshBuilder();
        // A barrel of a body under slabs of stone, glowing cracks between them.
        body.AddSphere(1f, 9, 6, DemonSkin, MeshBuilder.Place(new Vector3(0f, 0.32f, 0f), new Vector3(10f, 0f, 0f), new Vector3(0.55f, 0.55f, 0.45f)));
        body.AddSphere(1f, 8, 5, crack, MeshBuilder.Place(new Vector3(0f, 0.34f, 0f), new Vector3(10f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.43f)));
        for (int i = 0; i < 3; i++)
        {
            body.AddBox(new Vector3(0.75f - 0.1f * i, 0.2f, 0.3f), stone, MeshBuilder.Place(new Vector3(0f, 0.62f - 0.26f * i, -0.28f), new Vector3(-15f, 0f, 0f)));
            body.AddBox(new Vector3(0.6f - 0.12f * i, 0.18f, 0.16f), stone, MeshBuilder.Place(new Vector3(0f, 0.58f - 0.25f * i, 0.38f), new Vector3(12f, 0f, 0f)));
        }
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            body.AddBox(new Vector3(0.3f, 0.26f, 0.42f), stone, MeshBuilder.Place(new Vector3(side * 0.46f, 0.74f, 0f), new Vector3(0f, 0f, side * -18f)));
        var head = new MeshBuilder();
        head.AddSphere(0.2f, 7, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.12f, 0f), scale: new Vector3(1.2f, 0.8f, 1f)));
        head.AddBox(new Vector3(0.42f, 0.1f, 0.3f), stone, MeshBuilder.Place(new Vector3(0f, 0.02f, 0.02f)));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            head.AddCone(0.06f, 0.24f, 5, new Rgba(0.3f, 0.22f, 0.18f), MeshBuilder.Place(new Vector3(side * 0.2f, 0.02f, 0.05f), new Vector3(30f, 0f, side * -60f)));
        var arm = new MeshBuilder();
        arm.AddCylinder(0.13f, 0.16f, 0.7f, 7, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.7f, 0f)));
        arm.AddBox(new Vector3(0.32f, 0.22f, 0.3f), stone, MeshBuilder.Place(new Vector3(0f, -0.78f, 0.02f)));
        var leg = new MeshBuilder();
        leg.AddCylinder(0.14f, 0.16f, 0.48f, 7, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.48f, 0f)));
        leg.AddBox(new Vector3(0.3f, 0.1f, 0.34f), stone, MeshBuilder.Place(new Vector3(0f, -0.47f, 0.05f)));
        return new DemonMeshes(body.ToMesh("Tank Body"), head.ToMesh("Tank Head"), BuildMask(0.6f), arm.ToMesh("Tank Arm"),
            leg.ToMesh("Tank Leg"), MeshBuilder.Sphere(0.04f, 6, 4, Rgba.White), MeshBuilder.Sphere(0.22f, 8, 5));
    }
}
