namespace Tidelight.Game.Events;

/// <summary>What happens to the boat and the lighthouse.</summary>
public abstract class PlayerEvent : BaseEvent
{
    public abstract class PlayerLostHealthEvent(int lostHealth) : PlayerEvent
    {
        /// <summary>Damage dealt by the hit (0 in god mode).</summary>
        public int lostHealth { get; } = lostHealth;
    }

    public abstract class PlayerHealthChangedEvent(int remainingHealth) : PlayerEvent
    {
        public int remainingHealth { get; private protected set; } = remainingHealth;

        /// <summary>Sets the event for the next publication of the same keeper, announcing the death again at 0 or below.</summary>
        internal void Reuse(int remaining)
        {
            remainingHealth = remaining;
            AnnounceDeath();
        }

        private protected abstract void AnnounceDeath();
    }

    public sealed class BoatLostHealthEvent(int lostHealth) : PlayerLostHealthEvent(lostHealth);

    public sealed class LightHouseLostHealthEvent(int lostHealth) : PlayerLostHealthEvent(lostHealth);

    /// <summary>The boat's health changed; at 0 or below, building it announces <see cref="BoatDiedEvent"/> first.</summary>
    public sealed class BoatHealthChangedEvent : PlayerHealthChangedEvent
    {
        private BoatDiedEvent? died;

        public BoatHealthChangedEvent(int remainingHealth) : base(remainingHealth) => AnnounceDeath();

        // The death goes out before the health change itself is published, with this event as its sender.
        private protected override void AnnounceDeath()
        {
            if (remainingHealth <= 0) EventBus.TriggerEvent(this, died ??= new BoatDiedEvent());
        }
    }

    /// <summary>The lighthouse's health changed; at 0 or below, building it announces <see cref="LighthouseDiedEvent"/> first.</summary>
    public sealed class LightHouseHealthChangedEvent : PlayerHealthChangedEvent
    {
        private LighthouseDiedEvent? died;

        public LightHouseHealthChangedEvent(int remainingHealth) : base(remainingHealth) => AnnounceDeath();

        private protected override void AnnounceDeath()
        {
            if (remainingHealth <= 0) EventBus.TriggerEvent(this, died ??= new LighthouseDiedEvent());
        }
    }

    public sealed class BoatDiedEvent : PlayerEvent;

    public sealed class LighthouseDiedEvent : PlayerEvent;

    public sealed class LightHouseStartedTurningEvent : PlayerEvent;

    public sealed class LightHouseStoppedTurningEvent : PlayerEvent;

    public sealed class LightHouseStartedFocusEvent : PlayerEvent;

    public sealed class LightHouseStoppedFocusEvent : PlayerEvent;

    public sealed class BoatHitByLightStartEvent : PlayerEvent;

    public sealed class BoatHitByLightStopEvent : PlayerEvent;

    public sealed class BoatLeftPaddleHitsTheWater : PlayerEvent;

    public sealed class BoatRightPaddleHitsTheWater : PlayerEvent;

    public sealed class BoatStopMovingEvent : PlayerEvent;
}
