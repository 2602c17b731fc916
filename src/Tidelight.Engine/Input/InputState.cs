/*
 * Folds one frame's device events into state the game can query. BeginFrame drains the source into
 * a list and applies it in order: key presses and releases last a single frame, while held keys,
 * pointers, pad buttons and connected pads carry over and change only through events. The queries
 * read what the last BeginFrame left, so it has to run before they are asked about a frame.
 */
using System.Numerics;

namespace Tidelight.Engine.Input;

/// <summary>This frame's input: the events in order, and which keys, pointers and pad buttons are held.</summary>
public sealed class InputState
{
    private readonly List<InputEvent> events = [];
    private readonly HashSet<Key> held = [];
    /// <summary>
    /// A key tapped down and up within one frame ends in both pressed and released but not in held.
    /// </summary>
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> released = [];
    private readonly Dictionary<int, Vector2> pointers = [];
    private readonly HashSet<(int Pad, GamepadButton Button)> padHeld = [];
    private readonly SortedDictionary<int, string?> padsConnected = [];

    /// <summary>The events of this frame in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    public Vector2 ScreenSize { get; private set; } = new(1280, 720);

    public int TouchCount => pointers.Count;

    public IReadOnlyDictionary<int, Vector2> Pointers => pointers;

    /// <summary>The primary pointer (mouse button or first touch) is held.</summary>
    public bool PrimaryPointerHeld => pointers.Count > 0;

    public bool IsHeld(Key key) => held.Contains(key);

    /// <summary>Some key of the keyboard is held.</summary>
    public bool AnyKeyHeld => held.Count > 0;

    public bool WasPressed(Key key) => pressed.Contains(key);

    public bool WasReleased(Key key) => released.Contains(key);

    public bool IsHeld(int pad, GamepadButton button) => padHeld.Contains((pad, button));

    /// <summary>The pads plugged in now, by the system's index, with the names their connections gave.</summary>
    public IReadOnlyDictionary<int, string?> ConnectedPads => padsConnected;

    internal void BeginFrame(IInputSource? source)
    {
        // Poll appends, so events left here would be applied twice.
        events.Clear();
        pressed.Clear();
        released.Clear();
        // Without a source, held state stays as it was.
        if (source is null) return;
        // Read before Poll: InputReplay answers for frame + 1, and its Poll advances frame.
        ScreenSize = source.ScreenSize;
        source.Poll(events);
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    // Add is false for a key already held, so a repeated KeyDown is no new press.
                    if (held.Add(e.Key)) pressed.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if (held.Remove(e.Key)) released.Add(e.Key);
                    break;
                case InputEventKind.PointerDown:
                case InputEventKind.PointerMove:
                    // Moves of a pointer that is not down are ignored, or a hovering mouse would
                    // count as held.
                    if (e.Kind == InputEventKind.PointerDown || pointers.ContainsKey(e.PointerId)) pointers[e.PointerId] = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    pointers.Remove(e.PointerId);
                    break;
                case InputEventKind.GamepadButtonDown:
                    padHeld.Add((e.Gamepad, e.Button));
                    break;
                case InputEventKind.GamepadButtonUp:
                    padHeld.Remove((e.Gamepad, e.Button));
                    break;
                case InputEventKind.GamepadConnected:
                    padsConnected[e.Gamepad] = e.Device;
                    break;
                case InputEventKind.GamepadDisconnected:
                    // Buttons held at unplugging would otherwise stay held without a
                    // GamepadButtonUp.
                    padHeld.RemoveWhere(p => p.Pad == e.Gamepad);
                    padsConnected.Remove(e.Gamepad);
                    break;
            }
        }
    }
}
