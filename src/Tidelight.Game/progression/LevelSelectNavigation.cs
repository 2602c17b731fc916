using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>
/// The map from the keys and the pads: each player's left and right keys (A / D, ← / →) or a pad's d-pad move the
/// selection along the shown levels, Enter or a pad's bottom face button starts it, T or the top face button opens the
/// tapestry, Esc or Select goes back to the menu.
/// </summary>
public sealed class LevelSelectNavigation : Component
{
    public LevelSelectCamera? map;
    public ProgressButton? tapestryButton;
    public ProgressButton? backButton;

    protected override void OnUpdate()
    {
        if (map is null) return;
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.KeyDown)
            {
                switch (e.Key)
                {
                    case Key.A or Key.Left: Move(-1); break;
                    case Key.D or Key.Right: Move(1); break;
                    case Key.Enter or Key.Space: map.startGameButton?.btn?.Press(); break;
                    case Key.T: tapestryButton?.Press(); break;
                    case Key.Escape: backButton?.Press(); break;
                }
            }
            else if (e.Kind == InputEventKind.GamepadButtonDown)
            {
                switch (e.Button)
                {
                    case GamepadButton.DpadLeft or GamepadButton.DpadUp: Move(-1); break;
                    case GamepadButton.DpadRight or GamepadButton.DpadDown: Move(1); break;
                    case GamepadButton.FaceDown or GamepadButton.Start: map.startGameButton?.btn?.Press(); break;
                    case GamepadButton.FaceUp: tapestryButton?.Press(); break;
                    case GamepadButton.Select or GamepadButton.FaceRight: backButton?.Press(); break;
                }
            }
        }
    }

    /// <summary>Selects the shown level <paramref name="step"/> places on from the selection, in area and level order.</summary>
    public void Move(int step)
    {
        if (map is null) return;
        LevelSelector? previous = null, next = null, first = null;
        bool passed = false;
        var current = map.currentSelectedLevel;
        foreach (var area in map.mapAreas)
        {
            foreach (var selector in area.levelSelectors)
            {
                if (!selector.unlocked || !selector.GameObject.ActiveSelf) continue;
                first ??= selector;
                if (selector == current)
                {
                    passed = true;
                    continue;
                }
                if (!passed) previous = selector;
                else next ??= selector;
            }
        }
        var target = current is null ? first : step < 0 ? previous : next;
        if (target is null) return;
        target.Click();
        map.Focus(target);
    }
}
