using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Navigation;

/// <summary>
/// The walkable sea of the current world: a rectangle of world x/z minus the enabled <see cref="NavObstacle"/>s,
/// each kept clear by the radius of the agent asking. Rebuilt lazily when obstacles appear, vanish, move or
/// change shape.
/// </summary>
public sealed class NavigationSurface : IWorldSystem
{
    private readonly List<NavObstacle> obstacles = [];
    private readonly List<(Matrix4x4 Pose, int ShapeVersion)> seenPoses = [];
    private readonly Dictionary<int, NavGraph> graphs = [];
    private readonly Snapshot snapshot = new();
    private NavRect bounds = new(-1000f, -1000f, 1000f, 1000f);
    private int snapshotVersion = -1;

    /// <summary>The surface of <paramref name="world"/>, created on first use.</summary>
    public static NavigationSurface Of(GameWorld world) => world.GetSystem<NavigationSurface>() ?? world.AddSystem(new NavigationSurface());

    /// <summary>The surface of the current world, created on first use.</summary>
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    public static NavigationSurface Current => Of(GameWorld.Current);
#pragma warning restore RS0030

    /// <summary>The walkable rectangle; agents keep their radius inside it.</summary>
    public NavRect Bounds
    {
        get => bounds;
        set
        {
            if (bounds == value) return;
            bounds = value;
            Version++;
        }
    }

    /// <summary>Changes whenever the walkable area changes; agents re-plan when it does.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<NavObstacle> Obstacles => obstacles;

    private readonly List<NavAgent> agents = [];

    internal void AddAgent(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        agents.Remove(agent);
        agent.crowdSlot = -1;
    }

    /// <summary>True when a round rock's edge, grown by <paramref name="reach"/>, lies at the right hand of a body at <paramref name="at"/> going <paramref name="forward"/>.</summary>
    internal bool RockAtRight(Vector2 at, Vector2 forward, float reach)
    {
        if (snapshotVersion != Version) TakeSnapshot();
        var right = new Vector2(forward.Y, -forward.X);
        for (int i = 0; i < rockCount; i++)
        {
            var rel = new Vector2(rocks[i].X, rocks[i].Y) - at;
            float d = rel.Length();
            if (d - rocks[i].Z <= reach && Vector2.Dot(rel, right) > 0.3f * d) return true;
        }
        return false;
    }

    private readonly CrowdGrid crowd = new();
    private Vector3[] rocks = new Vector3[4]; // round obstacles: centre x, centre z, radius
    private int rockCount;

    /// <summary>
    /// The velocity <paramref name="agent"/>, a body at <paramref name="at"/>, steers instead of
    /// <paramref name="preferred"/> so as to slip past the bodies it touches (see <see cref="LocalAvoidance"/>).
    /// </summary>
    internal Vector2 Avoid(NavAgent agent, long frame, Vector2 at, Vector2 preferred)
    {
        if (crowd.BuiltFrame != frame)
        {
            if (snapshotVersion != Version) TakeSnapshot();
            crowd.Build(agents, frame);
        }
        return LocalAvoidance.Steer(crowd, rocks.AsSpan(0, rockCount), agent.crowdSlot, at, agent.Radius, preferred);
    }

    /// <summary>
    /// The nearest enabled agent other than <paramref name="self"/> in front of <paramref name="at"/> (along
    /// <paramref name="forward"/>) whose edge is within <paramref name="reach"/> of the point; null when none is.
    /// </summary>
    internal NavAgent? AgentAhead(NavAgent self, Vector2 at, Vector2 forward, float reach)
    {
        NavAgent? best = null;
        float bestDistance = float.MaxValue;
        foreach (var other in agents)
        {
            if (ReferenceEquals(other, self) || !other.IsActiveAndEnabled) continue;
            var p = other.Transform.Position;
            var rel = new Vector2(p.X, p.Z) - at;
            float d = rel.Length();
            if (d > reach + other.Radius || d >= bestDistance || Vector2.Dot(rel, forward) <= 0f) continue;
            best = other;
            bestDistance = d;
        }
        return best;
    }

    internal void Add(NavObstacle obstacle)
    {
        if (obstacles.Contains(obstacle)) return;
        obstacles.Add(obstacle);
        seenPoses.Add((obstacle.Transform.LocalToWorld, obstacle.ShapeVersion));
        Version++;
    }

    internal void Remove(NavObstacle obstacle)
    {
        int i = obstacles.IndexOf(obstacle);
        if (i < 0) return;
        obstacles.RemoveAt(i);
        seenPoses.RemoveAt(i);
        Version++;
    }

