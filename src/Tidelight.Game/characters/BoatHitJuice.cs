/*
 * Turns the boat's two beam events into play and stop on one particle system. Creation subscribes
 * both handlers and stops the particles, so nothing is sprayed until a start event arrives. That
 * handler sets a world-space velocity before it plays, and destruction removes both listeners.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>Sprays glare from the boat, away from the lighthouse, while the beam is on it.</summary>
public class BoatHitJuice : Component
{
    public Transform? lightHouse;
    public float juiceDirectionMultipler = 2f;
    public ParticleSystem? burnParticle;
    /// <summary>
    /// Taken from burnParticle at creation only; while it is null, a start event does nothing.
    /// </summary>
    public VelocityOverLifetimeModule? velMod;
    public Vector3 juiceVector;

    /// <summary>
    /// Flat at 1 and shared by the three axes, so each axis multiplier is itself the velocity.
    /// </summary>
    private readonly AnimationCurve constantOne = AnimationCurve.Constant(0f, 1f, 1f);

    protected override void OnCreate()
    {
        EventBus.AddListener<PlayerEvent.BoatHitByLightStartEvent>(Started, false);
        EventBus.AddListener<PlayerEvent.BoatHitByLightStopEvent>(Stopped, false);
        velMod = burnParticle?.VelocityOverLifetime;
        burnParticle?.Stop();
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<PlayerEvent.BoatHitByLightStartEvent>(Started, false);
        EventBus.RemoveListener<PlayerEvent.BoatHitByLightStopEvent>(Stopped, false);
    }

    // The direction is taken once, as the light comes on.
    private void Started(object? sender, PlayerEvent.BoatHitByLightStartEvent e)
    {
        if (burnParticle is null || velMod is null) return;
        var away = lightHouse is not null ? Transform.Position - lightHouse.Position : Vector3.Zero;
        // An offset of (3, 0, 4) has length 5 and gives (1.2, 0, 1.6) at multiplier 2; a near-zero
        // offset, or no lighthouse, gives zero instead of NaN.
        juiceVector = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) * juiceDirectionMultipler : Vector3.Zero;
        velMod.Enabled = true;
        velMod.Space = SimulationSpace.World;
        velMod.X = constantOne;
        velMod.Y = constantOne;
        velMod.Z = constantOne;
        velMod.XMultiplier = juiceVector.X;
        velMod.YMultiplier = juiceVector.Y;
        velMod.ZMultiplier = juiceVector.Z;
        burnParticle.Play();
    }

    private void Stopped(object? sender, PlayerEvent.BoatHitByLightStopEvent e) => burnParticle?.Stop();
}
