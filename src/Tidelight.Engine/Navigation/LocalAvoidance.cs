using System.Numerics;

namespace Tidelight.Engine.Navigation;

/// <summary>
/// Steering of a body through the bodies it touches, along its planned way. Pushed nose to nose, two bodies only
/// creep round each other by what their contact lets slide; so of a fan of headings about the one its path asks for
/// (turned up to 120° either side, at the same speed) a body takes the one that costs least: how far it is from the
/// asked-for velocity, plus how hard it would push on into the bodies it touches (counting their own push towards
/// it), plus a heavy cost for running into a round rock within a tenth of a second. Of two equally good headings
/// the one to the right is taken. The path keeps the body clear of rocks and bodies it does not touch.
/// </summary>
internal static class LocalAvoidance
{
    /// <summary>How near another body's edge still counts as touching it.</summary>
    public const float TouchingWithin = 0.05f;

    // What pushing on into a touching body costs, per metre a second of closing speed.
    private const float PushWeight = 2f;
    // A heading that meets a rock's kept-clear edge this soon is ruled out (costed far above any other).
    private const float RockSoonest = 0.1f;
    private const float RockCost = 100f;
    private const float RockSlack = 0.02f;
    private const int MostBodies = 8;
    private const int MostRocks = 4;

    // Turns in degrees, right first; precomputed as cosine and sine.
    private static readonly Vector2[] Turns = MakeTurns(20f, -20f, 40f, -40f, 60f, -60f, 90f, -90f, 120f, -120f);

    private static Vector2[] MakeTurns(params float[] degrees)
    {
        var r = new Vector2[degrees.Length];
        for (int i = 0; i < r.Length; i++)
        {
            float a = degrees[i] * MathF.PI / 180f;
            r[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return r;
    }

    /// <summary>
    /// The velocity to steer instead of <paramref name="preferred"/> for the body in <paramref name="self"/>'s slot
    /// of <paramref name="crowd"/> (or one not in it, −1) at <paramref name="at"/>. <paramref name="rocks"/> holds
    /// round obstacles as centre x, centre z, radius.
    /// </summary>
    public static Vector2 Steer(CrowdGrid crowd, ReadOnlySpan<Vector3> rocks, int self, Vector2 at, float radius, Vector2 preferred)
    {
        float speed = preferred.Length();
        if (speed < 1e-4f) return preferred;
        Span<int> bodies = stackalloc int[MostBodies];
        Span<float> distances = stackalloc float[MostBodies];
        int count = crowd.Query(at, radius + TouchingWithin, self, bodies, distances);
        if (count == 0) return preferred;
        bodies = bodies[..count];
        Span<Vector3> near = stackalloc Vector3[MostRocks];
        int nearCount = 0;
        float rockReach = radius + speed * RockSoonest + TouchingWithin;
        foreach (var rock in rocks)
        {
            if (nearCount == MostRocks) break;
            if (Vector2.Distance(new Vector2(rock.X, rock.Y), at) - rock.Z <= rockReach) near[nearCount++] = rock;
        }
        ReadOnlySpan<Vector3> nearRocks = near[..nearCount];
        float best = Cost(crowd, bodies, nearRocks, at, radius, preferred, preferred);
        if (best <= 0f) return preferred;
        var chosen = preferred;
        var right = new Vector2(preferred.Y, -preferred.X);
        foreach (var turn in Turns)
        {
            var v = preferred * turn.X + right * turn.Y;
            float c = Cost(crowd, bodies, nearRocks, at, radius, preferred, v);
            if (c >= best) continue;
            best = c;
            chosen = v;
        }
        return chosen;
    }

    private static float Cost(CrowdGrid crowd, ReadOnlySpan<int> bodies, ReadOnlySpan<Vector3> rocks, Vector2 at, float radius, Vector2 preferred, Vector2 v)
    {
        float cost = Vector2.Distance(v, preferred);
        foreach (int j in bodies)
        {
            var rel = crowd.Position[j] - at;
            float apart = rel.Length();
            if (apart < 1e-5f || apart > radius + crowd.Radius[j] + TouchingWithin) continue;
            cost += PushWeight * MathF.Max(0f, Vector2.Dot(v - crowd.Velocity[j], rel) / apart);
        }
        foreach (var rock in rocks)
        {
            var rel = new Vector2(rock.X, rock.Y) - at;
            if (TimeToMeet(rel, v, rock.Z + radius - RockSlack) < RockSoonest) cost += RockCost;
        }
        return cost;
    }

    /// <summary>Seconds until a circle at <paramref name="rel"/> closing at <paramref name="closing"/> comes within <paramref name="reach"/>; 0 when already within it and closing in; infinity when it never does.</summary>
    internal static float TimeToMeet(Vector2 rel, Vector2 closing, float reach)
    {
        float b = Vector2.Dot(rel, closing);
        if (b <= 0f) return float.PositiveInfinity;
        float c = rel.LengthSquared() - reach * reach;
        if (c <= 0f) return 0f;
        float a = closing.LengthSquared();
        float disc = b * b - a * c;
        if (disc <= 0f) return float.PositiveInfinity;
        return (b - MathF.Sqrt(disc)) / a;
    }
}
