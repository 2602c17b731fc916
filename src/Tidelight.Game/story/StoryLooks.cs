using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Story;

/// <summary>
/// Fades every picture and text under its object in and out after the state its animator is in: shown in
/// <see cref="shownState"/>, hidden in any other. Used for the tutorial's instruction texts and panels.
/// </summary>
public sealed class UiStateFader : Component
{
    public Animator? anim;
    public string shownState = "Shown";

    /// <summary>Seconds a full fade takes.</summary>
    public float fadeTime = 0.35f;

    public float alpha;
    private readonly List<(UiGraphic Graphic, float Alpha)> graphics = [];

    protected override void OnCreate()
    {
        anim ??= GetComponent<Animator>();
        foreach (var g in GameObject.GetComponentsInChildren<UiGraphic>(includeInactive: true)) graphics.Add((g, g.Color.A));
        Apply();
    }

    protected override void OnUpdate()
    {
        bool shown = anim is not null && anim.CurrentStateName == shownState;
        float step = Time.Delta / MathF.Max(0.01f, fadeTime);
        float next = Math.Clamp(alpha + (shown ? step : -step), 0f, 1f);
        if (next == alpha) return;
        alpha = next;
        Apply();
    }

    private void Apply()
    {
        foreach (var (g, a) in graphics)
            if (g) g.Color = g.Color.WithAlpha(a * alpha);
    }
}

/// <summary>
/// The look of a <see cref="TutorialButton"/>: a ring over the button that pulses while "Visible" and closes in while
/// "Clicked", with the key that holds the button named beside it.
/// </summary>
public sealed class TutorialHighlightLook : Component
{
    public Animator? anim;
    public UiImage? ring;
    public UiText? keyLabel;
    public Rgba colour = Rgba.White;
    public float visibility;
    private float phase;

    protected override void OnCreate() => anim ??= GetComponent<Animator>();

    protected override void OnUpdate()
    {
        bool visible = anim is not null && anim.GetBool("Visible");
        bool clicked = anim is not null && anim.GetBool("Clicked");
        visibility = Math.Clamp(visibility + (visible ? 4f : -4f) * Time.Delta, 0f, 1f);
        phase += Time.Delta * (clicked ? 7f : 3f);
        float pulse = 0.5f + 0.5f * MathF.Sin(phase);
        if (ring is not null && ring)
        {
            ring.Color = colour.WithAlpha(visibility * (clicked ? 0.95f : 0.45f + 0.45f * pulse));
            var e = ring.GetComponent<UiElement>();
            if (e is not null) e.Scale = new Vector2(clicked ? 0.92f : 1f + 0.1f * pulse);
        }
        if (keyLabel is not null && keyLabel) keyLabel.Color = colour.WithAlpha(visibility);
    }
}

/// <summary>Keeps a cut-scene camera looking at its target while a timeline moves them both.</summary>
public sealed class CutSceneCamera : Component
{
    public Transform? target;

    protected override void OnLateUpdate()
    {
        if (target is not null && target.GameObject.IsAlive) Transform.LookAt(target.Position);
    }
}
