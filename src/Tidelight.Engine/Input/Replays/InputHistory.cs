using System.Numerics;

namespace Tidelight.Engine.Input.Replays;

/// <summary>
/// The input of the last minutes, kept in memory from the start of the current scene, so a bug report can carry a
/// replay of what just happened. Older frames fall off the front; the memory is taken once, up front.
/// </summary>
public sealed class InputHistory
{
    private readonly ReplayFrameEvent[] ring;
    // Each kept frame's step, by frame number modulo the window.
    private readonly float[] deltas;
    private readonly long keepFrames;
    private int start;
    private int count;
    private long lastFrame = -1;
    private Vector2 size;
    private long sizeFrame;

    /// <param name="keepFrames">How many frames back to keep (five minutes at 60 frames a second by default).</param>
    /// <param name="capacity">How many events at most (a busy five minutes of play holds far fewer).</param>
    public InputHistory(long keepFrames = 5 * 60 * 60, int capacity = 65_536)
    {
        this.keepFrames = keepFrames;
        ring = new ReplayFrameEvent[capacity];
        deltas = new float[keepFrames];
    }

    /// <summary>The header of the scene the history starts with; set at each scene start.</summary>
    public ReplayHeader? Header { get; private set; }

    /// <summary>The first frame the history still holds the whole input of.</summary>
    public long FirstFrame { get; private set; }

    public int Count => count;

    /// <summary>Starts the history afresh at the start of a scene (frame <paramref name="frame"/>).</summary>
    public void Restart(ReplayHeader header, long frame)
    {
        Header = header;
        start = count = 0;
        FirstFrame = frame;
        sizeFrame = frame;
    }

    internal void Frame(long frame, Vector2 screen, float delta, List<InputEvent> events, int from)
    {
        lastFrame = frame;
        deltas[frame % deltas.Length] = delta;
        if (screen != size)
        {
            size = screen;
            sizeFrame = frame;
        }
        for (int i = from; i < events.Count; i++) Add(new ReplayFrameEvent(frame, events[i], null));
        // Frames older than the window are dropped, and with them the events they held.
        long oldest = frame - keepFrames + 1;
        if (oldest > FirstFrame)
        {
            FirstFrame = oldest;
            while (count > 0 && ring[start].Frame < oldest) Drop();
        }
    }

    private void Add(ReplayFrameEvent item)
    {
        if (count == ring.Length)
        {
            Drop();
            FirstFrame = Math.Max(FirstFrame, ring[start].Frame);
        }
        ring[(start + count) % ring.Length] = item;
        count++;
    }

    private void Drop()
    {
        start = (start + 1) % ring.Length;
        count--;
    }

    /// <summary>
    /// Writes what is kept as a replay file. When frames have fallen off the front, the file says so in its header
    /// ("first" later than the scene's start): it then shows what the players did, but cannot replay exactly.
    /// </summary>
    public void WriteTo(TextWriter w)
    {
        if (Header is null) return;
        ReplayFormat.WriteHeader(w, Header with { FirstFrame = FirstFrame });
        if (size.X > 0f && size.Y > 0f) ReplayFormat.WriteSize(w, Math.Max(FirstFrame, sizeFrame), size);
        int next = 0;
        for (long f = FirstFrame; f <= lastFrame; f++)
        {
            float delta = deltas[f % deltas.Length];
            if (delta > 0f && delta != Header.Step) ReplayFormat.WriteDelta(w, f, delta);
            for (; next < count && ring[(start + next) % ring.Length].Frame == f; next++)
                ReplayFormat.WriteEvent(w, f, ring[(start + next) % ring.Length].Event);
        }
        ReplayFormat.WriteEnd(w, lastFrame);
    }
}
