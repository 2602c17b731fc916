using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Progression;

/// <summary>
/// The map from the keys and the pads: each player's left and right keys (A / D and ← / → unless the settings changed them; the arrows always) or a pad's d-pad move the
/// selection along the shown levels, Enter or a pad's bottom face button starts it, T or the top face button opens the
/// tapestry, Esc or Select goes back to the menu.
/// </summary>
public sealed class LevelSelectNavigation : Component
{
    public LevelSelectCamera? map;
    public ProgressButton? tapestryButton;
    public ProgressButton? backButton;

    // Each player's own two keys as the settings have them (A / D and ← / → unless changed).
    private Key firstLeft, firstRight, secondLeft, secondRight;

    protected override void OnCreate()
    {
        firstLeft = GameSettings.KeyFor(1, false);
        firstRight = GameSettings.KeyFor(1, true);
        secondLeft = GameSettings.KeyFor(2, false);
        secondRight = GameSettings.KeyFor(2, true);
    }

    protected override void OnUpdate()
    {
        if (map is null) return;
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.KeyDown)
            {
                var key = e.Key;
                if (key == firstLeft || key == secondLeft || key == Key.Left) Move(-1);
                else if (key == firstRight || key == secondRight || key == Key.Right) Move(1);
                else if (key is Key.Enter or Key.Space) map.startGameButton?.btn?.Press();
                else if (key == Key.T) tapestryButton?.Press();
                else if (key == Key.Escape) backButton?.Press();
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
