/*
 * Compares the devices' present state with what the previous poll saw and adds an event for each
 * difference, so a key kept down gives one KeyDown and then nothing until it is let go. Poll runs
 * the four device readers in turn, and each updates its own part of the remembered state as it
 * reports. The mouse goes first because the touch reader relies on the position and button state
 * just stored for it. The key and pad tables are fixed when the type is initialised, and the held
 * arrays share their indices.
 */
using System.Numerics;
using Raylib_cs;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using EngineButton = Tidelight.Engine.Input.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;

namespace Tidelight.Desktop;

/// <summary>
/// Turns raylib's device state into the engine's input events: the mouse as pointer 0, touches as pointers 1 and up,
/// the game's keys, and gamepad buttons per pad with connect and disconnect.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const int MaximumPads = 4;
    private const int MaximumTouches = 10;

    private static readonly (Key Key, KeyboardKey Device)[] Keys = BuildKeyTable();

    /// <summary>
    /// raylib names pad buttons by region: LeftFace is the d-pad, RightFace the action buttons,
    /// Trigger1 the shoulder button and Trigger2 the trigger below it. The triggers are read as
    /// plain on/off buttons here.
    /// </summary>
    private static readonly (EngineButton Button, RlButton Device)[] PadButtons =
    [
        (EngineButton.FaceDown, RlButton.RightFaceDown), (EngineButton.FaceRight, RlButton.RightFaceRight),
        (EngineButton.FaceLeft, RlButton.RightFaceLeft), (EngineButton.FaceUp, RlButton.RightFaceUp),
        (EngineButton.LeftShoulder, RlButton.LeftTrigger1), (EngineButton.RightShoulder, RlButton.RightTrigger1),
        (EngineButton.LeftTrigger, RlButton.LeftTrigger2), (EngineButton.RightTrigger, RlButton.RightTrigger2),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft), (EngineButton.DpadRight, RlButton.LeftFaceRight),
        (EngineButton.DpadUp, RlButton.LeftFaceUp), (EngineButton.DpadDown, RlButton.LeftFaceDown),
        (EngineButton.Start, RlButton.MiddleRight), (EngineButton.Select, RlButton.MiddleLeft),
    ];

    private readonly bool[] keyHeld = new bool[Keys.Length];
    private readonly bool[] padConnected = new bool[MaximumPads];
    /// <summary>
    /// The row is the pad number and the column the position in PadButtons. The row of a pad that
    /// is not connected is all false.
    /// </summary>
    private readonly bool[,] padHeld = new bool[MaximumPads, PadButtons.Length];
    private readonly Dictionary<int, Vector2> touches = [];
    /// <summary>
    /// This dictionary and the list below are scratch space, cleared in each poll; only touches
    /// carries over from one poll to the next.
    /// </summary>
    private readonly Dictionary<int, Vector2> touchesNow = [];
    private readonly List<int> touchesGone = [];
    private bool mouseHeld;
    /// <summary>
    /// NaN compares unequal to everything, so the first poll reports a move even if the mouse is at
    /// (0, 0).
    /// </summary>
    private Vector2 mousePosition = new(float.NaN);

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Poll(List<InputEvent> events)
    {
        PollMouse(events);
        PollTouches(events);
        PollKeys(events);
        PollPads(events);
    }

    private void PollMouse(List<InputEvent> events)
    {
        var position = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (position != mousePosition)
        {
            mousePosition = position;
            events.Add(InputEvent.PointerMove(0, position));
        }
        if (down && !mouseHeld) events.Add(InputEvent.PointerDown(0, position));
        else if (!down && mouseHeld) events.Add(InputEvent.PointerUp(0, position));
        mouseHeld = down;
    }

    private void PollTouches(List<InputEvent> events)
    {
        touchesNow.Clear();
        int count = Math.Min(Raylib.GetTouchPointCount(), MaximumTouches);
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            // On the desktop the mouse also shows up as touch point 0; it is already pointer 0.
            if (count == 1 && mouseHeld && Vector2.DistanceSquared(p, mousePosition) < 1f) continue;
            touchesNow[Raylib.GetTouchPointId(i)] = p;
        }
        touchesGone.Clear();
        foreach (var pair in touches)
            if (!touchesNow.ContainsKey(pair.Key)) touchesGone.Add(pair.Key);
        // The ids were gathered first so that touches is not changed while it is being walked. A
        // lifted finger has no position any more, so its release carries the last one known.
        foreach (int id in touchesGone)
        {
            events.Add(InputEvent.PointerUp(PointerId(id), touches[id]));
            touches.Remove(id);
        }
        // With ids 0 and 1 remembered and 1 and 2 present now, pointer 1 has been released above;
        // here pointer 2 moves if its position changed and pointer 3 goes down.
        foreach (var pair in touchesNow)
        {
            if (!touches.TryGetValue(pair.Key, out var old)) events.Add(InputEvent.PointerDown(PointerId(pair.Key), pair.Value));
            else if (old != pair.Value) events.Add(InputEvent.PointerMove(PointerId(pair.Key), pair.Value));
            touches[pair.Key] = pair.Value;
        }
    }

    /// <summary>Touch ids from the device start at 0; the engine keeps 0 for the mouse.</summary>
    private static int PointerId(int touchId) => Math.Max(0, touchId) + 1;

    private void PollKeys(List<InputEvent> events)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].Device);
            if (down == keyHeld[i]) continue;
            keyHeld[i] = down;
            events.Add(down ? InputEvent.KeyDown(Keys[i].Key) : InputEvent.KeyUp(Keys[i].Key));
        }
    }

    private void PollPads(List<InputEvent> events)
    {
        for (int pad = 0; pad < MaximumPads; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            if (available != padConnected[pad])
            {
                padConnected[pad] = available;
                if (available)
                {
                    Log.Info($"Gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}");
                    events.Add(new InputEvent(InputEventKind.GamepadConnected, Gamepad: pad));
                }
                else
                {
                    // Buttons still down are released before the disconnect event. The button loop
                    // further down is skipped for a missing pad, so without this they would stay
                    // held in padHeld and no PadUp would follow.
                    for (int b = 0; b < PadButtons.Length; b++)
                    {
                        if (!padHeld[pad, b]) continue;
                        padHeld[pad, b] = false;
                        events.Add(InputEvent.PadUp(pad, PadButtons[b].Button));
                    }
                    Log.Info($"Gamepad {pad} disconnected");
                    events.Add(new InputEvent(InputEventKind.GamepadDisconnected, Gamepad: pad));
                }
            }
            if (!available) continue;
            // A pad that has just connected reaches this loop in the same poll, so a button
            // already down is reported right after the connect event.
            for (int b = 0; b < PadButtons.Length; b++)
            {
                bool down = Raylib.IsGamepadButtonDown(pad, PadButtons[b].Device);
                if (down == padHeld[pad, b]) continue;
                padHeld[pad, b] = down;
                events.Add(down ? InputEvent.PadDown(pad, PadButtons[b].Button) : InputEvent.PadUp(pad, PadButtons[b].Button));
            }
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            // Keys are paired by spelling, case included: Key.A finds KeyboardKey.A. A key without
            // a namesake is left out of the table, so it sends no events, and the warning is the
            // only sign of it.
            if (Enum.TryParse<KeyboardKey>(key.ToString(), out var device)) table.Add((key, device));
            else Log.Warning($"No keyboard key matches {key}");
        }
        return [.. table];
    }
}
