using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Controls;

/// <summary>
/// Makes an on-screen button plainly show that it is held: its ring lights up, its face fills with the player's
/// colour and it sinks a little. It follows the controller's button, so a key or a pad holding that button shows the
/// same as a finger or the mouse does. While a character on the sea is under it, the button fades, so the character
/// shows through.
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

    /// <summary>How much of the button shows while a character is under it (1 is all of it).</summary>
    public const float CoveredOpacity = 0.3f;

    /// <summary>Pixels round the button within which a character counts as under it.</summary>
    public const float CoverMargin = 24f;

    /// <summary>How much of the button shows now: it eases to <see cref="CoveredOpacity"/> and back in a quarter second.</summary>
    public float opacity = 1f;

    private UiText? glyph;
    private Rgba glyphColour;
    private LightHouseController? tower;

    protected override void OnLateUpdate()
    {
        bool held = controller is not null && controller && (side == Side.Left ? controller.leftButtonDown : controller.rightButtonDown);
        if (!held && GetComponent<TouchButton>() is { IsHeld: true }) held = true;
        float target = SomethingUnder() ? CoveredOpacity : 1f;
        float eased = opacity < target ? MathF.Min(target, opacity + Time.UnscaledDelta * 3f) : MathF.Max(target, opacity - Time.UnscaledDelta * 3f);
        if (held != shown || eased != opacity)
        {
            opacity = eased;
            Show(held);
        }
    }

    protected override void OnDisable()
    {
        opacity = 1f;
        Show(false);
    }

    /// <summary>Whether a character, the boat or the tower's foot lies on screen within the button's circle and its margin.</summary>
    private bool SomethingUnder()
    {
        var camera = Camera.Main;
        var element = GetComponent<UiElement>();
        if (camera is null || element is null) return false;
        var screen = World.Input.ScreenSize;
        var centre = element.ScreenCenter;
        var corner = Vector2.Transform(element.RectMin, element.LocalToScreen);
        float reach = Vector2.Distance(corner, centre) * 0.75f + CoverMargin;
        var toCamera = camera.WorldToCameraMatrix;
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float aspect = camera.GetAspect(screen);
        var characters = CurrentCharacterList.currentCharacters;
        for (int i = 0; i < characters.Count; i++)
            if (characters[i] is { } c && c && Under(c.Transform.Position)) return true;
        if (CurrentCharacterList.boatPlayer is { } boat && boat && Under(boat.Transform.Position)) return true;
        if (tower is null || !tower) tower = Find.First<LightHouseController>();
        return tower is not null && tower && Under(tower.Transform.Position);

        bool Under(Vector3 point)
        {
            var c = Vector3.Transform(point, toCamera);
            if (c.Z <= 0.01f) return false;
            var at = new Vector2((c.X / (c.Z * tanV * aspect) + 1f) * 0.5f * screen.X, (1f - c.Y / (c.Z * tanV)) * 0.5f * screen.Y);
            return Vector2.Distance(at, centre) < reach;
        }
    }

    private void Show(bool held)
    {
        shown = held;
        if (ring is not null && ring) ring.Color = Faded(held ? ringHeldColour : ringColour);
        if (face is not null && face) face.Color = Faded(held ? faceHeldColour : faceColour);
        if (glyph is null)
        {
            glyph = GetComponentInChildren<UiText>();
            if (glyph is not null) glyphColour = glyph.Color;
        }
        if (glyph is not null && glyph) glyph.Color = Faded(glyphColour);
        if (GetComponent<UiElement>() is { } element) element.Scale = held ? new Vector2(HeldScale, HeldScale) : Vector2.One;
    }

    private Rgba Faded(Rgba colour) => colour.WithAlpha(colour.A * opacity);
}
