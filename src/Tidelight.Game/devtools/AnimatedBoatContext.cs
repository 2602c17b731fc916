using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Devtools;

/// <summary>Called by the rowing animation's events as each blade enters the water; the splashes and sounds listen.</summary>
public class AnimatedBoatContext : Component
{
    public void RightPaddle() => EventBus.TriggerEvent(this, new PlayerEvent.BoatRightPaddleHitsTheWater());

    public void LeftPaddle() => EventBus.TriggerEvent(this, new PlayerEvent.BoatLeftPaddleHitsTheWater());
}
