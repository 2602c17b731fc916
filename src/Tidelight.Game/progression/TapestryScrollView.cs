using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Progression;

/// <summary>
/// The horizontal view over the tapestry. Its position runs from 0 (the first piece in the middle of the view) to 1
/// (the last); the cloth glides to it. While it is on, the players scroll it with their own keys (and the arrows), the pads' d-pads or a
/// drag; switched off, only the reveal moves it.
/// </summary>
public sealed class TapestryScrollView : Component, IDragHandler
{
    /// <summary>The scrolled content; its anchored x is set every frame.</summary>
    public UiElement? content;

    /// <summary>Width of one piece's place on the cloth, in canvas units.</summary>
    public float itemWidth = 420f;

    public int itemCount = 1;

    /// <summary>Whether the players may scroll it.</summary>
    public bool on = true;

    /// <summary>Where the view rests: 0 at the first piece, 1 at the last.</summary>
    public float horizontalNormalizedPosition;

    /// <summary>Pieces per second the keys scroll by.</summary>
    public float keySpeed = 2.5f;

    /// <summary>Where the view is drawn now, gliding after <see cref="horizontalNormalizedPosition"/>.</summary>
    public float shownPosition;

    private bool placed;
    private Key firstLeft = Key.A, firstRight = Key.D, secondLeft = Key.Left, secondRight = Key.Right;

    protected override void OnCreate()
    {
        firstLeft = GameSettings.KeyFor(1, false);
        firstRight = GameSettings.KeyFor(1, true);
        secondLeft = GameSettings.KeyFor(2, false);
        secondRight = GameSettings.KeyFor(2, true);
    }

    /// <summary>Puts the view at <paramref name="position"/> at once, without the glide.</summary>
    public void Jump(float position)
    {
        horizontalNormalizedPosition = position;
        shownPosition = position;
        placed = true;
    }

    public void OnDrag(PointerData pointer)
    {
        if (!on || itemCount < 2) return;
        var element = GetComponent<UiElement>();
        float scale = element is not null && element.RectSize.X > 0f ? element.LocalToScreen.M11 : 1f;
        float span = itemWidth * (itemCount - 1) * (scale == 0f ? 1f : scale);
        horizontalNormalizedPosition = Math.Clamp(horizontalNormalizedPosition - pointer.Delta.X / span, 0f, 1f);
        shownPosition = horizontalNormalizedPosition;
    }

    protected override void OnUpdate()
    {
        if (!placed)
        {
            shownPosition = horizontalNormalizedPosition;
            placed = true;
        }
        if (on && itemCount > 1)
        {
            var input = World.Input;
            float direction = 0f;
            if (input.IsHeld(firstLeft) || input.IsHeld(secondLeft) || input.IsHeld(Key.Left) || PadHeld(input, GamepadButton.DpadLeft)) direction -= 1f;
            if (input.IsHeld(firstRight) || input.IsHeld(secondRight) || input.IsHeld(Key.Right) || PadHeld(input, GamepadButton.DpadRight)) direction += 1f;
            if (direction != 0f)
            {
                horizontalNormalizedPosition = Math.Clamp(horizontalNormalizedPosition + direction * keySpeed * Time.UnscaledDelta / (itemCount - 1), 0f, 1f);
                shownPosition = horizontalNormalizedPosition;
            }
        }
        // A glide of about a third of a second to where the view should rest.
        float follow = 1f - MathF.Exp(-Time.UnscaledDelta * 7f);
        shownPosition += (horizontalNormalizedPosition - shownPosition) * follow;
        if (MathF.Abs(horizontalNormalizedPosition - shownPosition) < 1e-4f) shownPosition = horizontalNormalizedPosition;
    }

    protected override void OnLateUpdate()
    {
        if (content is null) return;
        var element = GetComponent<UiElement>();
        float view = element is not null && element.RectSize.X > 0f ? element.RectSize.X : 1280f;
        float offset = (view - itemWidth) * 0.5f - shownPosition * itemWidth * Math.Max(0, itemCount - 1);
        content.AnchoredPosition = new Vector2(offset, content.AnchoredPosition.Y);
    }

    private static bool PadHeld(InputState input, GamepadButton button) => input.IsHeld(0, button) || input.IsHeld(1, button);
}
