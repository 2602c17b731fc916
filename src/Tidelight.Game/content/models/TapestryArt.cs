/*
 * Turns a story piece's key and its area's colours into a flat list of marks for a drawing 380 by
 * 290 units, with y running up from the bottom. Three entry points each fill a fresh SketchBuilder
 * and return its Build: the cloth and the end borders leave Sewing off, so their marks keep order
 * 0 and show from the start, while the figures turn it on and appear mark by mark as progress
 * rises. The private helpers each append one motif to the builder they are given. Call order
 * matters twice over, since a later mark is painted over an earlier one and is also sewn after it.
 */
using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Content;

/// <summary>
/// The tapestry's pieces, drawn in code in one stitched style: figures outlined in running stitches and patched in
/// felt on the cloth of their area, in its night's colours (its sky the felt, its sea the waves' thread, its moon and
/// its rocks) — the keeper and the lighthouse, the rower in the boat, the pale spirits and the dark
/// demons with their red eyes — one piece per level, and a last piece of the dawn. A piece is 380 by 290 cloth units.
/// </summary>
public static class TapestryArt
{
    /// <summary>
    /// Cloth, borders, random scatter and beam clipping work from these two numbers, but the
    /// positions in Figures are absolute, so a new size would move the edges and leave the figures
    /// where they are.
    /// </summary>
    public const float Width = 380f;
    public const float Height = 290f;

    /// <summary>The story's pieces in the order they hang: (area, level, the key of their texts).</summary>
    public static readonly (int Area, int Level, string Key)[] Pieces =
    [
        (0, 0, "0-0"), (0, 1, "0-1"), (0, 2, "0-2"), (0, 3, "0-3"),
        (1, 0, "1-0"), (1, 1, "1-1"), (1, 2, "1-2"), (1, 3, "1-3"),
        (2, 0, "2-0"), (2, 1, "2-1"), (2, 2, "2-2"), (2, 3, "2-3"),
        (3, 0, "3-0"), (3, 1, "3-1"), (3, 2, "3-2"), (3, 3, "3-3"),
        (4, 0, "4-0"), (4, 1, "4-1"), (4, 2, "4-2"), (4, 3, "4-3"),
        (4, 3, "dawn"),
    ];

    /// <summary>The piece that ends the story.</summary>
    public const string FinalKey = "dawn";

    /// <summary>
    /// These colours stay the same in each area; what varies by area comes in through AreaColours.
    /// Several serve more than one motif, so a change here spreads.
    /// </summary>
    public static readonly Rgba Cream = new(0.93f, 0.88f, 0.74f);
    /// <summary>
    /// Shared by the lit lamp and its beam, the burn rays, the lightning, the lantern, the sun and
    /// the dawn's bands and waves.
    /// </summary>
    public static readonly Rgba Gold = new(0.98f, 0.78f, 0.36f);
    public static readonly Rgba Red = new(0.8f, 0.22f, 0.17f);
    public static readonly Rgba Slate = new(0.46f, 0.5f, 0.58f);
    /// <summary>
    /// Threads the small waves of the end borders, which get no AreaColours; the waves in Figures
    /// take their colour from the area's look instead.
    /// </summary>
    public static readonly Rgba SeaThread = new(0.36f, 0.62f, 0.72f);
    public static readonly Rgba SpiritThread = new(0.82f, 0.95f, 1f);
    /// <summary>
    /// Also colours the keeper's hat, at 0.9 alpha, so lightening the demons lightens the hat too.
    /// </summary>
    public static readonly Rgba DemonFelt = new(0.08f, 0.05f, 0.07f);
    public static readonly Rgba Eye = new(1f, 0.32f, 0.2f);
    public static readonly Rgba Violet = new(0.72f, 0.48f, 0.98f);
    public static readonly Rgba Wood = new(0.6f, 0.4f, 0.22f);

    /// <summary>The cloth of a piece: its area's felt, a band round the edge and a border sewn long ago (always shown).</summary>
    public static List<SketchMark> Cloth(AreaColours look)
    {
        // Sewing stays off, so the marks keep order 0 and are drawn even at progress 0, before the
        // first figure stitch.
        var b = new SketchBuilder { Stitch = 6f, Gap = 4f, Thread = 2f };
        var middle = new Vector2(Width / 2f, Height / 2f);
        // The larger, creamier box goes down first and the plain felt, 16 units smaller both ways,
        // covers its middle. What is left visible is a band 8 units wide on each side.
        b.RoundBox(middle, new Vector2(Width, Height), Mix(look.Cloth, Cream, 0.18f), 0.06f);
        b.RoundBox(middle, new Vector2(Width - 16f, Height - 16f), look.Cloth, 0.05f);
        var edge = Cream.WithAlpha(0.55f);
        // The first corner is repeated at the end to close the rectangle. With a run of 10 (stitch
        // 6, gap 4) the 356-unit sides take 36 stitches and the 266-unit sides 27, each ending on
        // a whole stitch at the corner; other margins or stitch lengths may cut the last one
        // short.
        b.Threads(edge, new(12f, 12f), new(Width - 12f, 12f), new(Width - 12f, Height - 12f), new(12f, Height - 12f), new(12f, 12f));
        return b.Build();
    }

