using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>Base of every spirit kind: boards the boat and is rescued at the lighthouse.</summary>
public abstract class Spirit : Character
{
    public override BaseEvent GetDeathEvent() => new GamePlayEvent.SpiritDeathEvent(this);
}
