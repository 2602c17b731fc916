/*
 * Waits for the event that carries newly acquired tapestry pieces and, if this component's piece
 * is among them, announces the final reveal and records it in a stored preference.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>The last piece of the story: revealing it the first time opens the way to the credits.</summary>
public sealed class FinalTapestryPiece : Component
{
    public TapestryPiece? piece;

    protected override void OnCreate()
    {
        piece ??= GetComponent<TapestryPiece>();
        EventBus.AddSingleFireListener<UIEvent.NewTapestryAcquiredEvent>(OnNewTapestry, false);
    }

    protected override void OnDestroy() => EventBus.RemoveSingleFireListener<UIEvent.NewTapestryAcquiredEvent>(OnNewTapestry, false);

    private void OnNewTapestry(object? sender, UIEvent.NewTapestryAcquiredEvent e)
    {
        // A missing flag reads as 0, which counts as not yet revealed.
        if (piece is null || !e.tapestry.Contains(piece) || Prefs.GetInt(SaveLoadContext.FinalTapestryRevealedKey, 0) != 0) return;
        EventBus.TriggerEvent(this, new NarrativeEvent.FinalTapestryRevealed());
        // Set after the event is raised, so a listener running during that call still reads 0.
        Prefs.SetInt(SaveLoadContext.FinalTapestryRevealedKey, 1);
    }
}