    /// <summary>The figures of one piece, numbered in the order they are sewn.</summary>
    public static List<SketchMark> Figures(string key, AreaColours look)
    {
        // With Sewing on, Build gives mark k of n the order k / n: in a piece of 200 marks the
        // first appears at progress 0.005 and the last at 1. A large filled shape counts the same
        // as a single stitch, so pace depends on the number of marks and not on their size.
        var b = new SketchBuilder { Sewing = true };
        var cloth = look.Cloth;
        var sea = look.Thread;
        // Used for the rocks and also as the thread of the taller or farther waves in the storm
        // pieces.
        var stone = AreaColours.Mix(look.Stone, Cream, 0.25f);
        // Keys must match those in Pieces exactly. A key without a case adds nothing, and Build
        // then returns an empty list, leaving bare cloth without raising an error.
        switch (key)
        {
            case "0-0":
                MoonIn(b, new(305f, 240f), 20f, cloth, look.Moon);
                Stars(b, 5, 1);
                Waves(b, 70f, sea);
                // The islet comes before the lighthouse and keeper because both stand on it: its
                // top edge is at y 88 (70 + 18) and the tower's foot at y 85, so the tower must be
                // painted over it.
                Islet(b, new(120f, 70f), 70f, look);
                Lighthouse(b, new(120f, 85f), 1f, beamAngle: -8f, lit: true);
                Keeper(b, new(165f, 92f), 0.8f);
                Boat(b, new(285f, 62f), 0.9f);
                break;
            case "0-1":
                MoonIn(b, new(60f, 240f), 18f, cloth, look.Moon);
                Waves(b, 60f, sea);
                Lighthouse(b, new(70f, 70f), 0.9f, beamAngle: 8f, lit: true);
                Demon(b, new(230f, 95f), 1f, DemonKind.Walker);
                Demon(b, new(300f, 80f), 0.85f, DemonKind.Walker);
                Burn(b, new(250f, 130f));
                break;
            case "0-2":
                Stars(b, 7, 2);
                Waves(b, 60f, sea);
                Boat(b, new(200f, 72f), 1.1f);
                Spirit(b, new(300f, 130f), 1f);
                Spirit(b, new(255f, 170f), 0.6f);
                Lighthouse(b, new(50f, 70f), 0.7f, beamAngle: 20f, lit: true);
                break;
            case "0-3":
                Waves(b, 55f, sea);
                Boat(b, new(150f, 70f), 1f);
                Demon(b, new(300f, 95f), 1f, DemonKind.Charger);
                Lighthouse(b, new(45f, 65f), 0.75f, beamAngle: -8f, lit: true);
                break;
            case "1-0":
                Waves(b, 70f, sea);
                Spell(b, new(250f, 150f), 40f);
                Lighthouse(b, new(80f, 80f), 0.9f, beamAngle: 5f, lit: true);
                Stars(b, 6, 3);
                break;
            case "1-1":
                Waves(b, 60f, sea);
                Demon(b, new(140f, 95f), 1f, DemonKind.Converter);
                // The spell ring precedes the dark spirit so that the spirit shows in front of its
                // faint violet disc.
                Spell(b, new(250f, 130f), 24f);
                Spirit(b, new(260f, 130f), 0.9f, dark: true);
                Spirit(b, new(320f, 160f), 0.7f);
                break;
            case "1-2":
                Waves(b, 58f, sea);
                Boat(b, new(130f, 70f), 1f);
                Spirit(b, new(230f, 130f), 0.8f);
                Spirit(b, new(270f, 165f), 0.7f);
                Demon(b, new(320f, 95f), 0.9f, DemonKind.Converter);
                break;
            case "1-3":
                Waves(b, 60f, sea);
                Lighthouse(b, new(60f, 70f), 0.85f, beamAngle: 12f, lit: true);
                Spirit(b, new(220f, 180f), 0.8f);
                Spirit(b, new(270f, 210f), 0.7f);
                Spirit(b, new(320f, 175f), 0.75f);
                Burn(b, new(280f, 100f));
                break;
            case "2-0":
                Waves(b, 55f, sea);
                RockIn(b, new(90f, 90f), 40f, 70f, stone);
                RockIn(b, new(200f, 80f), 34f, 90f, stone);
                RockIn(b, new(310f, 95f), 42f, 60f, stone);
                Eyes(b, new(145f, 100f));
                Eyes(b, new(255f, 120f));
                MoonIn(b, new(320f, 235f), 16f, cloth, look.Moon);
                break;
            case "2-1":
                Waves(b, 55f, sea);
                Lighthouse(b, new(60f, 70f), 0.8f, beamAngle: 6f, lit: true);
                Demon(b, new(245f, 85f), 0.8f, DemonKind.Lurker);
                RockIn(b, new(250f, 85f), 45f, 55f, stone);
                RockIn(b, new(330f, 90f), 30f, 70f, stone);
                break;
            case "2-2":
                Waves(b, 55f, sea);
                RockIn(b, new(90f, 95f), 35f, 75f, stone);
                RockIn(b, new(300f, 95f), 38f, 80f, stone);
                Lighthouse(b, new(195f, 75f), 0.85f, beamAngle: -25f, lit: true);
                Footsteps(b, new(150f, 62f), new(240f, 62f));
                break;
            case "2-3":
                Waves(b, 55f, sea);
                Boat(b, new(120f, 68f), 0.95f, lantern: true);
                Demon(b, new(250f, 100f), 0.85f, DemonKind.Lurker);
                Burn(b, new(260f, 140f));
                RockIn(b, new(330f, 85f), 34f, 60f, stone);
                break;
            case "3-0":
                Rain(b, 16, 4);
                // The far row goes first, 30 units higher and in the stone colour, so the nearer
                // sea row is sewn in front of it.
                Waves(b, 85f, stone, tall: true);
                Waves(b, 55f, sea, tall: true);
                Lightning(b, new(280f, 270f));
                Lighthouse(b, new(80f, 80f), 0.9f, beamAngle: 0f, lit: true);
                break;
            case "3-1":
                Waves(b, 58f, stone, tall: true);
                Lighthouse(b, new(70f, 75f), 0.9f, beamAngle: 5f, lit: true, warning: true);
                Demon(b, new(260f, 100f), 1.2f, DemonKind.Tank);
                break;
            case "3-2":
                Rain(b, 12, 5);
                Lighthouse(b, new(190f, 75f), 1.05f, beamAngle: -10f, lit: true);
                Waves(b, 60f, stone, tall: true);
                Splash(b, new(140f, 90f));
                Splash(b, new(250f, 95f));
                break;
            case "3-3":
                Waves(b, 95f, stone, tall: true);
                Waves(b, 55f, sea, tall: true);
                Boat(b, new(190f, 105f), 1.1f);
                Spirit(b, new(180f, 140f), 0.5f);
                Spirit(b, new(205f, 145f), 0.5f);
                Spirit(b, new(225f, 138f), 0.5f);
                break;
            case "4-0":
                // The red bands span nearly the whole width, so they have to be laid before the
                // figures or they would tint them.
                RedSky(b);
                Waves(b, 55f, sea);
                Demon(b, new(70f, 90f), 0.8f, DemonKind.Walker);
                Demon(b, new(145f, 100f), 0.8f, DemonKind.Charger);
                Demon(b, new(215f, 95f), 0.8f, DemonKind.Converter);
                Demon(b, new(305f, 100f), 1f, DemonKind.Tank);
                break;
            case "4-1":
                RedSky(b);
                Waves(b, 55f, sea);
                Lighthouse(b, new(190f, 70f), 1f, beamAngle: 0f, lit: true);
                for (int i = 0; i < 6; i++)
                {
                    // Dividing by 6f keeps the fraction; whole-number division would give 0 for
                    // all six. The steps are 60 degrees round a flattened ring centred on (190,
                    // 160): i = 0 lands at (300, 160) and i = 3 at (80, 160).
                    float a = i / 6f * MathF.Tau;
                    Spirit(b, new Vector2(190f + MathF.Cos(a) * 110f, 160f + MathF.Sin(a) * 45f), 0.5f);
                }
                break;
            case "4-2":
                RedSky(b);
                Waves(b, 55f, sea);
                Lighthouse(b, new(70f, 70f), 0.9f, beamAngle: 10f, lit: true);
                Keeper(b, new(112f, 80f), 0.7f);
                Boat(b, new(200f, 65f), 0.9f);
                Demon(b, new(310f, 100f), 1f, DemonKind.Walker);
                Burn(b, new(300f, 140f));
                break;
            case "4-3":
                Stars(b, 3, 6);
                Waves(b, 55f, sea);
                Lighthouse(b, new(190f, 70f), 1.1f, beamAngle: 30f, lit: true);
                Demon(b, new(60f, 95f), 0.7f, DemonKind.Walker);
                Demon(b, new(320f, 95f), 0.7f, DemonKind.Walker);
                break;
            // This piece shares area 4, level 3 with "4-3", so only the key tells the two apart.
            case FinalKey:
                Dawn(b);
                Sun(b, new(290f, 120f), 34f);
                Waves(b, 60f, Gold.WithAlpha(0.8f));
                Lighthouse(b, new(80f, 70f), 0.9f, beamAngle: 0f, lit: false);
                Keeper(b, new(125f, 78f), 0.75f);
                Boat(b, new(200f, 60f), 0.8f);
                // Five spirits 35 units apart, from x 180 to 320, alternating between y 180 and y
                // 210.
                for (int i = 0; i < 5; i++) Spirit(b, new Vector2(180f + i * 35f, 180f + (i % 2) * 30f), 0.55f);
                break;
        }
        // The orders are set here, once the total is known, so marks have to be added before this
        // call to be numbered.
        return b.Build();
    }

