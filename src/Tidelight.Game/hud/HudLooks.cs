using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Hud;

/// <summary>
/// One heart of a panel as its state machine has it: full, a bright red heart; lost, a grey heart struck through, so
/// it reads without its colour. The heart jumps as it is lost.
/// </summary>
public sealed class HeartLook : Component
{
    public Animator? anim;
    public UiText? glyph;
    public UiImage? strike;
    private bool lost;
    private float since = 1f;

    protected override void OnLateUpdate()
    {
        if (anim is null || glyph is null) return;
        bool nowLost = anim.CurrentStateName == HeartMachine.Lost;
        if (nowLost != lost)
        {
            lost = nowLost;
            since = 0f;
            glyph.Color = lost ? HudStyle.HeartLost : HudStyle.Heart;
            if (strike is not null) strike.Enabled = lost;
        }
        if (since >= 0.4f) return;
        since += Time.UnscaledDelta;
        float t = Math.Clamp(since / 0.4f, 0f, 1f);
        float s = 1f + 0.45f * MathF.Sin(t * MathF.PI) * (1f - t);
        glyph.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>The panel's damage flash: while "TakenDamage" is on, its rim burns red and the plate warms.</summary>
public sealed class PanelFlash : Component
{
    public Animator? anim;
    public UiImage? rim;
    public UiImage? plate;
    public Rgba rimColour;
    private bool shown;

    protected override void OnLateUpdate()
    {
        if (anim is null) return;
        bool on = anim.GetBool("TakenDamage");
        if (on == shown) return;
        shown = on;
        if (rim is not null) rim.Color = on ? HudStyle.Heart : rimColour;
        if (plate is not null) plate.Color = on ? new Rgba(0.22f, 0.03f, 0.03f, 0.92f) : HudStyle.Plate;
    }
}

/// <summary>
/// The key cap by an on-screen button: the key that presses it (read from the player's binding, so a swap of keys
/// shows), lit while the panel's state machine has the button held.
/// </summary>
public sealed class KeyCap : Component
{
    public KeyboardInput? keys;

    /// <summary>Which of the keyboard's four keys presses this button.</summary>
    public KeySlot slot;
    public Animator? anim;

    /// <summary>The panel's parameter for this button: a bool ("TurningLeft") or a float ("LeftSpeed").</summary>
    public string parameter = "";

    /// <summary>Whether the parameter is a float (the lighthouse's speeds) rather than a bool (the boat's oars).</summary>
    public bool isFloat;
    public UiText? label;
    public UiImage? face;
    public Rgba colour;

    private Key shownKey = (Key)(-1);
    private bool lit;

    protected override void OnLateUpdate()
    {
        if (keys is not null && label is not null)
        {
            var key = KeyOf(keys, slot);
            if (key != shownKey)
            {
                shownKey = key;
                label.Text = KeyName(key);
            }
        }
        if (anim is null || face is null) return;
        bool held = anim.HasParameter(parameter) && (isFloat ? anim.GetFloat(parameter) > 0.5f : anim.GetBool(parameter));
        if (held == lit) return;
        lit = held;
        face.Color = held ? colour.WithAlpha(1f) : HudStyle.Plate;
        if (label is not null) label.Color = held ? HudStyle.Plate.WithAlpha(1f) : HudStyle.Ink;
    }

    /// <summary>The key in <paramref name="slot"/> of <paramref name="keys"/> as it is now.</summary>
    public static Key KeyOf(KeyboardInput keys, KeySlot slot) => slot switch
    {
        KeySlot.A => keys.a,
        KeySlot.D => keys.d,
        KeySlot.Left => keys.left,
        _ => keys.right,
    };

    /// <summary>How a key reads on its cap: a letter or digit as it is, the arrows as arrows.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        _ => key.ToString(),
    };
}

/// <summary>The keyboard's four keys: the lighthouse's a and d, the boat's left and right (whichever keys they hold now).</summary>
public enum KeySlot { A, D, Left, Right }

/// <summary>
/// Keeps a piece of the HUD upright and on its player's side when the buttons' panel is turned half a turn for a swap
/// of roles: it sits where its buttons went, but its text reads the right way up.
/// </summary>
public sealed class KeepUpright : Component
{
    public UiElement? turned;
    private UiElement? own;
    private float shown;

    protected override void OnLateUpdate()
    {
        if (turned is null) return;
        own ??= GetComponent<UiElement>();
        float r = turned.Rotation;
        if (own is null || r == shown) return;
        shown = r;
        own.Rotation = -r;
    }
}

/// <summary>
/// The top of the screen's pieces (the level's bar, the pause button): they move to the bottom edge when the buttons'
/// panel is turned half a turn and its buttons stand along the top.
/// </summary>
public sealed class EdgeFlip : Component
{
    public UiElement? turned;
    private UiElement? own;
    private Vector2 anchorMin, anchorMax, pivot, position;
    private bool flipped, read;

    protected override void OnEnable() => Follow();

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (turned is null) return;
        own ??= GetComponent<UiElement>();
        if (own is null) return;
        if (!read)
        {
            read = true;
            (anchorMin, anchorMax, pivot, position) = (own.AnchorMin, own.AnchorMax, own.Pivot, own.AnchoredPosition);
        }
        bool now = MathF.Abs(MathF.Abs(turned.Rotation) - 180f) < 45f;
        if (now == flipped) return;
        flipped = now;
        own.AnchorMin = now ? new Vector2(anchorMin.X, 1f - anchorMax.Y) : anchorMin;
        own.AnchorMax = now ? new Vector2(anchorMax.X, 1f - anchorMin.Y) : anchorMax;
        own.Pivot = now ? new Vector2(pivot.X, 1f - pivot.Y) : pivot;
        own.AnchoredPosition = now ? new Vector2(position.X, -position.Y) : position;
    }
}

/// <summary>
/// Takes a player's panel off the screen once its state machine is closed (the story's last night closes them, the
/// lighthouse's at the final cut-scene and the boat's at the end).
/// </summary>
public sealed class PanelClose : Component
{
    public const string Closed = "Closed";

    public Animator? anim;

    /// <summary>The panel's states: idle, and closed for good from a "Close" on.</summary>
    public static AnimatorController AddClosing(AnimatorController controller)
    {
        controller.AddTrigger("Close");
        var idle = controller.AddState("Idle");
        var closed = controller.AddState(Closed);
        idle.AddTransition(closed).WhenTrigger("Close");
        return controller;
    }

    protected override void OnLateUpdate()
    {
        if (anim is not null && anim.CurrentStateName == Closed) GameObject.SetActive(false);
    }
}
