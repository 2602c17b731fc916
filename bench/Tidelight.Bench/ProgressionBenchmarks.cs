using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Level;
using Tidelight.Game.Progression;

namespace Tidelight.Bench;

/// <summary>
/// Going from a level to the map or the tapestry: the new scene built, its first frame run and its UI drawn, with 0-0
/// and 0-1 won (so the map grows a path to 0-2 and the tapestry sews both pieces). Each run starts in level 0-1.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class SceneEntryBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<UiDrawCommand> commands = new(8192);

    [Params(SceneChangeContext.LevelSelect, SceneChangeContext.Tapestry)]
    public string Scene { get; set; } = SceneChangeContext.LevelSelect;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        GameScenes.Register(host.World.Scenes);
    }

    [IterationSetup]
    public void FromALevel()
    {
        Prefs.UseInMemory();
        SaveLoadContext.SaveLevelProgress(0, 0, 1, 1, won: true);
        SaveLoadContext.SaveLevelProgress(0, 1, 3, 5, won: true);
        host.World.Scenes.Load("0-1");
        host.Step(2);
    }

    [Benchmark(Description = "from a level to the first frame")]
    public void Enter()
    {
        host.World.Scenes.Load(Scene);
        host.Step();
        commands.Clear();
        UiSystem.Of(host.World).Collect(commands);
    }
}

/// <summary>A frame of the map while the path grows and of the tapestry while its view glides to a piece being sewn.</summary>
[MemoryDiagnoser]
public class ProgressionFrameBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<UiDrawCommand> commands = new(8192);
    private TapestryScrollView? view;
    private bool flip;

    [Params(SceneChangeContext.LevelSelect, SceneChangeContext.Tapestry)]
    public string Scene { get; set; } = SceneChangeContext.LevelSelect;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        GameScenes.Register(host.World.Scenes);
        Prefs.UseInMemory();
        SaveLoadContext.SaveLevelProgress(0, 0, 1, 1, won: true);
        SaveLoadContext.SaveLevelProgress(0, 1, 3, 5, won: true);
        host.World.Scenes.Load(Scene);
        host.Step();
        // Long enough that the path is still growing, and the pieces still being sewn, however long the run.
        if (Find.First<LevelSelectCamera>() is { } map) map.drawPathTime = 1e7f;
        if (Find.First<TapestryRevealingContext>() is { } revealing) revealing.animationDuration = 1e7f;
        view = Find.First<TapestryScrollView>();
        // Past the first piece, into the second one's sewing, which now lasts.
        host.StepSeconds(5.5f);
    }

    [Benchmark(Description = "one frame, drawn")]
    public void Frame()
    {
        // The view is sent to and fro, so it is always gliding.
        if (view is not null) view.horizontalNormalizedPosition = (flip = !flip) ? 0.05f : 0f;
        host.Step();
        commands.Clear();
        UiSystem.Of(host.World).Collect(commands);
    }
}
