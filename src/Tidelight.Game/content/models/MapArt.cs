using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Content;

/// <summary>
/// The sea chart's looks, drawn in code: each area's islands in its own colours, the lighthouse on its rock at the
/// chart's left and its beam sweeping over the water. Positions are in the chart's units (1280 by 720, y up).
/// </summary>
public static class MapArt
{
    /// <summary>One area's look on the chart and in the tapestry.</summary>
    public sealed record AreaLook(Vector2 Centre, Rgba Shallows, Rgba Shore, Rgba Land, Rgba Accent, Rgba Button, Rgba Cloth);

    public static readonly AreaLook[] Areas =
    [
        // The harbour: sand, grass and the warm windows of the quay.
        new(new(235f, 215f), new(0.32f, 0.6f, 0.62f, 0.28f), new(0.62f, 0.55f, 0.38f), new(0.2f, 0.36f, 0.22f), new(1f, 0.78f, 0.4f),
            new(0.16f, 0.3f, 0.26f), new(0.13f, 0.2f, 0.3f)),
        // The spellbound shallows: turquoise water over pale sand, violet glimmers of spells.
        new(new(462f, 460f), new(0.2f, 0.75f, 0.7f, 0.32f), new(0.74f, 0.72f, 0.6f), new(0.36f, 0.46f, 0.4f), new(0.72f, 0.45f, 1f),
            new(0.24f, 0.18f, 0.36f), new(0.2f, 0.14f, 0.3f)),
        // The maze of stacks: grey pillars of rock, one after another.
        new(new(690f, 235f), new(0.3f, 0.42f, 0.5f, 0.22f), new(0.42f, 0.42f, 0.44f), new(0.27f, 0.27f, 0.3f), new(0.82f, 0.86f, 0.9f),
            new(0.2f, 0.22f, 0.26f), new(0.15f, 0.17f, 0.2f)),
        // The heavy sea: slate rocks and white crests on grey water.
        new(new(918f, 470f), new(0.7f, 0.8f, 0.86f, 0.2f), new(0.35f, 0.4f, 0.46f), new(0.22f, 0.26f, 0.32f), new(0.9f, 0.95f, 1f),
            new(0.16f, 0.22f, 0.32f), new(0.12f, 0.16f, 0.24f)),
        // The last night: black rock with embers in its cracks under a red haze.
        new(new(1100f, 250f), new(0.8f, 0.2f, 0.1f, 0.18f), new(0.25f, 0.15f, 0.13f), new(0.13f, 0.08f, 0.08f), new(1f, 0.35f, 0.15f),
            new(0.3f, 0.1f, 0.08f), new(0.24f, 0.08f, 0.07f)),
    ];

    public static readonly Vector2 LampPosition = new(64f, 430f);

    /// <summary>Where level <paramref name="level"/> of an area of <paramref name="count"/> levels sits: in a zigzag over the area.</summary>
    public static Vector2 Slot(int area, int level, int count = 4)
    {
        var centre = Areas[Math.Clamp(area, 0, Areas.Length - 1)].Centre;
        float x = count > 1 ? -90f + 180f * level / (count - 1) : 0f;
        float y = level % 2 == 0 ? -42f : 42f;
        // The odd areas lie high on the chart and run downhill, the even ones low and uphill, so the route winds.
        if (area % 2 == 1) y = -y;
        return centre + new Vector2(x, y);
    }

