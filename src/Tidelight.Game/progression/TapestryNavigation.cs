using Tidelight.Engine.Core;
using Tidelight.Engine.Input;

namespace Tidelight.Game.Progression;

/// <summary>
/// The tapestry's way out from the keys and the pads: Enter, Esc or a pad's bottom or right face button press the map
/// button (locked, like the button itself, while a piece is being sewn). The view scrolls with the keys by itself.
/// </summary>
public sealed class TapestryNavigation : Component
{
    public ProgressButton? exit;

    protected override void OnUpdate()
    {
        if (exit is null) return;
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool press = e.Kind == InputEventKind.KeyDown && e.Key is Key.Enter or Key.Escape or Key.Space
                || e.Kind == InputEventKind.GamepadButtonDown && e.Button is GamepadButton.FaceDown or GamepadButton.FaceRight or GamepadButton.Start;
            if (press) exit.Press();
        }
    }
}