    /// <summary>
    /// The cloth's end borders, sewn long ago: a lighthouse in a ring of waves, its beam to the inside, and the
    /// spirits rising round it (the right end the mirror of the left).
    /// </summary>
    public static List<SketchMark> Border(bool rightEnd)
    {
        // Sewing is off here as well, so the border is complete at any progress.
        var b = new SketchBuilder { Stitch = 6f, Gap = 4f, Thread = 2.2f };
        var middle = new Vector2(Width / 2f, Height / 2f);
        b.Ring(middle, new Vector2(128f, 118f), Gold.WithAlpha(0.7f));
        b.Ring(middle, new Vector2(112f, 102f), Cream.WithAlpha(0.45f));
        // Six half rings, each 30 wide and 30 apart, so their ends meet: the first runs from x 106
        // to 136 and the last from 256 to 286.
        for (float x = middle.X - 84f; x < middle.X + 70f; x += 30f) b.Ring(new Vector2(x + 15f, middle.Y - 52f), new Vector2(15f, 7f), SeaThread, 0f, 180f);
        // The end chosen swaps the side of the lighthouse and of the spirits: on the left end the
        // foot is at x 156 and the spirits lie to the right of the middle. The rings and waves are
        // the same at both ends.
        var foot = middle + new Vector2(rightEnd ? 34f : -34f, -50f);
        Lighthouse(b, foot, 0.7f, beamAngle: 0f, lit: false);
        // The tower is drawn unlit, without a beam, and these two discs give the lamp its glow.
        // The 91 is the lamp's height at scale 0.7 (120 * 0.7 + 10 * 0.7), so it must change along
        // with that scale.
        b.Circle(foot + new Vector2(0f, 91f), 16f, Gold.WithAlpha(0.3f));
        b.Circle(foot + new Vector2(0f, 91f), 6f, Gold);
        for (int i = 0; i < 3; i++) Spirit(b, middle + new Vector2((rightEnd ? -44f : 44f) + (i - 1) * 24f, 8f + (i % 2) * 26f), 0.45f);
        return b.Build();
    }

