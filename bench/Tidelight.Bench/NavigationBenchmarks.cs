/*
 * Times path searches, agents following paths and graph rebuilds on one seeded obstacle field.
 * Setup runs one search and three frames at the end, so that first-use work falls outside the
 * timings. The benchmarks share that surface, and the two that search also reuse one path list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Navigation;

namespace Tidelight.Bench;

/// <summary>Path requests and path following on a 200 × 200 sea with 30 obstacles.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private HeadlessHost host = null!;
    private NavigationSurface surface = null!;
    private readonly List<Vector3> path = [];
    private readonly List<NavAgent> agents = [];

    [GlobalSetup]
    public void Setup()
    {
        // A frame this short keeps the agents walking for the whole run; the work per frame does not depend on it.
        host = new HeadlessHost(1e-5f);
        surface = NavigationSurface.Current;
        surface.Bounds = new NavRect(-100f, -100f, 100f, 100f);
        var random = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("obstacle " + i);
            // Centres stay within 80 of the middle and circle radii below 8, so circles end short
            // of the agents' starting rows, at z -93.5 or lower.
            go.Transform.Position = new Vector3(random.NextSingle() * 160f - 80f, 0f, random.NextSingle() * 160f - 80f);
            go.Transform.Rotation = Rotations.FromEuler(0f, random.NextSingle() * 360f, 0f);
            var o = go.AddComponent<NavObstacle>();
            if (i % 2 == 0) o.SetCircle(2f + random.NextSingle() * 6f);
            else o.SetBox(new Vector3(3f + random.NextSingle() * 12f, 1f, 2f + random.NextSingle() * 4f));
        }
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("agent " + i);
            // Integer division puts twenty agents in a row: agent 47 has column 7 and row 2, so it
            // starts at (-94.5, -97) and heads for (88, 93).
            go.Transform.Position = new Vector3(-98f + i % 20 * 0.5f, 0f, -98f + i / 20 * 0.5f);
            var agent = go.AddComponent<NavAgent>();
            agent.SetDestination(new Vector3(95f - i % 20, 0f, 95f - i / 20));
            agents.Add(agent);
        }
        surface.CalculatePath(new Vector3(-95f, 0f, -95f), new Vector3(95f, 0f, 95f), 0.5f, path);
        host.Step(3);
    }

    [Benchmark(Description = "path request corner to corner, 30 obstacles")]
    public int PathRequest()
    {
        surface.CalculatePath(new Vector3(-95f, 0f, -95f), new Vector3(95f, 0f, 95f), 0.5f, path);
        return path.Count;
    }

    [Benchmark(Description = "one frame, 200 agents following paths")]
    public void AgentsFrame() => host.Step();

    [Benchmark(Description = "obstacle graph rebuild, 30 obstacles")]
    public int Rebuild()
    {
        var first = surface.Obstacles[0];
        first.Radius = first.Radius; // marks the outline changed
        // The rebuild happens within this request, so the figure includes a search like the one in
        // PathRequest; the difference between the two is the rebuild's cost. The radius keeps its
        // value, so each run rebuilds the same graph.
        surface.CalculatePath(new Vector3(-95f, 0f, -95f), new Vector3(95f, 0f, 95f), 0.5f, path);
        return path.Count;
    }
}
