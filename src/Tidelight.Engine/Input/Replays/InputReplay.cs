using System.Numerics;

namespace Tidelight.Engine.Input.Replays;

/// <summary>Plays a replay's input back, one frame per poll, from its first frame; the real devices are not read.</summary>
public sealed class InputReplay : IInputSource
{
    private readonly (long Frame, Vector2 Size)[] sizes;
    private int next;
    private int nextSize;
    private long frame;
    private Vector2 size = new(1280, 720);

    public InputReplay(Replay replay)
    {
        Replay = replay;
        frame = replay.Header.FirstFrame - 1;
        sizes = replay.Events.Where(e => e.Size is not null).Select(e => (e.Frame, e.Size!.Value)).ToArray();
        deltas = replay.Events.Where(e => e.Delta is not null).ToDictionary(e => e.Frame, e => e.Delta!.Value);
    }

    private readonly Dictionary<long, float> deltas;

    /// <summary>The step of the coming frame: the header's, or the one the recording gives for that frame.</summary>
    public float NextDelta => deltas.TryGetValue(frame + 1, out float d) ? d : Replay.Header.Step;

    public Replay Replay { get; }

    /// <summary>The window's size as the coming frame saw it (the game asks for it just before it polls).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            while (nextSize < sizes.Length && sizes[nextSize].Frame <= frame + 1) size = sizes[nextSize++].Size;
            return size;
        }
    }

    /// <summary>The frame of the last poll.</summary>
    public long Frame => frame;

    /// <summary>Every frame of the recording has been played.</summary>
    public bool Finished => frame >= Replay.LastFrame;

    public void Poll(List<InputEvent> events)
    {
        frame++;
        var items = Replay.Events;
        while (next < items.Count && items[next].Frame <= frame)
        {
            var item = items[next++];
            if (item.IsInput) events.Add(item.Event);
        }
    }
}
