/*
 * Turns spirit events from the event bus into particle effects. A pick-up starts the glow; a
 * rescue, or the destruction of a spirit that is on the boat, stops it. The burst waits for the
 * separate arrival event, which ParticleToLightHouse triggers when its flight ends. The listeners
 * are held from creation to destruction, and an unassigned particle field only skips its own
 * effect.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>The lighthouse's spirit glow: lit while a spirit is picked up, and a burst of light at each arrival.</summary>
public class LightHousesSpiritJuiceContext : Component
{
    public ParticleSystem? pickUpParticles;
    public ParticleSystem? rescuedParticle;
    public ParticleSystem? GlimraParticle1;
    public ParticleSystem? GlimraParticle2;

    protected override void OnCreate()
    {
        EventBus.AddListener<GamePlayEvent.SpiritPickedUpEvent>(PickedUp, false);
        EventBus.AddListener<GamePlayEvent.SpiritRescuedEvent>(Rescued, false);
        EventBus.AddListener<GamePlayEvent.SpiritDestroyedEvent>(Destroyed, false);
        EventBus.AddListener<GamePlayEvent.SpiritArrivedAtLightHouseEvent>(Arrived, false);
        if (pickUpParticles) pickUpParticles!.Stop();
    }

    protected override void OnDestroy()
    {
        // Mirrors the four registrations in OnCreate, with the same handlers and flag, so that the
        // bus does not go on calling a destroyed component.
        EventBus.RemoveListener<GamePlayEvent.SpiritPickedUpEvent>(PickedUp, false);
        EventBus.RemoveListener<GamePlayEvent.SpiritRescuedEvent>(Rescued, false);
        EventBus.RemoveListener<GamePlayEvent.SpiritDestroyedEvent>(Destroyed, false);
        EventBus.RemoveListener<GamePlayEvent.SpiritArrivedAtLightHouseEvent>(Arrived, false);
    }

    private void PickedUp(object? sender, GamePlayEvent.SpiritPickedUpEvent e)
    {
        if (pickUpParticles) pickUpParticles!.Play();
    }

    private void Rescued(object? sender, GamePlayEvent.SpiritRescuedEvent e)
    {
        if (pickUpParticles) pickUpParticles!.Stop();
    }

    // A spirit killed in the boat ends the pick-up glow.
    private void Destroyed(object? sender, GamePlayEvent.SpiritDestroyedEvent e)
    {
        // Without the isOnBoat test, a spirit destroyed elsewhere would put out the glow of one
        // being carried.
        if (e.spirit.isOnBoat && pickUpParticles) pickUpParticles!.Stop();
    }

    private void Arrived(object? sender, GamePlayEvent.SpiritArrivedAtLightHouseEvent e)
    {
        if (rescuedParticle) rescuedParticle!.Play();
        if (GlimraParticle1) GlimraParticle1!.Play();
        if (GlimraParticle2) GlimraParticle2!.Play();
    }
}
