using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;

namespace Tidelight.Bench;

/// <summary>
/// One headless frame of the harbour kept at 50 floating spirits, the boat among them: the spirits' trigger volumes
/// overlap the boat's reach every physics step. In steady play a frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class HarbourFrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        GameRandom.Seed(1);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(HarbourScene.BusyName);
        host.Step(600);
        if (CurrentCharacterList.currentCharacters.Count < 20) throw new InvalidOperationException("The harbour did not fill with spirits");
    }

    [Benchmark(Description = "busy harbour, one frame")]
    public void Frame() => host.Step();
}
