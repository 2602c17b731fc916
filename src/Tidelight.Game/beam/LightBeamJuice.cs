/*
 * Two event handlers drive one animator: the start event raises a flag and picks a start variant,
 * the stop event lowers the flag, and both are registered for the component's lifetime.
 */
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Beam;

/// <summary>An animated effect switched on while the beam lights the boat, with one of three starts drawn each time.</summary>
public class LightBeamJuice : Component
{
    public Animator? animator;

    protected override void OnCreate()
    {
        EventBus.AddListener<PlayerEvent.BoatHitByLightStartEvent>(Started, false);
        EventBus.AddListener<PlayerEvent.BoatHitByLightStopEvent>(Stopped, false);
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<PlayerEvent.BoatHitByLightStartEvent>(Started, false);
        EventBus.RemoveListener<PlayerEvent.BoatHitByLightStopEvent>(Stopped, false);
    }

    private void Started(object? sender, PlayerEvent.BoatHitByLightStartEvent e)
    {
        // The event can arrive with no animator assigned or after it was destroyed; the hit is
        // then ignored.
        if (animator is null || !animator.IsAlive) return;
        animator.SetBool("HitByLight", true);
        animator.SetInteger("StartAnim", GameRandom.Range(0, 3));
    }

    private void Stopped(object? sender, PlayerEvent.BoatHitByLightStopEvent e)
    {
        if (animator is not null && animator.IsAlive) animator.SetBool("HitByLight", false);
    }
}
