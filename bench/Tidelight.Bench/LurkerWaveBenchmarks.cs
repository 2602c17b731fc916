using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;

namespace Tidelight.Bench;

/// <summary>
/// One headless frame of the busiest wave (200 demons and spirits, the beam turning, the boat rowing) as it is and
/// with a quarter of its demons lurkers, which look for cover with a ray whenever the turning beam comes their way.
/// </summary>
[MemoryDiagnoser]
public class LurkerWaveBenchmarks
{
    private HeadlessHost host = null!;

    [Params(WavesScene.BusyName, DemonKindScenes.BusyLurkersName)]
    public string scene = WavesScene.BusyName;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        GameRandom.Seed(1);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(scene);
        host.Input.Press(Key.D);
        host.Input.Press(Key.Left);
        host.Step(240);
        if (CurrentCharacterList.currentCharacters.Count < 150) throw new InvalidOperationException("The crowd did not fill the sea");
        if (scene == DemonKindScenes.BusyLurkersName && Find.All<DemonLurker>().Count < 25) throw new InvalidOperationException("Too few lurkers");
    }

    [Benchmark(Description = "busiest wave, one frame")]
    public void Frame() => host.Step();
}
