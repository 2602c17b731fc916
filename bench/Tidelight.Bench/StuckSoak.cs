using System.Globalization;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Navigation;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;

namespace Tidelight.Bench;

/// <summary>
/// Minutes of the busy wave (or another scene) headless at 60 Hz, the players driven as in <see cref="WavesSoak"/>,
/// counting the times a walking demon stood by a rock: it moved less than <see cref="StillWithin"/> metres for more
/// than <see cref="Reported"/> seconds within <see cref="NearRock"/> metres of a rock's edge while it meant to walk
/// (not winding up, dashing or recovering, not attacking or dying, not casting or spawning, at any look of those
/// seconds). "--stuck-soak [MINUTES] [SEED] [SCENE]"; with TIDELIGHT_STUCK_TRACE=1 it prints each standing demon and
/// the bodies round it every quarter second, from 2 s before it was caught.
/// </summary>
public static class StuckSoak
{
    public const float StillWithin = 0.3f;
    public const float Reported = 2f;
    public const float NearRock = 1.5f;
    private const int SampleEvery = 15; // frames: a quarter second

    private sealed class Watch
    {
        public readonly Queue<Vector3> Trail = new();
        public int StillSince = -1;
        public int Resting = -1_000_000; // the last look at which it stood on purpose
        public string Start = "";
        public readonly Queue<string> Recent = new();
    }

