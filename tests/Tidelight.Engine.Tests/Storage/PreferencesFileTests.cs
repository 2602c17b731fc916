/*
 * Opens preferences files in awkward surroundings and checks both the store's answers and what is
 * left on disk. Each test prepares a temporary folder with a special file, a link, a restricted
 * mode, leftovers or a second store, then opens, changes and saves through Preferences. Most
 * reopen the file or list the folder afterwards, because a correct value in memory does not show
 * what was written. The order of disposal matters where two stores meet: one store holds a file at
 * a time, and the next can write only after the holder is disposed.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;

namespace Tidelight.Engine.Tests.Storage;

/// <summary>The preferences file as the file system gives it: special files, links, modes, leftovers and a second session.</summary>
[Collection(ProcessWide.Name)]
public class PreferencesFileTests
{
    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("character device", "a character device")]
    [InlineData("folder", "a folder")]
    [InlineData("link to a fifo", "a FIFO")]
    public void Only_a_regular_file_is_read_moved_or_replaced(string what, string logged)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // The device already exists in the system, so only the other cases get a path inside the
        // temporary folder.
        string path = what switch
        {
            "character device" => "/dev/null",
            _ => dir["preferences.json"],
        };
        if (what == "fifo") SpecialFiles.MakeFifo(path);
        if (what == "folder") Directory.CreateDirectory(path);
        if (what == "link to a fifo")
        {
            SpecialFiles.MakeFifo(dir["pipe"]);
            File.CreateSymbolicLink(path, dir["pipe"]);
        }
        // Taken after the special file is made, so a difference later can come only from the
        // store.
        string[] before = dir.Files();

        // Opening a FIFO for reading normally blocks until a writer appears, and none does here. A
        // store that opened the path before checking its type would hang, so the call runs under a
        // time limit.
        using var prefs = SpecialFiles.WithinSeconds(() => Preferences.Open(path));
        Assert.True(prefs.IsReadOnly);
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains($"is {logged}", error.Message);
        prefs.SetInt("VolumeMusic", 80);
        // The refused save does not undo the change: the value stays readable in memory for the
        // rest of the session.
        Assert.False(prefs.Save());
        Assert.Equal(80, prefs.GetInt("VolumeMusic"));

        // Nothing renamed, replaced or created beside it (no lock, no temporary file, nothing set aside).
        Assert.Equal(before, dir.Files());
        // The folder listing does not cover /dev, so a lock file beside the device needs its own
        // check.
        Assert.False(File.Exists("/dev/null.lock"));
        if (what == "folder") Assert.True(Directory.Exists(path));
    }

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    public void A_save_goes_through_a_symbolic_link_to_its_target_and_keeps_the_mode(UnixFileMode mode)
    {
        // Unix file modes cannot be set on Windows.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir["real"]);
        Directory.CreateDirectory(dir["config"]);
        string target = dir["real/preferences.json"];
        string link = dir["config/preferences.json"];
        File.WriteAllText(target, "{\"version\": 1, \"values\": {\"Language\": {\"text\": \"Danish\"}}}");
        File.SetUnixFileMode(target, mode);
        // A relative link, as a player would make it with ln -s.
        File.CreateSymbolicLink(link, "../real/preferences.json");

        using (var prefs = Preferences.Open(link))
        {
            Assert.Equal("Danish", prefs.GetString("Language"));
            prefs.SetInt("Area0Level0Completed", 1);
            Assert.True(prefs.Save());
        }

        // LinkTarget gives the link's text as stored. A save that renamed its new file over the
        // link would leave a regular file here, and this would be null.
        Assert.Equal("../real/preferences.json", new FileInfo(link).LinkTarget);
        // A file newly created and renamed into place gets its own mode, so the target's mode
        // survives only if the save carries it over.
        Assert.Equal(mode, File.GetUnixFileMode(target));
        // Opened by the target's own path, which shows that the data landed there and not beside
        // the link.
        using var again = Preferences.Open(target);
        Assert.Equal(1, again.GetInt("Area0Level0Completed"));
        Assert.Equal("Danish", again.GetString("Language"));
        // The link's folder gains nothing: a lock or temporary file belongs beside the target, not
        // beside the link.
        Assert.Equal(["preferences.json"], Directory.GetFiles(dir["config"]).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_the_player_made_read_only_is_read_and_never_replaced()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        const string written = "{\"version\": 1, \"values\": {\"Language\": {\"text\": \"Danish\"}}}";
        File.WriteAllText(path, written);
        // On Unix, replacing a file by rename needs write permission on its folder, not on the
        // file. The mode alone would therefore not stop a save, and the store has to respect it
        // itself.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        using (var prefs = Preferences.Open(path))
        {
            Assert.Equal("Danish", prefs.GetString("Language"));
            Assert.Contains("read-only", prefs.ReadOnlyReason);
            prefs.SetInt("Area0Level0Completed", 1);
            Assert.False(prefs.Save());
            // Opening the file read-only counts as no failure; the one refused save does.
            Assert.Equal(1, prefs.SaveFailures);
            Assert.Contains("read-only", prefs.LastSaveProblem);
        }
        Assert.Equal(written, File.ReadAllText(path));
    }

    [Fact]
    public void An_entry_nested_past_the_readers_depth_costs_only_itself_and_a_huge_version_is_newer()
    {
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        // A hundred nested arrays go past the default depth limit of 64 in System.Text.Json,
        // although the text is well-formed JSON.
        string deep = new string('[', 100) + new string(']', 100);
        File.WriteAllText(path, "{\"version\": 1, \"values\": {\"Language\": {\"text\": \"Danish\"}, \"Odd\": " + deep + "}}");
        using (var prefs = Preferences.Open(path))
        {
            Assert.Equal("Danish", prefs.GetString("Language"));
            prefs.SetInt("VolumeMusic", 40);
            Assert.True(prefs.Save());
        }
        // The entry was never understood, yet the save had to write it back character for
        // character.
        Assert.Contains(deep, File.ReadAllText(path));
        // One file besides the lock means that nothing was set aside and no temporary file
        // remained.
        Assert.Single(Directory.GetFiles(dir.Path, "preferences.json*"), f => !f.EndsWith(".lock", StringComparison.Ordinal));

        // This is one more than int.MaxValue, so the version does not fit an int. It must still
        // count as newer, not as damage.
        File.WriteAllText(path, "{\"version\": 2147483648, \"values\": {}}");
        using var newer = Preferences.Open(path);
        Assert.Contains("newer build", newer.ReadOnlyReason);
    }

    [Fact]
    public void Saves_in_the_background_land_in_order_and_a_failed_save_is_counted_and_retried()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir["folder"]);
        string path = dir["folder/preferences.json"];
        using (var prefs = Preferences.Open(path))
        {
            for (int i = 0; i <= 20; i++)
            {
                // Values 0 to 20 are queued in turn. An older save landing after a newer one would
                // leave a number below 20 in the file.
                prefs.SetInt("VolumeMusic", i);
                prefs.SaveInBackground();
            }
            prefs.WaitForBackgroundSaves();
            Assert.False(prefs.HasUnsavedChanges);

            // The file's place is taken (as by a full disk or a lost permission, which root would not feel): the save
            // fails, is told, and the next save point tries again.
            File.Delete(path);
            Directory.CreateDirectory(path);
            prefs.SetInt("Area0Level0Completed", 1);
            Assert.False(prefs.Save());
            Assert.Equal(1, prefs.SaveFailures);
            Assert.Contains("folder", prefs.LastSaveProblem);
            Assert.True(prefs.HasUnsavedChanges);
            // With the folder gone, the next save succeeds without a new Set call, because the
            // failed one left the changes marked as unsaved.
            Directory.Delete(path);
            Assert.True(prefs.Save());
            Assert.Null(prefs.LastSaveProblem);
        }
        using var again = Preferences.Open(path);
        // The file holding 20 was deleted above, so the value can return only if the retry wrote
        // everything in memory and not just the latest change.
        Assert.Equal(20, again.GetInt("VolumeMusic"));
        Assert.Equal(1, again.GetInt("Area0Level0Completed"));
    }

    [Fact]
    public void Opening_removes_the_temporary_files_an_interrupted_save_left_and_nothing_else()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string path = dir["preferences.json"];
        File.WriteAllText(path, "{\"version\": 1, \"values\": {\"a\": {\"int\": 1}}}");
        // These names end in a GUID of 32 hexadecimal digits, the form that marks a leftover to be
        // removed.
        string[] stale = [dir[$"preferences.json.tmp-{Guid.NewGuid():N}"], dir[$"preferences.json.tmp-{Guid.NewGuid():N}"]];
        // Near misses that must stay: an ending that is no GUID, a leftover of another file, and a
        // damaged file kept aside.
        string[] others = [dir["preferences.json.tmp-mine"], dir[$"other.json.tmp-{Guid.NewGuid():N}"], dir["preferences.json.damaged-20260101T000000Z"]];
        foreach (string f in stale.Concat(others)) File.WriteAllText(f, "{\"version\": 1, \"va");

        // A session that does not hold the file leaves the holder's files alone.
        using (var holder = PreferencesLock.Take(path))
        using (var second = Preferences.Open(path))
            Assert.All(stale, f => Assert.True(File.Exists(f)));

        using var prefs = Preferences.Open(path);
        Assert.All(stale, f => Assert.False(File.Exists(f)));
        Assert.All(others, f => Assert.True(File.Exists(f)));
        Assert.Equal(1, prefs.GetInt("a"));
        // The count covers the two stale files; the session without the lock removed none.
        Assert.Contains(log.Of(LogLevel.Information), l => l.Message.StartsWith("Removed 2 unfinished save file(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_stores_on_one_file_the_second_reads_says_so_and_saves_nothing()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string path = dir["preferences.json"];
        // Not in a using, because this store must be disposed midway, before the third one opens.
        var first = Preferences.Open(path);
        first.SetInt("Area1Level0Completed", 1);
        Assert.True(first.Save());

        // A different spelling of the same path, so the lock must be found by the file it leads to
        // and not by the text given.
        using (var second = Preferences.Open(dir["./preferences.json"]))
        {
            Assert.True(second.IsReadOnly);
            Assert.Equal(1, second.GetInt("Area1Level0Completed"));
            Assert.Contains(log.Of(LogLevel.Warning), l => l.Message.Contains("another running session of the game is using it"));
            second.SetInt("Area1Level0Completed", 0);
            second.SetInt("Area2Level0Completed", 1);
            Assert.False(second.Save());
            Assert.False(second.Save());
            // Two refused saves give one warning, so a game that saves often does not fill the
            // log.
            Assert.Single(log.Of(LogLevel.Warning), l => l.Message.StartsWith("Preferences not saved", StringComparison.Ordinal));

            // The holder's saves are all kept.
            first.SetInt("Area1Level1Completed", 1);
            Assert.True(first.Save());
        }
        first.Dispose();

        using var third = Preferences.Open(path);
        Assert.False(third.IsReadOnly);
        Assert.Equal(1, third.GetInt("Area1Level0Completed"));
        Assert.Equal(1, third.GetInt("Area1Level1Completed"));
        // The second store's changes lived only in its memory and ended with it.
        Assert.False(third.HasKey("Area2Level0Completed"));
    }

    [Fact]
    public void Two_links_to_one_file_are_one_file()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        // The target does not exist yet and opening does not create it. The second store must
        // therefore follow a dangling link to find the lock already held.
        File.CreateSymbolicLink(dir["link.json"], path);
        using var first = Preferences.Open(path);
        using var second = Preferences.Open(dir["link.json"]);
        Assert.False(first.IsReadOnly);
        Assert.True(second.IsReadOnly);
    }
}
