using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;

namespace Tidelight.Bench;

/// <summary>
/// One whole level headless at a fixed 60 Hz, the bot playing both roles from the first frame to the result: the time
/// it takes, against the minutes of play it simulates (printed once per level, as a multiple of real time).
/// </summary>
[MemoryDiagnoser]
public class LevelPlaythroughBenchmarks
{
    /// <summary>Every shipped level, as the level files give them.</summary>
    public static IEnumerable<string> Levels => LevelCatalogue.Shipped.SceneNames;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "0-1";

    private static readonly HashSet<string> Reported = [];

    [Benchmark]
    public int PlayToTheEnd()
    {
        using var host = new HeadlessHost(1f / 60f);
        Prefs.UseInMemory();
        GameRandom.Seed(5);
        GameScenes.Register(host.World.Scenes);
        Autoplay.Of(host.World).Roles = AutoplayRoles.Both;
        host.World.Scenes.Load(Level);
        host.Step();
        var result = Find.First<ResultOverlay>()!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (!result.shown && frames < 60 * 60 * 20)
        {
            host.Step();
            frames++;
        }
        if (Reported.Add(Level))
            Console.WriteLine($"// {Level}: {(result.won ? "won" : "lost")} after {frames / 60f:0} s of play, {frames / 60.0 / clock.Elapsed.TotalSeconds:0}x real time");
        // Disposing the host shuts its world down, emptying the level's shared counts and registries for the next run.
        return frames;
    }
}
