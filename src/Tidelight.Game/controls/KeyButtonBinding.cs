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
                case InputEventKind.KeyDown when e.Key != Key.None:
                    if (e.Key == leftKey) SetLeft(true);
                    else if (e.Key == rightKey) SetRight(true);
                    break;
                case InputEventKind.KeyUp when e.Key != Key.None:
                    if (e.Key == leftKey) SetLeft(false);
                    else if (e.Key == rightKey) SetRight(false);
                    break;
                case InputEventKind.GamepadButtonDown when gamepad >= 0 && e.Gamepad == gamepad:
                    if (e.Button == leftPadButton) SetLeft(true);
                    else if (e.Button == rightPadButton) SetRight(true);
                    break;
                case InputEventKind.GamepadButtonUp when gamepad >= 0 && e.Gamepad == gamepad:
                    if (e.Button == leftPadButton) SetLeft(false);
                    else if (e.Button == rightPadButton) SetRight(false);
                    break;
                case InputEventKind.GamepadDisconnected when e.Gamepad == gamepad:
                    // An unplugged pad lets go of whatever it held.
                    SetLeft(false);
                    SetRight(false);
                    break;
            }
        }
    }

    private void SetLeft(bool down)
    {
        if (down == leftHeld) return;
        leftHeld = down;
        if (down) controller!.LeftButtonDown();
        else controller!.LeftButtonUp();
    }

    private void SetRight(bool down)
    {
        if (down == rightHeld) return;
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
    }
}
