/*
 * Exercises the checks made before a window opens: the display, the screenshot and preferences
 * paths, and the scene name. The display and path checks return a description of the problem, or
 * null when there is none, whereas FindScene returns the name it found and null means no match.
 * The server probe is passed in as a delegate, so the display cases need no X server, while the
 * path cases use a real temporary folder.
 */
namespace Tidelight.Desktop.Tests;

public class StartupChecksTests
{
    /// <summary>
    /// ":55" and "remote:0" both get no answer from the probe, yet only the local display is
    /// reported. ":x" is refused although the probe says yes, so the form of the name counts by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "DISPLAY is not set")]
    [InlineData("", "wayland-0", true, "Xwayland")]
    [InlineData(":55", null, false, "no X server answers on DISPLAY=:55")]
    [InlineData(":x", null, true, "not a display name")]
    [InlineData(":0.0", null, true, null)]
    [InlineData("remote:0", null, false, null)]
    public void A_missing_display_is_named_before_the_window_library_is_asked(string? display, string? wayland, bool serverAnswers, string? expected)
    {
        string? problem = StartupChecks.MissingDisplay(display, wayland, _ => serverAnswers);
        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    [Fact]
    public void A_screenshot_path_is_checked_at_start_without_leaving_anything_behind()
    {
        string folder = Directory.CreateTempSubdirectory("tidelight-start-").FullName;
        try
        {
            string fresh = Path.Combine(folder, "shot.png");
            Assert.Null(StartupChecks.UnwritableScreenshot(fresh));
            Assert.False(File.Exists(fresh));
            Assert.Empty(Directory.GetFiles(folder));

            File.WriteAllText(fresh, "an older picture");
            // An existing picture is an acceptable target, but the check must leave its contents
            // as they were.
            Assert.Null(StartupChecks.UnwritableScreenshot(fresh));
            Assert.Equal("an older picture", File.ReadAllText(fresh));

            Assert.Contains("is a folder", StartupChecks.UnwritableScreenshot(folder));
            string missing = Path.Combine(folder, "nowhere", "shot.png");
            Assert.Contains("does not exist", StartupChecks.UnwritableScreenshot(missing));
            Assert.False(Directory.Exists(Path.Combine(folder, "nowhere")));
            // On Linux /proc exists but takes no new files, even from root, so this reaches the
            // unwritable case whoever runs the test.
            if (OperatingSystem.IsLinux()) Assert.Contains("cannot be written", StartupChecks.UnwritableScreenshot("/proc/tidelight.png"));

            Assert.Contains("is a folder", StartupChecks.BadPrefsPath(folder));
            Assert.Null(StartupChecks.BadPrefsPath(Path.Combine(folder, "preferences.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The result carries the spelling of the list, not of the request, and a mere prefix such as
    /// "Beam" does not match.
    /// </summary>
    [Theory]
    [InlineData("BeamRange", "BeamRange")]
    [InlineData("beamrange", "BeamRange")]
    [InlineData("SHOWCASECROWD", "ShowcaseCrowd")]
    [InlineData("Beam", null)]
    public void Scene_names_match_in_any_letter_case(string asked, string? found) =>
        Assert.Equal(found, StartupChecks.FindScene(["Harbour", "BeamRange", "Showcase", "ShowcaseCrowd"], asked));
}
