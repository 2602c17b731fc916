using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;

namespace Tidelight.Desktop.Tests;

/// <summary>
/// Runs the real desktop program under a virtual display, shrinks its last frame and compares it with a small
/// reference picture kept in gold/. A broken shader, camera or pass moves far more pixels than the tolerance allows;
/// driver rounding and the odd moving spirit do not. TIDELIGHT_UPDATE_GOLD=1 writes the pictures instead.
/// </summary>
public class GoldImageTests(ITestOutputHelper output)
{
    private const int Width = 96, Height = 54;

    /// <summary>A pixel differs badly when any channel is off by more than this.</summary>
    private const int BadPixelDifference = 40;

    /// <summary>Where the on-screen buttons are in the shrunk picture: the lighthouse's pair bottom left, the boat's bottom right.</summary>
    private static readonly (string Name, int X, int Y, int W, int H) LighthouseButtons = ("the lighthouse's buttons", 2, 40, 24, 13);

    private static readonly (string Name, int X, int Y, int W, int H) BoatButtons = ("the boat's buttons", 70, 40, 24, 13);

    /// <summary>
    /// Each picture's limits, a few times the noise measured between runs of the program against its gold image (see
    /// the figures beside each): the largest mean absolute difference per channel (0..255), the largest fraction of
    /// badly differing pixels, and the largest mean difference inside the buttons' regions. Where the runs did not
    /// differ at all, the floor of 0.3 levels and 0.3 % still fails a missing UI, which moves 1.4–2.0 levels and 1.5 %.
    /// </summary>
    public static readonly TheoryData<string, int, double, double, double> Scenes = new()
    {
        // Noise over three runs: mean 0.00, 0.00 % bad; without the UI: mean 2.00, 1.76 % bad.
        { "Harbour", 120, 0.3, 0.003, 1.0 },
        // Noise: mean 0.01, 0.00 % bad; without the UI: mean 1.39, 1.50 % bad.
        { "BeamRange", 150, 0.3, 0.003, 1.0 },
        // Noise: mean 0.00, 0.00 % bad (no UI in this scene).
        { "Showcase", 150, 0.3, 0.003, 0.0 },
        // Noise: mean 0.34–0.43, 0.29–0.52 % bad over six runs (its particles differ run to run; no UI in this scene).
        { "RenderCheck", 120, 1.3, 0.016, 0.0 },
        // The sea chart with nothing won (the first level shown). Noise over three runs: mean 0.00, 0.00 % bad.
        { "LevelSelect", 150, 0.3, 0.003, 0.0 },
        // The tapestry with nothing won, the bare cloth over the sea. Noise over three runs: mean 0.00, 0.00 % bad.
        { "Tapestry", 150, 0.3, 0.003, 0.0 },
        // Noise: mean 0.00, 0.00 % bad over two runs. The two halves and the texts over them (its buttons are not the
        // control panel's, so no region check).
        { "Hub", 120, 0.3, 0.003, 0.0 },
        // A level with its HUD: the bar, both players' panels between their buttons, the key caps. Noise over four runs:
        // mean 0.00, 0.00 % bad; the panels alone cover about a tenth of the picture, far beyond the floor.
        { "0-1", 150, 0.3, 0.003, 1.0 },
        // The first level of each area, in that area's night. Noise over five runs: mean 0.00–0.25, 0.00–0.39 % bad (the
        // first demons' sparks differ run to run); another area's night is off by 12 levels or more.
        { "1-0", 150, 1.0, 0.015, 1.0 },
        { "2-0", 150, 1.0, 0.015, 1.0 },
        { "3-0", 150, 1.0, 0.015, 1.0 },
        { "4-0", 150, 1.0, 0.015, 1.0 },
    };

