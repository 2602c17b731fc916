using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>The plain demon: walks to the lighthouse and turns on the boat while it is within <see cref="BoatChasingDemon.aggroRadius"/>.</summary>
public class DemonWalker : BoatChasingDemon
{
    public override void NotAggroedByBoat()
    {
        if (lightHouse is not null && lightHouse.GameObject.IsAlive) targetPosition = lightHouse.Position;
        if (!isTargetingBoat) return;
        StoppedChasingBoat();
        StartTargetingLightHouse();
    }

    public virtual void StartTargetingLightHouse() => TriggerStartChaseLightHouseEvent();

    public virtual void TriggerStartChaseLightHouseEvent() =>
        EventBus.TriggerEvent(this, new GamePlayEvent.DemonStartTargetingLightHouseEvent<DemonWalker>(this));

    public override void TriggerStartChaseBoatEvent() =>
        EventBus.TriggerEvent(this, new GamePlayEvent.DemonStartTargetingBoatEvent<DemonWalker>(this, iconID));

    /// <summary>Told by the converter that made it: it plays its turning.</summary>
    public void SetAsConverted() => anim?.SetTrigger("Convert");
}
