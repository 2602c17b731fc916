using System.Numerics;
using Tidelight.Engine.Input;

namespace Tidelight.Desktop.Input;

/// <summary>
/// Turns successive <see cref="DeviceReadings"/> into the engine's input events: the mouse as pointer 0, touches as
/// pointers 1 and up, keys, and pad buttons per pad with connect and disconnect. The devices may be read several
/// times a frame (<see cref="Read"/>); <see cref="BeginFrame"/> marks where a frame starts.
/// </summary>
/// <remarks>
/// Every press counts, however short: a key, button or touch that went down and up within one frame (or between two
/// readings) reaches the game as a press in that frame and a release in the next, so code that looks at what is held
/// sees it for one frame and code that walks the events sees both. To keep that promise each key, button and touch
/// changes at most once a frame; a change that comes after that waits for the next frame.
/// </remarks>
internal sealed class InputMapper
{
    private readonly int[] keyChanged;
    private readonly bool[] keyHeld;
    private readonly bool[] keyPressWaiting;
    private readonly List<int> waitingPresses = [];
    private readonly bool[] padConnected = new bool[DeviceReadings.MaximumPads];
    private readonly bool[,] padHeld = new bool[DeviceReadings.MaximumPads, DeviceReadings.ButtonSlots];
    private readonly int[,] padChanged = new int[DeviceReadings.MaximumPads, DeviceReadings.ButtonSlots];
    private readonly Dictionary<int, Touch> touches = [];
    private readonly List<int> touchIds = [];
    private bool mouseHeld;
    private int mouseChanged = -1;
    private bool mouseDownAtLastReading;
    // Reported presses the held state has not shown (negative while a report is late), and whether the mapper holds
    // the mouse for a reported press the held state has not shown yet.
    private int unshownPresses;
    private bool heldForReport;
    private Vector2 mousePosition = new(float.NaN);
    private int frame;

    public InputMapper()
    {
        int keys = new DeviceReadings().KeysDown.Length;
        keyChanged = new int[keys];
        keyHeld = new bool[keys];
        keyPressWaiting = new bool[keys];
        Array.Fill(keyChanged, -1);
        for (int p = 0; p < DeviceReadings.MaximumPads; p++)
            for (int b = 0; b < DeviceReadings.ButtonSlots; b++)
                padChanged[p, b] = -1;
    }

    /// <summary>Called when the next frame's events start.</summary>
    public void BeginFrame() => frame++;

    /// <summary>True while the mapper shows <paramref name="key"/> held (it may still be showing a tap that ended).</summary>
    public bool IsHeld(Key key) => keyHeld[(int)key];

    /// <summary>Appends the events that <paramref name="now"/> shows since the previous reading.</summary>
    public void Read(DeviceReadings now, List<InputEvent> events)
    {
        ReadMouse(now, events);
        ReadTouches(now, events);
        ReadKeys(now, events);
        ReadPads(now, events);
    }

    private void ReadMouse(DeviceReadings now, List<InputEvent> events)
    {
        if (now.MousePosition != mousePosition)
        {
            mousePosition = now.MousePosition;
            events.Add(InputEvent.PointerMove(0, mousePosition));
        }

        unshownPresses += now.MousePresses;
        if (now.MouseDown && !mouseDownAtLastReading)
        {
            // The held state shows a press: either the one the mapper already holds for its early report, or one whose
            // report is here or still to come.
            if (heldForReport) heldForReport = false;
            else unshownPresses = Math.Max(unshownPresses - 1, -MaxLateReports);
        }
        mouseDownAtLastReading = now.MouseDown;

        if (unshownPresses > 0 && !mouseHeld && mouseChanged != frame)
        {
            // A click the held state never showed: down now, up at the next frame's reading.
            unshownPresses--;
            heldForReport = !now.MouseDown;
            mouseHeld = true;
            mouseChanged = frame;
            events.Add(InputEvent.PointerDown(0, mousePosition));
            return;
        }
        if (now.MouseDown == mouseHeld || mouseChanged == frame) return;
        mouseHeld = now.MouseDown;
        mouseChanged = frame;
        if (!mouseHeld) heldForReport = false;
        events.Add(mouseHeld ? InputEvent.PointerDown(0, mousePosition) : InputEvent.PointerUp(0, mousePosition));
    }

    /// <summary>How many readings a press's report may trail the held state that shows it.</summary>
    private const int MaxLateReports = 2;

    private void ReadTouches(DeviceReadings now, List<InputEvent> events)
    {
        var seen = now.Touches;
        // On the desktop the mouse also shows up as touch point 0; it is pointer 0 already.
        bool mouseAsTouch = seen.Count == 1 && now.MouseDown && Vector2.DistanceSquared(seen[0].Position, now.MousePosition) < 1f;

        touchIds.Clear();
        foreach (var pair in touches) touchIds.Add(pair.Key);
        foreach (int id in touchIds)
        {
            var touch = touches[id];
            if (!mouseAsTouch && Contains(seen, id)) continue;
            if (touch.Changed == frame) continue;
            events.Add(InputEvent.PointerUp(PointerId(id), touch.Position));
            touches.Remove(id);
        }
        if (mouseAsTouch) return;
        for (int i = 0; i < seen.Count && i < DeviceReadings.MaximumTouches; i++)
        {
            var (id, position) = seen[i];
            if (!touches.TryGetValue(id, out var touch))
            {
                touches[id] = new Touch(position, frame);
                events.Add(InputEvent.PointerDown(PointerId(id), position));
            }
            else if (touch.Position != position)
            {
                touches[id] = touch with { Position = position };
                events.Add(InputEvent.PointerMove(PointerId(id), position));
            }
        }
    }

