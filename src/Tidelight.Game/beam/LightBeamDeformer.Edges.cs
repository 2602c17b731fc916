using System.Numerics;

namespace Tidelight.Game.Beam;

// The pieces of a traced outline (see BeamTrace).
public partial class LightBeamDeformer
{
    /// <summary>A straight piece of boundary. Equal to another edge with the same two ends, either way round.</summary>
    public sealed class Edge : IEquatable<Edge>
    {
        public Edge(Vector3 p1, Vector3 p2)
        {
            this.p1 = p1;
            this.p2 = p2;
        }

        public Vector3 p1 { get; private set; }

        public Vector3 p2 { get; private set; }

        internal void Set(Vector3 a, Vector3 b)
        {
            p1 = a;
            p2 = b;
        }

        public Vector3 GetEdgeVector() => p2 - p1;

        public Vector3 GetOtherVertice(Vector3 v) => SamePoint(p1, v) ? p2 : p1;

        public void Invert() => (p1, p2) = (p2, p1);

        public bool HasVertice(Vector3 v) => SamePoint(p1, v) || SamePoint(p2, v);

        public bool Equals(Edge? other) =>
            other is not null &&
            ((SamePoint(p1, other.p1) && SamePoint(p2, other.p2)) || (SamePoint(p1, other.p2) && SamePoint(p2, other.p1)));

        public override bool Equals(object? obj) => obj is Edge other && Equals(other);

        public override int GetHashCode()
        {
            unchecked
            {
                int a = (int)(p1.X * p2.X);
                int b = (int)(p1.Y * p2.Y);
                int c = (int)(p1.Z * p2.Z);
                return a + b * 256 + c * 65536;
            }
        }

        public override string ToString() => Format(this);
    }

    /// <summary>The edges of one traced boundary, in the order they were added.</summary>
    public sealed class Chain : IEnumerable<Edge>
    {
        private readonly List<Edge> chainEdges = [];

        public Vector3 start => chainEdges[0].p1;

        public Vector3 end => chainEdges[^1].p2;

        public int Count => chainEdges.Count;

        public Edge this[int index]
        {
            get => chainEdges[index];
            set => chainEdges[index] = value;
        }

        public void AddEdge(Edge edge) => chainEdges.Add(edge);

        public void RemoveEdge(Edge edge) => chainEdges.Remove(edge);

        internal void Clear() => chainEdges.Clear();

        public List<Edge>.Enumerator GetEnumerator() => chainEdges.GetEnumerator();

        IEnumerator<Edge> IEnumerable<Edge>.GetEnumerator() => GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>Last edge to first, read lazily: the count is taken when the first edge is asked for.</summary>
        public IEnumerable<Edge> Reversed()
        {
            int count = chainEdges.Count;
            for (int i = count - 1; i >= 0; i--) yield return chainEdges[i];
        }
    }
}
