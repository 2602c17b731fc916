/*
 * Checks what the preferences store promises its callers: values and kinds surviving a reopen,
 * conversion between kinds, treatment of odd files, refusal of unwritable values, the default
 * location and the static Prefs front. Most tests write through one store, dispose it to release
 * the file, and read through a second store or straight from the JSON. The helpers J and V build
 * file contents, and Describe turns a store into one comparable line. Log messages are checked
 * along with values, since for a skipped entry or a set-aside file the warning is part of the
 * expected result.
 */
using System.Text;
using System.Text.Json;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;

namespace Tidelight.Engine.Tests.Storage;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The static Prefs front is shared by
/// the whole process, so a host started by another test at the same moment would disturb the last
/// test here.
/// </summary>
[Collection(ProcessWide.Name)]
public class PreferencesTests
{
    [Fact]
    public void Every_kind_survives_a_save_and_reopen_and_keys_stay_keys()
    {
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        using var prefs = Preferences.Open(path);
        prefs.SetInt("Area1Level3Completed", 1);
        // The lowest int has no positive counterpart, so a writer or reader that handled the sign
        // separately would fail on it.
        prefs.SetInt("Negative", int.MinValue);
        prefs.SetFloat("VolumeMusic", 42f);
        // 0.1 has no exact binary form, so the digits written must be enough to give back the
        // identical float.
        prefs.SetFloat("Fraction", 0.1f);
        prefs.SetString("Language", "Danish");
        // Covers a quote and a line break, which JSON must escape, letters outside ASCII, and a
        // character that takes a surrogate pair in a C# string.
        prefs.SetString("Quote", "Slå \"lyd\" fra\n\u00e6\u00f8\u00e5 \U0001F30A");
        // Keys are data, not paths: none of these may reach the file system.
        prefs.SetString("../../escape", "a");
        prefs.SetString("C:\\x/y", "b");
        // The empty key is an ordinary key and must come back like the others.
        prefs.SetInt("", 7);
        prefs.SetInt("Deleted", 5);
        // Set and deleted before the first save, so the file must show no trace of it.
        prefs.DeleteKey("Deleted");
        Assert.True(prefs.Save());
        // Releases the lock so that the next store can write. The using declaration disposes the
        // store once more at the end of the method, so a second Dispose has to be harmless.
        prefs.Dispose();

        using var again = Preferences.Open(path);
        Assert.Equal(1, again.GetInt("Area1Level3Completed"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal(42f, again.GetFloat("VolumeMusic"));
        Assert.Equal(0.1f, again.GetFloat("Fraction"));
        Assert.Equal("Danish", again.GetString("Language"));
        Assert.Equal("Slå \"lyd\" fra\n\u00e6\u00f8\u00e5 \U0001F30A", again.GetString("Quote"));
        Assert.Equal("a", again.GetString("../../escape"));
        Assert.Equal("b", again.GetString("C:\\x/y"));
        Assert.Equal(7, again.GetInt(""));
        Assert.False(again.HasKey("Deleted"));
        // 42 is a whole number, yet it must return as a real: the kind is stored with the value
        // and not judged by how the number looks.
        Assert.Equal(PreferenceKind.Real, again.GetKind("VolumeMusic"));
        Assert.Equal(PreferenceKind.Integer, again.GetKind("Area1Level3Completed"));
        Assert.Equal(["preferences.json", "preferences.json.lock"], dir.Files());
        Assert.Contains("\"version\": 1", File.ReadAllText(path));

        // The store has to be saved after this; deleting alone changes only what is in memory.
        again.DeleteAll();
        Assert.True(again.Save());
        again.Dispose();
        using var third = Preferences.Open(path);
        Assert.Empty(third.Keys);
    }

    /// <summary>
    /// Each row holds a write, a read and the result expected. Reals read as integers round to the
    /// nearest, with halves going away from zero (2.5 gives 3, -2.5 gives -3, 2.4 gives 2), and
    /// stop at the int limits, so 1e20 gives int.MaxValue. The default -1 or "none" comes back when
    /// the stored kind does not convert. Results are compared as objects, so their type counts too:
    /// a GetFloat row needs 100f, not 100.
    /// </summary>
    public static TheoryData<Action<Preferences>, Func<Preferences, object>, object> CrossReads => new()
    {
        // Sliders store rounded volumes as reals; start-up reads them as integers.
        { p => p.SetFloat("k", 100f), p => p.GetInt("k", -1), 100 },
        { p => p.SetFloat("k", 99.99997f), p => p.GetInt("k", -1), 100 },
        { p => p.SetFloat("k", 2.5f), p => p.GetInt("k", -1), 3 },
        { p => p.SetFloat("k", -2.5f), p => p.GetInt("k", -1), -3 },
        { p => p.SetFloat("k", 2.4f), p => p.GetInt("k", -1), 2 },
        { p => p.SetFloat("k", 1e20f), p => p.GetInt("k", -1), int.MaxValue },
        { p => p.SetFloat("k", -1e20f), p => p.GetInt("k", -1), int.MinValue },
        { p => p.SetInt("k", 100), p => p.GetFloat("k", -1f), 100f },
        // Texts and numbers never turn into each other.
        { p => p.SetString("k", "5"), p => p.GetInt("k", -1), -1 },
        { p => p.SetString("k", "5"), p => p.GetFloat("k", -1f), -1f },
        { p => p.SetInt("k", 5), p => p.GetString("k", "none"), "none" },
        { p => p.SetFloat("k", 5f), p => p.GetString("k", "none"), "none" },
        // The latest write decides the kind.
        { p => { p.SetString("k", "x"); p.SetInt("k", 3); }, p => p.GetInt("k", -1), 3 },
        { p => p.SetInt("k", 3), p => p.GetInt("absent", 9), 9 },
    };

    [Theory]
    [MemberData(nameof(CrossReads))]
    public void Reads_across_kinds_follow_the_documented_rule(Action<Preferences> write, Func<Preferences, object> read, object expected)
    {
        using var dir = new TempFolder();
        // The rule is checked on a store without a file first, then on one that has been saved and
        // reopened, so a kind lost in the file format shows up as a difference between the two.
        var memory = Preferences.InMemory();
        write(memory);
        Assert.Equal(expected, read(memory));

        using (var file = Preferences.Open(dir["p.json"]))
        {
            write(file);
            file.Save();
        }
        using var again = Preferences.Open(dir["p.json"]);
        Assert.Equal(expected, read(again));
    }

    private static byte[] J(string json) => Encoding.UTF8.GetBytes(json);

    /// <summary>
    /// Wraps entries in a version 1 file. Doubled braces are literal in an interpolated string, so
    /// the entry "a": {} becomes {"version": 1, "values": {"a": {}}}.
    /// </summary>
    private static byte[] V(string values) => J($"{{\"version\": 1, \"values\": {{{values}}}}}");

    /// <summary>Damaged and odd files: what the store keeps, whether the file is set aside, and the warnings it logs (in order).</summary>
    public static TheoryData<string, byte[], string, bool, string[]> OddFiles => new()
    {
        { "cut short", J("{\"version\": 1, \"values\": {\"GameOpenedFirstTime\": {\"int\": 1}"), "", true, ["not valid JSON"] },
        { "empty", [], "", true, ["not valid JSON"] },
        { "not UTF-8", [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D], "", true, ["not valid JSON"] },
        { "an array", J("[1, 2]"), "", true, ["not a JSON object"] },
        { "no version", J("{\"values\": {}}"), "", true, ["no version number"] },
        { "version 0", J("{\"version\": 0, \"values\": {}}"), "", true, ["unknown format version 0"] },
        { "values a list", J("{\"version\": 1, \"values\": []}"), "", true, ["\"values\" is not an object"] },
        { "int out of range", V("\"Area1Level3Completed\": {\"int\": 1}, \"a\": {\"int\": 3000000000}"), "Area1Level3Completed=1", false,
            ["\"a\" is skipped: its \"int\" 3000000000 is out of range"] },
        { "real out of range", V("\"b\": {\"text\": \"x\"}, \"a\": {\"real\": 1e39}"), "b='x'", false, ["\"a\" is skipped: its \"real\" 1e39 is out of range"] },
        { "int written as a real", V("\"a\": {\"int\": 1.0}, \"b\": {\"real\": 0.5}"), "b=0.5", false, ["\"a\" is skipped: its \"int\" 1.0 is not written as a whole number"] },
        { "int written as a text", V("\"a\": {\"int\": \"1\"}, \"b\": {\"int\": 2}"), "b=2", false, ["\"a\" is skipped: its \"int\" is not a number"] },
        { "unknown kind", V("\"a\": {\"bool\": true}, \"b\": {\"int\": 2}"), "b=2", false, ["\"a\" is skipped: \"bool\" is not a kind this build knows"] },
        { "two kinds", V("\"a\": {\"int\": 1, \"text\": \"x\"}"), "", false, ["\"a\" is skipped: its value has more than one field"] },
        { "bare number", V("\"a\": 5, \"b\": {\"int\": 2}"), "b=2", false, ["\"a\" is skipped: its value is not an object"] },
        { "empty entry", V("\"a\": {}"), "", false, ["\"a\" is skipped: its value is empty"] },
        { "a key twice", V("\"a\": {\"int\": 1}, \"a\": {\"int\": 2}"), "a=2", false, ["the key \"a\" appears more than once; the last one is used"] },
        { "a key twice, the last unreadable", V("\"a\": {\"int\": 1}, \"a\": {\"bool\": true}"), "", false,
            ["the key \"a\" appears more than once", "\"a\" is skipped"] },
        { "two values objects", J("{\"version\": 1, \"values\": {\"a\": {\"int\": 1}}, \"values\": {\"b\": {\"int\": 2}}}"), "a=1; b=2", false,
            ["\"values\" appears more than once at the top; every one is read"] },
        { "byte-order mark", [0xEF, 0xBB, 0xBF, .. V("\"a\": {\"text\": \"x\"}")], "a='x'", false, [] },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void Odd_files_keep_what_can_be_read_and_set_aside_only_what_cannot(string name, byte[] content, string kept, bool setAside, string[] logged)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string path = dir["preferences.json"];
        File.WriteAllBytes(path, content);

        using (var prefs = Preferences.Open(path))
        {
            Assert.Equal(kept, Describe(prefs));
            // No row contains this key, so the caller's default must come back whatever happened
            // to the file.
            Assert.Equal(100, prefs.GetInt("VolumeMusic", 100));
            // Collected before the save below, so these are the warnings from opening alone.
            var warnings = log.Of(LogLevel.Warning).Select(l => l.Message).ToArray();
            // The count is compared first: a mismatch then prints the warnings received, and the
            // loop below cannot run past the array.
            Assert.True(warnings.Length == logged.Length, $"{name}: {string.Join(" | ", warnings)}");
            for (int i = 0; i < logged.Length; i++) Assert.Contains(logged[i], warnings[i]);
            Assert.Empty(log.Of(LogLevel.Error));
            // Even a file that was set aside leaves a store that can be written, since its path is
            // free again.
            Assert.False(prefs.IsReadOnly);

            string[] aside = Directory.GetFiles(dir.Path, "preferences.json.damaged-*");
            Assert.Equal(setAside ? 1 : 0, aside.Length);
            if (setAside)
            {
                // Setting aside must keep the exact bytes, because this copy is all that remains
                // of the player's file.
                Assert.Equal(content, File.ReadAllBytes(aside[0]));
                Assert.Contains(aside[0], warnings[0]);
            }

            // Shows that the session can go on after damage; the check after the save shows that
            // the new file does not touch the copy.
            prefs.SetInt("GameOpenedFirstTime", 1);
            Assert.True(prefs.Save());
            if (setAside) Assert.Equal(content, File.ReadAllBytes(aside[0]));
        }

        // What was kept comes back, and so does every warning about an entry kept as written.
        log.Lines.Clear();
        // The log was cleared above, so the count inside covers only what this second open
        // reports.
        using (var again = Preferences.Open(path))
        {
            // The new key is merged into the expected line in ordinal order, where capitals come
            // before small letters: "b=2" gives "GameOpenedFirstTime=1; b=2", while
            // "Area1Level3Completed=1" stays in front. An empty line is dropped so that it leaves
            // no stray separator.
            Assert.Equal(string.Join("; ", new[] { kept, "GameOpenedFirstTime=1" }.Where(k => k != "").Order(StringComparer.Ordinal)), Describe(again));
            // Skipped entries are written back and so warn again, while a repeated key is gone
            // after one save. The row whose last duplicate is unreadable logs two warnings at
            // first and one now.
            Assert.Equal(logged.Count(l => l.Contains("is skipped")), log.Of(LogLevel.Warning).Count());
        }

        // What follows needs a file that is damaged as a whole; the other rows would simply be
        // read again.
        if (!setAside) return;
        // A second damaged file in the same second must not replace the first one kept aside.
        File.WriteAllBytes(path, content);
        // Opening is enough to move the file aside, without any change or save.
        Preferences.Open(path).Dispose();
        Assert.Equal(2, Directory.GetFiles(dir.Path, "preferences.json.damaged-*").Length);
    }

    /// <summary>
    /// Puts keys in ordinal order and marks texts with quotes, so a store with b=0.5 and the text x
    /// under a gives "a='x'; b=0.5". The invariant culture keeps the decimal point on a machine
    /// whose language writes a comma.
    /// </summary>
    private static string Describe(Preferences prefs) => string.Join("; ", prefs.Keys.Order(StringComparer.Ordinal).Select(k => prefs.GetKind(k) switch
    {
        PreferenceKind.Integer => $"{k}={prefs.GetInt(k)}",
        PreferenceKind.Real => $"{k}={prefs.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"{k}='{prefs.GetString(k)}'",
    }));

    [Fact]
    public void Unreadable_entries_are_written_back_as_they_were_until_the_game_replaces_or_deletes_them()
    {
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        // Three ways for an entry to be unreadable: a number outside the int range, an unknown
        // kind, and a value that is no object at all.
        const string bad = "\"Area1Level3SpiritsRescued\": {\"int\": 3000000000}, \"Future\": {\"bool\": true}, \"Loose\": [1, {\"x\": 2}]";
        // Old is unreadable too, since 1e39 exceeds the float range, but it is the one the test
        // replaces.
        File.WriteAllBytes(path, V($"{bad}, \"Area1Level3Completed\": {{\"int\": 1}}, \"Old\": {{\"real\": 1e39}}"));

        using (var prefs = Preferences.Open(path))
        {
            // An unreadable entry looks absent to the game: HasKey says no and reads give the
            // default, though the store still holds its text.
            Assert.False(prefs.HasKey("Future"));
            Assert.Equal(0, prefs.GetInt("Area1Level3SpiritsRescued"));
            prefs.SetInt("VolumeMusic", 80);
            // Writing a key drops the unreadable text kept under it, so the file must end up with
            // the integer 4 and not the old real.
            prefs.SetInt("Old", 4);
            Assert.True(prefs.Save());
        }
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(path)))
        {
            var values = doc.RootElement.GetProperty("values");
            // GetRawText returns the source characters, inner spaces included, so equality shows
            // that the entry was copied and not parsed and written anew.
            Assert.Equal("{\"int\": 3000000000}", values.GetProperty("Area1Level3SpiritsRescued").GetRawText());
            Assert.Equal("{\"bool\": true}", values.GetProperty("Future").GetRawText());
            Assert.Equal("[1, {\"x\": 2}]", values.GetProperty("Loose").GetRawText());
            Assert.Equal(4, values.GetProperty("Old").GetProperty("int").GetInt32());
            Assert.Equal(1, values.GetProperty("Area1Level3Completed").GetProperty("int").GetInt32());
            Assert.Equal(80, values.GetProperty("VolumeMusic").GetProperty("int").GetInt32());
        }

        // Starting a new game deletes every key, those this build cannot read among them.
        using (var prefs = Preferences.Open(path))
        {
            // Deleting must work even for a key that HasKey reports as missing, or an unreadable
            // entry could never be removed.
            prefs.DeleteKey("Future");
            Assert.True(prefs.Save());
            Assert.DoesNotContain("Future", File.ReadAllText(path));
            // The remaining unreadable entries must go as well; if they were written back, the
            // object checked below would not be empty.
            prefs.DeleteAll();
            Assert.True(prefs.Save());
        }
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(path)))
            Assert.Empty(doc.RootElement.GetProperty("values").EnumerateObject());
    }

    [Fact]
    public void A_file_from_a_newer_build_is_read_but_never_written_or_moved()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string path = dir["preferences.json"];
        // Has a higher version, a kind unknown here and an extra top-level field. The familiar
        // entry must still be read, and the rest must not make the file count as damaged.
        byte[] content = J("{\"version\": 7, \"values\": {\"Area1Level0Completed\": {\"int\": 1}, \"NewKind\": {\"set\": [1]}}, \"extra\": {}}");
        File.WriteAllBytes(path, content);

        using var prefs = Preferences.Open(path);
        Assert.True(prefs.IsReadOnly);
        Assert.Equal(1, prefs.GetInt("Area1Level0Completed"));
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Message.Contains("format 7, newer than this build's 1"));
        prefs.SetInt("Area1Level1Completed", 1);
        Assert.False(prefs.Save());
        Assert.False(prefs.Save());
        // The second refused save stays silent, so repeated saving adds no further warnings in a
        // session.
        Assert.Single(log.Of(LogLevel.Warning), l => l.Message.StartsWith("Preferences not saved", StringComparison.Ordinal));
        // The change is kept in memory, so play continues normally even though nothing is stored.
        Assert.Equal(1, prefs.GetInt("Area1Level1Completed"));
        // Writing in this build's format could lose data it does not understand, so the bytes must
        // be exactly as they were.
        Assert.Equal(content, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*damaged*"));
    }

    [Fact]
    public void Saving_creates_missing_folders_and_leaves_only_the_file()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string path = Path.Combine(dir.Path, "a", "b", "preferences.json");
        using var prefs = Preferences.Open(path);
        // Opening a missing file does not create it, and an empty new store does not count as
        // changed.
        Assert.False(File.Exists(path));
        Assert.False(prefs.HasUnsavedChanges);

        prefs.SetInt("x", 1);
        Assert.True(prefs.HasUnsavedChanges);
        Assert.True(prefs.Save());
        // The first save creates the file and this one replaces an existing file, so both ways of
        // saving are covered.
        prefs.SetInt("x", 2);
        Assert.True(prefs.Save());

        Assert.False(prefs.HasUnsavedChanges);
        // Beside the file only its lock, which stays so that no two sessions ever lock different files.
        Assert.Equal(["preferences.json", "preferences.json.lock"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        prefs.Dispose();
        using var again = Preferences.Open(path);
        Assert.Equal(2, again.GetInt("x"));
        // A missing file is the normal first start, so neither the opens nor the saves may log
        // anything.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_unwritable_location_logs_an_error_and_keeps_the_values()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // A file where the folder should be: fails for every user, root included.
        File.WriteAllText(dir["blocker"], "not a folder");
        // Opening must not throw although the parent is a file; the caller gets a usable store and
        // learns of the trouble from Save and the log.
        using var prefs = Preferences.Open(Path.Combine(dir["blocker"], "preferences.json"));
        prefs.SetInt("VolumeMusic", 80);

        Assert.False(prefs.Save());
        // The capture began before the store was opened, so this allows one error for the open and
        // the save together.
        Assert.Single(log.Of(LogLevel.Error));
        Assert.Equal(80, prefs.GetInt("VolumeMusic"));
        // The change stays marked as unsaved, which lets a later save try again.
        Assert.True(prefs.HasUnsavedChanges);
        Assert.Equal(["blocker"], dir.Files());
    }

    [Fact]
    public void Values_that_cannot_be_written_are_refused_with_an_error_and_saving_still_works()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        using var prefs = Preferences.Open(dir["p.json"]);
        // JSON has no number for NaN or infinity, so such a value has to be refused when it is set
        // and not discovered during a save.
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.PositiveInfinity);
        // Half of a surrogate pair has no valid UTF-8 form. It is refused in a key here and in a
        // text on the next line.
        prefs.SetString("lone\uD800", "x");
        prefs.SetString("ok", "lone\uDC00");
        prefs.SetInt("kept", 1);

        // Each of the four refused values logs its own error.
        Assert.Equal(4, log.Of(LogLevel.Error).Count());
        Assert.Equal(["kept"], prefs.Keys);
        // One bad value must not spoil the rest: it never entered the store, so the save has
        // nothing it cannot write.
        Assert.True(prefs.Save());
    }

    [Theory]
    [InlineData("linux-xdg", "/data/tidelight/preferences.json")]
    [InlineData("linux-relative-xdg", "/home/p/.local/share/tidelight/preferences.json")]
    [InlineData("linux-home", "/home/p/.local/share/tidelight/preferences.json")]
    [InlineData("linux-no-home", null)]
    [InlineData("mac", "/Users/p/Library/Application Support/Tidelight/preferences.json")]
    public void The_default_file_follows_the_platform(string platform, string? expected)
    {
        // The environment is handed in as a lookup, so each platform's rule can be tried on any
        // machine without changing real variables. A relative XDG_DATA_HOME such as "data" is
        // ignored and the path falls back to the home folder.
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = platform switch { "linux-xdg" => "/data", "linux-relative-xdg" => "data", _ => null },
            ["HOME"] = platform == "linux-no-home" ? null : "/home/p",
        };
        // Without a home folder or HOME there is nothing to build a path from, and the expected
        // answer is null.
        string home = platform switch { "mac" => "/Users/p", "linux-no-home" => "", _ => "/home/p" };
        string? path = PreferencesLocation.DefaultPath(false, platform == "mac", k => env.GetValueOrDefault(k), "", home);
        // Both sides get the same separator, so the rows hold on Windows too; a null stays null
        // through the conditional calls.
        Assert.Equal(expected?.Replace('/', Path.DirectorySeparatorChar), path?.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void The_static_front_uses_the_store_the_world_holds_and_refuses_without_one()
    {
        // No host is running yet, so there is no world to take a store from.
        Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("VolumeSFX"));
        using (var bare = new Tidelight.Engine.Hosting.HeadlessHost())
        {
            // A world without a store must be refused just like no world, instead of dropping the
            // value silently.
            bare.World.Preferences = null;
            Assert.Throws<InvalidOperationException>(() => Prefs.SetInt("VolumeSFX", 1));
        }
        using var host = new Tidelight.Engine.Hosting.HeadlessHost();
        var store = Preferences.InMemory();
        Prefs.Current = store;
        // Setting Current places the store in the running world; the front keeps no separate store
        // of its own.
        Assert.Same(store, host.World.Preferences);
        Prefs.SetInt("VolumeSFX", 100);
        Prefs.SetFloat("VolumeMusic", 30f);
        Prefs.SetString("Language", "English");
        // Written as a real through the front and read as an integer from the store, so the
        // conversion rule holds across both.
        Assert.Equal(30, store.GetInt("VolumeMusic"));
        Assert.True(Prefs.HasKey("VolumeSFX"));
        Prefs.DeleteAll();
        Prefs.Save();
        Assert.Empty(store.Keys);
        // UseInMemory puts a new store in place of the current one and returns it.
        Assert.NotSame(store, Prefs.UseInMemory());
        // Each world holds its own: a second world starts empty and leaves the first one's values alone.
        Prefs.SetInt("Language", 3);
        // The inner host brings its own world, so the key just set in the outer one must not be
        // visible.
        using (new Tidelight.Engine.Hosting.HeadlessHost()) Assert.False(Prefs.HasKey("Language"));

        // The game's save request writes the file at once, not when the session ends.
        using var dir = new TempFolder();
        using var file = Preferences.Open(dir["preferences.json"]);
        using var again = new Tidelight.Engine.Hosting.HeadlessHost();
        // Assigned after the new host starts, so the file store goes into that host's world.
        Prefs.Current = file;
        Prefs.SetInt("Area1Level3Completed", 1);
        Prefs.Save();
        // Checked while the store and the host are still open, so the content can come only from
        // the Save call and not from a write on disposal.
        Assert.False(file.HasUnsavedChanges);
        Assert.Contains("Area1Level3Completed", File.ReadAllText(dir["preferences.json"]));
    }
}
