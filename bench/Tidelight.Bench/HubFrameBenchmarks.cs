using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;

namespace Tidelight.Bench;

/// <summary>
/// A frame of the hub as it is played: both players walking their copies of the quay (turning back at the ends), the
/// shadows following, the triggers seeing them come and go, and the draws of both halves decided (each camera's
/// culling and world matrices) with the screen's texts laid out. In steady play a frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class HubFrameBenchmarks
{
    private HeadlessHost host = null!;
    private RenderRegistry registry = null!;
    private HubScene.Parts hub = null!;
    private readonly DrawList drawList = new();
    private readonly List<UiDrawCommand> commands = new(256);
    private Camera[] cameras = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        GameRandom.Seed(1);
        GameScenes.Register(host.World.Scenes);
        host.LoadNow("Hub Bench", _ => hub = HubScene.BuildParts());
        registry = RenderRegistry.Of(host.World);
        cameras = [hub.Camera1, hub.Camera2];
        for (int i = 0; i < 600; i++) Frame();
    }

    /// <summary>Player one walks right and player two left for two seconds, then back, over and over.</summary>
    [Benchmark(Description = "hub, both players walking, both halves")]
    public int Frame()
    {
        int phase = frame++ % 240;
        if (phase == 0) { host.Input.Release(Key.A); host.Input.Release(Key.Right); host.Input.Press(Key.D); host.Input.Press(Key.Left); }
        if (phase == 120) { host.Input.Release(Key.D); host.Input.Release(Key.Left); host.Input.Press(Key.A); host.Input.Press(Key.Right); }
        host.Step();
        int drawn = 0;
        foreach (var camera in cameras)
        {
            drawList.Build(registry, camera, 640f / 720f);
            drawn += drawList.OpaqueCount + drawList.AdditiveCount;
        }
        commands.Clear();
        UiSystem.Of(host.World).Collect(commands);
        return drawn + commands.Count;
    }
}
