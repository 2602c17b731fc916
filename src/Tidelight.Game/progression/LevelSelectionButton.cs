/*
 * Hooks a click handler and a listener for the final tapestry reveal; the reveal only sets a flag,
 * which the next click reads to choose between map and credits.
 */
using Tidelight.Engine.Core;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Progression;

/// <summary>A button to the map, which leads to the credits instead once the final tapestry piece has been revealed.</summary>
public sealed class LevelSelectionButton : Component
{
    public ProgressButton? button;
    public bool goToCredits;

    protected override void OnCreate()
    {
        goToCredits = false;
        // An assigned ProgressButton wins over one found on this object, and MenuButton is tried
        // only when there is neither, so OnClick is hooked to one button at most.
        button ??= GetComponent<ProgressButton>();
        if (button is not null) button.OnClick.AddListener(OnClick);
        else GetComponent<MenuButton>()?.OnClick.AddListener(OnClick);
        EventBus.AddSingleFireListener<NarrativeEvent.FinalTapestryRevealed>(OnFinalTapestryRevealed, false);
    }

    protected override void OnDestroy() => EventBus.RemoveSingleFireListener<NarrativeEvent.FinalTapestryRevealed>(OnFinalTapestryRevealed, false);

    private void OnFinalTapestryRevealed(object? sender, NarrativeEvent.FinalTapestryRevealed e) => goToCredits = true;

    public void OnClick()
    {
        if (!goToCredits)
        {
            EventBus.TriggerEvent(this, new UIEvent.GoToLevelEvent());
            SceneChangeContext.GoToLevelSelect();
        }
        else
        {
            SceneChangeContext.GoToCredits();
            // Uses the flag up, so a further click on this same instance takes the map branch.
            goToCredits = false;
        }
    }
}
