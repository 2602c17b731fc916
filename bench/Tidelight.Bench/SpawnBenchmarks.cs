using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Spawning;

namespace Tidelight.Bench;

/// <summary>
/// One character of each kind the wave scene spawns, risen from its template and removed again, with a frame after
/// each, as a spawn and a removal cost in play: the scene's waves are stopped, the templates are the level's own (those
/// its spawner prepared when it loaded). The allocated bytes are the spawn's.
/// </summary>
[MemoryDiagnoser]
public class SpawnBenchmarks
{
    private HeadlessHost host = null!;
    private readonly Dictionary<string, Character> templates = new(StringComparer.Ordinal);

    [Params("Walker", "Charger", "Floater", "Runner")]
    public string Kind { get; set; } = "Walker";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        GameRandom.Seed(1);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(WavesScene.Name);
        host.Step();
        var spawner = Find.First<Spawner>()!;
        spawner.Enabled = false;
        foreach (var wave in spawner.waves)
            foreach (var s in wave.spawnables)
                if (s.character is { } c) templates[c.GameObject.Name] = c;
        // Rounds first, so what each copy makes on its first use is made.
        for (int i = 0; i < 200; i++) SpawnAndRemove();
    }

    [Benchmark(Description = "spawn, a frame, remove, a frame")]
    public void SpawnAndRemove()
    {
        var character = EngineObject.Instantiate(templates[Kind], new Vector3(25f, 0f, -20f), Quaternion.Identity);
        host.Step();
        EngineObject.Destroy(character.GameObject);
        host.Step();
    }
}
