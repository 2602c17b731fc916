using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Story;

/// <summary>
/// Rolls the credits from top to bottom in <see cref="creditsTime"/> seconds, four times as fast while a pointer or
/// a key is held, then returns to the map once.
/// </summary>
public sealed class CreditsScroller : Component
{
    public float creditsTime = 10f;
    public UiScrollView? rekt;
    public float startTime;

    /// <summary>Set once the credits have ended: the end is announced and the map asked for only once.</summary>
    public bool ended { get; private set; }

    protected override void OnCreate()
    {
        rekt ??= GetComponent<UiScrollView>();
        startTime = Time.Now;
        EventBus.TriggerEvent(this, new NarrativeEvent.StartCredits());
    }

    protected override void OnUpdate()
    {
        float elapsed = Time.Now - startTime;
        if (rekt is not null && rekt) rekt.VerticalNormalizedPosition = 1f - elapsed / creditsTime;
        if (elapsed >= creditsTime && !ended)
        {
            ended = true;
            EventBus.TriggerEvent(this, new NarrativeEvent.EndCredits());
            SceneChangeContext.GoToLevelSelect();
        }
        var input = World.Input;
        if (input.PrimaryPointerHeld || input.AnyKeyHeld) startTime -= 3f * Time.Delta;
    }
}
