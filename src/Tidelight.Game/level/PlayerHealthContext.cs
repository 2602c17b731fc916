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
        Publish(ref boatChanged, static n => new PlayerEvent.BoatHealthChangedEvent(n), boatHealth);
        if (boatHealth <= 0 && decidesOutcome) EventBus.TriggerEvent(this, new GameStateEvent.LoseEvent());
    }

    private void LightHouseLostHealth(object? sender, PlayerEvent.LightHouseLostHealthEvent e)
    {
        lightHouseHealth -= e.lostHealth;
        Publish(ref lighthouseChanged, static n => new PlayerEvent.LightHouseHealthChangedEvent(n), lightHouseHealth);
        if (lightHouseHealth <= 0 && decidesOutcome) EventBus.TriggerEvent(this, new GameStateEvent.LoseEvent());
    }

    // Each health's event is made once and published again with the new health; one published from inside another
    // publication (a listener making the boat or the lighthouse lose health) gets an instance of its own.
    private PlayerEvent.BoatHealthChangedEvent? boatChanged;
    private PlayerEvent.LightHouseHealthChangedEvent? lighthouseChanged;
    private int publishing;

    private void Publish<T>(ref T? reused, Func<int, T> make, int health) where T : PlayerEvent.PlayerHealthChangedEvent
    {
        T e;
        if (publishing > 0 || reused is null)
        {
            e = make(health);
            if (publishing == 0) reused = e;
        }
        else
        {
            e = reused;
            e.Reuse(health);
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
}
