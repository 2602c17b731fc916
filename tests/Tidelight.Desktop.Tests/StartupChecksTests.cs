/*
 * Exercises the checks the desktop program makes before it opens a window: the display, the
 * screenshot and preferences paths, and the scene name. Most tests call StartupChecks directly;
 * its display and path checks return null when they find no problem and otherwise a message. One
 * test instead starts the built program as a child process and reads its exit status and error
 * output.
 */
using System.Reflection;

namespace Tidelight.Desktop.Tests;

public class StartupChecksTests
{
    [Theory]
    [InlineData(null, null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", null, "Xwayland")]
    [InlineData(":55", null, "no server", "no server")]
    [InlineData(":0.0", null, null, null)]
    [InlineData("remote:0", null, null, null)]
    [InlineData(":0\n", null, null, "control characters")]
    public void A_missing_display_is_named_before_the_window_library_is_asked(string? display, string? wayland, string? serverSays, string? expected)
    {
        // The lambda stands in for asking the display server, so the result does not depend on the
        // machine; null from it means no complaint. The case ":0\n" gets null there and is still
        // refused, so the control character is caught by the check itself.
        string? problem = StartupChecks.MissingDisplay(display, wayland, _ => serverSays);
        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    // The real program, asked to open displays it cannot: each says why and ends with status 1 (the window library
    // would crash on every one of these). 203.0.113.1 is a documentation address: nothing answers there.
    [Theory]
    [InlineData("foo")]
    [InlineData("localhost:50")]
    [InlineData(":105.7")]
    [InlineData(":0.99")]
    [InlineData("203.0.113.1:0")]
    public async Task A_display_that_cannot_be_opened_is_told_with_status_1(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The build records the program's path in this assembly's metadata; without that entry
        // First throws.
        string program = typeof(StartupChecksTests).Assembly.GetCustomAttributes<System.Reflection.AssemblyMetadataAttribute>()
            .First(a => a.Key == "DesktopProgram").Value!;
        string prefs = Path.Combine(Directory.CreateTempSubdirectory("tidelight-display-").FullName, "prefs.json");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { program, "--frames", "1", "--prefs", prefs }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        // An inherited WAYLAND_DISPLAY can change the message, as the Xwayland case above shows.
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var process = System.Diagnostics.Process.Start(info)!;
        string error = await process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program did not end");
        Assert.Equal(1, process.ExitCode);
        Assert.Contains("No display found", error);
        Assert.Contains(display, error);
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
            // The line above covers the name asked for; this one covers a probe file left under
            // any other name.
            Assert.Empty(Directory.GetFiles(folder));

            // A file that exists must pass with its contents intact, so a probe that truncated it
            // would fail here.
            File.WriteAllText(fresh, "an older picture");
            Assert.Null(StartupChecks.UnwritableScreenshot(fresh));
            Assert.Equal("an older picture", File.ReadAllText(fresh));

            Assert.Contains("is a folder", StartupChecks.UnwritableScreenshot(folder));
            string missing = Path.Combine(folder, "nowhere", "shot.png");
            Assert.Contains("does not exist", StartupChecks.UnwritableScreenshot(missing));
            Assert.False(Directory.Exists(Path.Combine(folder, "nowhere")));
            // /proc exists but takes no new files, even from root, so this gets past the
            // missing-folder check.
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
    /// A match returns the list's own spelling, and only whole names match: "Beam" finds nothing
    /// although BeamRange starts with it.
    /// </summary>
    [Theory]
    [InlineData("BeamRange", "BeamRange")]
    [InlineData("beamrange", "BeamRange")]
    [InlineData("SHOWCASECROWD", "ShowcaseCrowd")]
    [InlineData("Beam", null)]
    public void Scene_names_match_in_any_letter_case(string asked, string? found) =>
        Assert.Equal(found, StartupChecks.FindScene(["Harbour", "BeamRange", "Showcase", "ShowcaseCrowd"], asked));

    /// <summary>
    /// "0-9" is one character away from four known names and gets only the first three, while
    /// "fullscreen" is near none and gets an empty list.
    /// </summary>
    [Theory]
    [InlineData("harbor", "Harbour")]
    [InlineData("HARBOR", "Harbour")]
    [InlineData("beamrang", "BeamRange")]
    [InlineData("Showcse", "Showcase")]
    [InlineData("wave", "Waves Waves-Tank")]
    [InlineData("0-9", "0-0 0-1 0-2")]
    [InlineData("fullscreen", "")]
    public void A_misspelt_scene_gets_the_nearest_names(string asked, string nearest)
    {
        string[] known = ["Harbour", "HarbourBusy", "BeamRange", "Showcase", "ShowcaseCrowd", "Waves", "Waves-Tank", "0-0", "0-1", "0-2", "0-3"];
        Assert.Equal(nearest, string.Join(" ", StartupChecks.NearestScenes(known, asked)));
    }
}
