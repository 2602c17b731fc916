using System.Diagnostics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Spawning;

namespace Tidelight.Bench;

/// <summary>
/// Minutes of simulated play of the wave scene, headless at 60 steps a second: the beam sweeping to and fro, the boat
/// rowing in turns, the scene's waves (or the busy variant's crowd). Prints the collections of each generation and the frame times.
/// </summary>
public static class WavesSoak
{
    /// <summary>The players of frame <paramref name="i"/>: every few seconds they change what they hold.</summary>
    public static void Players(HeadlessHost host, int i)
    {
        if (i % 240 == 0) host.Input.Press((i / 240) % 2 == 0 ? Key.D : Key.A);
        if (i % 240 == 200) host.Input.Release((i / 240) % 2 == 0 ? Key.D : Key.A);
        if (i % 300 == 0) host.Input.Press((i / 300) % 3 == 0 ? Key.Right : Key.Left);
        if (i % 300 == 150) host.Input.Release((i / 300) % 3 == 0 ? Key.Right : Key.Left);
    }

    public static void Run(float minutes, string scene = WavesScene.BusyName)
    {
        var host = new HeadlessHost(1f / 60f);
        GameRandom.Seed(3);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(scene);
        host.Step(600);
        int frames = (int)(minutes * 60f * 60f);
        var times = new float[frames];
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        var fullCollections = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            Players(host, i);
            clock.Restart();
            host.Step();
            times[i] = (float)clock.Elapsed.TotalMilliseconds;
            if (GC.CollectionCount(2) - gen2 > fullCollections.Count)
            {
                var info = GC.GetGCMemoryInfo(GCKind.Any);
                fullCollections.Add($"frame {i}: heap {info.HeapSizeBytes / 1024} KB, large objects {info.GenerationInfo[3].SizeAfterBytes / 1024} KB");
            }
        }
        Array.Sort(times);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        foreach (var line in fullCollections) Console.WriteLine("gen2 at " + line);
        Console.WriteLine($"{scene}: {minutes} min simulated ({frames} frames), {CurrentCharacterList.currentCharacters.Count} characters at the end, wave index {Find.First<Spawner>()?.waveIndex}");
        Console.WriteLine($"GC collections: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}");
        Console.WriteLine($"frame ms: median {times[frames / 2]:0.000}, p99 {times[(int)(frames * 0.99)]:0.000}, max {times[^1]:0.000}; allocated {bytes / (double)frames:0} bytes a frame");
    }
}
