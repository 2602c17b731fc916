using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tidelight.Engine.Physics;

/// <summary>
/// The box of every fixture in the simulation, side by side in flat arrays, for queries that cast many rays a
/// frame. Walking the simulation's tree costs a few hundred nanoseconds a ray even when it finds little; one
/// vectorised pass over a few hundred boxes costs far less, and the boxes only change when the world moves.
/// The boxes only pick candidates: the exact test is the fixture's own, so the answer is the simulation's.
/// </summary>
internal sealed class RayBoxes
{
    /// <summary>
    /// How far a box reaches past its shape. Wider than rounding in the fixtures' own ray test ever strays,
    /// and no wider than the simulation's own boxes, so a fixture passes here exactly when it would there.
    /// </summary>
    private static readonly float Margin = nkast.Aether.Physics2D.Settings.AABBExtension;

    private float[] centerX = [];
    private float[] centerY = [];
    private float[] halfX = [];
    private float[] halfY = [];
    private AetherFixture?[] fixtures = [];
    private int count;

    public int Count => count;

    public AetherFixture Fixture(int index) => fixtures[index]!;

    public void Clear()
    {
        Array.Clear(fixtures, 0, count);
        count = 0;
    }

    public void Add(AetherFixture fixture)
    {
        // Room for the padding to a whole number of vectors as well.
        int needed = count + 1 + Vector<float>.Count;
        if (centerX.Length < needed)
        {
            int size = Math.Max(needed, centerX.Length * 2);
            Array.Resize(ref centerX, size);
            Array.Resize(ref centerY, size);
            Array.Resize(ref halfX, size);
            Array.Resize(ref halfY, size);
            Array.Resize(ref fixtures, size);
        }
        fixture.Body.GetTransform(out Transform xf);
        fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
        centerX[count] = (box.LowerBound.X + box.UpperBound.X) * 0.5f;
        centerY[count] = (box.LowerBound.Y + box.UpperBound.Y) * 0.5f;
        halfX[count] = (box.UpperBound.X - box.LowerBound.X) * 0.5f + Margin;
        halfY[count] = (box.UpperBound.Y - box.LowerBound.Y) * 0.5f + Margin;
        fixtures[count] = fixture;
        count++;
    }

    /// <summary>Pads the last vector with boxes no segment can meet.</summary>
    public void Seal()
    {
        for (int i = count; i < Padded; i++)
        {
            centerX[i] = centerY[i] = 0f;
            halfX[i] = halfY[i] = float.NegativeInfinity;
        }
    }

    private int Padded => (count + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;

    /// <summary>
    /// Calls <paramref name="visit"/> with the index of every box the segment from <paramref name="p1"/> to
    /// <paramref name="p2"/> may meet, until it returns false; returns false when it was stopped.
    /// </summary>
    public bool Sweep<TVisitor>(AVector2 p1, AVector2 p2, ref TVisitor visit) where TVisitor : struct, IBoxVisitor
    {
        if (count == 0) return true;
        int padded = Padded;
        var cx = MemoryMarshal.Cast<float, Vector<float>>(centerX.AsSpan(0, padded));
        var cy = MemoryMarshal.Cast<float, Vector<float>>(centerY.AsSpan(0, padded));
        var hx = MemoryMarshal.Cast<float, Vector<float>>(halfX.AsSpan(0, padded));
        var hy = MemoryMarshal.Cast<float, Vector<float>>(halfY.AsSpan(0, padded));
        // The segment's own box, and the line through it: a box meets the segment only if it overlaps the
        // segment's box and straddles the line (the separating-axis test on the line's normal).
        var segCx = new Vector<float>((p1.X + p2.X) * 0.5f);
        var segCy = new Vector<float>((p1.Y + p2.Y) * 0.5f);
        var segHx = new Vector<float>(MathF.Abs(p2.X - p1.X) * 0.5f);
        var segHy = new Vector<float>(MathF.Abs(p2.Y - p1.Y) * 0.5f);
        float dx = p2.X - p1.X, dy = p2.Y - p1.Y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        float nx = len > 0f ? -dy / len : 0f, ny = len > 0f ? dx / len : 0f;
        var normalX = new Vector<float>(nx);
        var normalY = new Vector<float>(ny);
        var absNormalX = new Vector<float>(MathF.Abs(nx));
        var absNormalY = new Vector<float>(MathF.Abs(ny));
        var startX = new Vector<float>(p1.X);
        var startY = new Vector<float>(p1.Y);
        int lanes = Vector<float>.Count;
        for (int k = 0; k < cx.Length; k++)
        {
            var bx = cx[k];
            var by = cy[k];
            var ex = hx[k];
            var ey = hy[k];
            var near = Vector.LessThanOrEqual(Vector.Abs(bx - segCx), ex + segHx)
                & Vector.LessThanOrEqual(Vector.Abs(by - segCy), ey + segHy)
                & Vector.LessThanOrEqual(Vector.Abs(normalX * (startX - bx) + normalY * (startY - by)), absNormalX * ex + absNormalY * ey);
            if (near == Vector<int>.Zero) continue;
            for (int j = 0; j < lanes; j++)
            {
                if (near[j] != 0 && !visit.Visit(k * lanes + j)) return false;
            }
        }
        return true;
    }
}

/// <summary>What <see cref="RayBoxes.Sweep"/> does with each candidate; a struct, so the call inlines.</summary>
internal interface IBoxVisitor
{
    /// <summary>False stops the sweep.</summary>
    bool Visit(int index);
}
