using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Game.Events;

namespace Tidelight.Game.Water;

/// <summary>Plays the splash of the paddle that the rowing animation reports entering the water.</summary>
public class WaterSplashContext : Component
{
    public ParticleSystem? splashLeft;
    public ParticleSystem? splashRight;

    protected override void OnCreate()
    {
        EventBus.AddListener<PlayerEvent.BoatLeftPaddleHitsTheWater>(LeftSplash, false);
        EventBus.AddListener<PlayerEvent.BoatRightPaddleHitsTheWater>(RightSplash, false);
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<PlayerEvent.BoatLeftPaddleHitsTheWater>(LeftSplash, false);
        EventBus.RemoveListener<PlayerEvent.BoatRightPaddleHitsTheWater>(RightSplash, false);
    }

    private void LeftSplash(object? sender, PlayerEvent.BoatLeftPaddleHitsTheWater e) => Play(splashLeft);

    private void RightSplash(object? sender, PlayerEvent.BoatRightPaddleHitsTheWater e) => Play(splashRight);

    private static void Play(ParticleSystem? splash)
    {
        if (splash is null || !splash.IsAlive) return;
        // From the start of its cycle, so a stroke that comes while the last splash still flies bursts again.
        splash.Restart();
    }
}
