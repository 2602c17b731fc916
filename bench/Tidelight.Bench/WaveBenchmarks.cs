using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Content;
using Tidelight.Game.Water;

namespace Tidelight.Bench;

/// <summary>
/// The processor's side of the waves for 500 floating objects in one frame, on the harbour's sea (one radial and two
/// linear waves): each object's float step sums the waves twice (where it is, then at the grid point carried there)
/// and the surface normal once for its tilt. <c>Sums</c> is that arithmetic alone; <c>Frame</c> is a whole headless
/// frame of a world holding the 500 floating components and nothing else.
/// </summary>
[MemoryDiagnoser]
public class WaveBenchmarks
{
    private const int Objects = 500;

    private WaterGenerator.RadialWaveParameters[] radial = [];
    private WaterGenerator.LinearWaveParameters[] linear = [];
    private readonly Vector2[] positions = new Vector2[Objects];
    private HeadlessHost host = null!;
    private float t = 12.5f;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost();
        var sea = Models.Sea(new Vector3(-45f, 0f, -36f), 90f, 80f, 128, 128);
        radial = sea.radialWaveParameters;
        linear = sea.linearWaveParameters;
        var random = new Random(3);
        for (int i = 0; i < Objects; i++)
        {
            positions[i] = new Vector2(random.NextSingle() * 80f - 40f, random.NextSingle() * 70f - 35f);
            var go = new GameObject($"floater {i}");
            go.Transform.Position = new Vector3(positions[i].X, 0f, positions[i].Y);
            go.AddComponent<FloatableObject>().twoPointSample = true;
        }
        host.Step(2);
    }

    [Benchmark]
    public float Sums()
    {
        float total = 0f;
        t += 1f / 60f;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var s = WaterGenerator.WaveDisplacement(radial, linear, p, t);
            var gridPoint = new Vector2(p.X - s.X, p.Y - s.Z);
            var final = WaterGenerator.WaveDisplacement(radial, linear, gridPoint, t);
            var normal = WaterGenerator.WaveNormal(radial, linear, new Vector2(p.X + final.X, p.Y + final.Z), t);
            total += final.Y + normal.Y;
        }
        return total;
    }

    [Benchmark]
    public void Frame() => host.Step();
}
