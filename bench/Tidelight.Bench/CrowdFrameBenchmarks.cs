using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Content;

namespace Tidelight.Bench;

/// <summary>
/// The CPU side of a frame of the heaviest scene, 300 animated characters and 5 particle systems, without a GPU:
/// the game's update (scripts, animators, particles) and deciding what the camera draws (culling, world matrices).
/// The desktop renderer does the same work and then hands the items to the driver.
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBenchmarks
{
    private HeadlessHost host = null!;
    private RenderRegistry registry = null!;
    private Camera camera = null!;
    private readonly DrawList drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(1);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(ShowcaseScene.CrowdName);
        host.Step(30);
        registry = RenderRegistry.Of(host.World);
        camera = Camera.Main!;
    }

    [Benchmark(Description = "update one frame")]
    public void Update() => host.Step();

    /// <summary>Each frame moves every animated part, so the world matrices are worked out afresh, as in play.</summary>
    [Benchmark(Description = "update and decide the draws")]
    public int UpdateAndBuildDrawList()
    {
        host.Step();
        drawList.Build(registry, camera, 16f / 9f);
        return drawList.OpaqueCount + drawList.AdditiveCount;
    }
}
