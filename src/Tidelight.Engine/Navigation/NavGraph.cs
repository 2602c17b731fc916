using System.Numerics;
using static Tidelight.Engine.Navigation.NavGeometry;

namespace Tidelight.Engine.Navigation;

/// <summary>
/// The sea as seen by agents of one radius: obstacles inflated into convex polygons, and a visibility graph
/// between their corners restricted to tangent edges (the only ones a shortest path can use). Paths are A*
/// over that graph, so they come out already taut: no separate smoothing pass is needed.
/// </summary>
internal sealed class NavGraph
{
    /// <summary>
    /// Sides of the polygon that replaces a circle. It encloses the circle, so fewer sides stay
    /// clear of the obstacle but push the corners further out; at 12 they overshoot by about 3.5%.
    /// </summary>
    private const int CircleSides = 12;
    private const int DiscSides = 8;

    private readonly float radius;
    /// <summary>
    /// The surface's rectangle less the agent's radius, so the agent's centre can be tested against
    /// it as a bare point.
    /// </summary>
    private NavRect walkBounds;

    // Inflated polygons: counter-clockwise, flat vertex array.
    private int polyCount;
    private int[] polyStart = [];
    private int[] polyLength = [];
    private Vector4[] polyBox = []; // min x, min z, max x, max z
    private Vector2[] verts = [];
    private Vector2[] normals = []; // outward unit normal of the edge from vertex i to the next one
    /// <summary>
    /// Polygon that owns each vertex, needed to find the vertex's neighbours across the wrap from
    /// last corner to first.
    /// </summary>
    private int[] vertPoly = [];
    /// <summary>
    /// False for corners outside walkBounds or buried in another polygon; they still shape their
    /// outline but get no edges.
    /// </summary>
    private bool[] nodeValid = [];
    private int vertCount;

    // Tangent visibility edges, compressed rows.
    private int[] adjStart = [];
    /// <summary>
    /// Row i runs from adjStart[i] up to, but not including, adjStart[i + 1], with adjCost in step.
    /// After a smaller rebuild the arrays may be longer than the rows in use.
    /// </summary>
    private int[] adjNode = [];
    private float[] adjCost = [];

    // Search state, reused across requests (stamps avoid clearing).
    private float[] gScore = [];
    private int[] parent = [];
    /// <summary>
    /// An entry of seen, closed or goalSeen counts only when it equals the current search number;
    /// where seen differs, gScore and parent hold leftovers.
    /// </summary>
    private int[] seen = [];
    private int[] closed = [];
    private float[] goalCost = [];
    private int[] goalSeen = [];
    // Open nodes by estimated total cost; sized at build time so a search allocates nothing.
    private readonly PriorityQueue<int, float> open = new();
    private int search;

    private Vector2[] hullWork = new Vector2[64];
    /// <summary>
    /// Kept at twice the length of hullWork, because the two sweeps of ConvexHull push up to 2 *
    /// count - 1 points.
    /// </summary>
    private Vector2[] hullScratch = new Vector2[128];

    public NavGraph(float radius) => this.radius = radius;

    /// <summary>
    /// Starts at -1, which differs from the surface's first version of 0, so a new graph is built
    /// on its first request.
    /// </summary>
    public int BuiltVersion { get; private set; } = -1;

    public float Radius => radius;

    /// <summary>
    /// Counts the corners of all polygons, including those nodeValid rules out.
    /// </summary>
    public int NodeCount => vertCount;

    public void Build(NavigationSurface.Snapshot snapshot, int version) => Build(snapshot, version, snapshot.Bounds);

    /// <summary>Builds the graph for agents kept within <paramref name="bounds"/> instead of the snapshot's own.</summary>
    public void Build(NavigationSurface.Snapshot snapshot, int version, NavRect bounds)
    {
        BuiltVersion = version;
        walkBounds = bounds.Inset(radius);
        BuildPolygons(snapshot);
        BuildNodes();
        BuildEdges();
        int n = vertCount + 2;
        if (gScore.Length < n)
        {
            gScore = new float[n];
            parent = new int[n];
            seen = new int[n];
            closed = new int[n];
            goalCost = new float[n];
            goalSeen = new int[n];
            search = 0;
        }
        // Every relaxation queues at most once per edge, plus the start's and the goal's links.
        open.EnsureCapacity(adjNode.Length + 2 * n + 4);
    }

