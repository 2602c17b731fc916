using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Controls;

/// <summary>
/// An on-screen button on a UI canvas: a pointer going down on its rectangle invokes <see cref="OnPress"/>,
/// that pointer going up (wherever it is by then) invokes <see cref="OnRelease"/>, and so does disabling
/// the button, so that whatever it drives never stays held. Put it on an object with a
/// <see cref="UiElement"/>; a <see cref="UiImage"/> on the same object is its picture and is tinted
/// while a pointer holds the button.
/// </summary>
public class TouchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public ActionList OnPress = new();
    public ActionList OnRelease = new();

    /// <summary>Multiplies the picture's colour while held.</summary>
    public Rgba pressedTint = new(0.65f, 0.65f, 0.65f);

    private int heldPointers;

    /// <summary>True while at least one pointer holds the button.</summary>
    public bool IsHeld => heldPointers > 0;

    public virtual void OnPointerDown(PointerData eventData)
    {
        heldPointers++;
        ShowPressed();
        OnPress.Invoke();
    }

    public virtual void OnPointerUp(PointerData eventData)
    {
        if (heldPointers > 0) heldPointers--;
        ShowPressed();
        OnRelease.Invoke();
    }

    protected override void OnDisable()
    {
        // The pointers that hold the button must not release it a second time when they lift.
        World.GetSystem<UiSystem>()?.Release(this);
        heldPointers = 0;
        ShowPressed();
        OnRelease.Invoke();
    }

    private void ShowPressed()
    {
        var image = GetComponent<UiImage>();
        if (image is not null) image.Tint = heldPointers > 0 ? pressedTint : Rgba.White;
    }
}
