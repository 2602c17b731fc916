using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Level;

/// <summary>Keeps the boat's and the lighthouse's health; either falling to 0 or below loses the level, again at every later hit.</summary>
public sealed class PlayerHealthContext : Component
{
    public int boatHealth = 3;
    public int lightHouseHealth = 3;

    /// <summary>Whether running out of health loses the level; the wave test keeps its sea going and only counts.</summary>
    public bool decidesOutcome = true;

    protected override void OnCreate()
    {
        EventBus.AddListener<PlayerEvent.BoatLostHealthEvent>(BoatLostHealth, false);
        EventBus.AddListener<PlayerEvent.LightHouseLostHealthEvent>(LightHouseLostHealth, false);
    }

    private void BoatLostHealth(object? sender, PlayerEvent.BoatLostHealthEvent e)
    {
        boatHealth -= e.lostHealth;
        EventBus.TriggerEvent(this, new PlayerEvent.BoatHealthChangedEvent(boatHealth));
        if (boatHealth <= 0 && decidesOutcome) EventBus.TriggerEvent(this, new GameStateEvent.LoseEvent());
    }

    private void LightHouseLostHealth(object? sender, PlayerEvent.LightHouseLostHealthEvent e)
    {
        lightHouseHealth -= e.lostHealth;
        EventBus.TriggerEvent(this, new PlayerEvent.LightHouseHealthChangedEvent(lightHouseHealth));
        if (lightHouseHealth <= 0 && decidesOutcome) EventBus.TriggerEvent(this, new GameStateEvent.LoseEvent());
    }
}
