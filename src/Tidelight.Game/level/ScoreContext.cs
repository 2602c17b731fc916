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

    // Each count's event is made once and published again with the new count; a count published from inside another
    // publication (a listener changing a count) gets an instance of its own, so no listener sees its event change.
    private GameStateEvent.DemonDeathCountChangedEvent? deathCountEvent;
    private GameStateEvent.DemonDestroyedCountChangedEvent? destroyedCountEvent;
    private GameStateEvent.SpiritsRescuedCountChangedEvent? rescueCountEvent;
    private GameStateEvent.SpiritDestroyedCountChangedEvent? spiritDestroyedCountEvent;
    private GameStateEvent.SpiritConvertedCountChangedEvent? convertedCountEvent;
    private int publishing;

    private void Publish<T>(ref T? reused, Func<int, T> make, Action<T, int> set, int count) where T : BaseEvent
    {
        T e;
        if (publishing > 0) e = make(count);
        else
        {
            e = reused ??= make(count);
            set(e, count);
        }
        publishing++;
        try
        {
            EventBus.TriggerEvent(this, e);
        }
        finally
        {
            publishing--;
        }
    }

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
        Publish(ref deathCountEvent, static n => new GameStateEvent.DemonDeathCountChangedEvent(n), static (e, n) => e.deathCount = n, demonKilled);
    }

    private void DemonDestroyed(object? sender, GamePlayEvent.DemonDestroyedEvent e)
    {
        demonDestroyed++;
        Publish(ref destroyedCountEvent, static n => new GameStateEvent.DemonDestroyedCountChangedEvent(n), static (e, n) => e.destroyedCount = n, demonDestroyed);
        CheckWin();
    }

    private void SpiritRescued(object? sender, GamePlayEvent.SpiritRescuedEvent e)
    {
        spiritRescued++;
        Publish(ref rescueCountEvent, static n => new GameStateEvent.SpiritsRescuedCountChangedEvent(n), static (e, n) => e.rescueCount = n, spiritRescued);
    }

    // The loss check comes first: the destruction that ends the level below the minimum loses it, and a lost level
    // is never also won.
    private void SpiritDestroyed(object? sender, GamePlayEvent.SpiritDestroyedEvent e)
    {
        spiritDestroyed++;
        Publish(ref spiritDestroyedCountEvent, static n => new GameStateEvent.SpiritDestroyedCountChangedEvent(n), static (e, n) => e.destroyedCount = n, spiritDestroyed);
        CheckLose();
        CheckWin();
    }

    private void SpiritConverted(object? sender, GamePlayEvent.SpiritConvertedEvent e)
    {
        spiritConverted++;
        Publish(ref convertedCountEvent, static n => new GameStateEvent.SpiritConvertedCountChangedEvent(n), static (e, n) => e.spiritConvertedCount = n, spiritConverted);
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
