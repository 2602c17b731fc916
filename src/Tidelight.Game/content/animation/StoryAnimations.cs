using Tidelight.Engine.Animation;

namespace Tidelight.Game.Content;

/// <summary>
/// The small state machines of the tutorial's interface: the highlights over the buttons ("Visible", "Clicked"), the
/// instruction texts ("FadeIn", "FadeOut") and the players' panels ("Open", "Close").
/// </summary>
public static class StoryAnimations
{
    public const string Shown = "Shown";
    public const string Hidden = "Hidden";

    private static AnimatorController? highlight, text, panel;

    public static AnimatorController Highlight => highlight ??= BuildHighlight();

    public static AnimatorController Text => text ??= Toggle("Instruction Text", "FadeIn", "FadeOut");

    public static AnimatorController Panel => panel ??= Toggle("Player Panel", "Open", "Close");

    private static AnimatorController BuildHighlight()
    {
        var c = new AnimatorController("Tutorial Highlight").AddBool("Visible").AddBool("Clicked");
        c.AddState(Shown);
        return c;
    }

    private static AnimatorController Toggle(string name, string show, string hide)
    {
        var c = new AnimatorController(name).AddTrigger(show).AddTrigger(hide);
        var hidden = c.AddState(Hidden);
        var shown = c.AddState(Shown);
        c.DefaultState = hidden;
        hidden.AddTransition(shown).WhenTrigger(show);
        shown.AddTransition(hidden).WhenTrigger(hide);
        // A trigger for the state already reached is used up, so it cannot fire a later, stale change.
        shown.AddTransition(shown).WhenTrigger(show);
        hidden.AddTransition(hidden).WhenTrigger(hide);
        return c;
    }
}
