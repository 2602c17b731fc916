using System.Collections;
using Tidelight.Engine.Core;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>Reveals the new pieces one after the other, the view brought to each, then says the reveal is over.</summary>
public sealed class TapestryRevealingContext : Component
{
    public List<TapestryPiece> tapestryPieces = [];
    public float animationDuration = 5f;

    protected override void OnCreate()
    {
        EventBus.AddListener<UIEvent.NewTapestryAcquiredEvent>(RevealNewTapestryPieces, false);
        EventBus.AddListener<UIEvent.TapestryFocusEvent>(FocusingOnContentPiece, false);
        var entry = GetComponent<TapestryEntryContext>();
        if (entry is not null)
        {
            entry.FillPieces();
            tapestryPieces = entry.tapestryPieces;
        }
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<UIEvent.NewTapestryAcquiredEvent>(RevealNewTapestryPieces, false);
        EventBus.RemoveListener<UIEvent.TapestryFocusEvent>(FocusingOnContentPiece, false);
    }

    public void RevealNewTapestryPieces(object? sender, UIEvent.NewTapestryAcquiredEvent e) => StartSequence(Reveal([.. e.tapestry]));

    public void FocusingOnContentPiece(object? sender, UIEvent.TapestryFocusEvent e)
    {
        if (e.tapestryPiece is { } piece) SetContentToPiece(piece);
    }

    private IEnumerator Reveal(List<TapestryPiece> pieces)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            Log.Info("Taperstry: " + piece, this);
            SetContentToPiece(piece);
            piece.Trigger(TapestryPiece.RevealTrigger);
            piece.isRevealed = true;
            // A level's flag covers all its pieces, so it is stored when the last of them starts: leaving earlier
            // brings them all back at the next visit rather than hiding the rest.
            if (!LaterPieceOfSameLevel(pieces, i)) SaveLoadContext.SaveTapestryReveal(piece.area, piece.level);
            yield return Wait.Seconds(animationDuration);
        }
        EventBus.TriggerEvent(this, new UIEvent.TapestryRevealFinishedEvent());
    }

    /// <summary>Scrolls the nearest view to the piece: its place in the list over the last place (0 for a tapestry of one piece).</summary>
    public void SetContentToPiece(TapestryPiece piece)
    {
        int i = tapestryPieces.IndexOf(piece);
        int n = tapestryPieces.Count;
        var view = GetComponentInParent<TapestryScrollView>();
        if (view is null || i < 0) return;
        view.horizontalNormalizedPosition = n > 1 ? (float)i / (n - 1) : 0f;
    }

    private static bool LaterPieceOfSameLevel(List<TapestryPiece> pieces, int index)
    {
        for (int j = index + 1; j < pieces.Count; j++)
            if (pieces[j].area == pieces[index].area && pieces[j].level == pieces[index].level) return true;
        return false;
    }
}
