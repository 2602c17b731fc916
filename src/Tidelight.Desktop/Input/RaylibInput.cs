using System.Numerics;
using Raylib_cs;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using EngineButton = Tidelight.Engine.Input.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;

namespace Tidelight.Desktop.Input;

/// <summary>
/// Reads raylib's devices into <see cref="DeviceReadings"/> and hands them to the <see cref="InputMapper"/>. raylib
/// keeps a queue of the keys pressed since its last poll, but for the mouse and touch it keeps only what is held at
/// the poll; so the renderer also asks for a reading in the middle of a long frame (<see cref="ReadBetweenPasses"/>),
/// which catches a click that goes down and up while the frame is being drawn. A click shorter than that still reaches
/// the game through the X server's own count of presses (<see cref="X11RawButtons"/>), where there is one.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (Key Key, KeyboardKey Device)[] Keys = BuildKeyTable();
    private static readonly Key[] KeyOfDevice = BuildDeviceTable();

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

    private readonly DeviceReadings readings = new();
    private readonly InputMapper mapper = new();
    private readonly List<InputEvent> pending = [];
    private readonly bool[] padKnown = new bool[DeviceReadings.MaximumPads];
    private readonly X11RawButtons? rawButtons = X11RawButtons.TryOpen();

    /// <summary>Log every event handed to the game.</summary>
    public bool LogEvents { get; init; }

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Poll(List<InputEvent> events)
    {
        Read();
        events.AddRange(pending);
        if (LogEvents)
            foreach (var e in pending)
                if (e.Kind != InputEventKind.PointerMove) Log.Info($"input: {Describe(e)}");
        pending.Clear();
        mapper.BeginFrame();
    }

    /// <summary>
    /// Polls the window system now and reads the devices; the events wait for the next frame. Call it between long
    /// stretches of drawing: a click shorter than the time between two readings would otherwise be lost.
    /// </summary>
    public void ReadBetweenPasses()
    {
        Raylib.PollInputEvents();
        Read();
    }

    private void Read()
    {
        var r = readings;
        r.MousePosition = Raylib.GetMousePosition();
        r.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The server counts presses anywhere on the screen; only those over our window are ours.
        int presses = rawButtons?.TakeLeftPresses() ?? 0;
        r.MousePresses = Raylib.IsCursorOnScreen() ? presses : 0;

        r.Touches.Clear();
        int touchCount = Math.Min(Raylib.GetTouchPointCount(), DeviceReadings.MaximumTouches);
        for (int i = 0; i < touchCount; i++) r.Touches.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));

        // raylib empties its key queue on every poll, so it is drained on every reading.
        r.KeysPressed.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code > 0 && code < KeyOfDevice.Length && KeyOfDevice[code] != Key.None) r.KeysPressed.Add(KeyOfDevice[code]);
        foreach (var (key, device) in Keys) r.KeysDown[(int)key] = Raylib.IsKeyDown(device);

        for (int pad = 0; pad < DeviceReadings.MaximumPads; pad++)
        {
            bool available = Raylib.IsGamepadAvailable(pad);
            r.PadConnected[pad] = available;
            if (available != padKnown[pad])
            {
                padKnown[pad] = available;
                r.PadNames[pad] = available ? Raylib.GetGamepadName_(pad) : null;
                if (available) Log.Info($"Gamepad {pad} connected: {r.PadNames[pad]}");
                else Log.Info($"Gamepad {pad} disconnected");
            }
            foreach (var (button, device) in PadButtons)
                r.PadButtonsDown[pad, (int)button] = available && Raylib.IsGamepadButtonDown(pad, device);
        }
        mapper.Read(r, pending);
    }

    public void Dispose() => rawButtons?.Dispose();

    private static string Describe(in InputEvent e) => e.Kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{e.Kind} {e.Key}",
        InputEventKind.PointerDown or InputEventKind.PointerUp =>
            $"{e.Kind} pointer {e.PointerId} at {e.Position.X:0},{e.Position.Y:0}",
        InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp => $"{e.Kind} pad {e.Gamepad} {e.Button}",
        _ => $"{e.Kind} pad {e.Gamepad}",
    };

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            if (Enum.TryParse<KeyboardKey>(key.ToString(), out var device)) table.Add((key, device));
            else Log.Warning($"No keyboard key matches {key}");
        }
        return [.. table];
    }

    private static Key[] BuildDeviceTable()
    {
        var table = new Key[512];
        foreach (var (key, device) in Keys)
            if ((int)device > 0 && (int)device < table.Length) table[(int)device] = key;
        return table;
    }
}
