using System.Numerics;

namespace Tidelight.Engine.Input.Replays;

/// <summary>
/// Passes a device's events through to the game unchanged and keeps them: written to a replay file as the run goes
/// (flushed about every second, so a crash loses at most the last second), and always in <see cref="History"/>, the
/// last minutes kept in memory for a bug report. Each poll is one frame.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    /// <summary>How often the file is flushed, in frames.</summary>
    public const int FlushFrames = 60;

    private readonly IInputSource inner;
    private TextWriter? file;
        private Vector2 lastSize = new(-1, -1);
    private long frame = -1;
    private float nextDelta;
    private float step;

    public InputRecorder(IInputSource inner, InputHistory history)
    {
        this.inner = inner;
        History = history;
    }

    public InputHistory History { get; }

    /// <summary>The frame of the last poll (0 for the first).</summary>
    public long Frame => frame;

    public Vector2 ScreenSize => inner.ScreenSize;

    /// <summary>Tells the step the coming frame runs with (before the frame); a step other than the file's is written down.</summary>
    public void NoteDelta(float delta) => nextDelta = delta;

    /// <summary>Starts writing a replay file with <paramref name="header"/>; the events from the next poll on go into it.</summary>
    public void RecordTo(TextWriter writer, ReplayHeader header)
    {
        file = writer;
        step = header.Step;
        ReplayFormat.WriteHeader(writer, header with { FirstFrame = frame + 1 });
        lastSize = new(-1, -1);
        writer.Flush();
    }

    public void Poll(List<InputEvent> events)
    {
        frame++;
        int from = events.Count;
        // The size the game read for this frame, just before it polled.
        var size = inner.ScreenSize;
        inner.Poll(events);
        bool resized = size != lastSize;
        lastSize = size;
        History.Frame(frame, size, nextDelta, events, from);
        if (file is null) return;
        if (resized) ReplayFormat.WriteSize(file, frame, size);
        if (nextDelta > 0f && nextDelta != step) ReplayFormat.WriteDelta(file, frame, nextDelta);
        for (int i = from; i < events.Count; i++) ReplayFormat.WriteEvent(file, frame, events[i]);
        if (frame % FlushFrames == 0) file.Flush();
    }

    /// <summary>Closes the replay file with its last frame.</summary>
    public void Dispose()
    {
        if (file is null) return;
        ReplayFormat.WriteEnd(file, frame);
        file.Dispose();
        file = null;
    }
}
