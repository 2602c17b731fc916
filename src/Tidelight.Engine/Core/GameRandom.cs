namespace Tidelight.Engine.Core;

/// <summary>A world's random numbers: seeded by the run (or a test), so play can be replayed the same.</summary>
public sealed class WorldRandom
{
    private Random random = new();

    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A real number in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1: scale onto [0, 1] so the top of the range can be drawn as well.
        double unit = random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * Math.Min(unit, 1.0));
    }

    /// <summary>A real number in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}

/// <summary>The current world's random numbers (<see cref="GameWorld.Random"/>), for game code.</summary>
public static class GameRandom
{
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    private static WorldRandom Numbers => GameWorld.Current.Random;
#pragma warning restore RS0030

    /// <summary>Seeds the current world's numbers.</summary>
    public static void Seed(int seed) => Numbers.Seed(seed);

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => Numbers.Range(min, maxExclusive);

    /// <summary>A real number in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max) => Numbers.Range(min, max);

    /// <summary>A real number in [0, 1].</summary>
    public static float Value => Numbers.Value;
}
