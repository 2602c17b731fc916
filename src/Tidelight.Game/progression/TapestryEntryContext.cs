using System.Globalization;
using Tidelight.Engine.Core;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>
/// The tapestry's root: on the first frame it works out which pieces are new since the last visit and hands them to
/// the reveal, locking the view and the way out until the reveal is over; with nothing new it shows the newest piece.
/// </summary>
/// <remarks>
/// A piece is new when its level is won and its reveal was never finished, whenever that level was won: pieces of
/// several levels won between two visits, and pieces whose reveal a player cut short by leaving, all come up at the
/// next visit, in the tapestry's order.
/// </remarks>
public sealed class TapestryEntryContext : Component
{
    public TapestryScrollView? scrollRect;
    public ProgressButton[] exitButtons = [];
    public List<TapestryPiece> tapestryPieces = [];

    /// <summary>True from the moment new pieces are handed to the reveal until it has finished.</summary>
    public bool revealing;

    private bool filled;

    protected override void OnCreate()
    {
        FillPieces();
        EventBus.AddListener<UIEvent.TapestryRevealFinishedEvent>(EnableUI, false);
    }

    protected override void OnDestroy() => EventBus.RemoveListener<UIEvent.TapestryRevealFinishedEvent>(EnableUI, false);

    /// <summary>Fills <see cref="tapestryPieces"/> with the pieces of the root's active children, once.</summary>
    public void FillPieces()
    {
        if (filled) return;
        filled = true;
        tapestryPieces.Clear();
        Collect(Transform);
    }

    private void Collect(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var piece = child.GetComponent<TapestryPiece>();
            if (piece is not null) tapestryPieces.Add(piece);
            else Collect(child.Transform);
        }
    }

    protected override void OnFirstFrame() => TapestryProgessionCheck();

    public void TapestryProgessionCheck()
    {
        int a = SaveLoadContext.MaxAreaUnlocked();
        int l = SaveLoadContext.MaxLevelUnlockedInArea(a);
        SaveLoadContext.LoadTapestryProgress(out int pa, out int pl);
        bool behind = pa < a || (pa == a && pl < l);
        if (!behind && !AnyNewPiece())
        {
            FindPiece(pa, pl);
            return;
        }
        ShowNewPieces(a, l);
    }

    /// <summary>Hands every won level's unrevealed piece to the reveal, in order; with none, shows the stored progression's piece.</summary>
    public void ShowNewPieces(int area, int level)
    {
        var newPieces = new List<TapestryPiece>();
        foreach (var piece in tapestryPieces)
            if (IsNew(piece)) newPieces.Add(piece);
        if (newPieces.Count > 0)
        {
            revealing = true;
            if (scrollRect is not null) scrollRect.on = false;
            foreach (var button in exitButtons) button.interactable = false;
            SaveTapestryProgressForward(area, level);
            EventBus.TriggerEvent(this, new UIEvent.NewTapestryAcquiredEvent(newPieces));
            return;
        }
        SaveLoadContext.LoadTapestryProgress(out int pa, out int pl);
        FindPiece(pa, pl);
    }

    /// <summary>Publishes a focus on the first piece of the level; never visited (−1, −1) there is nothing to focus on.</summary>
    public void FindPiece(int area, int level)
    {
        if (area < 0 || level < 0) return;
        TapestryPiece? found = null;
        foreach (var piece in tapestryPieces)
        {
            if (piece.area == area && piece.level == level)
            {
                found = piece;
                break;
            }
        }
        if (found is null)
            Log.Error("No tapestry piece with the area: " + area.ToString(CultureInfo.InvariantCulture) + " And level: " + level.ToString(CultureInfo.InvariantCulture), this);
        EventBus.TriggerEvent(this, new UIEvent.TapestryFocusEvent(found));
    }

    public void EnableUI(object? sender, UIEvent.TapestryRevealFinishedEvent e)
    {
        revealing = false;
        if (scrollRect is not null) scrollRect.on = true;
        foreach (var button in exitButtons) button.interactable = true;
    }

    private bool AnyNewPiece()
    {
        foreach (var piece in tapestryPieces)
            if (IsNew(piece)) return true;
        return false;
    }

    private static bool IsNew(TapestryPiece piece) => !piece.isRevealed && SaveLoadContext.LoadLevelProgress(piece.area, piece.level) != 0;

    // The stored progression only ever moves on: a reveal of an older level's piece left behind does not move it back.
    private static void SaveTapestryProgressForward(int area, int level)
    {
        SaveLoadContext.LoadTapestryProgress(out int pa, out int pl);
        if (pa > area || (pa == area && pl > level)) return;
        SaveLoadContext.SaveTapestryProgress(area, level);
    }
}
