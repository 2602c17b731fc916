using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>
/// The slow, heavy demon: it walks straight for the lighthouse and pays the boat no heed. It announces itself in
/// advance: when its expected time of arrival first falls below <see cref="farProximinity"/>, and again below
/// <see cref="closeProximity"/>, it says so, so that the warnings can build up before it arrives.
/// </summary>
public class DemonTank : Demon
{
    /// <summary>Seconds of expected arrival below which the far warning is given.</summary>
    public float farProximinity = 20f;

    /// <summary>Seconds of expected arrival below which the close warning is given.</summary>
    public float closeProximity = 10f;

    public bool isInsideFarProx;
    public bool isInsideCloseProx;

    public DemonTank()
    {
        damage = 1;
        attackTime = 0.5f;
        spawnTime = 1f;
        health = 10f;
        particleDirectionMultipler = 2f;
        deathTime = 2f;
    }

    /// <summary>The lighthouse, once, when the spawn phase ends; the tank never changes its mind.</summary>
    public override void FindTargetPosition()
    {
        if (lightHouse is not null && lightHouse.GameObject.IsAlive) targetPosition = lightHouse.Position;
    }

    /// <summary>Expected seconds to arrival: the path still ahead over the agent's speed (no finite time when standing).</summary>
    public float EstimatedArrival => agent is not null ? agent.RemainingDistance / agent.Speed : float.PositiveInfinity;

    protected override void OnUpdate()
    {
        float eta = EstimatedArrival;
        if (farProximinity > eta && !isInsideFarProx)
        {
            isInsideFarProx = true;
            EventBus.TriggerEvent(this, OwnEvent(FarSlot, static c => new GamePlayEvent.TankerEnterFarProximityEvent((DemonTank)c)));
        }
        eta = EstimatedArrival;
        if (closeProximity > eta && !isInsideCloseProx)
        {
            isInsideCloseProx = true;
            EventBus.TriggerEvent(this, OwnEvent(CloseSlot, static c => new GamePlayEvent.TankerEnterCloseProximityEvent((DemonTank)c)));
        }
        if (isBeingHitByLight) GetJuice();
    }

    protected override void AttackBegins(bool onBoat)
    {
        if (isAttacking) return;
        if (onBoat) EventBus.TriggerEvent(this, OwnEvent(AttackBoatEventSlot, static c => new GamePlayEvent.TankerAttackBoatEvent((DemonTank)c)));
        else EventBus.TriggerEvent(this, OwnEvent(AttackLighthouseEventSlot, static c => new GamePlayEvent.TankerAttackLHEvent((DemonTank)c)));
    }

    private const int FarSlot = DemonKindEventSlots, CloseSlot = DemonKindEventSlots + 1, AttackBoatEventSlot = DemonKindEventSlots + 2,
        AttackLighthouseEventSlot = DemonKindEventSlots + 3, KilledSlot = DemonKindEventSlots + 4;

    public override void Die()
    {
        EventBus.TriggerEvent(this, OwnEvent(KilledSlot, static c => new GamePlayEvent.TankerKilledByLightBeamEvent((DemonTank)c)));
        base.Die();
    }
}
