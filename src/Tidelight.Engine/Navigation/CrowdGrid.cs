using System.Numerics;

namespace Tidelight.Engine.Navigation;

/// <summary>
/// Where a world's body-steered agents stood and how they were going at the start of the frame, hashed into square
/// cells so an agent finds the bodies near it without looking at all of them. Rebuilt once a frame on first use;
/// the arrays only grow, so a frame allocates nothing once the crowd has been as large before.
/// </summary>
internal sealed class CrowdGrid
{
    public const float CellSize = 2.5f;
    private const int BucketMask = 255;

    private readonly int[] heads = new int[BucketMask + 1];
    private int[] nextInBucket = new int[64];

    public Vector2[] Position = new Vector2[64];
    public Vector2[] Velocity = new Vector2[64];
    public float[] Radius = new float[64];
    public NavAgent?[] Agent = new NavAgent?[64];
    public int Count;
    public long BuiltFrame = -1;
    public float LargestRadius;

    public void Build(List<NavAgent> agents, long frame)
    {
        BuiltFrame = frame;
        Array.Fill(heads, -1);
        Array.Clear(Agent, 0, Count);
        Count = 0;
        LargestRadius = 0f;
        if (Position.Length < agents.Count) Grow(agents.Count * 2);
        foreach (var a in agents)
        {
            a.crowdSlot = -1;
            if (!a.SteersBody || !a.IsActiveAndEnabled) continue;
            int i = Count++;
            var p = a.Transform.Position;
            Position[i] = new Vector2(p.X, p.Z);
            Velocity[i] = new Vector2(a.Velocity.X, a.Velocity.Z);
            Radius[i] = a.Radius;
            LargestRadius = MathF.Max(LargestRadius, a.Radius);
            Agent[i] = a;
            a.crowdSlot = i;
            int bucket = Bucket(Cell(Position[i].X), Cell(Position[i].Y));
            nextInBucket[i] = heads[bucket];
            heads[bucket] = i;
        }
    }

    /// <summary>
    /// Writes into <paramref name="output"/> the bodies other than <paramref name="self"/> whose edge lies within
    /// <paramref name="reach"/> of <paramref name="at"/>, nearest first when there are more than it holds; returns how many.
    /// </summary>
    public int Query(Vector2 at, float reach, int self, Span<int> output, Span<float> distances)
    {
        int found = 0;
        float outer = reach + LargestRadius;
        int x0 = Cell(at.X - outer), x1 = Cell(at.X + outer), z0 = Cell(at.Y - outer), z1 = Cell(at.Y + outer);
        for (int cx = x0; cx <= x1; cx++)
        for (int cz = z0; cz <= z1; cz++)
        {
            int bucket = Bucket(cx, cz);
            for (int i = heads[bucket]; i >= 0; i = nextInBucket[i])
            {
                if (i == self) continue;
                var p = Position[i];
                // Different cells can share a bucket: keep only those of this cell.
                if (Cell(p.X) != cx || Cell(p.Y) != cz) continue;
                float d = Vector2.Distance(p, at) - Radius[i];
                if (d > reach) continue;
                if (found < output.Length)
                {
                    output[found] = i;
                    distances[found] = d;
                    found++;
                    continue;
                }
                // Full: replace the farthest kept if this one is nearer.
                int far = 0;
                for (int k = 1; k < found; k++)
                    if (distances[k] > distances[far]) far = k;
                if (d >= distances[far]) continue;
                output[far] = i;
                distances[far] = d;
            }
        }
        return found;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static int Bucket(int cx, int cz) => (cx * 73856093 ^ cz * 19349663) & BucketMask;

    private void Grow(int size)
    {
        Array.Resize(ref nextInBucket, size);
        Array.Resize(ref Position, size);
        Array.Resize(ref Velocity, size);
        Array.Resize(ref Radius, size);
        Array.Resize(ref Agent, size);
    }
}
