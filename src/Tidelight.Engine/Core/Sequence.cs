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

/// <summary>Waits a number of seconds of game time; reusable (a routine may set it afresh before each yield).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>
/// A timed routine written out by hand, so that one instance serves run after run without allocating: the scheduler
/// marks it running while a sequence steps it and free again once that sequence is over (ended, stopped, or its
/// owner gone). Start it again only when <see cref="Running"/> is false; <see cref="Begin"/> sets it up for a run.
/// </summary>
public abstract class Routine : System.Collections.IEnumerator
{
    private readonly WaitSeconds seconds = new(0f);

    public object? Current { get; protected set; }

    /// <summary>True from the start of a run until the scheduler has let go of it.</summary>
    public bool Running { get; internal set; }

    /// <summary>Advances the run to its next wait; false when it is over.</summary>
    public abstract bool MoveNext();

    /// <summary>Called before each run: put the routine at its start.</summary>
    protected internal abstract void Begin();

    public void Reset() => Begin();

    /// <summary>A wait of <paramref name="duration"/> seconds of game time, the routine's own (yield it as Current).</summary>
    protected WaitSeconds ForSeconds(float duration)
    {
        seconds.Seconds = duration;
        return seconds;
    }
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

    internal Component? owner;
    internal IEnumerator? routine;
    internal object? wait;
    internal long waitFrame;
    internal float waitStart;
    internal bool waitingEndOfFrame;
    // A handle nobody outside the scheduler holds: used again once its run is over; each use counts up.
    internal readonly bool pooled;
    internal int use;
    internal int waitUse;

    internal Sequence(Component? owner, IEnumerator? routine, bool pooled = false)
    {
        this.owner = owner;
        this.routine = routine;
        this.pooled = pooled;
    }

    /// <summary>True once the routine has ended, been stopped, or its owner was destroyed.</summary>
    public bool IsDone { get; private set; }

    internal void Reuse(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        this.routine = routine;
        wait = null;
        waitingEndOfFrame = false;
        IsDone = false;
    }

    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}

/// <summary>Resumes the timed sequences of every component once per frame.</summary>
public sealed class SequenceScheduler
{
    private readonly GameWorld world;
    private readonly List<Sequence> running = [];
    private readonly List<Sequence> endOfFrame = [];
    private readonly Stack<Sequence> free = [];

    internal SequenceScheduler(GameWorld world) => this.world = world;

    public int Count => running.Count;

    /// <summary>Starts <paramref name="routine"/>; with <paramref name="handled"/> false nobody gets the handle, so a spare one is used.</summary>
    internal Sequence Start(Component owner, IEnumerator routine, bool handled = true)
    {
        Sequence sequence;
        if (handled) sequence = new Sequence(owner, routine);
        else if (free.TryPop(out var spare))
        {
            sequence = spare;
            sequence.Reuse(owner, routine);
        }
        else sequence = new Sequence(owner, routine, pooled: true);
        if (routine is Routine own)
        {
            own.Running = true;
            own.Begin();
        }
        running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    /// <summary>Makes ready, ahead of play, the handles and room for <paramref name="count"/> sequences running at once.</summary>
    public void Reserve(int count)
    {
        running.EnsureCapacity(count);
        endOfFrame.EnsureCapacity(count);
        while (free.Count < count) free.Push(new Sequence(null, null, pooled: true));
    }

    /// <summary>Takes the finished sequences out of the running list; routines written out by hand are free again, spare handles go back.</summary>
    private void RemoveDone()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (!s.IsDone)
            {
                running[kept++] = s;
                continue;
            }
            Release(s);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private void Release(Sequence s)
    {
        if (s.routine is Routine own) own.Running = false;
        if (!s.pooled) return;
        s.use++;
        s.owner = null;
        s.routine = null;
        s.wait = null;
        free.Push(s);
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
        foreach (var s in running)
        {
            s.Finish();
            if (s.routine is Routine own) own.Running = false;
        }
        running.Clear();
        endOfFrame.Clear();
        free.Clear();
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
        RemoveDone();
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
        RemoveDone();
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
                return inner.IsDone || inner.use != s.waitUse;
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
            var inner = Start(s.owner!, nested, handled: false);
            s.wait = inner;
            s.waitUse = inner.use;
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
