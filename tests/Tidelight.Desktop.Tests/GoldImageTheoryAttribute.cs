namespace Tidelight.Desktop.Tests;

/// <summary>
/// A theory that needs a virtual display and ImageMagick. Without them a developer's machine reports it skipped, with
/// the reason; CI, which installs them, runs it anyway, so a broken setup fails there instead of passing as green.
/// </summary>
public sealed class GoldImageTheoryAttribute : TheoryAttribute
{
    public GoldImageTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        var missing = new List<string>();
        if (!GoldImageTests.OnPath("xvfb-run")) missing.Add("xvfb-run (package xvfb)");
        if (!GoldImageTests.OnPath("convert")) missing.Add("convert (package imagemagick)");
        if (missing.Count > 0) Skip = $"gold-image test not run: {string.Join(" and ", missing)} not found";
    }
}