    private enum DemonKind { Walker, Charger, Converter, Lurker, Tank }

    /// <summary>
    /// A straight blend of all four channels, alpha included: t = 0 gives a and 1 gives b. It does
    /// not clamp t, so callers keep it within 0 to 1. A channel going from 0.2 to 0.6 at t = 0.25
    /// becomes 0.3.
    /// </summary>
    private static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static void Waves(SketchBuilder b, float y, Rgba colour, bool tall = false)
    {
        float r = tall ? 14f : 9f;
        // Each crest is the upper half of an ellipse 34 wide, and the step is also 34, so
        // neighbours touch. Ten fit, from x 22 to 362, an even 18 units in from both edges. Tall
        // crests rise 14 above y instead of 9.
        for (float x = 22f; x < Width - 30f; x += 34f) b.Ring(new Vector2(x + 17f, y), new Vector2(17f, r), colour, 0f, 180f);
    }

    /// <summary>
    /// Makes a crescent by covering a full disc with one in the cloth's colour, so the cloth
    /// argument must match the ground behind it. Anything already drawn under the second disc is
    /// hidden too, which is why stars go in after the moon.
    /// </summary>
    private static void MoonIn(SketchBuilder b, Vector2 at, float r, Rgba cloth, Rgba moon)
    {
        b.Circle(at, r, moon);
        // Shifted right and slightly up, this disc reaches past the moon's edge there and leaves
        // the left side showing: for r = 20 the crescent is nearly 13 units thick at its widest.
        b.Circle(at + new Vector2(r * 0.45f, r * 0.2f), r * 0.85f, cloth);
        // The halo spans only 100 to 260 degrees, the left side, where the crescent remains.
        b.Ring(at, new Vector2(r + 3f), moon.WithAlpha(0.5f), 100f, 260f);
    }

