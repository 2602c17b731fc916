/*
 * Loads the busy scene, gives its crowd keeper the wanted count and steps until the sea has
 * filled, all before any frame is timed. Setup presses two keys and does not release them.
 */
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Spawning;

namespace Tidelight.Bench;

/// <summary>One headless frame of the busiest wave with its crowd kept at 200, 400 and 800 demons and spirits.</summary>
[MemoryDiagnoser]
public class CrowdScaleBenchmarks
{
    [Params(200, 400, 800)]
    public int Characters;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        GameRandom.Seed(1);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(WavesScene.BusyName);
        host.Step();
        var keeper = host.World.Objects.FindFirst<CrowdKeeper>() ?? throw new InvalidOperationException("No crowd keeper in the scene");
        keeper.count = Characters;
        host.Input.Press(Key.D);
        host.Input.Press(Key.Left);
        // Bigger crowds get a longer warm-up: 240 frames (4 seconds) plus Characters / perFrame
        // more.
        host.Step(240 + Characters / keeper.perFrame);
        // Three quarters is enough: 800 needs 600. Below that Setup throws, since a thin crowd
        // would give a misleadingly low time.
        if (CurrentCharacterList.currentCharacters.Count < Characters * 3 / 4)
            throw new InvalidOperationException($"The crowd did not fill the sea: {CurrentCharacterList.currentCharacters.Count} of {Characters}");
    }

    [Benchmark(Description = "busiest wave, one frame")]
    public void Frame() => host.Step();
}
