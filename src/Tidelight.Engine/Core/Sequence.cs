using System.Collections;

namespace Tidelight.Engine.Core;

/// <summary>Things a sequence can yield to suspend itself. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame (the same as yielding null).</summary>
    public static readonly object? NextFrame;

    /// <summary>Resume at the end of this frame, after every hook and the drawing.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume once this many seconds of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume in the first frame in which the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    internal sealed class EndOfFrameWait;
}

/// <summary>Waits a number of seconds of game time; reusable.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence; the handle stops it.</summary>
public sealed class Sequence
{
    internal static readonly Sequence Finished = new(null, null) { IsDone = true };

    internal readonly Component? owner;
    internal readonly IEnumerator? routine;
    internal object? wait;
    internal long waitFrame;
    internal float waitStart;
    internal bool waitingEndOfFrame;

    internal Sequence(Component? owner, IEnumerator? routine)
    {
        this.owner = owner;
        this.routine = routine;
    }

    /// <summary>True once the routine has ended, been stopped, or its owner was destroyed.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}

/// <summary>Resumes the timed sequences of every component once per frame.</summary>
public sealed class SequenceScheduler
{
    private readonly GameWorld world;
    private readonly List<Sequence> running = [];
    private readonly List<Sequence> endOfFrame = [];

    internal SequenceScheduler(GameWorld world) => this.world = world;

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, routine);
        running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running)
            if (s.owner == (object)owner) s.Stop();
    }

    /// <summary>The scaled clock went back by <paramref name="seconds"/>: waits begun before keep the time they have left.</summary>
    internal void ClockRestarted(float seconds)
    {
        foreach (var s in running) s.waitStart -= seconds;
    }

    /// <summary>Ends every sequence (the world is shutting down).</summary>
    internal void Clear()
    {
        foreach (var s in running) s.Finish();
        running.Clear();
        endOfFrame.Clear();
    }

    /// <summary>Resumes every sequence whose wait is over; those started during this pass wait for the next frame.</summary>
    internal void ResumeFrame()
    {
        long frame = world.Time.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.IsDone || s.waitingEndOfFrame) continue;
            if (OwnerGone(s))
            {
                s.Finish();
                continue;
            }
            if (Ready(s, frame)) Advance(s);
        }
        running.RemoveAll(static s => s.IsDone);
    }

    /// <summary>Resumes the sequences that asked for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (var s in running)
            if (s.waitingEndOfFrame && !s.IsDone) endOfFrame.Add(s);
        foreach (var s in endOfFrame)
        {
            s.waitingEndOfFrame = false;
            if (OwnerGone(s)) s.Finish();
            else if (!s.IsDone) Advance(s, fromEndOfFrame: true);
        }
        running.RemoveAll(static s => s.IsDone);
    }

    private static bool OwnerGone(Sequence s) => s.owner is null || !s.owner.IsAlive || !s.owner.GameObject.IsAlive;

    private bool Ready(Sequence s, long frame)
    {
        switch (s.wait)
        {
            case null:
                return frame > s.waitFrame;
            case WaitSeconds seconds:
                return frame > s.waitFrame && world.Time.Now - s.waitStart >= seconds.Seconds;
            case WaitUntil until:
                if (frame <= s.waitFrame) return false;
                try
                {
                    return until.Condition();
                }
                catch (Exception e)
                {
                    Log.Exception(e, s.owner);
                    s.Finish();
                    return false;
                }
            case Sequence inner:
                return inner.IsDone;
            default:
                return frame > s.waitFrame;
        }
    }

    private void Advance(Sequence s, bool fromEndOfFrame = false)
    {
        bool more;
        try
        {
            more = s.routine!.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, s.owner);
            s.Finish();
            return;
        }
        if (!more || s.IsDone)
        {
            s.Finish();
            return;
        }
        s.wait = s.routine.Current;
        s.waitFrame = world.Time.FrameCount;
        s.waitStart = world.Time.Now;
        if (s.wait is Wait.EndOfFrameWait)
        {
            // Asked again from the end-of-frame pass itself: that is next frame's end.
            s.waitingEndOfFrame = !fromEndOfFrame;
            if (fromEndOfFrame) s.wait = new DeferredEndOfFrame();
        }
        else if (s.wait is IEnumerator nested)
        {
            s.wait = Start(s.owner!, nested);
        }
    }

    /// <summary>End-of-frame asked from inside the end-of-frame pass: becomes a plain end-of-frame wait next frame.</summary>
    private sealed class DeferredEndOfFrame;

    internal void PromoteDeferred()
    {
        foreach (var s in running)
        {
            if (s.wait is DeferredEndOfFrame && !s.IsDone)
            {
                s.wait = Wait.EndOfFrame;
                s.waitingEndOfFrame = true;
            }
        }
    }
}