    /// <summary>The area's islands under its buttons, with a faint mark at every level's place.</summary>
    public static List<SketchMark> Island(int area, int levels, int seed)
    {
        var look = Areas[Math.Clamp(area, 0, Areas.Length - 1)];
        var random = new Random(seed);
        var b = new SketchBuilder();
        var centre = look.Centre;
        var slots = new Vector2[levels];
        for (int i = 0; i < levels; i++) slots[i] = Slot(area, i, levels);
        if (area == 2)
        {
            // No island here, a maze of stacks: one under each level and more between.
            foreach (var s in slots) b.Ellipse(s, new Vector2(48f, 40f), look.Shallows);
            for (int i = 0; i < 14; i++)
            {
                var at = centre + new Vector2(random.NextSingle() * 300f - 150f, random.NextSingle() * 170f - 85f);
                float r = 9f + random.NextSingle() * 12f;
                b.Ellipse(at + new Vector2(2f, -3f), new Vector2(r, r * 0.8f), new Rgba(0f, 0f, 0f, 0.35f));
                b.Ellipse(at, new Vector2(r, r * 0.8f), look.Shore);
                b.Ellipse(at + new Vector2(-r * 0.2f, r * 0.2f), new Vector2(r * 0.6f, r * 0.45f), look.Land);
            }
        }
        else
        {
            // Surf, shore and land, each a little inside the last, a blob under every level.
            b.Ellipse(centre, new Vector2(175f, 105f), look.Shallows, area % 2 == 0 ? -14f : 14f);
            foreach (var s in slots) b.Ellipse(s, new Vector2(52f, 44f), look.Shallows);
            b.Ellipse(centre, new Vector2(150f, 70f), look.Shore, area % 2 == 0 ? -14f : 14f);
            foreach (var s in slots) b.Ellipse(s, new Vector2(40f, 34f), look.Shore);
            b.Ellipse(centre + new Vector2(0f, 6f), new Vector2(125f, 52f), look.Land, area % 2 == 0 ? -14f : 14f);
            foreach (var s in slots) b.Ellipse(s + new Vector2(0f, 4f), new Vector2(31f, 26f), look.Land);
        }
        switch (area)
        {
            case 0:
                // The quay's houses with lit windows.
                for (int i = 0; i < 2; i++)
                {
                    var at = centre + new Vector2(-98f + i * 21f, 20f + i * 3f);
                    b.Box(at, new Vector2(18f, 14f), new Rgba(0.32f, 0.26f, 0.22f));
                    b.Box(at + new Vector2(0f, 10f), new Vector2(20f, 6f), new Rgba(0.45f, 0.16f, 0.12f));
                    b.Box(at + new Vector2(0f, -1f), new Vector2(5f, 5f), look.Accent);
                }
                break;
            case 1:
                // Spells glimmering over the shallows.
                for (int i = 0; i < 6; i++)
                {
                    var at = centre + new Vector2(random.NextSingle() * 300f - 150f, random.NextSingle() * 160f - 80f);
                    b.Circle(at, 14f + random.NextSingle() * 10f, look.Accent.WithAlpha(0.12f));
                    b.Circle(at, 3f, look.Accent.WithAlpha(0.8f));
                }
                break;
            case 3:
                // White crests breaking round the skerries.
                for (int i = 0; i < 12; i++)
                {
                    var at = centre + new Vector2(random.NextSingle() * 360f - 180f, random.NextSingle() * 200f - 100f);
                    float w = 10f + random.NextSingle() * 14f;
                    b.Line(at, at + new Vector2(w, 3f), look.Accent.WithAlpha(0.55f), 2.5f);
                    b.Line(at + new Vector2(w, 3f), at + new Vector2(w * 1.4f, -2f), look.Accent.WithAlpha(0.35f), 2f);
                }
                break;
            case 4:
                // Embers glowing in the cracks of the black rock, and a red haze over it.
                b.Ellipse(centre, new Vector2(190f, 120f), look.Accent.WithAlpha(0.06f));
                for (int i = 0; i < 9; i++)
                {
                    var at = centre + new Vector2(random.NextSingle() * 240f - 120f, random.NextSingle() * 80f - 40f);
                    var to = at + new Vector2(random.NextSingle() * 30f - 15f, random.NextSingle() * 20f - 10f);
                    b.Line(at, to, look.Accent.WithAlpha(0.8f), 2f);
                }
                break;
        }
        // Where every level lies, shown or not yet.
        foreach (var s in slots) b.Ring(s, new Vector2(24f), new Rgba(0.95f, 0.9f, 0.75f, 0.3f));
        return b.Build();
    }

    /// <summary>The lighthouse on its rock at the chart's left.</summary>
    public static List<SketchMark> Lighthouse()
    {
        var b = new SketchBuilder();
        var lamp = LampPosition;
        var foot = lamp + new Vector2(0f, -70f);
        b.Ellipse(foot + new Vector2(0f, -8f), new Vector2(54f, 26f), new Rgba(0.3f, 0.6f, 0.62f, 0.28f));
        b.Ellipse(foot + new Vector2(0f, -4f), new Vector2(40f, 18f), new Rgba(0.33f, 0.33f, 0.35f));
        b.Ellipse(foot, new Vector2(30f, 12f), new Rgba(0.22f, 0.34f, 0.22f));
        for (int i = 0; i < 4; i++)
        {
            float w = 24f - i * 2.5f;
            var colour = i % 2 == 0 ? new Rgba(0.9f, 0.88f, 0.82f) : new Rgba(0.72f, 0.14f, 0.1f);
            b.Box(foot + new Vector2(0f, 8f + i * 13f), new Vector2(w, 13f), colour);
        }
        b.Box(lamp + new Vector2(0f, -6f), new Vector2(20f, 6f), new Rgba(0.14f, 0.14f, 0.16f));
        b.Circle(lamp, 22f, new Rgba(1f, 0.8f, 0.4f, 0.25f));
        b.Circle(lamp, 8f, new Rgba(1f, 0.9f, 0.6f));
        b.Box(lamp + new Vector2(0f, 10f), new Vector2(16f, 6f), new Rgba(0.14f, 0.14f, 0.16f));
        return b.Build();
    }
}

/// <summary>The lighthouse's beam on the chart, sweeping slowly to and fro over the water from the lamp.</summary>
public sealed class MapBeam : UiGraphic
{
    public Vector2 lamp = MapArt.LampPosition;
    public float centreAngle = -6f;
    public float sweep = 32f;
    public float period = 16f;
    public float length = 1400f;
    public Rgba colour = new(1f, 0.85f, 0.5f, 0.035f);

    public MapBeam() => RaycastTarget = false;

    protected override void AddCommands(List<UiDrawCommand> into, in ScreenRect rect)
    {
        float ppu = rect.PixelsPerUnit;
        float height = rect.Size.Y / ppu;
        float angle = centreAngle + sweep * MathF.Sin(Time.Now * MathF.Tau / period);
        var from = rect.TopLeft + new Vector2(lamp.X, height - lamp.Y) * ppu;
        // Overlapping strokes, wider and fainter outwards, make a soft wedge of light.
        for (int i = 0; i < 9; i++)
        {
            float spread = (i - 4) * 1.6f;
            float a = (angle + spread) * MathUtil.Deg2Rad;
            var direction = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            float reach = length * (1f - MathF.Abs(i - 4) * 0.07f);
            into.Add(new UiDrawCommand(UiDrawKind.Line, from, direction * reach * ppu, colour, Thickness: (26f + MathF.Abs(i - 4) * 10f) * ppu));
        }
    }
}
