using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;

namespace Tidelight.Game.Level;

/// <summary>Announces the start and end of a level's play and stores a won level's result in the saved progress.</summary>
public sealed class WinLossContext : Component
{
    /// <summary>Whether a win is stored as the whole level done, its totals, whatever the counts (the tutorial's is).</summary>
    public bool recordsWhole;

    protected override void OnCreate() => EventBus.AddSingleFireListener<GameStateEvent.WinEvent>(Win, false);

    protected override void OnFirstFrame() => EventBus.TriggerEvent(this, new GameStateEvent.GameStartedEvent());

    protected override void OnDestroy() => EventBus.TriggerEvent(this, new GameStateEvent.GameEndedEvent());

    private void Win(object? sender, GameStateEvent.WinEvent e)
    {
        int area, level;
        try
        {
            LevelUtilities.GetCurrentAreaAndLevel(out area, out level);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            // A practice scene with the level rules but no level name: nothing to record.
            Log.Warning($"The win in scene \"{SceneManager.ActiveScene.Name}\" is not saved: {ex.Message}", this);
            return;
        }
        int spirits = e.spiritsRescued, demons = e.demonsKilled;
        if (recordsWhole && Resources.Load<LevelData>(LevelData.ResourceName(area, level)) is { } totals)
            (spirits, demons) = (Math.Max(spirits, totals.totalSpirits), Math.Max(demons, totals.totalDemons));
        SaveLoadContext.SaveLevelProgress(area, level, spirits, demons, won: true);
    }
}
