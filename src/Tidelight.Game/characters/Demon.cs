using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>Base of every demon kind: attacks the boat and the lighthouse, burns in the beam.</summary>
public abstract class Demon : Character
{
    public override BaseEvent GetDeathEvent() => new GamePlayEvent.DemonDeathEvent(this);
}