    private void BuildPolygons(NavigationSurface.Snapshot s)
    {
        polyCount = 0;
        vertCount = 0;
        EnsurePolys(s.Count);
        for (int o = 0; o < s.Count; o++)
        {
            int n = 0;
            float circle = s.CircleRadius[o];
            // The snapshot marks boxes and polygons with a negative radius, so a circle of radius
            // 0 still takes this branch.
            if (circle >= 0f)
            {
                var c = s.Points[s.Start[o]];
                // Dividing by the cosine of half a side's angle puts the middle of each side, not
                // its ends, at circle + radius. With 1.5 + 0.5 the corners land at 2 / cos(15°),
                // about 2.07.
                float r = (circle + radius) / MathF.Cos(MathF.PI / CircleSides);
                if (r <= 0f) continue;
                EnsureHull(CircleSides);
                for (int i = 0; i < CircleSides; i++)
                {
                    float a = i * MathF.Tau / CircleSides;
                    hullWork[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
            }
            else
            {
                int count = s.Length[o];
                // Each outline corner becomes an octagon around it, and the hull of all octagons
                // is the outline grown by the radius. An agent of radius 0 needs no growth, so its
                // corners go in unchanged.
                int sides = radius > 0f ? DiscSides : 1;
                float r = radius / MathF.Cos(MathF.PI / DiscSides);
                EnsureHull(count * sides);
                for (int i = 0; i < count; i++)
                {
                    var p = s.Points[s.Start[o] + i];
                    if (sides == 1) hullWork[n++] = p;
                    else
                        for (int k = 0; k < sides; k++)
                        {
                            // The half step turns flat sides towards the x and z axes, so an
                            // axis-aligned box grows by exactly the radius: half width 1 with
                            // radius 0.5 reaches 1 + 0.541 * cos(22.5°) = 1.5.
                            float a = (k + 0.5f) * MathF.Tau / sides;
                            hullWork[n++] = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                        }
                }
            }
            n = ConvexHull(hullWork, n, hullScratch);
            // Fewer than three corners enclose no area, as with a zero-width box and an agent of
            // radius 0, so the obstacle blocks nothing.
            if (n < 3) continue;
            AddPolygon(n);
        }
    }

    private void EnsurePolys(int count)
    {
        if (polyStart.Length >= count) return;
        polyStart = new int[count];
        polyLength = new int[count];
        polyBox = new Vector4[count];
    }

    /// <summary>
    /// Growing discards the contents, so call this before writing any points.
    /// </summary>
    private void EnsureHull(int count)
    {
        if (hullWork.Length >= count) return;
        hullWork = new Vector2[count * 2];
        hullScratch = new Vector2[count * 4];
    }

    /// <summary>
    /// Appends the first n points of hullWork, which must already be a counter-clockwise hull.
    /// Vertex i and normal i together describe the half-plane that Inside and SegmentEnters test,
    /// so both must keep the same index.
    /// </summary>
    private void AddPolygon(int n)
    {
        if (verts.Length < vertCount + n)
        {
            int size = Math.Max(verts.Length * 2, vertCount + n);
            Array.Resize(ref verts, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref vertPoly, size);
        }
        var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var v = hullWork[i];
            var e = hullWork[(i + 1) % n] - v;
            verts[vertCount + i] = v;
            // Counter-clockwise in (x, z): the outside of an edge lies to its right.
            normals[vertCount + i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
            vertPoly[vertCount + i] = polyCount;
            box = new Vector4(MathF.Min(box.X, v.X), MathF.Min(box.Y, v.Y), MathF.Max(box.Z, v.X), MathF.Max(box.W, v.Y));
        }
        polyStart[polyCount] = vertCount;
        polyLength[polyCount] = n;
        polyBox[polyCount] = box;
        polyCount++;
        vertCount += n;
    }

    private void BuildNodes()
    {
        if (nodeValid.Length < vertCount) nodeValid = new bool[verts.Length];
        for (int i = 0; i < vertCount; i++)
        {
            var v = verts[i];
            bool ok = v.X >= walkBounds.MinX && v.X <= walkBounds.MaxX && v.Y >= walkBounds.MinZ && v.Y <= walkBounds.MaxZ;
            // Inside ignores the skin, so a corner that merely touches another outline stays
            // usable.
            for (int p = 0; ok && p < polyCount; p++)
                if (p != vertPoly[i] && Inside(p, v)) ok = false;
            nodeValid[i] = ok;
        }
    }

    private void BuildEdges()
    {
        // Found edges go into a flat pair list first, then into rows; buffers are kept for the next rebuild.
        int pairs = 0;
        for (int i = 0; i < vertCount; i++)
        {
            if (!nodeValid[i]) continue;
            for (int j = i + 1; j < vertCount; j++)
            {
                if (!nodeValid[j]) continue;
                if (vertPoly[i] == vertPoly[j])
                {
                    // The polygon is convex, so joining corners that are not neighbours would cut
                    // through its inside.
                    if (!Adjacent(i, j)) continue;
                }
                else if (!Tangent(i, verts[j]) || !Tangent(j, verts[i])) continue;
                if (!SegmentClear(verts[i], verts[j])) continue;
                if (pairs == pairFrom.Length)
                {
                    Array.Resize(ref pairFrom, Math.Max(256, pairs * 2));
                    Array.Resize(ref pairTo, pairFrom.Length);
                }
                pairFrom[pairs] = i;
                pairTo[pairs] = j;
                pairs++;
            }
        }
        if (adjStart.Length < vertCount + 1) adjStart = new int[verts.Length + 1];
        Array.Clear(adjStart, 0, vertCount + 1);
        for (int k = 0; k < pairs; k++)
        {
            // Degrees are counted one slot late so that the running sum below yields row starts:
            // degrees 1, 2, 1 are stored as 0, 1, 2, 1 and become 0, 1, 3, 4.
            adjStart[pairFrom[k] + 1]++;
            adjStart[pairTo[k] + 1]++;
        }
        for (int i = 0; i < vertCount; i++) adjStart[i + 1] += adjStart[i];
        if (adjNode.Length < 2 * pairs)
        {
            adjNode = new int[2 * pairs];
            adjCost = new float[2 * pairs];
        }
        if (fill.Length < vertCount) fill = new int[verts.Length];
        // Holds the next free slot of each row and advances as edges land, leaving adjStart
        // intact. Each pair is written to both rows, since edges work in either direction.
        Array.Copy(adjStart, fill, vertCount);
        for (int k = 0; k < pairs; k++)
        {
            int a = pairFrom[k], b = pairTo[k];
            float cost = Vector2.Distance(verts[a], verts[b]);
            adjNode[fill[a]] = b;
            adjCost[fill[a]++] = cost;
            adjNode[fill[b]] = a;
            adjCost[fill[b]++] = cost;
        }
    }

    private int[] pairFrom = [];
    private int[] pairTo = [];
    private int[] fill = [];

    /// <summary>
    /// The modulo joins the ends of the outline: with four corners, local 3 and 0 are neighbours.
    /// </summary>
    private bool Adjacent(int i, int j)
    {
        int p = vertPoly[i], start = polyStart[p], len = polyLength[p];
        int a = i - start, b = j - start;
        return (a + 1) % len == b || (b + 1) % len == a;
    }

    /// <summary>
    /// True when the line from corner i towards w only touches its polygon: w lies outside the lines of both edges
    /// at the corner, or inside both (the line then leaves the polygon behind the corner). A w within the skin of an
    /// edge's line counts as on it, as it does for <see cref="Walkable"/>: an agent pressed against an edge still
    /// sees the corners at its ends.
    /// </summary>
    private bool Tangent(int i, Vector2 w)
    {
        int p = vertPoly[i], start = polyStart[p], len = polyLength[p];
        int local = i - start;
        var d = w - verts[i];
        // Signed distances of w from the lines of the edge coming in and the edge going out (outside positive).
        float before = Vector2.Dot(d, normals[start + (local + len - 1) % len]);
        float after = Vector2.Dot(d, normals[i]);
        return !((before < -Skin && after < -Skin) || (before > Skin && after > Skin));
    }

    /// <summary>
    /// Holds only when q lies more than Skin behind every edge, so points on the outline count as
    /// outside.
    /// </summary>
    private bool Inside(int p, Vector2 q)
    {
        var box = polyBox[p];
        if (q.X < box.X || q.X > box.Z || q.Y < box.Y || q.Y > box.W) return false;
        int start = polyStart[p], end = start + polyLength[p];
        for (int i = start; i < end; i++)
            if (Vector2.Dot(normals[i], q - verts[i]) >= -Skin) return false;
        return true;
    }

    /// <summary>
    /// Accepts points up to Skin beyond walkBounds, so rounding at the border does not reject them.
    /// </summary>
    public bool Walkable(Vector2 q)
    {
        if (q.X < walkBounds.MinX - Skin || q.X > walkBounds.MaxX + Skin || q.Y < walkBounds.MinZ - Skin || q.Y > walkBounds.MaxZ + Skin) return false;
        for (int p = 0; p < polyCount; p++)
            if (Inside(p, q)) return false;
        return true;
    }

    /// <summary>True when the segment a–b does not pass through the inside of any inflated obstacle.</summary>
    public bool SegmentClear(Vector2 a, Vector2 b)
    {
        float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X);
        float minZ = MathF.Min(a.Y, b.Y), maxZ = MathF.Max(a.Y, b.Y);
        var d = b - a;
        // Only obstacles are tested. walkBounds is convex, so two ends within it keep the whole
        // segment within it.
        for (int p = 0; p < polyCount; p++)
        {
            var box = polyBox[p];
            if (maxX < box.X || minX > box.Z || maxZ < box.Y || minZ > box.W) continue;
            if (SegmentEnters(p, a, d)) return false;
        }
        return true;
    }

    // Clips the segment against the polygon shrunk by the skin (Cyrus-Beck); touching edges and corners is allowed.
    private bool SegmentEnters(int p, Vector2 a, Vector2 d)
    {
        // The point a + t * d is behind an edge by more than Skin where t * denominator <
        // numerator, so a positive denominator limits tOut and a negative one tIn. For a square
        // spanning 0 to 2, a = (-1, 1) and d = (4, 0) give about 0.25 and 0.75, or 2 units inside.
        float tIn = 0f, tOut = 1f;
        int start = polyStart[p], end = start + polyLength[p];
        for (int i = start; i < end; i++)
        {
            var n = normals[i];
            float numerator = -(Vector2.Dot(n, a - verts[i]) + Skin);
            float denominator = Vector2.Dot(n, d);
            if (MathF.Abs(denominator) < 1e-12f)
            {
                // Parallel to this edge, the segment is either outside it for its whole length or
                // not limited by it.
                if (numerator < 0f) return false;
                continue;
            }
            float t = numerator / denominator;
            if (denominator > 0f) { if (t < tOut) tOut = t; }
            else if (t > tIn) tIn = t;
            if (tIn >= tOut) return false;
        }
        return (tOut - tIn) * d.Length() > Skin;
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (p itself when it is walkable).</summary>
    public Vector2 NearestWalkable(Vector2 p)
    {
        var q = walkBounds.Clamp(p);
        if (Walkable(q)) return q;
        // Stays the result if no candidate passes. Distances are measured to p, not to this
        // clamped point.
        var best = q;
        float bestDistance = float.MaxValue;
        // First the outlines of the obstacles that hold the point, then, for clusters of overlapping obstacles,
        // every outline.
        for (int pass = 0; pass < 2 && bestDistance == float.MaxValue; pass++)
        {
            for (int k = 0; k < polyCount; k++)
            {
                if (pass == 0 && !Inside(k, q)) continue;
                int start = polyStart[k], len = polyLength[k];
                for (int i = 0; i < len; i++)
                {
                    int a = start + i, b = start + (i + 1) % len;
                    // Nudged two skins outward to sit just off the outline; it must still pass
                    // Walkable, since another obstacle may cover it.
                    var c = ClosestOnSegment(q, verts[a], verts[b]) + normals[a] * (2f * Skin);
                    float dist = Vector2.DistanceSquared(c, p);
                    if (dist >= bestDistance || !Walkable(c)) continue;
                    bestDistance = dist;
                    best = c;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Shortest path from <paramref name="start"/> to <paramref name="goal"/>, both walkable, written as corners
    /// (start first). When the goal cannot be reached the path ends at the reachable corner nearest to it.
    /// </summary>
    public bool FindPath(Vector2 start, Vector2 goal, List<Vector2> corners)
    {
        corners.Clear();
        // Equal start and goal also end here, because a segment without length enters nothing, and
        // give two equal corners.
        if (SegmentClear(start, goal))
        {
            corners.Add(start);
            corners.Add(goal);
            return true;
        }
        int startNode = vertCount, goalNode = vertCount + 1;
        if (++search == int.MaxValue)
        {
            // Once the counter starts over, old stamps could match it, so they are wiped.
            Array.Clear(seen);
            Array.Clear(closed);
            Array.Clear(goalSeen);
            search = 1;
        }
        open.Clear();
        gScore[startNode] = 0f;
        parent[startNode] = -1;
        seen[startNode] = search;
        closed[startNode] = search;

        // Goal links are recorded before the search loop runs, because closing a corner looks up
        // goalSeen to decide whether the goal can be reached from it.
        for (int v = 0; v < vertCount; v++)
        {
            if (!nodeValid[v]) continue;
            if (Tangent(v, goal) && SegmentClear(goal, verts[v]))
            {
                goalCost[v] = Vector2.Distance(goal, verts[v]);
                goalSeen[v] = search;
            }
            if (Tangent(v, start) && SegmentClear(start, verts[v]))
                Relax(startNode, v, Vector2.Distance(start, verts[v]), goal);
        }

        // If no closed corner is nearer to the goal than the start is, the path consists of the
        // start alone.
        int nearest = startNode;
        float nearestH = Vector2.Distance(start, goal);
        bool reached = false;
        while (open.TryDequeue(out int u, out _))
        {
            // Relax queues a node again instead of changing its priority, so outdated copies
            // surface here and are dropped.
            if (closed[u] == search) continue;
            closed[u] = search;
            // The goal counts as reached when dequeued, not when first linked, since a shorter way
            // may turn up in between.
            if (u == goalNode)
            {
                reached = true;
                break;
            }
            float h = Vector2.Distance(verts[u], goal);
            if (h < nearestH)
            {
                nearestH = h;
                nearest = u;
            }
            if (goalSeen[u] == search) Relax(u, goalNode, goalCost[u], goal);
            for (int e = adjStart[u], end = adjStart[u + 1]; e < end; e++)
            {
                int w = adjNode[e];
                if (closed[w] != search) Relax(u, w, adjCost[e], goal);
            }
        }

        int node = reached ? goalNode : nearest;
        // The start's parent of -1 ends the walk, which runs backwards and so needs the reversal
        // below.
        for (; node >= 0; node = parent[node])
            corners.Add(node == startNode ? start : node == goalNode ? goal : verts[node]);
        corners.Reverse();
        return reached;
    }

    /// <summary>
    /// Keeps the new way to a node only if it is the first in this search or strictly cheaper. The
    /// priority adds the straight distance to the goal, which does not exceed the real remainder,
    /// so closed corners need no second visit.
    /// </summary>
    private void Relax(int from, int to, float cost, Vector2 goal)
    {
        float g = gScore[from] + cost;
        if (seen[to] == search && g >= gScore[to]) return;
        seen[to] = search;
        gScore[to] = g;
        parent[to] = from;
        var p = to == vertCount + 1 ? goal : verts[to];
        open.Enqueue(to, g + Vector2.Distance(p, goal));
    }

    /// <summary>Outline of inflated polygon <paramref name="index"/>, for debug drawing.</summary>
    public ReadOnlySpan<Vector2> Polygon(int index) => verts.AsSpan(polyStart[index], polyLength[index]);

    public int PolygonCount => polyCount;
}
