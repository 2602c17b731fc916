using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Progression;

/// <summary>A world with the game's scenes (the shipped levels, or the ones named), an empty store and the log and events heard.</summary>
internal sealed class ProgressionFixture : IDisposable
{
    public ProgressionFixture(params string[] levelFiles)
    {
        EventBus.ResetForTests();
        Host = new HeadlessHost();
        Prefs.UseInMemory();
        GameScenes.Register(Host.World.Scenes, levelFiles.Length > 0 ? LevelCatalogue.FromFileNames(levelFiles) : null);
        Log.LineWritten += OnLine;
        EventBus.AddListener<BaseEvent>(OnEvent, true);
    }

    public HeadlessHost Host { get; }

    public List<LogEntry> Lines { get; } = [];

    public List<BaseEvent> Events { get; } = [];

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>Every level of the five areas' four places, as files named area-level.</summary>
    public static string[] AllTwenty => [.. Enumerable.Range(0, 5).SelectMany(a => Enumerable.Range(0, 4).Select(l => $"{a}-{l}.json"))];

    public static void Win(int area, int level, int spirits = 1, int demons = 1) => SaveLoadContext.SaveLevelProgress(area, level, spirits, demons, won: true);

    /// <summary>Loads the scene and runs its first frame (creation, then the first-frame hooks).</summary>
    public void Open(string scene)
    {
        Host.World.Scenes.Load(scene);
        Host.Step();
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Host.Dispose();
        EventBus.ResetForTests();
    }

    private void OnLine(LogEntry entry) => Lines.Add(entry);

    private void OnEvent(object? sender, BaseEvent e) => Events.Add(e);
}
