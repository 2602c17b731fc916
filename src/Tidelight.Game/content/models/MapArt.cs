using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Content;

/// <summary>
/// One area's colours on the sea chart and in the tapestry, taken from its night (the area file's sky, sea, rocks,
/// islet, moon and lamp), each lifted to a brightness that reads on the chart, so an area looks there as it does
/// when it is played.
/// </summary>
public sealed record AreaColours(Rgba Shallows, Rgba Shore, Rgba Land, Rgba Stone, Rgba Accent, Rgba Lamp, Rgba Button, Rgba Cloth, Rgba Thread, Rgba Moon)
{
    private static readonly Rgba Cream = new(0.93f, 0.88f, 0.74f);

    public static AreaColours Of(Level.AreaLook night)
    {
        var sky = Level.AreaLook.Colour(night.sky);
        var sea = Lit(Level.AreaLook.Colour(night.sea.colour), night);
        var moon = Level.AreaLook.Colour(night.moon.colour);
        return new AreaColours(
            Shallows: Scale(sea, 3.6f, 0.65f).WithAlpha(0.3f),
            Shore: Scale(Lit(Level.AreaLook.Colour(night.islet.stone), night), 3.4f, 0.65f),
            Land: Scale(Lit(Level.AreaLook.Colour(night.islet.top), night), 1.8f, 0.45f),
            Stone: Scale(Lit(Level.AreaLook.Colour(night.rocks.colour), night), 2.6f, 0.65f),
            Accent: Lift(moon, 1f),
            Lamp: Lift(Level.AreaLook.Colour(night.lamp.colour), 1f),
            Button: Scale(Mix(Level.AreaLook.Colour(night.sea.colour), sky, 0.5f), 2.4f, 0.3f),
            Cloth: Scale(sky, 3.3f, 0.3f),
            Thread: Mix(Lift(sea, 0.7f), Cream, 0.25f),
            Moon: Mix(Lift(moon, 0.95f), Cream, 0.35f));
    }

    /// <summary>A surface's colour under the night's moon and ambient light, softened so the chart's own paper still shows.</summary>
    private static Rgba Lit(Rgba c, Level.AreaLook night)
    {
        var moon = night.moon;
        float Light(int i) => 0.35f + 0.65f * (moon.ambient[i] + moon.colour[i] * moon.intensity);
        return new Rgba(c.R * Light(0), c.G * Light(1), c.B * Light(2), c.A);
    }

    /// <summary>The colour brightened <paramref name="factor"/> times (dark nights stay darker than bright ones), its brightest channel at most <paramref name="cap"/>.</summary>
    public static Rgba Scale(Rgba c, float factor, float cap)
    {
        var scaled = new Rgba(c.R * factor, c.G * factor, c.B * factor, c.A);
        return MathF.Max(scaled.R, MathF.Max(scaled.G, scaled.B)) > cap ? Lift(scaled, cap) : scaled;
    }

    /// <summary>The colours of every area on the chart from its file; an area whose file fails its checks is logged and looks like the harbour.</summary>
    public static AreaColours[] Load(int count)
    {
        var colours = new AreaColours[count];
        var errors = new List<string>();
        for (int a = 0; a < count; a++) colours[a] = Of(Level.AreaLook.Load(a, errors));
        foreach (var error in errors) Log.Error(error);
        return colours;
    }

    /// <summary>The colour scaled so its brightest channel is <paramref name="brightest"/> (black stays black).</summary>
    public static Rgba Lift(Rgba c, float brightest)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        if (max <= 1e-4f) return new Rgba(0f, 0f, 0f, c.A);
        float k = brightest / max;
        return new Rgba(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
    }

    public static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// The sea chart's looks, drawn in code: each area's islands in its own night's colours, the lighthouse on its rock at
/// the chart's left and its beam sweeping over the water. Positions are in the chart's units (1280 by 720, y up).
/// </summary>
public static class MapArt
{
    /// <summary>Where each area lies on the chart: the harbour by the lighthouse, the last night at the far right.</summary>
    public static readonly Vector2[] Centres = [new(235f, 215f), new(462f, 460f), new(690f, 235f), new(918f, 470f), new(1100f, 250f)];

    public static readonly Vector2 LampPosition = new(64f, 430f);

    /// <summary>Where level <paramref name="level"/> of an area of <paramref name="count"/> levels sits: in a zigzag over the area.</summary>
    public static Vector2 Slot(int area, int level, int count = 4)
    {
        var centre = Centres[Math.Clamp(area, 0, Centres.Length - 1)];
        float x = count > 1 ? -90f + 180f * level / (count - 1) : 0f;
        float y = level % 2 == 0 ? -42f : 42f;
        // The odd areas lie high on the chart and run downhill, the even ones low and uphill, so the route winds.
        if (area % 2 == 1) y = -y;
        return centre + new Vector2(x, y);
    }

    /// <summary>The area's islands under its buttons, with a faint mark at every level's place.</summary>
    public static List<SketchMark> Island(int area, int levels, int seed, AreaColours look)
    {
        var random = new Random(seed);
        var b = new SketchBuilder();
        var centre = Centres[Math.Clamp(area, 0, Centres.Length - 1)];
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
                b.Ellipse(at, new Vector2(r, r * 0.8f), look.Stone);
                b.Ellipse(at + new Vector2(-r * 0.2f, r * 0.2f), new Vector2(r * 0.6f, r * 0.45f), AreaColours.Mix(look.Stone, look.Moon, 0.35f));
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
                    b.Box(at + new Vector2(0f, -1f), new Vector2(5f, 5f), look.Lamp);
                }
                break;
            case 1:
                // Kelp swaying in the shallows round the island.
                var kelp = AreaColours.Lift(look.Land, 0.62f);
                for (int i = 0; i < 10; i++)
                {
                    float side = i % 2 == 0 ? 1f : -1f;
                    var at = centre + new Vector2(random.NextSingle() * 320f - 160f, side * (62f + random.NextSingle() * 30f));
                    float lean = random.NextSingle() * 8f - 4f;
                    b.Line(at, at + new Vector2(lean, 12f), kelp.WithAlpha(0.8f), 2.5f);
                    b.Line(at + new Vector2(lean, 12f), at + new Vector2(-lean * 0.5f, 22f), kelp.WithAlpha(0.6f), 2f);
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
            case 2:
                // Mist drifting between the stacks.
                for (int i = 0; i < 5; i++)
                {
                    var at = centre + new Vector2(random.NextSingle() * 260f - 130f, random.NextSingle() * 140f - 70f);
                    b.Ellipse(at, new Vector2(70f + random.NextSingle() * 40f, 16f), look.Moon.WithAlpha(0.07f));
                }
                break;
            case 4:
                // Embers glowing in the cracks of the black rock, and the moon's red haze over it.
                b.Ellipse(centre, new Vector2(190f, 120f), look.Accent.WithAlpha(0.06f));
                for (int i = 0; i < 9; i++)
                {
                    var at = centre + new Vector2(random.NextSingle() * 240f - 120f, random.NextSingle() * 80f - 40f);
                    var to = at + new Vector2(random.NextSingle() * 30f - 15f, random.NextSingle() * 20f - 10f);
                    b.Line(at, to, AreaColours.Mix(look.Lamp, look.Accent, 0.5f).WithAlpha(0.85f), 2f);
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
