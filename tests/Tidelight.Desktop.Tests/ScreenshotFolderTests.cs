/*
 * Checks on a real disk how ScreenshotFolder names and keeps pictures and which folder Choose
 * picks. The first test takes one picture through Ensure, TemporaryPath and Keep, then has
 * AdoptLibraryFiles rename what raylib left. Each test works in its own temporary directory and
 * deletes it at the end, pass or fail.
 */
namespace Tidelight.Desktop.Tests;

public class ScreenshotFolderTests
{
    [Fact]
    public void Pictures_never_replace_a_file_and_raylibs_numbered_files_get_new_names()
    {
        string root = Directory.CreateTempSubdirectory("tidelight-shots-").FullName;
        try
        {
            // A frozen clock gives each name the same stamp, so only the numbered suffix can keep
            // pictures apart.
            var moment = new DateTime(2026, 12, 23, 17, 30, 0, 123);
            var folder = new ScreenshotFolder(Path.Combine(root, "screenshots"), () => moment);
            Assert.True(folder.Ensure());
            string taken = Path.Combine(folder.Path, "tidelight-20261223-173000-123.png");
            // Occupies the name the stamp alone would give, which forces Keep on to the suffix -2.
            File.WriteAllText(taken, "the player's picture");

            var saved = new List<string>();
            // Subscribed before Keep, because the list must end up holding exactly the path that
            // Keep returns.
            folder.Saved += saved.Add;
            string written = folder.TemporaryPath();
            File.WriteAllText(written, "new picture");
            string? kept = folder.Keep(written, ".png");
            Assert.Equal(Path.Combine(folder.Path, "tidelight-20261223-173000-123-2.png"), kept);
            Assert.Equal("the player's picture", File.ReadAllText(taken));
            Assert.Equal([kept!], saved);

            // A numbered picture and a recording left by raylib are renamed; nothing else in the folder is touched.
            File.WriteAllText(Path.Combine(folder.Path, "screenshot000.png"), "raylib's");
            File.WriteAllText(Path.Combine(folder.Path, "screenrec001.gif"), "a recording");
            File.WriteAllText(Path.Combine(folder.Path, "notes.txt"), "someone's notes");
            // The plain stamp and -2 are taken for .png, so screenshot000.png becomes -3. The
            // recording keeps its .gif extension, under which the plain stamp is still free.
            folder.AdoptLibraryFiles();
            string[] names = [.. Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)).Order()];
            Assert.Equal(["notes.txt", "tidelight-20261223-173000-123-2.png", "tidelight-20261223-173000-123-3.png",
                "tidelight-20261223-173000-123.gif", "tidelight-20261223-173000-123.png"], names);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_folder_is_the_pictures_folder_unless_a_preferences_file_was_named()
    {
        string pictures = Directory.CreateTempSubdirectory("tidelight-pictures-").FullName;
        try
        {
            Assert.Equal(Path.Combine(pictures, "Tidelight"), ScreenshotFolder.Choose(null, "/home/p/.local/share/tidelight/preferences.json", pictures));
            // A named preferences file wins even though the pictures folder exists, and the
            // screenshots go beside it.
            Assert.Equal("/tmp/run/screenshots", ScreenshotFolder.Choose("/tmp/run/prefs.json", "/home/p/x.json", pictures));
            // With no pictures folder on disk, the choice falls back to the folder of the default
            // preferences file.
            Assert.Equal("/home/p/.local/share/tidelight/screenshots",
                ScreenshotFolder.Choose(null, "/home/p/.local/share/tidelight/preferences.json", Path.Combine(pictures, "missing")));
        }
        finally
        {
            Directory.Delete(pictures, recursive: true);
        }
    }
}
