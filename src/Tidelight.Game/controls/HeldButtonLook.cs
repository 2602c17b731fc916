using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Controls;

/// <summary>
/// Makes an on-screen button plainly show that it is held: its ring lights up, its face fills with the player's
/// colour and it sinks a little. It follows the controller's button, so a key or a pad holding that button shows the
/// same as a finger or the mouse does.
/// </summary>
public sealed class HeldButtonLook : Component
{
    public enum Side { Left, Right }

    /// <summary>How far the button sinks while held.</summary>
    public const float HeldScale = 0.88f;

    public Controller? controller;
    public Side side;
    public UiImage? ring;
    public UiImage? face;
    public Rgba ringColour, ringHeldColour, faceColour, faceHeldColour;

    private bool shown;

    /// <summary>Adds the look to <paramref name="button"/>, whose ring is its own picture and whose face is its first child's.</summary>
    public static HeldButtonLook Follow(TouchButton button, Controller controller, Side side)
    {
        var look = button.GetComponent<HeldButtonLook>() ?? button.GameObject.AddComponent<HeldButtonLook>();
        look.controller = controller;
        look.side = side;
        look.ring = button.GetComponent<UiImage>();
        look.face = button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject.GetComponent<UiImage>() : null;
        if (look.ring is { } r)
        {
            look.ringColour = r.Color;
            look.ringHeldColour = r.Color.WithAlpha(0.95f);
        }
        if (look.face is { } f)
        {
            look.faceColour = f.Color;
            var c = look.ringColour;
            look.faceHeldColour = new Rgba(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f, 0.92f);
        }
        return look;
    }

    /// <summary>Whether the button is shown held now.</summary>
    public bool ShownHeld => shown;

    protected override void OnLateUpdate()
    {
        bool held = controller is not null && controller && (side == Side.Left ? controller.leftButtonDown : controller.rightButtonDown);
        if (!held && GetComponent<TouchButton>() is { IsHeld: true }) held = true;
        if (held != shown) Show(held);
    }

    protected override void OnDisable() => Show(false);

    private void Show(bool held)
    {
        shown = held;
        if (ring is not null && ring) ring.Color = held ? ringHeldColour : ringColour;
        if (face is not null && face) face.Color = held ? faceHeldColour : faceColour;
        if (GetComponent<UiElement>() is { } element) element.Scale = held ? new Vector2(HeldScale, HeldScale) : Vector2.One;
    }
}