    /// <summary>Notices obstacles that moved or changed shape since the last look (cheap: one matrix per obstacle).</summary>
    public void Refresh()
    {
        bool changed = false;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (!o.IsAlive) continue;
            var pose = o.Transform.LocalToWorld;
            if (pose == seenPoses[i].Pose && o.ShapeVersion == seenPoses[i].ShapeVersion) continue;
            seenPoses[i] = (pose, o.ShapeVersion);
            changed = true;
        }
        if (changed) Version++;
    }

    // Once a frame, before the every-frame hooks, so agents see moved obstacles in the same frame.
    void IWorldSystem.Input(Input.InputState input) => Refresh();

    internal NavGraph Graph(float radius)
    {
        Refresh();
        int key = (int)MathF.Round(MathF.Max(0f, radius) * 100f);
        if (!graphs.TryGetValue(key, out var graph))
        {
            graph = new NavGraph(key / 100f);
            graphs[key] = graph;
        }
        if (graph.BuiltVersion != Version)
        {
            if (snapshotVersion != Version) TakeSnapshot();
            graph.Build(snapshot, Version);
        }
        return graph;
    }

    // Graphs for agents kept to a narrower rectangle than the surface's: one a radius, rebuilt when the rectangle changes.
    private readonly Dictionary<int, (NavRect Within, NavGraph Graph)> boundedGraphs = [];

    private NavGraph Graph(float radius, NavRect within)
    {
        Refresh();
        int key = (int)MathF.Round(MathF.Max(0f, radius) * 100f);
        var area = new NavRect(MathF.Max(bounds.MinX, within.MinX), MathF.Max(bounds.MinZ, within.MinZ),
            MathF.Min(bounds.MaxX, within.MaxX), MathF.Min(bounds.MaxZ, within.MaxZ));
        bool fresh = !boundedGraphs.TryGetValue(key, out var entry);
        if (fresh) entry = (area, new NavGraph(key / 100f));
        if (fresh || entry.Within != area || entry.Graph.BuiltVersion != Version)
        {
            if (snapshotVersion != Version) TakeSnapshot();
            entry.Graph.Build(snapshot, Version, area);
            boundedGraphs[key] = (area, entry.Graph);
        }
        return entry.Graph;
    }

    private void TakeSnapshot()
    {
        snapshotVersion = Version;
        snapshot.Bounds = bounds;
        snapshot.Count = 0;
        int capacity = 0;
        foreach (var o in obstacles) capacity += o.OutlineCapacity;
        snapshot.Ensure(obstacles.Count, capacity);
        int at = 0;
        foreach (var o in obstacles)
        {
            if (!o.IsAlive) continue;
            int n = o.WorldOutline(o.Transform.LocalToWorld, snapshot.Points.AsSpan(at), out float circle);
            int i = snapshot.Count++;
            snapshot.Start[i] = at;
            snapshot.Length[i] = n;
            snapshot.CircleRadius[i] = o.Shape == NavObstacleShape.Circle ? circle : -1f;
            at += n;
        }
        rockCount = 0;
        for (int i = 0; i < snapshot.Count; i++)
        {
            if (snapshot.CircleRadius[i] < 0f) continue;
            if (rockCount == rocks.Length) Array.Resize(ref rocks, rocks.Length * 2);
            var c = snapshot.Points[snapshot.Start[i]];
            rocks[rockCount++] = new Vector3(c.X, c.Y, snapshot.CircleRadius[i]);
        }
    }

    /// <summary>True when an agent of <paramref name="radius"/> may stand at world x/z of <paramref name="position"/>.</summary>
    public bool IsWalkable(Vector3 position, float radius = 0f) => Graph(radius).Walkable(new Vector2(position.X, position.Z));

    /// <summary>The nearest point where an agent of <paramref name="radius"/> may stand; y is kept.</summary>
    public Vector3 NearestWalkable(Vector3 position, float radius = 0f)
    {
        var p = Graph(radius).NearestWalkable(new Vector2(position.X, position.Z));
        return new Vector3(p.X, position.Y, p.Y);
    }

    /// <summary>True when the straight way from a to b is blocked for an agent of <paramref name="radius"/> (as a ray that hits).</summary>
    public bool Raycast(Vector3 from, Vector3 to, float radius = 0f) =>
        !Graph(radius).SegmentClear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));

    /// <summary>
    /// Plans a path for an agent of <paramref name="radius"/>; <paramref name="corners"/> gets world x/z corners
    /// (start first) at the height of <paramref name="from"/>. Returns false when the goal cannot be reached, in
    /// which case the path ends at the reachable point nearest to it.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, float radius, List<Vector3> corners) => Plan(Graph(radius), from, to, corners);

    /// <summary>
    /// As <see cref="CalculatePath(Vector3, Vector3, float, List{Vector3})"/>, for an agent that may only go within
    /// <paramref name="within"/> (and the surface's own bounds), keeping its radius inside it.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, float radius, NavRect within, List<Vector3> corners) =>
        Plan(Graph(radius, within), from, to, corners);

    private bool Plan(NavGraph graph, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var buffer = pathBuffer;
        bool reached = graph.FindPath(graph.NearestWalkable(new Vector2(from.X, from.Z)), graph.NearestWalkable(new Vector2(to.X, to.Z)), buffer);
        corners.Clear();
        foreach (var c in buffer) corners.Add(new Vector3(c.X, from.Y, c.Y));
        return reached;
    }

    private readonly List<Vector2> pathBuffer = [];

    /// <summary>The obstacles' world outlines before inflation, flat, rebuilt with the surface.</summary>
    internal sealed class Snapshot
    {
        public NavRect Bounds;
        public int Count;
        public Vector2[] Points = new Vector2[16];
        public int[] Start = new int[4];
        public int[] Length = new int[4];
        public float[] CircleRadius = new float[4];

        public void Ensure(int count, int points)
        {
            if (Start.Length < count)
            {
                Start = new int[count * 2];
                Length = new int[count * 2];
                CircleRadius = new float[count * 2];
            }
            if (Points.Length < points) Points = new Vector2[points * 2];
        }
    }
}
