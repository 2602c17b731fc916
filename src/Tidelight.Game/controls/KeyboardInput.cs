using Tidelight.Engine.Core;
using Tidelight.Engine.Input;

namespace Tidelight.Game.Controls;

/// <summary>
/// The two players' keys and pads. Keys <see cref="a"/> and <see cref="d"/> run the lighthouse's lists, <see cref="left"/>
/// and <see cref="right"/> the boat's; the pad of <see cref="padPlayerA"/> stands beside a and d (its d-pad or shoulder
/// buttons), that of <see cref="padPlayerLeft"/> beside left and right. Each side is held while its key or its pad button
/// is, so letting go of one leaves the other holding, and a tap shorter than a frame still presses and releases.
/// </summary>
public sealed class KeyboardInput : Component
{
    public ActionList pressA = new(), releaseA = new();
    public ActionList pressD = new(), releaseD = new();
    public ActionList pressLeft = new(), releaseLeft = new();
    public ActionList pressRight = new(), releaseRight = new();

    public Key a = Key.A;
    public Key d = Key.D;
    public Key left = Key.Left;
    public Key right = Key.Right;

    /// <summary>
    /// Toggle mode of keys a and d (and the pad beside them), for a player who cannot hold a key: a press holds its side
    /// until the next press, and releases do nothing; the lists hear the presses and releases a held key gives.
    /// </summary>
    public bool toggleA;

    /// <summary>Toggle mode of keys left and right and the pad beside them.</summary>
    public bool toggleLeft;

    /// <summary>The player (1 or 2) whose pad stands beside keys a and d.</summary>
    public int padPlayerA = 1;

    /// <summary>The player (1 or 2) whose pad stands beside keys left and right.</summary>
    public int padPlayerLeft = 2;

    private readonly Side sideA = new(), sideD = new(), sideLeft = new(), sideRight = new();

    private sealed class Side
    {
        public bool byKey, byPad, held;
    }

    protected override void OnUpdate()
    {
        var devices = PlayerDevices.Of(World);
        int padA = devices.PadOf(padPlayerA), padLeft = devices.PadOf(padPlayerLeft);
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown or InputEventKind.KeyUp when e.Key != Key.None:
                {
                    bool down = e.Kind == InputEventKind.KeyDown;
                    if (e.Key == a) KeyChange(sideA, down, toggleA, pressA, releaseA);
                    else if (e.Key == d) KeyChange(sideD, down, toggleA, pressD, releaseD);
                    else if (e.Key == left) KeyChange(sideLeft, down, toggleLeft, pressLeft, releaseLeft);
                    else if (e.Key == right) KeyChange(sideRight, down, toggleLeft, pressRight, releaseRight);
                    break;
                }
                case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp when e.Gamepad >= 0:
                {
                    bool down = e.Kind == InputEventKind.GamepadButtonDown;
                    int turn = Turn(e.Button);
                    if (turn == 0) break;
                    if (e.Gamepad == padA)
                        PadChange(turn < 0 ? sideA : sideD, down, toggleA, turn < 0 ? pressA : pressD, turn < 0 ? releaseA : releaseD);
                    else if (e.Gamepad == padLeft)
                        PadChange(turn < 0 ? sideLeft : sideRight, down, toggleLeft, turn < 0 ? pressLeft : pressRight, turn < 0 ? releaseLeft : releaseRight);
                    break;
                }
                case InputEventKind.GamepadDisconnected:
                    // An unplugged pad lets go of whatever it held; the keys keep what they hold. (The roster has already
                    // let the player go, so the pad is known by the index it had.)
                    if (e.Gamepad == devices.LostPadOf(padPlayerA))
                    {
                        PadChange(sideA, false, false, pressA, releaseA);
                        PadChange(sideD, false, false, pressD, releaseD);
                    }
                    if (e.Gamepad == devices.LostPadOf(padPlayerLeft))
                    {
                        PadChange(sideLeft, false, false, pressLeft, releaseLeft);
                        PadChange(sideRight, false, false, pressRight, releaseRight);
                    }
                    break;
            }
        }
    }

    /// <summary>-1 for a pad button that turns left, 1 for one that turns right, 0 for the others.</summary>
    public static int Turn(GamepadButton button) => button switch
    {
        GamepadButton.DpadLeft or GamepadButton.LeftShoulder or GamepadButton.LeftTrigger => -1,
        GamepadButton.DpadRight or GamepadButton.RightShoulder or GamepadButton.RightTrigger => 1,
        _ => 0,
    };

    private static void KeyChange(Side side, bool down, bool toggle, ActionList press, ActionList release)
    {
        if (toggle && !down) return;
        side.byKey = toggle ? !side.byKey : down;
        Apply(side, press, release);
    }

    private static void PadChange(Side side, bool down, bool toggle, ActionList press, ActionList release)
    {
        if (toggle && !down) return;
        side.byPad = toggle ? !side.byPad : down;
        Apply(side, press, release);
    }

    private static void Apply(Side side, ActionList press, ActionList release)
    {
        bool held = side.byKey || side.byPad;
        if (held == side.held) return;
        side.held = held;
        if (held) press.Invoke();
        else release.Invoke();
    }

    protected override void OnDisable()
    {
        // A key still held when the input goes away must not leave its button down.
        Let(sideA, releaseA);
        Let(sideD, releaseD);
        Let(sideLeft, releaseLeft);
        Let(sideRight, releaseRight);
    }

    private static void Let(Side side, ActionList release)
    {
        bool was = side.held;
        side.byKey = side.byPad = side.held = false;
        if (was) release.Invoke();
    }
}
