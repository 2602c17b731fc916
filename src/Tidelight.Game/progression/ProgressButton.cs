using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Progression;

/// <summary>
/// A button of the map and the tapestry: a press runs its click list while it is interactable. It dims while it is
/// not, and a focused button (the one the keys would press) wears a ring of lamplight.
/// </summary>
public sealed class ProgressButton : Component, IPointerDownHandler
{
    public ActionList OnClick = new();
    public bool interactable = true;

    /// <summary>The button's selected highlight: the one the keyboard and the pads act on.</summary>
    public bool focused;

    /// <summary>The face whose tint shows the state; the first image on the object when not set.</summary>
    public UiImage? face;

    /// <summary>The ring shown while focused, if the button has one.</summary>
    public UiGraphic? ring;

    public static readonly Rgba DisabledTint = new(0.45f, 0.45f, 0.5f, 0.55f);

    public void OnPointerDown(PointerData pointer) => Press();

    /// <summary>Clicks the button if it is interactable, as a tap or its key would.</summary>
    public bool Press()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    protected override void OnCreate() => face ??= GetComponent<UiImage>();

    protected override void OnLateUpdate()
    {
        if (face is not null) face.Tint = interactable ? Rgba.White : DisabledTint;
        if (ring is not null) ring.Enabled = focused && interactable;
    }
}
