using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Bench;

/// <summary>One whole headless frame of a busy scene: the cost of the loop itself and of every-frame hooks.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost();
        host.LoadNow("Bench", _ =>
        {
            for (int i = 0; i < Components; i++) new GameObject($"Bobber {i}").AddComponent<Bobber>().angle = i;
        });
        // Let the first-frame hooks and any warm-up work settle so only steady frames are measured.
        host.Step(10);
    }

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>A component with a trivial every-frame hook, standing in for game behaviour.</summary>
    private sealed class Bobber : Component
    {
        public float angle;
        public float height;

        protected internal override void OnUpdate()
        {
            angle += Time.Delta;
            height = MathF.Sin(angle);
        }
    }
}
