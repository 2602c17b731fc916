/*
 * Subtracts the loss carried by each hit event from the boat's or the lighthouse's own counter,
 * then announces the new value and, once it is spent, the loss of the level.
 */
using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Level;

/// <summary>Keeps the boat's and the lighthouse's health; either falling to 0 or below loses the level, again at every later hit.</summary>
public sealed class PlayerHealthContext : Component
{
    public int boatHealth = 3;
    public int lightHouseHealth = 3;

    protected override void OnCreate()
    {
        EventBus.AddListener<PlayerEvent.BoatLostHealthEvent>(BoatLostHealth, false);
        EventBus.AddListener<PlayerEvent.LightHouseLostHealthEvent>(LightHouseLostHealth, false);
    }

    private void BoatLostHealth(object? sender, PlayerEvent.BoatLostHealthEvent e)
    {
        // There is no floor at 0: a loss of 3 from a health of 1 announces -2, so listeners must
        // cope with negative values. The change is announced before the loss.
        boatHealth -= e.lostHealth;
        EventBus.TriggerEvent(this, new PlayerEvent.BoatHealthChangedEvent(boatHealth));
        if (boatHealth <= 0) EventBus.TriggerEvent(this, new GameStateEvent.LoseEvent());
    }

    private void LightHouseLostHealth(object? sender, PlayerEvent.LightHouseLostHealthEvent e)
    {
        lightHouseHealth -= e.lostHealth;
        EventBus.TriggerEvent(this, new PlayerEvent.LightHouseHealthChangedEvent(lightHouseHealth));
        if (lightHouseHealth <= 0) EventBus.TriggerEvent(this, new GameStateEvent.LoseEvent());
    }
}
