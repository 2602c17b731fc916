namespace Tidelight.Engine.Core;

/// <summary>The game clock: scaled time that stands still while the time scale is 0.</summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Frame deltas above this are clamped, so a stall does not become one huge step.</summary>
    public float MaximumDelta { get; set; } = 0.1f;

    /// <summary>Length of one fixed step in seconds of game time.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>At most this many fixed steps run in one frame; the rest is dropped.</summary>
    public int MaximumFixedSteps { get; set; } = 5;

    /// <summary>
    /// Scaled seconds since the current scene was loaded: the clock starts again from nought with every scene, so a
    /// level plays to the same instants (and the same rounding) whatever was played before it in the run.
    /// </summary>
    public float Now { get; private set; }

    /// <summary>Scaled length of the current frame (the fixed step while fixed steps run).</summary>
    public float Delta => InFixedStep ? FixedDelta : FrameDelta;

    public float FrameDelta { get; private set; }

    /// <summary>Unscaled, clamped length of the current frame.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Unscaled seconds since the run started.</summary>
    public float UnscaledNow { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Scaled seconds since the current scene was loaded; the same as <see cref="Now"/>.</summary>
    public float LevelTime => Now;

    /// <summary>Number of the current frame, counting from 1 once the first frame begins.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator { get; set; }

    internal void BeginFrame(float rawDelta)
    {
        float clamped = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, MaximumDelta) : 0f;
        FrameCount++;
        UnscaledDelta = clamped;
        UnscaledNow += clamped;
        FrameDelta = clamped * timeScale;
        Now += FrameDelta;
    }

    /// <summary>
    /// Starts the scaled clock again for a new scene, with no part of a fixed step left over from the last one;
    /// gives the seconds taken off, by which waits begun before (in objects kept across loads) are moved back.
    /// </summary>
    internal float Restart()
    {
        float taken = Now;
        Now = 0f;
        FixedAccumulator = 0f;
        return taken;
    }
}

/// <summary>The current world's clock, for game code.</summary>
public static class Time
{
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    private static GameClock Clock => GameWorld.Current.Time;
#pragma warning restore RS0030

    public static float Now => Clock.Now;

    public static float Delta => Clock.Delta;

    public static float FixedDelta => Clock.FixedDelta;

    public static float LevelTime => Clock.LevelTime;

    public static long FrameCount => Clock.FrameCount;

    public static float UnscaledDelta => Clock.UnscaledDelta;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
