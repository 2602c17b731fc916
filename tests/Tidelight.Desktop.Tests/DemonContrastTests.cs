using System.Globalization;
using Xunit.Abstractions;

namespace Tidelight.Desktop.Tests;

/// <summary>
/// Each demon kind must read against every area's sea. The real program draws the row of demons on an area's water
/// twice at the same moment — their bodies alone, and the bare sea — and the pixels that differ are the bodies. Each
/// body's luminance is set against the water behind it, and its edge against the water round it, by the contrast
/// ratio of relative luminances ((lighter + 0.05) / (darker + 0.05), sRGB decoded), each side's median taken so a few
/// odd pixels do not decide it. Both must reach 3:1.
/// </summary>
public class DemonContrastTests(ITestOutputHelper output)
{
    private const int Width = 1280, Height = 720;

    /// <summary>The least contrast a body may stand at against the water.</summary>
    private const double Least = 3.0;

    /// <summary>A pixel belongs to a body when a channel differs from the bare sea by more than this.</summary>
    private const int Changed = 6;

    /// <summary>Pixels either side of a body's outline that make its edge and the water round it.</summary>
    private const int Edge = 3;

    // The kinds as the lineup stands them, left to right.
    private static readonly string[] Kinds = ["walker", "charger", "converter", "lurker", "tank"];

    public static readonly TheoryData<int> Areas = new() { 0, 1, 2, 3, 4 };

    [GoldImageTheory]
    [MemberData(nameof(Areas))]
    public void Every_demon_kind_stands_out_from_the_areas_sea(int area)
    {
        Assert.True(GoldImageTests.OnPath("xvfb-run") && GoldImageTests.OnPath("convert"), "this test needs xvfb-run and convert");
        string work = Directory.CreateTempSubdirectory("tidelight-contrast-").FullName;
        try
        {
            byte[] bodies = Shot($"DemonLineup-{area}-Skin", work);
            byte[] sea = Shot($"DemonLineup-{area}-Bare", work);
            var groups = BodiesByColumn(bodies, sea);
            Assert.True(groups.Count == Kinds.Length, $"area {area}: expected {Kinds.Length} demons in the picture, found {groups.Count}");
            var failures = new List<string>();
            for (int k = 0; k < Kinds.Length; k++)
            {
                var (ratio, edge, ring, whole, body, behind, pixels) = Contrast(bodies, sea, groups[k].From, groups[k].To);
                string line = string.Format(CultureInfo.InvariantCulture,
                    "area {0} {1}: edge {2:0.00}:1 ({3:0.000} against {4:0.000}); whole body {5:0.00}:1 ({6:0.000} against {7:0.000}); {8} px",
                    area, Kinds[k], ratio, edge, ring, whole, body, behind, pixels);
                output.WriteLine(line);
                if (whole < Least || ratio < Least) failures.Add(line);
            }
            Assert.True(failures.Count == 0, $"below {Least}:1 —\n{string.Join("\n", failures)}");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 255, 255, 255, 21.0)]
    [InlineData(255, 255, 255, 255, 255, 255, 1.0)]
    [InlineData(118, 118, 118, 255, 255, 255, 4.54)]
    [InlineData(0, 0, 255, 0, 0, 0, 2.44)]
    public void The_ratio_is_the_usual_one_of_relative_luminances(int r1, int g1, int b1, int r2, int g2, int b2, double expected)
    {
        double a = Luminance((byte)r1, (byte)g1, (byte)b1), b = Luminance((byte)r2, (byte)g2, (byte)b2);
        Assert.Equal(expected, Ratio(a, b), 2);
    }

