using Tidelight.Engine.Core;
using Tidelight.Engine.Input;

namespace Tidelight.Game.Controls;

/// <summary>
/// Drives a controller's two buttons from two keys (and optionally two gamepad buttons of one pad), so a
/// player can use the keyboard or a pad beside the on-screen buttons. Presses and releases arrive through
/// the controller's virtual operations, exactly as a touch button's would.
/// </summary>
public sealed class KeyButtonBinding : Component
{
    public Controller? controller;
    public Key leftKey = Key.None;
    public Key rightKey = Key.None;

    /// <summary>Pad index of this player, or -1 for none. Each player has a pad of their own.</summary>
    public int gamepad = -1;
    public GamepadButton leftPadButton = GamepadButton.DpadLeft;
    public GamepadButton rightPadButton = GamepadButton.DpadRight;

    /// <summary>
    /// Toggle mode, for players who cannot hold a key: a press of a key (or pad button) holds its side until the next
    /// press of it, and releases do nothing. The controller sees the same presses and releases a held key gives.
    /// </summary>
    public bool toggle;

    // Each side is held while its key or its pad button is, so letting go of one leaves the other holding.
    private bool leftByKey, leftByPad, rightByKey, rightByPad;
    private bool leftHeld;
    private bool rightHeld;

    protected override void OnUpdate()
    {
        if (controller is null || !controller) return;
        // Walk the events rather than the held state, so a tap shorter than a frame still counts.
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown or InputEventKind.KeyUp when e.Key != Key.None:
                {
                    bool down = e.Kind == InputEventKind.KeyDown;
                    if (toggle && !down) continue;
                    if (e.Key == leftKey) leftByKey = toggle ? !leftByKey : down;
                    else if (e.Key == rightKey) rightByKey = toggle ? !rightByKey : down;
                    else continue;
                    break;
                }
                case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp when gamepad >= 0 && e.Gamepad == gamepad:
                {
                    bool down = e.Kind == InputEventKind.GamepadButtonDown;
                    if (toggle && !down) continue;
                    if (e.Button == leftPadButton) leftByPad = toggle ? !leftByPad : down;
                    else if (e.Button == rightPadButton) rightByPad = toggle ? !rightByPad : down;
                    else continue;
                    break;
                }
                case InputEventKind.GamepadDisconnected when e.Gamepad == gamepad:
                    // An unplugged pad lets go of whatever it held; the keys keep what they hold.
                    leftByPad = rightByPad = false;
                    break;
                default:
                    continue;
            }
            // Applied event by event, so a tap shorter than a frame still presses and releases.
            SetLeft(leftByKey || leftByPad);
            SetRight(rightByKey || rightByPad);
        }
    }

    private void SetLeft(bool down)
    {
        if (down == leftHeld) return;
        // A controller switched off (the tutorial's before its player has joined) takes no presses from the keys.
        if (down && !controller!.Enabled) return;
        leftHeld = down;
        if (down) controller!.LeftButtonDown();
        else controller!.LeftButtonUp();
    }

    private void SetRight(bool down)
    {
        if (down == rightHeld) return;
        if (down && !controller!.Enabled) return;
        rightHeld = down;
        if (down) controller!.RightButtonDown();
        else controller!.RightButtonUp();
    }

    protected override void OnDisable()
    {
        // A key still held when the binding goes away must not leave its button down.
        if (controller is not null && controller)
        {
            if (leftHeld) controller.LeftButtonUp();
            if (rightHeld) controller.RightButtonUp();
        }
        leftHeld = rightHeld = false;
        leftByKey = leftByPad = rightByKey = rightByPad = false;
    }
}