    public static void Run(string[] args)
    {
        float minutes = args.Length >= 1 && float.TryParse(args[0], CultureInfo.InvariantCulture, out float m) ? m : 10f;
        int seed = args.Length >= 2 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int s) ? s : 3;
        string scene = args.Length >= 3 ? args[2] : WavesScene.BusyName;
        var host = new HeadlessHost(1f / 60f);
        GameRandom.Seed(seed);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(scene);
        var surface = NavigationSurface.Of(host.World);
        int frames = (int)(minutes * 3600f);
        var watched = new Dictionary<Demon, Watch>();
        var episodes = new List<(float Seconds, string What)>();
        int window = (int)(Reported * 60f / SampleEvery);
        for (int i = 0; i < frames; i++)
        {
            // The seed also shifts when the players change what they hold: the busy wave's course hardly draws on the
            // world's random numbers (its crowd is laid out by a fixed generator), so seeds alone gave one run.
            WavesSoak.Players(host, i + seed * 97);
            host.Step();
            if (i % SampleEvery != 0) continue;
            foreach (var c in CurrentCharacterList.currentCharacters)
            {
                if (c is not Demon demon || c is DemonLurker) continue;
                if (!watched.TryGetValue(demon, out var w)) watched[demon] = w = new Watch();
                var at = demon.Transform.Position;
                w.Trail.Enqueue(at);
                if (w.Trail.Count > window + 1) w.Trail.Dequeue();
                // Casting, still spawning, winding up or recovering at any look of the window (a converter's casts follow one
                // another, a charger stands before and after its dash) is standing on purpose.
                if (demon is DemonConverter { isConverting: true } || CurrentCharacterList.currentlySpawningCharacters.Contains(demon) || !MeansToWalk(demon)) w.Resting = i;
                bool still = w.Trail.Count > window && i - w.Resting > window * SampleEvery && MeansToWalk(demon)
                    && Vector3.Distance(w.Trail.Peek(), at) < StillWithin && NearestRockEdge(surface, at) < NearRock;
                if (still && w.StillSince < 0)
                {
                    w.StillSince = i - window * SampleEvery;
                    w.Start = Describe(surface, demon, i);
                }
                else if (!still && w.StillSince >= 0) Close(w, i, episodes);
                if (Trace)
                {
                    string line = $"    {i / 60f:0.00} {Snapshot(demon)}";
                    if (still && w.Recent.Count > 0)
                    {
                        Console.WriteLine("  ---");
                        while (w.Recent.Count > 0) Console.WriteLine(w.Recent.Dequeue());
                    }
                    if (still) Console.WriteLine(line);
                    else
                    {
                        w.Recent.Enqueue(line);
                        if (w.Recent.Count > window + 1) w.Recent.Dequeue();
                    }
                }
            }
            foreach (var (demon, w) in watched)
                if (!demon.GameObject.IsAlive || !CurrentCharacterList.currentCharacters.Contains(demon))
                    if (w.StillSince >= 0) Close(w, i, episodes);
            var gone = watched.Keys.Where(d => !d.GameObject.IsAlive || !CurrentCharacterList.currentCharacters.Contains(d)).ToList();
            foreach (var d in gone) watched.Remove(d);
        }
        foreach (var w in watched.Values)
            if (w.StillSince >= 0) Close(w, frames, episodes);
        episodes.Sort((a, b) => b.Seconds.CompareTo(a.Seconds));
        int over = episodes.Count(e => e.Seconds > Reported);
        Console.WriteLine($"{scene}, seed {seed}: {minutes} min; demons standing by a rock for more than {Reported} s: {over}; longest {(episodes.Count > 0 ? episodes[0].Seconds : 0f):0.0} s");
        foreach (var (seconds, what) in episodes.Take(15)) Console.WriteLine($"  {seconds,6:0.0} s  {what}");
        host.Dispose();
    }

    private static readonly bool Trace = Environment.GetEnvironmentVariable("TIDELIGHT_STUCK_TRACE") == "1";
    private static readonly List<Vector3> pathScratch = [];

    private static string Snapshot(Demon demon)
    {
        var at = demon.Transform.Position;
        var agent = demon.agent!;
        agent.CopyPath(pathScratch);
        var nextCorner = pathScratch.Count > 1 ? pathScratch[1] - at : Vector3.Zero;
        var body = demon.GetComponent<Tidelight.Engine.Physics.RigidBody>()!;
        var parts = new List<string>();
        foreach (var c in CurrentCharacterList.currentCharacters)
        {
            if (c == demon || Vector3.Distance(c.Transform.Position, at) >= 3f) continue;
            var rel = c.Transform.Position - at;
            float r = c.GetComponent<Tidelight.Engine.Physics.SphereCollider>() is { IsTrigger: false } sc ? sc.Radius : 0f;
            var ov = c is Demon d && d.agent is not null ? d.agent.Velocity : Vector3.Zero;
            var ob = c.GetComponent<Tidelight.Engine.Physics.RigidBody>()?.Velocity ?? Vector3.Zero;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{c.GameObject.Name}({rel.X:0.0},{rel.Z:0.0}) gap {rel.Length() - r - agent.Radius:0.00} want({ov.X:0.0},{ov.Z:0.0}) got({ob.X:0.0},{ob.Z:0.0})"));
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{demon.GameObject.Name} ({at.X:0.00},{at.Z:0.00}) next({nextCorner.X:0.0},{nextCorner.Z:0.0}) want({agent.Velocity.X:0.0},{agent.Velocity.Z:0.0}) got({body.Velocity.X:0.0},{body.Velocity.Z:0.0}) rock {NearestRockEdge(NavigationSurface.Of(demon.World), at) - agent.Radius:0.00} | {string.Join("; ", parts)}");
    }

    private static void Close(Watch w, int frame, List<(float, string)> episodes)
    {
        episodes.Add(((frame - w.StillSince) / 60f, w.Start));
        w.StillSince = -1;
    }

    private static bool MeansToWalk(Demon demon)
    {
        if (!demon.isAlive || demon.isAttacking || !demon.Enabled || demon.agent is not { IsActiveAndEnabled: true } agent || agent.Speed <= 0f) return false;
        if (demon is DemonConverter { isConverting: true }) return false;
        return demon is not DemonCharger charger || charger.demonState == DemonCharger.DemonState.moveToPlayer;
    }

    private static float NearestRockEdge(NavigationSurface surface, Vector3 at)
    {
        float best = float.PositiveInfinity;
        foreach (var o in surface.Obstacles)
        {
            if (!o.IsAlive || o.GameObject.Layer != GameLayers.Rock || o.Shape != NavObstacleShape.Circle) continue;
            var c = o.Transform.Position;
            best = MathF.Min(best, Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(at.X, at.Z)) - o.Radius);
        }
        return best;
    }

    private static string Crowd(Demon demon)
    {
        var at = demon.Transform.Position;
        var v = demon.agent!.Velocity;
        var dir = v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.Zero;
        var parts = new List<string>();
        foreach (var c in CurrentCharacterList.currentCharacters)
        {
            if (c == demon || Vector3.Distance(c.Transform.Position, at) >= 2.5f) continue;
            var rel = c.Transform.Position - at;
            var ov = c is Demon d && d.agent is not null ? d.agent.Velocity : Vector3.Zero;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{c.GameObject.Name}@{rel.Length():0.0} ahead {Vector3.Dot(rel, dir):0.0} v·v {Vector3.Dot(ov, dir):0.0}"));
        }
        return string.Join(", ", parts);
    }

    private static string Describe(NavigationSurface surface, Demon demon, int frame)
    {
        var at = demon.Transform.Position;
        var agent = demon.agent!;
        var dest = agent.Destination;
        var nearest = surface.NearestWalkable(at, agent.Radius);
        return string.Create(CultureInfo.InvariantCulture,
            $"{demon.GameObject.Name} from {frame / 60f:0.0} s at ({at.X:0.00}, {at.Z:0.00}), rock edge {NearestRockEdge(surface, at):0.00} m; " +
            $"path {agent.HasPath} corners {agent.CornerCount} left {agent.RemainingDistance:0.00} to ({dest.X:0.00}, {dest.Z:0.00}); " +
            $"on surface {agent.IsOnSurface}, walkable {surface.IsWalkable(at, agent.Radius)}, nearest open {Vector3.Distance(nearest, at):0.00} m; speed {agent.Velocity.Length():0.00}; near: {Crowd(demon)}");
    }
}
