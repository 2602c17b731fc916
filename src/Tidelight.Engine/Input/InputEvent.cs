using System.Numerics;

namespace Tidelight.Engine.Input;

/// <summary>What happened on an input device.</summary>
public enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, GamepadButtonDown, GamepadButtonUp, GamepadConnected, GamepadDisconnected }

/// <summary>Keys the game knows; the desktop maps device keys onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Left, Right, Up, Down, Space, Enter, Escape, Tab, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Gamepad buttons in a layout-neutral naming.</summary>
public enum GamepadButton { None = 0, FaceDown, FaceRight, FaceLeft, FaceUp, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, DpadLeft, DpadRight, DpadUp, DpadDown, Start, Select }

/// <summary>
/// One device event. Pointers carry an id (mouse is 0, touches count from 1) and a position in window pixels,
/// y downwards from the top-left corner. A pad's connection carries the name the system gives that device.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int PointerId = 0, Vector2 Position = default, Key Key = Key.None,
    int Gamepad = -1, GamepadButton Button = GamepadButton.None, string? Device = null)
{
    public static InputEvent PointerDown(int id, Vector2 position) => new(InputEventKind.PointerDown, id, position);

    public static InputEvent PointerMove(int id, Vector2 position) => new(InputEventKind.PointerMove, id, position);

    public static InputEvent PointerUp(int id, Vector2 position) => new(InputEventKind.PointerUp, id, position);

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, Key: key);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, Key: key);

    public static InputEvent PadDown(int pad, GamepadButton button) => new(InputEventKind.GamepadButtonDown, Gamepad: pad, Button: button);

    public static InputEvent PadUp(int pad, GamepadButton button) => new(InputEventKind.GamepadButtonUp, Gamepad: pad, Button: button);

    public static InputEvent PadConnected(int pad, string? device) => new(InputEventKind.GamepadConnected, Gamepad: pad, Device: device);

    public static InputEvent PadDisconnected(int pad) => new(InputEventKind.GamepadDisconnected, Gamepad: pad);
}

/// <summary>A source of device events, drained once per frame.</summary>
public interface IInputSource
{
    /// <summary>Appends the events since the last call, in the order they happened.</summary>
    void Poll(List<InputEvent> events);

    /// <summary>Size of the screen in pixels, for scaling the UI.</summary>
    Vector2 ScreenSize { get; }
}
