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

    /// <summary>Largest mean absolute difference per channel, in 0..255.</summary>
    private const double MeanTolerance = 4.0;

    /// <summary>A pixel differs badly when any channel is off by more than this...</summary>
    private const int BadPixelDifference = 40;

    /// <summary>...and at most this fraction of the pixels may.</summary>
    private const double BadPixelFraction = 0.02;

    [Theory]
    [InlineData("Harbour", 120)]
    [InlineData("RenderCheck", 120)]
    [InlineData("Showcase", 150)]
    [InlineData("BeamRange", 150)]
    public void The_scene_looks_like_its_gold_image(string scene, int frames)
    {
        if (!ToolsPresent()) return;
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
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: mean difference {1:0.00}, badly differing pixels {2:0.00%}", scene, mean, badFraction));
            if (mean > MeanTolerance || badFraction > BadPixelFraction)
            {
                // Keep the evidence where a developer (or the CI log) can find it.
                string kept = Path.Combine(Path.GetTempPath(), $"tidelight-gold-{scene}-actual.png");
                Magick("convert", shot, "-resize", $"{Width}x{Height}!", kept);
                Assert.Fail(string.Format(CultureInfo.InvariantCulture,
                    "{0} no longer looks like {1}: mean difference {2:0.00} (limit {3}), {4:0.00%} of pixels off by more than {5} (limit {6:0%}). " +
                    "The shrunk frame is at {7}; if the change is meant, run TIDELIGHT_UPDATE_GOLD=1 dotnet test.",
                    scene, gold, mean, MeanTolerance, badFraction, BadPixelDifference, BadPixelFraction, kept));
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

        var noisy = (byte[])gold.Clone();
        for (int i = 0; i < noisy.Length; i += 5) noisy[i] = (byte)Math.Min(255, noisy[i] + 6);
        var (mean, bad) = Compare(noisy, gold);
        Assert.True(mean <= MeanTolerance && bad <= BadPixelFraction, $"noise judged a failure: {mean}, {bad}");

        // A black band over a tenth of the picture, as when a pass or a mesh stops drawing.
        var broken = (byte[])gold.Clone();
        Array.Clear(broken, 0, broken.Length / 10 / 3 * 3);
        (mean, bad) = Compare(broken, gold);
        Assert.True(mean > MeanTolerance || bad > BadPixelFraction, $"a missing region passed: {mean}, {bad}");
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

    private void RunDesktop(string scene, int frames, string shot, string prefs)
    {
        string program = Metadata("DesktopProgram");
        Assert.True(File.Exists(program), $"the desktop program is not built at {program}");
        string[] args =
        [
            "-a", "-s", "-screen 0 1280x720x24", "dotnet", program,
            "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667",
            "--screenshot", shot, "--prefs", prefs,
        ];
        var (code, _, log) = Run("xvfb-run", args, binary: false, timeoutSeconds: 300);
        output.WriteLine(log);
        Assert.True(code == 0, $"the desktop program exited with {code}:\n{log}");
    }

    /// <summary>
    /// True when xvfb-run and ImageMagick are installed. Without them a developer's machine reports the skip; CI,
    /// which installs them, fails instead, so a broken setup cannot pass as green.
    /// </summary>
    private bool ToolsPresent()
    {
        var missing = new List<string>();
        if (!OnPath("xvfb-run")) missing.Add("xvfb-run (package xvfb)");
        if (!OnPath("convert")) missing.Add("convert (package imagemagick)");
        if (missing.Count == 0) return true;
        string message = $"gold-image test not run: {string.Join(" and ", missing)} not found";
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", message);
        output.WriteLine(message);
        Console.Error.WriteLine(message);
        return false;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    private static string Metadata(string key) =>
        typeof(GoldImageTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == key).Value
        ?? throw new InvalidOperationException($"assembly metadata {key} is empty");

    private static (int Code, byte[] Output, string Error) Run(string tool, IEnumerable<string> args, bool binary, int timeoutSeconds)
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
