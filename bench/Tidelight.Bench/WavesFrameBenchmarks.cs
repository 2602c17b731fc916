using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;

namespace Tidelight.Bench;

/// <summary>
/// One headless frame of the busiest wave: 200 demons and spirits alive (walkers and chargers hunting, spirits
/// floating and fleeing), the beam turning and burning them, the boat rowing; all game logic, physics and navigation.
/// </summary>
[MemoryDiagnoser]
public class WavesFrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        GameRandom.Seed(1);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(WavesScene.BusyName);
        host.Input.Press(Key.D);
        host.Input.Press(Key.Left);
        host.Step(240);
        if (CurrentCharacterList.currentCharacters.Count < 150) throw new InvalidOperationException("The crowd did not fill the sea");
    }

    [Benchmark(Description = "busiest wave, one frame")]
    public void Frame() => host.Step();
}
