using System.Text;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;

namespace Tidelight.Engine.Tests.Storage;

public class PreferencesTests
{
    [Fact]
    public void Every_kind_survives_a_save_and_reopen_and_keys_stay_keys()
    {
        using var dir = new TempFolder();
        string path = dir["preferences.json"];
        var prefs = Preferences.Open(path);
        prefs.SetInt("Area1Level3Completed", 1);
        prefs.SetInt("Negative", int.MinValue);
        prefs.SetFloat("VolumeMusic", 42f);
        prefs.SetFloat("Fraction", 0.1f);
        prefs.SetString("Language", "Danish");
        prefs.SetString("Quote", "Slå \"lyd\" fra\n\u00e6\u00f8\u00e5 \U0001F30A");
        // Keys are data, not paths: none of these may reach the file system.
        prefs.SetString("../../escape", "a");
        prefs.SetString("C:\\x/y", "b");
        prefs.SetInt("", 7);
        prefs.SetInt("Deleted", 5);
        prefs.DeleteKey("Deleted");
        Assert.True(prefs.Save());

        var again = Preferences.Open(path);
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
        Assert.Equal(PreferenceKind.Real, again.GetKind("VolumeMusic"));
        Assert.Equal(PreferenceKind.Integer, again.GetKind("Area1Level3Completed"));
        Assert.Equal(["preferences.json"], dir.Files());
        Assert.Contains("\"version\": 1", File.ReadAllText(path));

        again.DeleteAll();
        Assert.True(again.Save());
        Assert.Empty(Preferences.Open(path).Keys);
    }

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
        var memory = Preferences.InMemory();
        write(memory);
        Assert.Equal(expected, read(memory));

        var file = Preferences.Open(dir["p.json"]);
        write(file);
        file.Save();
        Assert.Equal(expected, read(Preferences.Open(dir["p.json"])));
    }

    public static TheoryData<byte[]> DamagedFiles => new()
    {
        Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"GameOpenedFirstTime\": {\"int\": 1}"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("[1, 2]"),
        Encoding.UTF8.GetBytes("{\"values\": {}}"),
        Encoding.UTF8.GetBytes("{\"version\": 7, \"values\": {\"FromTheFuture\": {\"int\": 1}}}"),
        Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": \"1\"}}}"),
        Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": 1.5}}}"),
        Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": 1, \"text\": \"x\"}}}"),
        new byte[] { 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_from_defaults(byte[] content)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string path = dir["preferences.json"];
        File.WriteAllBytes(path, content);

        var prefs = Preferences.Open(path);
        Assert.Empty(prefs.Keys);
        Assert.Equal(100, prefs.GetInt("VolumeMusic", 100));
        Assert.Single(log.Of(LogLevel.Warning));
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(aside, log.Lines[0].Message);

        prefs.SetInt("GameOpenedFirstTime", 1);
        Assert.True(prefs.Save());
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(1, Preferences.Open(path).GetInt("GameOpenedFirstTime"));

        // A second damaged file in the same second must not replace the first one kept aside.
        File.WriteAllBytes(path, content);
        Preferences.Open(path);
        Assert.Equal(2, Directory.GetFiles(dir.Path, "preferences.json.damaged-*").Length);
    }

    [Fact]
    public void Saving_creates_missing_folders_and_leaves_only_the_file()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string path = Path.Combine(dir.Path, "a", "b", "preferences.json");
        var prefs = Preferences.Open(path);
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.False(prefs.HasUnsavedChanges);

        prefs.SetInt("x", 1);
        Assert.True(prefs.HasUnsavedChanges);
        Assert.True(prefs.Save());
        prefs.SetInt("x", 2);
        Assert.True(prefs.Save());

        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal(["preferences.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Equal(2, Preferences.Open(path).GetInt("x"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_unwritable_location_logs_an_error_and_keeps_the_values()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // A file where the folder should be: fails for every user, root included.
        File.WriteAllText(dir["blocker"], "not a folder");
        var prefs = Preferences.Open(Path.Combine(dir["blocker"], "preferences.json"));
        prefs.SetInt("VolumeMusic", 80);

        Assert.False(prefs.Save());
        Assert.Single(log.Of(LogLevel.Error));
        Assert.Equal(80, prefs.GetInt("VolumeMusic"));
        Assert.True(prefs.HasUnsavedChanges);
        Assert.Equal(["blocker"], dir.Files());
    }

    [Fact]
    public void Values_that_cannot_be_written_are_refused_with_an_error_and_saving_still_works()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var prefs = Preferences.Open(dir["p.json"]);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.PositiveInfinity);
        prefs.SetString("lone\uD800", "x");
        prefs.SetString("ok", "lone\uDC00");
        prefs.SetInt("kept", 1);

        Assert.Equal(4, log.Of(LogLevel.Error).Count());
        Assert.Equal(["kept"], prefs.Keys);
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
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = platform switch { "linux-xdg" => "/data", "linux-relative-xdg" => "data", _ => null },
            ["HOME"] = platform == "linux-no-home" ? null : "/home/p",
        };
        string home = platform switch { "mac" => "/Users/p", "linux-no-home" => "", _ => "/home/p" };
        string? path = PreferencesLocation.DefaultPath(false, platform == "mac", k => env.GetValueOrDefault(k), "", home);
        Assert.Equal(expected?.Replace('/', Path.DirectorySeparatorChar), path?.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void The_static_front_uses_the_store_the_host_set()
    {
        var previous = Prefs.Current;
        try
        {
            var store = Preferences.InMemory();
            Prefs.Current = store;
            Prefs.SetInt("VolumeSFX", 100);
            Prefs.SetFloat("VolumeMusic", 30f);
            Prefs.SetString("Language", "English");
            Assert.Equal(30, store.GetInt("VolumeMusic"));
            Assert.True(Prefs.HasKey("VolumeSFX"));
            Prefs.DeleteAll();
            Prefs.Save();
            Assert.Empty(store.Keys);
            Assert.NotSame(store, Prefs.UseInMemory());
        }
        finally
        {
            Prefs.Current = previous;
        }
    }
}
