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
        EventBus.TriggerEvent(this, OwnEvent(ToLighthouseSlot, static c => new GamePlayEvent.DemonStartTargetingLightHouseEvent<DemonWalker>((DemonWalker)c)));

    public override void TriggerStartChaseBoatEvent()
    {
        var e = OwnEvent(ToBoatSlot, static c => new GamePlayEvent.DemonStartTargetingBoatEvent<DemonWalker>((DemonWalker)c, ((DemonWalker)c).iconID));
        EventBus.TriggerEvent(this, e.id == iconID ? e : new GamePlayEvent.DemonStartTargetingBoatEvent<DemonWalker>(this, iconID));
    }

    private const int ToLighthouseSlot = DemonKindEventSlots, ToBoatSlot = DemonKindEventSlots + 1;

    /// <summary>The first event slot a walker's own kinds may use.</summary>
    protected const int WalkerKindEventSlots = DemonKindEventSlots + 2;

    /// <summary>Told by the converter that made it: it plays its turning.</summary>
    public void SetAsConverted() => anim?.SetTrigger("Convert");
}
