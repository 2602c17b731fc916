using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Characters;

/// <summary>A demon that turns on the boat: each frame it asks whether the boat is within reach and chases it.</summary>
public abstract class BoatChasingDemon : Demon
{
    /// <summary>Distance to the boat below which the demon is aggroed.</summary>
    public float aggroRadius = 5f;

    public Transform? boat;
    public bool isTargetingBoat;

    /// <summary>Straight distance to the boat; with no boat in the scene it is never near.</summary>
    public float distanceToBoat => boat is not null && boat.GameObject.IsAlive ? Vector3.Distance(Transform.Position, boat.Position) : float.PositiveInfinity;

    protected override void OnCreate()
    {
        var controller = Find.First<BoatController>();
        if (controller is not null) boat = controller.Transform;
        else boat = Find.First<BoatCollisions>()?.Transform;
        base.OnCreate();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        FindTargetPosition();
    }

    public override void FindTargetPosition()
    {
        if (distanceToBoat < aggroRadius) AggroByBoat();
        else NotAggroedByBoat();
    }

    public virtual void AggroByBoat() => ChaseBoat();

    public virtual void NotAggroedByBoat() => ChaseBoat();

    public virtual void ChaseBoat()
    {
        if (!isTargetingBoat) StartChasingBoat();
        else if (boat is not null && boat.GameObject.IsAlive) targetPosition = boat.Position;
    }

    public virtual void StartChasingBoat()
    {
        isTargetingBoat = true;
        if (boat is not null && boat.GameObject.IsAlive) targetPosition = boat.Position;
        TriggerStartChaseBoatEvent();
    }

    /// <summary>Announces the chase with the demon's own kind in the event.</summary>
    public abstract void TriggerStartChaseBoatEvent();

    /// <summary>Gives up the chase; the warning sign over the demon goes with it (a timed sign may have gone already).</summary>
    public void StoppedChasingBoat()
    {
        isTargetingBoat = false;
        var sign = GameObject.GetComponentInChildren<Hud.IconBase>();
        if (sign is not null) Destroy(sign.GameObject);
    }
}
