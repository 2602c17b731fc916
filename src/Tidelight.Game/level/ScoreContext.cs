using Tidelight.Engine.Core;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Level;

/// <summary>
/// Counts a level's kills, rescues and destroyed characters, announces each running count, and decides win and loss
/// by spirits: the level is won when every demon and spirit has left the sea without the level having been lost, and
/// lost as soon as the spirits still in play can no longer bring the rescued up to the minimum.
/// </summary>
public sealed class ScoreContext : Component
{
    public int minimumSpiritsRequired = 3;
    public int demonKilled;
    public int demonDestroyed;
    public int spiritRescued;
    public int spiritDestroyed;
    public int spiritConverted;
    public bool gameLost;

    /// <summary>Whether the counts decide the level; a scripted level (the tutorial) keeps counting but ends by its own story.</summary>
    public bool decidesOutcome = true;

    protected override void OnCreate()
    {
        EventBus.AddListener<GamePlayEvent.DemonDeathEvent>(DemonKilled, false);
        EventBus.AddListener<GamePlayEvent.DemonDestroyedEvent>(DemonDestroyed, false);
        EventBus.AddListener<GamePlayEvent.SpiritRescuedEvent>(SpiritRescued, false);
        EventBus.AddListener<GamePlayEvent.SpiritDestroyedEvent>(SpiritDestroyed, false);
        EventBus.AddListener<GamePlayEvent.SpiritConvertedEvent>(SpiritConverted, false);
        EventBus.AddListener<GameStateEvent.LoseEvent>(GameLost, false);
    }

    private void DemonKilled(object? sender, GamePlayEvent.DemonDeathEvent e)
    {
        demonKilled++;
        EventBus.TriggerEvent(this, new GameStateEvent.DemonDeathCountChangedEvent(demonKilled));
    }

    private void DemonDestroyed(object? sender, GamePlayEvent.DemonDestroyedEvent e)
    {
        demonDestroyed++;
        EventBus.TriggerEvent(this, new GameStateEvent.DemonDestroyedCountChangedEvent(demonDestroyed));
        CheckWin();
    }

    private void SpiritRescued(object? sender, GamePlayEvent.SpiritRescuedEvent e)
    {
        spiritRescued++;
        EventBus.TriggerEvent(this, new GameStateEvent.SpiritsRescuedCountChangedEvent(spiritRescued));
    }

    // The loss check comes first: the destruction that ends the level below the minimum loses it, and a lost level
    // is never also won.
    private void SpiritDestroyed(object? sender, GamePlayEvent.SpiritDestroyedEvent e)
    {
        spiritDestroyed++;
        EventBus.TriggerEvent(this, new GameStateEvent.SpiritDestroyedCountChangedEvent(spiritDestroyed));
        CheckLose();
        CheckWin();
    }

    private void SpiritConverted(object? sender, GamePlayEvent.SpiritConvertedEvent e)
    {
        spiritConverted++;
        EventBus.TriggerEvent(this, new GameStateEvent.SpiritConvertedCountChangedEvent(spiritConverted));
    }

    private void GameLost(object? sender, GameStateEvent.LoseEvent e) => gameLost = true;

    // A level being taken down (a restart, the map, a reload) decides nothing: its spirits and demons go with it, and
    // their going must not read as a loss or a win of the level left.
    private bool Deciding => decidesOutcome && !World.Scenes.IsTearingDown;

    private void CheckWin()
    {
        if (!Deciding) return;
        if (demonDestroyed < Spawner.totalNumOfDemons) return;
        if (spiritDestroyed < Spawner.totalNumOfSpirits) return;
        if (gameLost) return;
        // Everything has left the sea with too few rescued (the spirits' count shrank without a destruction): lost.
        if (spiritRescued < minimumSpiritsRequired)
        {
            CheckLose();
            return;
        }
        EventBus.TriggerEvent(this, new GameStateEvent.WinEvent(spiritRescued, demonKilled));
    }

    private void CheckLose()
    {
        if (!Deciding) return;
        if (spiritRescued + Spawner.totalNumOfSpiritsLeft >= minimumSpiritsRequired) return;
        EventBus.TriggerEvent(this, new GameStateEvent.LoseEvent());
    }
}
