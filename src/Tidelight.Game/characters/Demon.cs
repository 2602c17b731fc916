using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Characters;

/// <summary>Base of every demon kind: attacks the boat and the lighthouse, burns in the beam.</summary>
public abstract class Demon : Character
{
    /// <summary>Releases the demon's custom spawns first, then announces the death.</summary>
    public override BaseEvent GetDeathEvent()
    {
        GetComponent<CustomSpawn>()?.Spawn();
        return new GamePlayEvent.DemonDeathEvent(this);
    }
}
