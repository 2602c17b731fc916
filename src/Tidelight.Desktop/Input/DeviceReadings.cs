using System.Numerics;
using Tidelight.Engine.Input;

namespace Tidelight.Desktop.Input;

/// <summary>
/// One reading of the input devices as the window library reports them: what is held now, and the keys its queue
/// says went down since the last reading (a tap that went down and up in between shows only there). Filled by
/// <see cref="RaylibInput"/>, or by a test, and turned into events by <see cref="InputMapper"/>.
/// </summary>
internal sealed class DeviceReadings
{
    public const int MaximumPads = 4;
    public const int MaximumTouches = 10;

    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Max(b => (int)b) + 1;

    public Vector2 MousePosition;

    /// <summary>The left mouse button is held.</summary>
    public bool MouseDown;

    /// <summary>
    /// Left-button presses the window system reported since the last reading, where it reports them (0 elsewhere): a
    /// click that went down and up in between shows only here. The report may come a reading before or after the
    /// held state shows the same press.
    /// </summary>
    public int MousePresses;

    /// <summary>Touch points held now, by the device's id.</summary>
    public readonly List<(int Id, Vector2 Position)> Touches = new(MaximumTouches);

    /// <summary>Keys held now, indexed by <see cref="Key"/>.</summary>
    public readonly bool[] KeysDown = new bool[KeyCount];

    /// <summary>Keys that went down since the last reading, in order, even if already up again.</summary>
    public readonly List<Key> KeysPressed = new(16);

    public readonly bool[] PadConnected = new bool[MaximumPads];

    /// <summary>The name the system gives each connected pad (read when it connects).</summary>
    public readonly string?[] PadNames = new string?[MaximumPads];

    /// <summary>Pad buttons held now, indexed by pad and <see cref="GamepadButton"/>.</summary>
    public readonly bool[,] PadButtonsDown = new bool[MaximumPads, ButtonCount];

    public static int ButtonSlots => ButtonCount;

    /// <summary>Forgets the queue; the held state is overwritten by the next reading.</summary>
    public void Clear()
    {
        Touches.Clear();
        KeysPressed.Clear();
        Array.Clear(KeysDown);
        Array.Clear(PadConnected);
        Array.Clear(PadButtonsDown);
        MouseDown = false;
        MousePresses = 0;
    }

    public DeviceReadings Key(Key key, bool down)
    {
        KeysDown[(int)key] = down;
        return this;
    }

    public DeviceReadings Tapped(Key key)
    {
        KeysPressed.Add(key);
        return this;
    }
}
