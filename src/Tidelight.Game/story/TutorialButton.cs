using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Story;

/// <summary>
/// The animated highlight the tutorial draws over one of the players' buttons (and the key that holds it): "Visible"
/// while that button is the one to hold, "Clicked" while it is held. Its inner circle goes once the drill step is done.
/// </summary>
public sealed class TutorialButton : Component
{
    public GameObject? innerCircle;
    public Animator? anim;

    protected override void OnCreate() => anim ??= GetComponent<Animator>();

    protected override void OnEnable() => ShowInnerCircle(true);

    protected override void OnDisable() => ShowInnerCircle(false);

    public void SetClicked(bool clicked)
    {
        if (Usable()) anim!.SetBool("Clicked", clicked);
    }

    public void SetVisible(bool visible)
    {
        if (Usable()) anim!.SetBool("Visible", visible);
    }

    private bool Usable() => anim is not null && anim && anim.GameObject.ActiveInHierarchy;

    private void ShowInnerCircle(bool shown)
    {
        // Read as empty once its step has destroyed it.
        if (innerCircle is not null && innerCircle) innerCircle.SetActive(shown);
    }
}