    private static void Stars(SketchBuilder b, int count, int seed)
    {
        // A fixed seed puts the stars in the same places each time the piece is built. Raising the
        // count keeps the earlier stars and adds more, whereas changing the seed, or the order in
        // which x and y are drawn, moves them all.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(30f + random.NextSingle() * (Width - 60f), 190f + random.NextSingle() * 80f);
            b.Line(at - new Vector2(4f, 0f), at + new Vector2(4f, 0f), Cream, 2f);
            b.Line(at - new Vector2(0f, 4f), at + new Vector2(0f, 4f), Cream, 2f);
        }
    }

    /// <summary>
    /// Here w is half the islet's width, as ellipses take radii: 70 gives a shore 140 across. The
    /// land is a smaller ellipse set 8 higher, which leaves more shore visible in front.
    /// </summary>
    private static void Islet(SketchBuilder b, Vector2 at, float w, AreaColours look)
    {
        b.Ellipse(at, new Vector2(w, 18f), look.Shore);
        b.Ellipse(at + new Vector2(0f, 8f), new Vector2(w * 0.7f, 10f), AreaColours.Lift(look.Land, 0.55f));
        b.Ring(at, new Vector2(w, 18f), Cream.WithAlpha(0.6f), 180f, 360f);
    }

    /// <summary>
    /// Draws upwards from the middle of the tower's base. The angle is in degrees, 0 pointing right
    /// and positive values tilting up, and s scales the tower, though some small margins stay
    /// fixed.
    /// </summary>
    private static void Lighthouse(SketchBuilder b, Vector2 foot, float s, float beamAngle, bool lit, bool warning = false)
    {
        float h = 120f * s, w0 = 30f * s, w1 = 20f * s;
        // The centre of the lamp, 130 units above the foot at scale 1. The beam, gallery, roof and
        // warning ring are all placed from it.
        var lamp = foot + new Vector2(0f, h + 10f * s);
        if (lit)
        {
            // The beam, sewn first so the tower stands in front of it.
            float a0 = (beamAngle - 9f) * MathUtil.Deg2Rad, a1 = (beamAngle + 9f) * MathUtil.Deg2Rad;
            float reach = 260f * s;
            var glow = Gold.WithAlpha(0.16f);
            for (int i = 0; i < 5; i++)
            {
                // Dividing by 4 makes the five strips land on both edges of the 18-degree wedge,
                // 4.5 degrees apart. They overlap near the lamp, where the faint gold builds up,
                // and spread apart farther out.
                float a = a0 + (a1 - a0) * i / 4f;
                // The strips stop 22 units from the edge and the threads below at 18, as the
                // strips are much thicker and would otherwise reach farther into the border.
                b.Line(lamp, OnCloth(lamp, a, reach, 22f), glow, 12f * s);
            }
            b.Sew(lamp, OnCloth(lamp, a0, reach, 18f), Gold);
            b.Sew(lamp, OnCloth(lamp, a1, reach, 18f), Gold);
        }
        for (int i = 0; i < 4; i++)
        {
            // Takes the middle of each quarter of the height, so the boxes stack without gaps
            // while narrowing. At scale 1 the centres are at 15, 45, 75 and 105 and the widths
            // 28.75, 26.25, 23.75 and 21.25, cream at the bottom.
            float t = (i + 0.5f) / 4f;
            float w = w0 + (w1 - w0) * t;
            b.Box(foot + new Vector2(0f, h * t), new Vector2(w, h / 4f), i % 2 == 0 ? Cream : Red);
        }
        // Goes up the left side, across the top and down the right, 2 units outside the tower,
        // leaving the base open.
        b.Threads(Cream.WithAlpha(0.8f), foot + new Vector2(-w0 / 2f - 2f, 0f), foot + new Vector2(-w1 / 2f - 2f, h), foot + new Vector2(w1 / 2f + 2f, h),
            foot + new Vector2(w0 / 2f + 2f, 0f));
        b.Box(lamp + new Vector2(0f, -6f * s), new Vector2(w1 + 6f, 4f * s), Slate);
        b.Circle(lamp, 9f * s, lit ? Gold : Cream.WithAlpha(0.6f));
        b.Box(lamp + new Vector2(0f, 11f * s), new Vector2(w1 - 2f, 5f * s), Red);
        if (warning) b.Ring(lamp, new Vector2(22f * s), Red, 0f, 360f);
    }

    /// <summary>The end of a ray from <paramref name="from"/> at angle <paramref name="radians"/>, cut at the cloth's border.</summary>
    private static Vector2 OnCloth(Vector2 from, float radians, float reach, float inset)
    {
        // The direction has length 1, so distance along the ray equals reach. For each axis the
        // ray moves along, the distance to that border is worked out and the shortest one wins.
        // From (120, 215) at -17 degrees with reach 260 and inset 18, the right border is 242 /
        // 0.956 = 253 away, so the ray ends near (362, 141).
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        // The small threshold skips an axis the ray barely moves along, avoiding a division by
        // zero or almost zero.
        if (d.X > 1e-4f) reach = MathF.Min(reach, (Width - inset - from.X) / d.X);
        if (d.X < -1e-4f) reach = MathF.Min(reach, (inset - from.X) / d.X);
        if (d.Y > 1e-4f) reach = MathF.Min(reach, (Height - inset - from.Y) / d.Y);
        if (d.Y < -1e-4f) reach = MathF.Min(reach, (inset - from.Y) / d.Y);
        // A start already past the border gives a negative distance; the floor of 0 then returns
        // the start itself and keeps the ray from running backwards.
        return from + d * MathF.Max(0f, reach);
    }

    private static void Keeper(SketchBuilder b, Vector2 at, float s)
    {
        var head = at + new Vector2(0f, 44f * s);
        b.Circle(head, 7f * s, new Rgba(0.86f, 0.72f, 0.6f));
        b.Box(head + new Vector2(0f, 8f * s), new Vector2(16f * s, 5f * s), DemonFelt.WithAlpha(0.9f));
        b.Box(at + new Vector2(0f, 22f * s), new Vector2(14f * s, 26f * s), new Rgba(0.24f, 0.34f, 0.55f));
        // Stitch length does not shrink with s, so small limbs get few stitches: this leg is 13.2
        // units at scale 1 and takes a full stitch and a short one, but at 0.8 it is 10.5 and
        // takes just one.
        b.Sew(at + new Vector2(-4f * s, 9f * s), at + new Vector2(-6f * s, -4f * s), Cream);
        b.Sew(at + new Vector2(4f * s, 9f * s), at + new Vector2(6f * s, -4f * s), Cream);
        b.Sew(at + new Vector2(7f * s, 30f * s), at + new Vector2(20f * s, 40f * s), Cream);
    }

    /// <summary>
    /// The point given is the hull's centre, and the rower is built up from 12 * s above it.
    /// </summary>
    private static void Boat(SketchBuilder b, Vector2 at, float s, bool lantern = false)
    {
        float w = 62f * s;
        b.Ellipse(at, new Vector2(w / 2f, 9f * s), Wood);
        b.Box(at + new Vector2(0f, 5f * s), new Vector2(w, 8f * s), Wood);
        b.Threads(Cream, at + new Vector2(-w / 2f - 6f, 9f * s), at + new Vector2(-w / 2f + 6f, -7f * s), at + new Vector2(w / 2f - 6f, -7f * s),
            at + new Vector2(w / 2f + 6f, 9f * s));
        var rower = at + new Vector2(0f, 12f * s);
        b.Box(rower + new Vector2(0f, 10f * s), new Vector2(12f * s, 18f * s), new Rgba(0.55f, 0.2f, 0.18f));
        b.Circle(rower + new Vector2(0f, 26f * s), 6.5f * s, new Rgba(0.86f, 0.72f, 0.6f));
        // Each oar starts low on one side and ends high on the other, so the two cross in front of
        // the rower, having been sewn after the body.
        b.Sew(rower + new Vector2(-30f * s, -14f * s), rower + new Vector2(20f * s, 16f * s), Wood);
        b.Sew(rower + new Vector2(30f * s, -14f * s), rower + new Vector2(-20f * s, 16f * s), Wood);
        if (lantern)
        {
            // The lantern hangs near the right end of the hull, a faint wide disc under a small
            // solid one.
            b.Circle(at + new Vector2(w / 2f - 4f, 26f * s), 12f * s, Gold.WithAlpha(0.25f));
            b.Circle(at + new Vector2(w / 2f - 4f, 26f * s), 4f * s, Gold);
        }
    }

    private static void Spirit(SketchBuilder b, Vector2 at, float s, bool dark = false)
    {
        var body = dark ? new Rgba(0.35f, 0.25f, 0.45f) : SpiritThread;
        // The faint glow is laid first so the solid core stays clear on top. The ring then leaves
        // 40 degrees open on the right, and the two trailing threads hang below.
        b.Circle(at, 16f * s, body.WithAlpha(0.22f));
        b.Circle(at, 9f * s, body);
        b.Ring(at, new Vector2(14f * s), body.WithAlpha(0.8f), 20f, 340f);
        b.Sew(at + new Vector2(-4f * s, -9f * s), at + new Vector2(-9f * s, -22f * s), body.WithAlpha(0.8f));
        b.Sew(at + new Vector2(4f * s, -9f * s), at + new Vector2(2f * s, -24f * s), body.WithAlpha(0.8f));
    }

    /// <summary>
    /// Each kind lays its felt before its outline and its eyes last, as the dark felt would
    /// otherwise cover them.
    /// </summary>
    private static void Demon(SketchBuilder b, Vector2 at, float s, DemonKind kind)
    {
        var outline = Red.WithAlpha(0.85f);
        switch (kind)
        {
            case DemonKind.Tank:
                b.RoundBox(at + new Vector2(0f, 6f * s), new Vector2(58f * s, 50f * s), DemonFelt, 0.25f);
                b.Threads(outline, at + new Vector2(-29f * s, -19f * s), at + new Vector2(-29f * s, 31f * s), at + new Vector2(29f * s, 31f * s),
                    at + new Vector2(29f * s, -19f * s));
                // The head comes after the outline, so it hides the middle of the seam along the
                // shoulders.
                b.Circle(at + new Vector2(0f, 36f * s), 11f * s, DemonFelt);
                EyesAt(b, at + new Vector2(0f, 37f * s), s);
                break;
            case DemonKind.Charger:
                // Three streaks trail on the right at heights -8, 2 and 12 (times s), while the
                // eyes sit left of centre, so the figure reads as rushing left.
                for (int i = 0; i < 3; i++) b.Sew(at + new Vector2(24f * s, (-8f + i * 10f) * s), at + new Vector2(50f * s, (-8f + i * 10f) * s), outline);
                b.Ellipse(at, new Vector2(22f * s, 16f * s), DemonFelt, -20f);
                b.Ring(at, new Vector2(23f * s, 17f * s), outline, 0f, 360f);
                b.Sew(at + new Vector2(-10f * s, 12f * s), at + new Vector2(-22f * s, 26f * s), outline);
                EyesAt(b, at + new Vector2(-8f * s, 4f * s), s);
                break;
            case DemonKind.Converter:
                b.Ellipse(at, new Vector2(15f * s, 24f * s), DemonFelt);
                b.Ring(at, new Vector2(16f * s, 25f * s), outline, 0f, 360f);
                b.Sew(at + new Vector2(-12f * s, 10f * s), at + new Vector2(-20f * s, 36f * s), Violet);
                b.Sew(at + new Vector2(12f * s, 10f * s), at + new Vector2(20f * s, 36f * s), Violet);
                b.Circle(at + new Vector2(0f, 44f * s), 8f * s, Violet.WithAlpha(0.5f));
                b.Ring(at + new Vector2(0f, -26f * s), new Vector2(24f * s, 6f * s), Violet, 0f, 360f);
                EyesAt(b, at + new Vector2(0f, 10f * s), s);
                break;
            case DemonKind.Lurker:
                // Only a head is drawn, 22 * s above the given point, so the point marks a place
                // below the visible figure.
                b.Ellipse(at + new Vector2(0f, 22f * s), new Vector2(14f * s, 12f * s), DemonFelt);
                b.Ring(at + new Vector2(0f, 22f * s), new Vector2(15f * s, 13f * s), outline, 0f, 180f);
                EyesAt(b, at + new Vector2(0f, 24f * s), s);
                break;
            // Walker is drawn here, and so would be any kind added to the enum without a case of
            // its own.
            default:
                b.Ellipse(at, new Vector2(16f * s, 22f * s), DemonFelt);
                b.Ring(at, new Vector2(17f * s, 23f * s), outline, 0f, 360f);
                b.Sew(at + new Vector2(-8f * s, 18f * s), at + new Vector2(-14f * s, 32f * s), outline);
                b.Sew(at + new Vector2(8f * s, 18f * s), at + new Vector2(14f * s, 32f * s), outline);
                EyesAt(b, at + new Vector2(0f, 8f * s), s);
                break;
        }
    }

    private static void EyesAt(SketchBuilder b, Vector2 at, float s)
    {
        b.Circle(at + new Vector2(-5f * s, 0f), 2.6f * s, Eye);
        b.Circle(at + new Vector2(5f * s, 0f), 2.6f * s, Eye);
    }

    private static void Eyes(SketchBuilder b, Vector2 at) => EyesAt(b, at, 1f);

    private static void RockIn(SketchBuilder b, Vector2 at, float w, float h, Rgba stone)
    {
        // The rock reaches from 20 below the given point to h - 20 above it: at y 80 with h = 90
        // it spans 60 to 150. The seam uses the same offsets and must move with them.
        b.RoundBox(at + new Vector2(0f, h / 2f - 20f), new Vector2(w, h), stone, 0.45f);
        b.Threads(Cream.WithAlpha(0.5f), at + new Vector2(-w / 2f, -20f), at + new Vector2(-w / 2f + 4f, h - 24f), at + new Vector2(w / 2f - 6f, h - 20f),
            at + new Vector2(w / 2f, -20f));
    }

    private static void Burn(SketchBuilder b, Vector2 at)
    {
        for (int i = 0; i < 6; i++)
        {
            // Six rays 60 degrees apart, turned by 0.3 radians (about 17 degrees) so that none
            // lies level. Each is 14 long, which makes one full stitch and one of 3.
            float a = i / 6f * MathF.Tau + 0.3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            b.Sew(at + d * 10f, at + d * 24f, Gold);
        }
    }

    private static void Spell(SketchBuilder b, Vector2 at, float r)
    {
        b.Circle(at, r, Violet.WithAlpha(0.15f));
        b.Ring(at, new Vector2(r, r * 0.45f), Violet, 0f, 360f);
        // Both radii are 0.6 of the outer ring's (0.27 is 0.6 * 0.45), which keeps the two rings
        // equally flat.
        b.Ring(at, new Vector2(r * 0.6f, r * 0.27f), Violet.WithAlpha(0.7f), 0f, 360f);
    }

    private static void Footsteps(SketchBuilder b, Vector2 from, Vector2 to)
    {
        for (int i = 0; i <= 4; i++)
        {
            // Five prints, the first and last at the given ends, step 3 units to either side of
            // the line in turn like left and right feet.
            var at = Vector2.Lerp(from, to, i / 4f) + new Vector2(0f, i % 2 == 0 ? 3f : -3f);
            b.Ellipse(at, new Vector2(4f, 2.5f), Cream.WithAlpha(0.6f));
        }
    }

    private static void Rain(SketchBuilder b, int count, int seed)
    {
        // Seeded like the stars, so the rain falls in the same places on each build. Drops start
        // between y 120 and 270 and slant down to the left.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(20f + random.NextSingle() * (Width - 40f), 120f + random.NextSingle() * 150f);
            b.Line(at, at + new Vector2(-6f, -14f), Slate.WithAlpha(0.8f), 2f);
        }
    }

    private static void Lightning(SketchBuilder b, Vector2 top) =>
        b.Threads(Gold, top, top + new Vector2(-14f, -40f), top + new Vector2(2f, -44f), top + new Vector2(-12f, -90f));

    private static void Splash(SketchBuilder b, Vector2 at)
    {
        for (int i = 0; i < 4; i++)
        {
            // Four sprays at 50, 77, 104 and 131 degrees, fanning almost evenly about straight up.
            float a = (50f + i * 27f) * MathUtil.Deg2Rad;
            b.Sew(at, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 34f, Cream.WithAlpha(0.85f));
        }
    }

    private static void RedSky(SketchBuilder b)
    {
        // Three bands at y 250, 228 and 206 grow stronger downwards, with alpha 0.22, 0.28 and
        // 0.34.
        for (int i = 0; i < 3; i++) b.Box(new Vector2(Width / 2f, 250f - i * 22f), new Vector2(Width - 30f, 16f), Red.WithAlpha(0.22f + i * 0.06f));
    }

    private static void Dawn(SketchBuilder b)
    {
        // Bands climb from y 120 to 234 while alpha falls from 0.2 to 0.08, so the light is
        // strongest low down. A sixth band would reach alpha 0.
        for (int i = 0; i < 4; i++) b.Box(new Vector2(Width / 2f, 120f + i * 38f), new Vector2(Width - 30f, 34f), Gold.WithAlpha(0.2f - i * 0.04f));
    }

    private static void Sun(SketchBuilder b, Vector2 at, float r)
    {
        b.Circle(at, r, Gold);
        for (int i = 0; i < 9; i++)
        {
            // Nine rays over eight steps include both ends, 0 and 180 degrees, 22.5 apart, so the
            // rays cover just the upper half of the sun.
            float a = i / 8f * MathF.PI;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            b.Sew(at + d * (r + 8f), at + d * (r + 30f), Gold);
        }
    }
}