    /// <summary>The changed pixels' columns, gathered into one run per demon (gaps of a few columns close up).</summary>
    private static List<(int From, int To)> BodiesByColumn(byte[] bodies, byte[] sea)
    {
        var any = new bool[Width];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (IsBody(bodies, sea, (y * Width + x) * 3)) any[x] = true;
        var runs = new List<(int From, int To)>();
        const int gap = 16;
        for (int x = 0; x < Width; x++)
        {
            if (!any[x]) continue;
            if (runs.Count > 0 && x - runs[^1].To <= gap) runs[^1] = (runs[^1].From, x);
            else runs.Add((x, x));
        }
        // A speck of a few columns is not a demon.
        runs.RemoveAll(r => r.To - r.From < 6);
        return runs;
    }

    private static bool IsBody(byte[] bodies, byte[] sea, int i) =>
        Math.Abs(bodies[i] - sea[i]) > Changed || Math.Abs(bodies[i + 1] - sea[i + 1]) > Changed || Math.Abs(bodies[i + 2] - sea[i + 2]) > Changed;

    /// <summary>
    /// The body's edge against the water round it: the body pixels within <see cref="Edge"/> of the water, set against
    /// the water pixels within <see cref="Edge"/> of the body (the bare sea's). For the whole body the same medians are
    /// taken over all its pixels and the water behind them.
    /// </summary>
    private static (double Edge, double EdgeBody, double Ring, double Whole, double Body, double Behind, int Pixels) Contrast(byte[] bodies, byte[] sea, int from, int to)
    {
        int x0 = Math.Max(0, from - Edge - 1), x1 = Math.Min(Width - 1, to + Edge + 1);
        int w = x1 - x0 + 1;
        var inside = new bool[w * Height];
        for (int y = 0; y < Height; y++)
            for (int x = x0; x <= x1; x++)
                inside[y * w + x - x0] = x >= from && x <= to && IsBody(bodies, sea, (y * Width + x) * 3);
        var body = new List<double>();
        var behind = new List<double>();
        var edge = new List<double>();
        var ring = new List<double>();
        for (int y = 0; y < Height; y++)
            for (int x = x0; x <= x1; x++)
            {
                int i = (y * Width + x) * 3;
                bool mine = inside[y * w + x - x0];
                bool near = false;
                for (int dy = -Edge; dy <= Edge && !near; dy++)
                    for (int dx = -Edge; dx <= Edge && !near; dx++)
                    {
                        int yy = y + dy, xx = x + dx;
                        if (yy < 0 || yy >= Height || xx < x0 || xx > x1) continue;
                        near = inside[yy * w + xx - x0] != mine;
                    }
                if (mine)
                {
                    double l = Luminance(bodies[i], bodies[i + 1], bodies[i + 2]);
                    body.Add(l);
                    behind.Add(Luminance(sea[i], sea[i + 1], sea[i + 2]));
                    if (near) edge.Add(l);
                }
                else if (near)
                {
                    ring.Add(Luminance(sea[i], sea[i + 1], sea[i + 2]));
                }
            }
        double e = Median(edge), r = Median(ring), b = Median(body), h = Median(behind);
        return (Ratio(e, r), e, r, Ratio(b, h), b, h, body.Count);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }

    internal static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    internal static double Luminance(byte r, byte g, byte b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    private static double Linear(byte c)
    {
        double s = c / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    private byte[] Shot(string scene, string work)
    {
        string shot = Path.Combine(work, scene + ".png");
        GoldImageTests.RunProgram(output, scene, 30, shot, Path.Combine(work, "prefs.json"));
        Assert.True(File.Exists(shot), $"the program wrote no screenshot to {shot}");
        if (Environment.GetEnvironmentVariable("TIDELIGHT_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, scene + ".png"), overwrite: true);
        var (code, bytes, error) = GoldImageTests.Run("convert", [shot, "-depth", "8", "rgb:-"], binary: true, timeoutSeconds: 60);
        Assert.True(code == 0, $"convert could not read {shot}: {error}");
        Assert.True(bytes.Length == Width * Height * 3, $"{shot} is not {Width}x{Height}");
        return bytes;
    }
}
