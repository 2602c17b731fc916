using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Content;

public static partial class Models
{
    public static readonly Rgba DemonSkin = new(0.66f, 0.4f, 0.76f);
    public static readonly Rgba DemonEyes = new(1f, 0.38f, 0.06f);
    public static readonly Rgba SpiritPale = new(0.65f, 0.92f, 1f);

    /// <summary>
    /// The wooden rowing boat with its bow lantern, tagged "Boat", facing +z. Children: the <see cref="Parts.Rower"/>
    /// (with body, head and arms) and the two oars <see cref="Parts.OarLeft"/> and <see cref="Parts.OarRight"/>,
    /// pivoting at their oarlocks.
    /// </summary>
    /// <summary>Where along the boat (its model's z, bow towards +z) the lantern and its pole stand.</summary>
    public const float BowLanternZ = 1.12f;

    public static GameObject Boat(Material lit, Vector3 position, float yaw)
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
                var along = p1 - p0;
                float angle = MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg;
                b.AddBox(new Vector3(0.09f, 0.07f, along.Length() + 0.04f), trim, MeshBuilder.Place((p0 + p1) / 2f + new Vector3(0f, 0.03f, 0f), new Vector3(0f, angle, 0f)));
            }
        }
        b.AddBox(new Vector3(1.12f, 0.07f, 0.3f), trim, MeshBuilder.Place(new Vector3(0f, 0.4f, -0.35f)));
        // The lantern's pole stands in the bow: the boat's brightest light leads the way, so from high above the end it
        // goes towards is plain at a glance, in any heading.
        b.AddBox(new Vector3(0.05f, 0.9f, 0.05f), DarkWood, MeshBuilder.Place(new Vector3(0f, 0.9f, BowLanternZ)));

        var boat = Spawn("Boat", b.ToMesh("Boat"), lit, position);
        boat.Tag = "Boat";
        boat.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        boat.Transform.LocalScale = new Vector3(1.4f);

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Built along +x for the right oar and -x for the left, handle inboard, blade outboard, dipping into the water.
            var oar = new MeshBuilder();
            oar.AddBox(new Vector3(2.1f, 0.06f, 0.06f), new Rgba(0.66f, 0.5f, 0.3f), MeshBuilder.Place(new Vector3(side * 0.55f, 0f, 0f)));
            oar.AddBox(new Vector3(0.5f, 0.03f, 0.2f), new Rgba(0.6f, 0.44f, 0.26f), MeshBuilder.Place(new Vector3(side * 1.6f, 0f, 0f)));
            var pivot = Part(side < 0f ? Parts.OarLeft : Parts.OarRight, oar.ToMesh("Oar"), lit, boat.Transform, new Vector3(side * 0.58f, 0.5f, -0.05f));
            pivot.Transform.LocalEulerAngles = new Vector3(0f, side * -12f, side * -14f);
        }

        var rower = new GameObject(Parts.Rower, boat.Transform);
        rower.Transform.LocalPosition = new Vector3(0f, 0.44f, -0.35f);
        var coat = new Rgba(0.13f, 0.3f, 0.34f);
        var hat = new Rgba(0.9f, 0.68f, 0.14f);
        Part(Parts.Body, new MeshBuilder().AddSphere(1f, 8, 5, coat, MeshBuilder.Place(new Vector3(0f, 0.36f, 0f), scale: new Vector3(0.38f, 0.46f, 0.32f)))
            .ToMesh("Rower Body"), lit, rower.Transform, Vector3.Zero);
        var head = new MeshBuilder().AddSphere(0.2f, 8, 5, Skin);
        head.AddCylinder(0.3f, 0.3f, 0.04f, 10, hat, MeshBuilder.Place(new Vector3(0f, 0.1f, -0.02f), new Vector3(-8f, 0f, 0f)));
        head.AddCylinder(0.19f, 0.08f, 0.2f, 8, hat, MeshBuilder.Place(new Vector3(0f, 0.12f, -0.01f)));
        Part(Parts.Head, head.ToMesh("Rower Head"), lit, rower.Transform, new Vector3(0f, 0.94f, 0.02f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var arm = new MeshBuilder();
            arm.AddBox(new Vector3(0.11f, 0.42f, 0.11f), coat, MeshBuilder.Place(new Vector3(0f, -0.21f, 0f)));
            arm.AddSphere(0.06f, 6, 4, Skin, MeshBuilder.Place(new Vector3(0f, -0.44f, 0f)));
            var part = Part(side < 0f ? Parts.ArmLeft : Parts.ArmRight, arm.ToMesh("Rower Arm"), lit, rower.Transform, new Vector3(side * 0.33f, 0.62f, 0f));
            part.Transform.LocalEulerAngles = new Vector3(-60f, 0f, side * 20f);
        }

        var lantern = Spawn("Boat Lantern", MeshBuilder.Sphere(0.13f, 6, 4, Rgba.White),
            new Material(ShaderKind.Lit, "Lantern") { Emission = new Rgba(1f, 0.78f, 0.45f) }, Vector3.Zero, boat.Transform);
        lantern.Transform.LocalPosition = new Vector3(0f, 1.42f, BowLanternZ);
        Place(Spawn("Boat Lantern Glow", GlowSphere(0.6f, 14, 10), Glow("Lantern Glow", Warm, 0.45f), Vector3.Zero, lantern.Transform), Vector3.Zero);
        var light = lantern.AddComponent<PointLight>();
        light.Color = Warm;
        light.Intensity = 1.1f;
        light.Range = 5.5f;
        return boat;
    }

    /// <summary>The lowest a rock's top may stand: clear of the swell's highest crests (its waves add up to 0.45).</summary>
    public const float RockLowestTop = 0.8f;

    /// <summary>A dark, knobbly rock of roughly <paramref name="scale"/>, its foot below the waterline, its top above the crests.</summary>

    public static GameObject Rock(Random random, Material lit, Vector3 position, Vector3 scale, RockShape shape = RockShape.Boulder,
        Rgba? colour = null, float roughness = 0.35f)
    {
        var b = new MeshBuilder();
        var stone = colour ?? new Rgba(0.2f, 0.2f, 0.21f);
        float turn = (float)random.NextDouble() * 360f;
        switch (shape)
        {
            case RockShape.Stack:
                b.AddSphere(1f, 7, 5, stone, MeshBuilder.Place(new Vector3(0f, 0.2f, 0f), new Vector3(0f, turn, 0f), scale * new Vector3(1f, 1.1f, 1f)));
                b.AddSphere(1f, 6, 4, stone, MeshBuilder.Place(new Vector3(0.1f * scale.X, 1.2f * scale.Y, 0f), new Vector3(6f, turn + 40f, 0f), scale * new Vector3(0.7f, 0.9f, 0.7f)));
                b.AddSphere(1f, 6, 4, stone, MeshBuilder.Place(new Vector3(-0.05f * scale.X, 2.05f * scale.Y, 0.05f * scale.Z), new Vector3(-8f, turn + 80f, 0f), scale * new Vector3(0.45f, 0.55f, 0.45f)));
                break;
            case RockShape.Slab:
                b.AddSphere(1f, 8, 4, stone, MeshBuilder.Place(new Vector3(0f, -0.1f, 0f), new Vector3(0f, turn, 9f), scale * new Vector3(1.3f, 0.45f, 1f)));
                b.AddBox(new Vector3(1.4f, 0.5f, 0.9f) * scale, stone, MeshBuilder.Place(new Vector3(0.3f * scale.X, 0.2f * scale.Y, 0f), new Vector3(-12f, turn + 25f, 14f)));
                break;
            case RockShape.Cluster:
                for (int i = 0; i < 4; i++)
                {
                    float a = MathF.Tau * i / 4f + turn * MathUtil.Deg2Rad;
                    float size = i == 0 ? 0.85f : 0.45f + 0.15f * (float)random.NextDouble();
                    var offset = i == 0 ? Vector3.Zero : new Vector3(MathF.Sin(a) * 0.95f * scale.X, 0f, MathF.Cos(a) * 0.95f * scale.Z);
                    // Every stone of the cluster shows above the crests, the small ones too.
                    float lift = MathF.Max(-0.2f, RockLowestTop - 0.9f * size * scale.Y);
                    b.AddSphere(1f, 6, 4, stone, MeshBuilder.Place(offset + new Vector3(0f, lift, 0f), new Vector3(0f, turn + 70f * i, 0f), scale * size));
                }
                break;
            default:
                b.AddSphere(1f, 7, 5, stone, MeshBuilder.Place(new Vector3(0f, -0.25f, 0f), new Vector3(0f, turn, 0f), scale));
                break;
        }
        Jitter(b, 0, random, roughness);
        float top = float.MinValue;
        b.Displace(0, p =>
        {
            top = MathF.Max(top, p.Y);
            return p;
        });
        if (top < RockLowestTop) b.Displace(0, p => p + new Vector3(0f, RockLowestTop - top, 0f));
        // Weed and wet stone darken the rock towards the waterline.
        b.Recolor(0, (p, c) =>
        {
            float shade = 0.8f + 0.4f * (float)random.NextDouble();
            float wet = Math.Clamp(p.Y / 0.6f, 0f, 1f);
            return new Rgba(c.R * shade * (0.6f + 0.4f * wet), c.G * shade * (0.75f + 0.25f * wet), c.B * shade * (0.7f + 0.3f * wet));
        });
        return Spawn("Rock", b.ToMesh("Rock"), lit, position);
    }

    /// <summary>
    /// A hunched violet demon with dark horns and two glowing eyes, facing +z. Its skin and eyes use the
    /// character shader with their own material instances, so "_BurntAmount" and "_DissolveAmount" burn this demon only.
    /// Parts: <see cref="Parts.Body"/>, <see cref="Parts.Head"/> (horns and eyes), arms and legs pivoting at the joints.
    /// </summary>
    public static GameObject Demon(Vector3 position, float yaw, float size = 1f)
    {
        var skin = new Material(ShaderKind.Character, "Demon Skin") { Color = Rgba.White };
        skin.SetFloat("_BurntAmount", 0f);
        skin.SetFloat("_DissolveAmount", 0f);
        var eyes = new Material(ShaderKind.Character, "Demon Eyes") { Color = DemonEyes, Emission = DemonEyes };
        eyes.SetFloat("_BurntAmount", 0f);
        eyes.SetFloat("_DissolveAmount", 0f);
        var ridge = new Rgba(0.13f, 0.07f, 0.12f);
        var horn = new Rgba(0.3f, 0.22f, 0.18f);

        var root = new GameObject("Demon");
        root.Transform.Position = position;
        root.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        root.Transform.LocalScale = new Vector3(size);

        var body = new MeshBuilder();
        body.AddSphere(1f, 8, 6, DemonSkin, MeshBuilder.Place(new Vector3(0f, 0.25f, 0f), new Vector3(28f, 0f, 0f), new Vector3(0.46f, 0.5f, 0.4f)));
        body.AddSphere(1f, 7, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, 0.52f, -0.12f), new Vector3(40f, 0f, 0f), new Vector3(0.36f, 0.3f, 0.34f)));
        // A row of spines down the hunched back.
        for (int i = 0; i < 4; i++)
            body.AddCone(0.07f, 0.22f - 0.03f * i, 4, ridge, MeshBuilder.Place(new Vector3(0f, 0.72f - 0.17f * i, -0.2f - 0.08f * i), new Vector3(-40f - 12f * i, 0f, 0f)));
        Part(Parts.Body, body.ToMesh("Demon Body"), skin, root.Transform, new Vector3(0f, 0.5f, 0f));

        var head = new MeshBuilder();
        head.AddSphere(0.24f, 8, 5, DemonSkin, MeshBuilder.Place(Vector3.Zero, scale: new Vector3(1f, 0.85f, 1.05f)));
        head.AddBox(new Vector3(0.3f, 0.09f, 0.18f), ridge, MeshBuilder.Place(new Vector3(0f, -0.15f, 0.13f), new Vector3(12f, 0f, 0f)));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each horn: a thick base bending back into a thin tip.
            head.AddCone(0.07f, 0.2f, 5, horn, MeshBuilder.Place(new Vector3(side * 0.15f, 0.12f, -0.02f), new Vector3(-20f, 0f, side * -35f)));
            head.AddCone(0.04f, 0.18f, 5, horn, MeshBuilder.Place(new Vector3(side * 0.26f, 0.27f, -0.07f), new Vector3(-65f, 0f, side * -10f)));
        }
        var headObject = Part(Parts.Head, head.ToMesh("Demon Head"), skin, root.Transform, new Vector3(0f, 1.12f, 0.3f));
        var eyeMesh = MeshBuilder.Sphere(0.05f, 6, 4, Rgba.White);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = Part(side < 0f ? "EyeLeft" : "EyeRight", eyeMesh, eyes, headObject.Transform, new Vector3(side * 0.095f, 0.03f, 0.22f));
            eye.Transform.LocalScale = new Vector3(1.2f, 0.7f, 1f);
        }
        Place(Spawn("Eye Glow", GlowSphere(0.26f, 10, 7), Glow("Demon Eye Glow", DemonEyes, 0.35f), Vector3.Zero, headObject.Transform), new Vector3(0f, 0.03f, 0.24f));

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var arm = new MeshBuilder();
            arm.AddCylinder(0.06f, 0.09f, 0.62f, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.62f, 0f)));
            for (int k = -1; k <= 1; k++)
                arm.AddCone(0.025f, 0.14f, 4, horn, MeshBuilder.Place(new Vector3(k * 0.035f, -0.62f, 0.02f), new Vector3(160f, 0f, k * 15f)));
            var part = Part(side < 0f ? Parts.ArmLeft : Parts.ArmRight, arm.ToMesh("Demon Arm"), skin, root.Transform, new Vector3(side * 0.4f, 0.92f, 0.18f));
            part.Transform.LocalEulerAngles = new Vector3(-15f, 0f, side * 8f);
            var leg = new MeshBuilder();
            leg.AddCylinder(0.07f, 0.11f, 0.48f, 5, DemonSkin, MeshBuilder.Place(new Vector3(0f, -0.48f, 0f)));
            leg.AddBox(new Vector3(0.14f, 0.06f, 0.22f), ridge, MeshBuilder.Place(new Vector3(0f, -0.47f, 0.06f)));
            Part(side < 0f ? Parts.LegLeft : Parts.LegRight, leg.ToMesh("Demon Leg"), skin, root.Transform, new Vector3(side * 0.2f, 0.5f, -0.05f));
        }
        return root;
    }

    /// <summary>
    /// A pale glowing wisp: a bright core, a soft halo and a fading tail on the <see cref="Parts.Wisp"/> child (which a
    /// clip bobs), with a pale light and, when asked, a <see cref="ParticleSystem"/> of motes rising from it.
    /// </summary>
    public static GameObject Spirit(Vector3 position, bool motes = true)
    {
        var root = new GameObject("Spirit") { Tag = "Spirit" };
        root.Transform.Position = position;
        var wisp = new GameObject(Parts.Wisp, root.Transform);
        var core = new Material(ShaderKind.Lit, "Spirit") { Color = SpiritPale, Emission = new Rgba(0.55f, 0.85f, 0.95f) };
        Part("Spirit Core", MeshBuilder.Sphere(0.26f, 8, 6, Rgba.White), core, wisp.Transform, Vector3.Zero);
        Part("Spirit Face", new MeshBuilder()
            .AddSphere(0.035f, 5, 3, new Rgba(0.15f, 0.3f, 0.4f), MeshBuilder.Place(new Vector3(-0.08f, 0.05f, 0.23f)))
            .AddSphere(0.035f, 5, 3, new Rgba(0.15f, 0.3f, 0.4f), MeshBuilder.Place(new Vector3(0.08f, 0.05f, 0.23f)))
            .ToMesh("Spirit Face"), Lit("Spirit Face"), wisp.Transform, Vector3.Zero);
        var tail = new MeshBuilder();
        tail.AddCone(0.24f, 0.75f, 8, Rgba.White, MeshBuilder.Place(new Vector3(0f, -0.05f, 0f), new Vector3(180f, 0f, 0f)));
        // The tail fades out towards its tip.
        tail.Recolor(0, (p, c) => c.WithAlpha(Math.Clamp(1f + p.Y / 0.8f, 0f, 1f)));
        Part("Spirit Tail", tail.ToMesh("Spirit Tail"), Glow("Spirit Tail", SpiritPale, 0.35f), wisp.Transform, Vector3.Zero);
        Part("Spirit Glow", GlowSphere(0.9f, 16, 12), Glow("Spirit Glow", SpiritPale, 0.4f), wisp.Transform, Vector3.Zero);
        if (motes) AddMotes(root.Transform, SpiritPale);
        return root;
    }
}
