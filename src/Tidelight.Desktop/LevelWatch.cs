using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Level;

namespace Tidelight.Desktop;

/// <summary>
/// The level maker's loop (<c>--watch</c>): while a level runs, its file is looked at twice a second, and when it has
/// changed the level is built again from it. In a source tree the file edited is the one under
/// <c>src/Tidelight.Game/content/levels/</c> (copied over the build's copy on each change); elsewhere the build's own
/// <c>Resources/LevelData/</c> copy. A file that fails its checks does not stop the program: the level shows why on
/// screen, and the next good save brings it back.
/// </summary>
internal sealed class LevelWatch
{
    private const float Interval = 0.5f;
    private readonly GameWorld world;
    private float wait;
    private string? watchedScene;
    private string? source;
    private string? target;
    private DateTime stamp;
    private long length;

    public LevelWatch(GameWorld world) => this.world = world;

    /// <summary>After each frame, with the frame's real time.</summary>
    public void Frame(float seconds)
    {
        wait -= seconds;
        if (wait > 0f) return;
        wait = Interval;
        string scene = world.Scenes.Active.Name;
        if (scene != watchedScene) Watch(scene);
        if (source is null) return;
        var info = new FileInfo(source);
        if (!info.Exists || (info.LastWriteTimeUtc == stamp && info.Length == length)) return;
        stamp = info.LastWriteTimeUtc;
        length = info.Length;
        try
        {
            if (target is not null && source != target) File.Copy(source, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"--watch: {source} could not be copied into the build ({e.Message}); the level is not reloaded");
            return;
        }
        Log.Info($"--watch: {Path.GetFileName(source)} changed; building {scene} again");
        world.Scenes.Load(scene);
    }

    private void Watch(string scene)
    {
        watchedScene = scene;
        source = target = null;
        string resource = Path.Combine(Resources.TextRoot, LevelFile.ResourceName(scene));
        if (!File.Exists(resource)) return;
        target = resource;
        source = FindSource(scene) ?? resource;
        var info = new FileInfo(source);
        stamp = info.LastWriteTimeUtc;
        length = info.Length;
        Log.Info($"--watch: watching {source} for changes");
    }

    // The level folder of the source tree the program was built from, if it is there.
    private static string? FindSource(string scene)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Tidelight.Game", "content", "levels", scene + ".json");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