    private static bool Contains(List<(int Id, Vector2 Position)> seen, int id)
    {
        for (int i = 0; i < seen.Count; i++)
            if (seen[i].Id == id) return true;
        return false;
    }

    /// <summary>Touch ids from the device start at 0; the engine keeps 0 for the mouse.</summary>
    private static int PointerId(int touchId) => Math.Max(0, touchId) + 1;

    private void ReadKeys(DeviceReadings now, List<InputEvent> events)
    {
        // The presses that had to wait, then the queue: it holds the presses that may be over already. They reach the
        // game in the order they came: once one has to wait, every press after it waits behind it, so a quick ↓ then
        // Enter is never taken as Enter then ↓ (which chose and then moved on the next page).
        int kept = 0;
        for (int i = 0; i < waitingPresses.Count; i++)
        {
            int k = waitingPresses[i];
            if (kept > 0 || !Press(k, events)) waitingPresses[kept++] = k;
        }
        waitingPresses.RemoveRange(kept, waitingPresses.Count - kept);
        var pressed = now.KeysPressed;
        for (int i = 0; i < pressed.Count; i++)
        {
            int k = (int)pressed[i];
            if (k <= 0 || k >= keyHeld.Length) continue;
            if (waitingPresses.Count > 0 || !Press(k, events))
            {
                // Kept for later frames; a burst past any real typing is cut rather than grown without end.
                if (waitingPresses.Count < MaximumWaitingPresses) waitingPresses.Add(k);
            }
        }
        for (int k = 1; k < keyPressWaiting.Length; k++) keyPressWaiting[k] = false;
        foreach (int k in waitingPresses) keyPressWaiting[k] = true;
        var down = now.KeysDown;
        for (int k = 1; k < keyHeld.Length; k++)
        {
            // A key whose press waits shows nothing of its held state first, or it would come before the press.
            if (down[k] == keyHeld[k] || keyChanged[k] == frame || keyPressWaiting[k]) continue;
            keyHeld[k] = down[k];
            keyChanged[k] = frame;
            events.Add(down[k] ? InputEvent.KeyDown((Key)k) : InputEvent.KeyUp((Key)k));
        }
    }

    /// <summary>Presses waiting at most; far more than anyone types in a few frames.</summary>
    private const int MaximumWaitingPresses = 64;

    /// <summary>
    /// Shows a press of key <paramref name="k"/> now if the key may change this frame; false when the press must wait
    /// (the key changed already this frame, or it was held and is shown released first).
    /// </summary>
    private bool Press(int k, List<InputEvent> events)
    {
        // One change a frame.
        if (keyChanged[k] == frame) return false;
        keyChanged[k] = frame;
        if (keyHeld[k])
        {
            // Up and down again since the last reading: the game sees the release now and the new press next frame.
            keyHeld[k] = false;
            events.Add(InputEvent.KeyUp((Key)k));
            return false;
        }
        keyHeld[k] = true;
        events.Add(InputEvent.KeyDown((Key)k));
        return true;
    }

    private void ReadPads(DeviceReadings now, List<InputEvent> events)
    {
        for (int pad = 0; pad < DeviceReadings.MaximumPads; pad++)
        {
            bool available = now.PadConnected[pad];
            if (available != padConnected[pad])
            {
                padConnected[pad] = available;
                if (available) events.Add(InputEvent.PadConnected(pad, now.PadNames[pad]));
                else
                {
                    // An unplugged pad lets go of everything it held, at once.
                    for (int b = 1; b < DeviceReadings.ButtonSlots; b++)
                    {
                        if (!padHeld[pad, b]) continue;
                        padHeld[pad, b] = false;
                        padChanged[pad, b] = frame;
                        events.Add(InputEvent.PadUp(pad, (GamepadButton)b));
                    }
                    events.Add(new InputEvent(InputEventKind.GamepadDisconnected, Gamepad: pad));
                }
            }
            if (!available) continue;
            for (int b = 1; b < DeviceReadings.ButtonSlots; b++)
            {
                bool down = now.PadButtonsDown[pad, b];
                if (down == padHeld[pad, b] || padChanged[pad, b] == frame) continue;
                padHeld[pad, b] = down;
                padChanged[pad, b] = frame;
                events.Add(down ? InputEvent.PadDown(pad, (GamepadButton)b) : InputEvent.PadUp(pad, (GamepadButton)b));
            }
        }
    }

    private readonly record struct Touch(Vector2 Position, int Changed);
}