    /// <param name="regionLimit">Largest mean difference inside the buttons' regions; 0 when the scene has no buttons.</param>
    [GoldImageTheory]
    [MemberData(nameof(Scenes))]
    public void The_scene_looks_like_its_gold_image(string scene, int frames, double meanLimit, double badLimit, double regionLimit)
    {
        Assert.True(OnPath("xvfb-run") && OnPath("convert"), "the gold-image tests need xvfb-run (package xvfb) and convert (package imagemagick)");
        string work = Directory.CreateTempSubdirectory("tidelight-gold-").FullName;
        try
        {
            string shot = Path.Combine(work, "shot.png");
            RunDesktop(scene, frames, shot, Path.Combine(work, "prefs.json"));
            Assert.True(File.Exists(shot), $"the program wrote no screenshot to {shot}");

            string gold = Path.Combine(Metadata("GoldFolder"), $"{scene}.png");
            if (Environment.GetEnvironmentVariable("TIDELIGHT_UPDATE_GOLD") == "1")
            {
                Magick("convert", shot, "-resize", $"{Width}x{Height}!", "-strip", gold);
                output.WriteLine($"gold image written: {gold}");
                return;
            }
            Assert.True(File.Exists(gold), $"no gold image at {gold}; make it with TIDELIGHT_UPDATE_GOLD=1 dotnet test");

            byte[] actual = Pixels(shot, resize: true);
            byte[] expected = Pixels(gold, resize: false);
            var (mean, badFraction) = Compare(actual, expected);
            var failures = new List<string>();
            if (mean > meanLimit) failures.Add(string.Format(CultureInfo.InvariantCulture, "mean difference {0:0.00} (limit {1})", mean, meanLimit));
            if (badFraction > badLimit)
                failures.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.00%} of pixels off by more than {1} (limit {2:0.0%})", badFraction, BadPixelDifference, badLimit));
            string report = string.Format(CultureInfo.InvariantCulture, "{0}: mean difference {1:0.00}, badly differing pixels {2:0.00%}", scene, mean, badFraction);
            if (regionLimit > 0)
            {
                foreach (var region in new[] { LighthouseButtons, BoatButtons })
                {
                    double inside = RegionMean(actual, expected, region.X, region.Y, region.W, region.H);
                    report += string.Format(CultureInfo.InvariantCulture, "; {0}: {1:0.00}", region.Name, inside);
                    if (inside > regionLimit)
                        failures.Add(string.Format(CultureInfo.InvariantCulture, "mean difference {0:0.00} over {1} (limit {2})", inside, region.Name, regionLimit));
                }
            }
            output.WriteLine(report);
            if (failures.Count > 0)
            {
                // Keep the evidence where a developer (or the CI log) can find it.
                string kept = Path.Combine(Path.GetTempPath(), $"tidelight-gold-{scene}-actual.png");
                Magick("convert", shot, "-resize", $"{Width}x{Height}!", kept);
                Assert.Fail($"{scene} no longer looks like {gold}: {string.Join("; ", failures)}. " +
                    $"The shrunk frame is at {kept}; if the change is meant, run TIDELIGHT_UPDATE_GOLD=1 dotnet test.");
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Fact]
    public void The_comparison_tolerates_noise_and_catches_a_changed_region()
    {
        var gold = new byte[Width * Height * 3];
        for (int i = 0; i < gold.Length; i++) gold[i] = (byte)(i * 7 % 200);

        // The noise the busiest picture shows between runs: a few pixels in a thousand off by a little.
        var noisy = (byte[])gold.Clone();
        for (int i = 0; i < noisy.Length; i += 400) noisy[i] = (byte)Math.Min(255, noisy[i] + 60);
        var (mean, bad) = Compare(noisy, gold);
        Assert.True(mean <= 1.3 && bad <= 0.016, $"noise judged a failure: {mean}, {bad}");

        // The buttons gone: their region changes, the whole picture hardly does.
        var noButtons = (byte[])gold.Clone();
        var (_, x, y, w, h) = LighthouseButtons;
        for (int row = y; row < y + h; row++)
            for (int col = x; col < x + w; col++)
                for (int c = 0; c < 3; c++)
                    noButtons[(row * Width + col) * 3 + c] = (byte)(gold[(row * Width + col) * 3 + c] / 2);
        Assert.True(RegionMean(noButtons, gold, x, y, w, h) > 1.0, "a missing button region passed");

        // A black band over a tenth of the picture, as when a pass or a mesh stops drawing.
        var broken = (byte[])gold.Clone();
        Array.Clear(broken, 0, broken.Length / 10 / 3 * 3);
        (mean, bad) = Compare(broken, gold);
        Assert.True(mean > 0.3 || bad > 0.003, $"a missing region passed: {mean}, {bad}");
    }

    private static double RegionMean(byte[] actual, byte[] expected, int x, int y, int w, int h)
    {
        long sum = 0;
        for (int row = y; row < y + h; row++)
            for (int col = x; col < x + w; col++)
                for (int c = 0; c < 3; c++)
                {
                    int i = (row * Width + col) * 3 + c;
                    sum += Math.Abs(actual[i] - expected[i]);
                }
        return (double)sum / (w * h * 3);
    }

    private static (double Mean, double BadFraction) Compare(byte[] actual, byte[] expected)
    {
        Assert.Equal(expected.Length, actual.Length);
        long sum = 0;
        int bad = 0;
        for (int p = 0; p < expected.Length; p += 3)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(actual[p + c] - expected[p + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            if (worst > BadPixelDifference) bad++;
        }
        return ((double)sum / expected.Length, bad / (expected.Length / 3.0));
    }

    /// <summary>The picture as packed 8-bit RGB, shrunk to the gold size first when asked.</summary>
    private static byte[] Pixels(string png, bool resize)
    {
        var args = new List<string> { png };
        if (resize) args.AddRange(["-resize", $"{Width}x{Height}!"]);
        args.AddRange(["-depth", "8", "rgb:-"]);
        var (code, bytes, error) = Run("convert", args, binary: true, timeoutSeconds: 60);
        Assert.True(code == 0, $"convert could not read {png}: {error}");
        Assert.True(bytes.Length == Width * Height * 3, $"{png} is not {Width}x{Height} (read {bytes.Length} bytes)");
        return bytes;
    }

    private static void Magick(string tool, params string[] args)
    {
        var (code, _, error) = Run(tool, args, binary: false, timeoutSeconds: 60);
        Assert.True(code == 0, $"{tool} failed: {error}");
    }

    private string RunDesktop(string scene, int frames, string shot, string prefs, params string[] extra) =>
        RunProgram(output, scene, frames, shot, prefs, extra);

    /// <summary>Runs the built program on a 1280×720 virtual display for <paramref name="frames"/> fixed steps, saves its last frame and gives its log.</summary>
    internal static string RunProgram(ITestOutputHelper output, string scene, int frames, string shot, string prefs, params string[] extra)
    {
        string program = Metadata("DesktopProgram");
        Assert.True(File.Exists(program), $"the desktop program is not built at {program}");
        string[] args =
        [
            "-a", "-s", "-screen 0 1280x720x24", "dotnet", program,
            "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667",
            "--screenshot", shot, "--prefs", prefs, .. extra,
        ];
        var (code, _, log) = Run("xvfb-run", args, binary: false, timeoutSeconds: 300);
        output.WriteLine(log);
        Assert.True(code == 0, $"the desktop program exited with {code}:\n{log}");
        return log;
    }

    /// <summary>
    /// The crowds drawn with repeated meshes as instances look as they do with every mesh drawn alone, in far fewer
    /// draw calls (the frame figures' count).
    /// </summary>
    [GoldImageTheory]
    [InlineData("ShowcaseCrowd", 40, 100)]
    [InlineData("WavesBusy", 90, 150)]
    public void Instanced_drawing_looks_the_same_in_far_fewer_draw_calls(string scene, int frames, int mostCalls)
    {
        Assert.True(OnPath("xvfb-run") && OnPath("convert"), "this test needs xvfb-run (package xvfb) and convert (package imagemagick)");
        string work = Directory.CreateTempSubdirectory("tidelight-instancing-").FullName;
        try
        {
            string instanced = Path.Combine(work, "instanced.png"), alone = Path.Combine(work, "alone.png");
            string instancedLog = RunDesktop(scene, frames, instanced, Path.Combine(work, "a.json"), "--frame-stats", "--mute");
            string aloneLog = RunDesktop(scene, frames, alone, Path.Combine(work, "b.json"), "--frame-stats", "--mute", "--no-instancing");
            int instancedCalls = DrawCalls(instancedLog), aloneCalls = DrawCalls(aloneLog);
            Assert.True(instancedCalls <= mostCalls, $"{scene} took {instancedCalls} draw calls instanced (at most {mostCalls} expected)");
            Assert.True(aloneCalls >= 10 * instancedCalls, $"{scene}: {aloneCalls} draw calls alone against {instancedCalls} instanced");
            var (mean, bad) = Compare(Pixels(instanced, resize: true), Pixels(alone, resize: true));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} draw calls instanced, {2} alone; mean difference {3:0.00}, {4:0.00%} badly differing",
                scene, instancedCalls, aloneCalls, mean, bad));
            Assert.True(mean <= 0.3 && bad <= 0.003, string.Format(CultureInfo.InvariantCulture, "{0} looks different instanced: mean {1:0.00}, {2:0.00%} bad", scene, mean, bad));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static int DrawCalls(string log)
    {
        var match = System.Text.RegularExpressions.Regex.Match(log, @"draw calls median (\d+)");
        Assert.True(match.Success, $"no draw-call figure in the program's output:\n{log}");
        return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    private static string Metadata(string key) =>
        typeof(GoldImageTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value
        ?? throw new InvalidOperationException($"assembly metadata {key} is empty");

    internal static (int Code, byte[] Output, string Error) Run(string tool, IEnumerable<string> args, bool binary, int timeoutSeconds)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        // The gold images are made with Mesa's software rasterizer; a GPU driver would round differently.
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {tool}");
        var errorTask = process.StandardError.ReadToEndAsync();
        byte[] bytes;
        string text = "";
        if (binary)
        {
            using var buffer = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(buffer);
            bytes = buffer.ToArray();
        }
        else
        {
            text = process.StandardOutput.ReadToEnd();
            bytes = [];
        }
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, bytes, $"{tool} did not finish within {timeoutSeconds} s");
        }
        return (process.ExitCode, bytes, text + errorTask.Result);
    }
}
