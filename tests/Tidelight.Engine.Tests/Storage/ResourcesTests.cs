/*
 * Exercises the static Resources store from both sides: data assets registered in code and text
 * files read from a folder. Because Resources is shared by the whole process, the constructor
 * empties it and points TextRoot at a Resources folder inside a fresh temp folder, and Dispose
 * undoes both. Files placed beside that folder play the part of content a load must not reach. A
 * LogCapture opened in the test body tells a silent null from one that came with a warning.
 */
using System.Text;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;

namespace Tidelight.Engine.Tests.Storage;

[Collection(ProcessWide.Name)]
public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string savedRoot = Resources.TextRoot;
    private readonly TempFolder dir = new();

    public ResourcesTests()
    {
        Resources.Clear();
        Directory.CreateDirectory(dir["Resources"]);
        Resources.TextRoot = dir["Resources"];
    }

    public void Dispose()
    {
        Resources.Clear();
        Resources.TextRoot = savedRoot;
        dir.Dispose();
    }

    private sealed class LevelAsset
    {
        public int totalSpirits;
        public List<string> lines = [];
    }

    [Fact]
    public void Data_assets_are_built_once_and_shared_and_missing_ones_read_as_null()
    {
        using var log = new LogCapture();
        int built = 0;
        Resources.Register("LevelData/1-3", () => { built++; return new LevelAsset { totalSpirits = 5 }; });

        var first = Resources.Load<LevelAsset>("LevelData/1-3");
        // The change is made to the loaded instance itself; the next load must return that same
        // object, so callers share one mutable asset.
        first!.lines.Add("changed");
        Assert.Same(first, Resources.Load<LevelAsset>("LevelData/1-3"));
        Assert.Equal(1, built);
        Assert.Equal(5, first.totalSpirits);

        Assert.Null(Resources.Load<LevelAsset>("LevelData/9-9"));
        Assert.Null(Resources.Load<LevelAsset>(null));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Unusable_data_assets_log_a_warning_and_read_as_null()
    {
        using var log = new LogCapture();
        // The factory's exception has to become a warning and a null. The second entry exists but
        // has the wrong type for LevelAsset, and still loads as a string afterwards.
        Resources.Register("broken", new Func<LevelAsset>(() => throw new InvalidOperationException("bad data")));
        Resources.Register("text", "not a level");

        Assert.Null(Resources.Load<LevelAsset>("broken"));
        Assert.Null(Resources.Load<LevelAsset>("text"));
        Assert.Equal("not a level", Resources.Load<string>("text"));
        Assert.Equal(2, log.Of(LogLevel.Warning).Count());
    }

    [Fact]
    public void Text_resources_are_read_from_the_folder_and_never_from_outside_it()
    {
        // UTF8Encoding(true) writes a byte order mark. The expected text has no mark but keeps its
        // newline, so loading strips the one and leaves the other.
        File.WriteAllText(dir["Resources/commit.txt"], "abc123\n", new UTF8Encoding(true));
        Directory.CreateDirectory(dir["Resources/sub"]);
        File.WriteAllText(dir["Resources/sub/x.txt"], "Slå");
        File.WriteAllText(dir["secret.txt"], "outside");
        File.WriteAllBytes(dir["Resources/bad.txt"], [0x61, 0xFF, 0xFE]);
        using var log = new LogCapture();

        Assert.Equal("abc123\n", Resources.LoadText("commit.txt"));
        Assert.Equal("Slå", Resources.LoadText("sub/x.txt"));
        Assert.Null(Resources.LoadText("branch.txt"));
        Assert.Null(Resources.LoadText(""));
        Assert.Empty(log.Lines);

        // Five loads return null but four warnings are counted, so one of them is refused
        // silently; the total does not say which.
        Assert.Null(Resources.LoadText("bad.txt"));
        Assert.Null(Resources.LoadText("../secret.txt"));
        Assert.Null(Resources.LoadText("sub/../../secret.txt"));
        Assert.Null(Resources.LoadText(dir["secret.txt"]));
        Assert.Null(Resources.LoadText("sub"));
        Assert.Equal(4, log.Of(LogLevel.Warning).Count());
    }
    [Fact]
    public void Links_are_followed_only_inside_the_folder_and_only_regular_files_are_read()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(dir["secret.txt"], "outside");
        Directory.CreateDirectory(dir["elsewhere"]);
        File.WriteAllText(dir["Resources/commit.txt"], "abc123");
        // A relative link target is resolved from the link's own folder, so this one stays inside
        // Resources while the next two lead out.
        File.CreateSymbolicLink(dir["Resources/alias.txt"], "commit.txt");
        File.CreateSymbolicLink(dir["Resources/escape.txt"], dir["secret.txt"]);
        File.CreateSymbolicLink(dir["Resources/outside"], dir["elsewhere"]);
        File.WriteAllText(dir["elsewhere/x.txt"], "outside too");
        SpecialFiles.MakeFifo(dir["Resources/pipe.txt"]);
        using var log = new LogCapture();

        Assert.Equal("abc123", Resources.LoadText("alias.txt"));
        Assert.Null(Resources.LoadText("escape.txt"));
        Assert.Null(Resources.LoadText("outside/x.txt"));
        Assert.Null(SpecialFiles.WithinSeconds(() => Resources.LoadText("pipe.txt")));
        // Warnings come in load order: escape, outside, then pipe at index 2.
        var warnings = log.Of(LogLevel.Warning).Select(l => l.Message).ToArray();
        Assert.Equal(3, warnings.Length);
        Assert.Contains("is a FIFO, not a regular file", warnings[2]);

        // The folder itself may be reached through a link.
        File.CreateSymbolicLink(dir["linked-resources"], dir["Resources"]);
        // The alias resolves to a path under the real folder, not under linked-resources, so
        // containment holds only if the root is resolved as well.
        Resources.TextRoot = dir["linked-resources"];
        Assert.Equal("abc123", Resources.LoadText("alias.txt"));
        Assert.Null(Resources.LoadText("escape.txt"));
    }
}
