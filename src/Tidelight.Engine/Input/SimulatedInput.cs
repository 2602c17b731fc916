/*
 * Collects input events in call order until Poll hands over the whole batch; the key, pointer and
 * pad helpers each build one event and go through Enqueue, so they share that order.
 */
using System.Numerics;

namespace Tidelight.Engine.Input;

/// <summary>Scripted input for tests and replays: queue events, they arrive at the next frame.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly List<InputEvent> queued = [];

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Enqueue(InputEvent e) => queued.Add(e);

    public void Press(Key key) => Enqueue(InputEvent.KeyDown(key));

    public void Release(Key key) => Enqueue(InputEvent.KeyUp(key));

    public void Touch(int id, Vector2 position) => Enqueue(InputEvent.PointerDown(id, position));

    public void Drag(int id, Vector2 position) => Enqueue(InputEvent.PointerMove(id, position));

    public void Lift(int id, Vector2 position) => Enqueue(InputEvent.PointerUp(id, position));

    public void PlugPad(int pad, string name) => Enqueue(InputEvent.PadConnected(pad, name));

    public void UnplugPad(int pad) => Enqueue(InputEvent.PadDisconnected(pad));

    /// <summary>
    /// Appends to the caller's list without clearing it, so events already there stay ahead of the
    /// queued ones.
    /// </summary>
    public void Poll(List<InputEvent> events)
    {
        events.AddRange(queued);
        // Without this the next poll would deliver the same events again; a Press and Release
        // queued before one poll arrive together, and the poll after it adds nothing.
        queued.Clear();
    }
}
