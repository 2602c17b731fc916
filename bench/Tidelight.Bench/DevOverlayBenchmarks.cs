using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Devtools;

namespace Tidelight.Bench;

/// <summary>The developer overlay's own cost per frame: a scene holding only it, shown, against the same scene empty.</summary>
[MemoryDiagnoser]
public class DevOverlayBenchmarks
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Overlay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        DeveloperView.Of(host.World).Shown = true;
        host.LoadNow("Bench", _ =>
        {
            new GameObject("Camera");
            if (Overlay) DevBuildGameSceneUI.Build();
        });
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = 60)]
    public void Frame() => host.Step(60);
}
