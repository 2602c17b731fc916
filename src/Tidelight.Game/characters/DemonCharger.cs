/*
 * Runs a demon's charge as a state machine held in demonState. FindTargetPosition acts on that
 * state: it hunts through the base class in moveToPlayer and watches the dash in charging, while
 * AggroByBoat casts the sight ray that can lead to StartCharge. Two routines carry the timed
 * parts: WindUpRun settles the destination, waits and starts the dash, and RecoveryRun waits and
 * goes back to moveToPlayer. A dash ends in Charging or in OnContactBegin, and both hand over to
 * Recover.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>
/// A demon that always hunts the boat. With the boat within <see cref="BoatChasingDemon.aggroRadius"/> and in clear
/// sight it stops, winds up for <see cref="chargeWindUpDuration"/> and dashes in a straight line through the point
/// where it saw the boat, <see cref="afterBoatChargeDistance"/> beyond it or to the first obstacle on that line; then
/// it recovers for <see cref="afterChargeRecoveryDuration"/> and hunts again.
/// </summary>
public class DemonCharger : BoatChasingDemon, IContactBeginHandler
{
    public enum DemonState
    {
        moveToPlayer = 0,
        windUp = 1,
        charging = 2,
        afterCharge = 3,
    }

    public float chargeSpeed;
    public float afterBoatChargeDistance;
    /// <summary>
    /// Remaining path length below which a dash counts as finished.
    /// </summary>
    public float chargeThreshold;
    public float chargeWindUpDuration;
    public float afterChargeRecoveryDuration;
    public float movementSpeed;

    /// <summary>What can stop a dash.</summary>
    public LayerMask collisionLayerMask;

    /// <summary>What the line of sight to the boat is tested against.</summary>
    public LayerMask UILayerMask;

    public DemonState demonState = DemonState.moveToPlayer;
    public Vector3 toBoatVector;
    /// <summary>
    /// Where the sight ray met the boat's collider, not the boat's own position; SettleDash looks
    /// for obstacles from here.
    /// </summary>
    public Vector3 boatPositionAtChargeStart;
    public Vector3 chargeDestination;
    public bool chargeEndsInCollision;
    /// <summary>
    /// Straight-line length of the dash, taken once in SettleDash as the base for the "ChargeTime"
    /// progress.
    /// </summary>
    public float chargeDistance;

    public override void FindTargetPosition()
    {
        switch (demonState)
        {
            case DemonState.moveToPlayer:
                base.FindTargetPosition();
                break;
            case DemonState.windUp:
            // Nothing to decide here: the running routine ends these states, not this method.
            case DemonState.afterCharge:
                break;
            case DemonState.charging:
                Charging();
                break;
            default:
                Log.Error("Unknown State :" + (int)demonState, this);
                break;
        }
    }

    /// <summary>
    /// Casts a ray as long as the distance to the boat and acts on the first thing hit: the boat
    /// starts a charge, anything else means a plain chase. When the ray hits nothing, state and
    /// target stay as they were.
    /// </summary>
    public override void AggroByBoat()
    {
        if (boat is null || !boat.GameObject.IsAlive) return;
        var position = Transform.Position;
        toBoatVector = boat.Position - position;
        float distance = toBoatVector.Length();
        // At zero distance there is no direction to cast along.
        if (distance <= 0f) return;
        if (!PhysicsWorld.Current.Raycast(position, toBoatVector, out var hit, distance, UILayerMask)) return;
        if (hit.Collider.CompareTag("Boat"))
        {
            boatPositionAtChargeStart = hit.Point;
            WindUpSpeed();
            StartCharge();
        }
        else
        {
            ChaseBoat();
        }
    }

    private const int ToBoatSlot = DemonKindEventSlots, WindUpSlot = DemonKindEventSlots + 1, CollisionSlot = DemonKindEventSlots + 2,
        EndSlot = DemonKindEventSlots + 3, StartSlot = DemonKindEventSlots + 4;

    public override void TriggerStartChaseBoatEvent() =>
        EventBus.TriggerEvent(this, OwnEvent(ToBoatSlot, static c => new GamePlayEvent.DemonStartTargetingBoatEvent<DemonCharger>((DemonCharger)c, ((DemonCharger)c).iconID)));

    public virtual void StartCharge()
    {
        demonState = DemonState.windUp;
        anim?.SetTrigger("Charge");
        // The last dash left this near 1, so it starts again from 0.
        anim?.SetFloat("ChargeTime", 0f);
        EventBus.TriggerEvent(this, OwnEvent(WindUpSlot, static c => new GamePlayEvent.DemonChargerStartWindUpEvent(c.Transform, ((DemonCharger)c).iconID)));
        // A run drives only the charger it was built with, so one that belongs to another charger
        // is replaced. One still running is left alone and a new run is used for this charge.
        if (windUp is null || windUp.charger != this) windUp = new WindUpRun(this);
        RunSequence(windUp.Running ? new WindUpRun(this) : windUp);
    }

    public virtual void Charging()
    {
        float remaining = agent is not null ? agent.RemainingDistance : 0f;
        // Progress from 0 to 1: with chargeDistance 20 and 5 remaining it is 0.75. A zero-length
        // dash counts as complete, which also avoids dividing by zero.
        anim?.SetFloat("ChargeTime", chargeDistance > 0f ? 1f - remaining / chargeDistance : 1f);
        if (!(remaining < chargeThreshold)) return;
        if (chargeEndsInCollision) EventBus.TriggerEvent(this, OwnEvent(CollisionSlot, static _ => new GamePlayEvent.DemonChargerChargeEnviromentCollisionEvent()));
        else EventBus.TriggerEvent(this, OwnEvent(EndSlot, static _ => new GamePlayEvent.DemonChargerEndChargeEvent()));
        // Leaving the charging state before Recover keeps a later contact from starting a second
        // recovery.
        demonState = DemonState.afterCharge;
        anim?.SetTrigger("ChargeDone");
        Recover();
    }

    /// <summary>Any touch ends a dash at once, without an end event; the attack on the boat or lighthouse is apart from this.</summary>
    public void OnContactBegin(Contact contact)
    {
        // Touches during the hunt, wind-up or recovery change nothing.
        if (demonState != DemonState.charging) return;
        anim?.SetTrigger("StopCharge");
        demonState = DemonState.afterCharge;
        Recover();
    }

    private void Recover()
    {
        if (recovery is null || recovery.charger != this) recovery = new RecoveryRun(this);
        RunSequence(recovery.Running ? new RecoveryRun(this) : recovery);
    }

    // Made once (ahead, for a pooled copy) and used again in every life.
    [KeptInPool] private WindUpRun? windUp;
    [KeptInPool] private RecoveryRun? recovery;

    protected override void PrepareRuns()
    {
        base.PrepareRuns();
        windUp = new WindUpRun(this);
        recovery = new RecoveryRun(this);
    }

    /// <summary>The wind-up: where the dash ends is settled now, then the charger crouches, still, before it goes.</summary>
    private sealed class WindUpRun(DemonCharger owner) : Routine
    {
        public readonly DemonCharger charger = owner;
        private bool settled;
        private float startT;

        /// <summary>
        /// The run is used again, so the flag is cleared to make the next charge settle its own
        /// destination.
        /// </summary>
        protected override void Begin() => settled = false;

        public override bool MoveNext()
        {
            var c = charger;
            Current = null;
            if (!settled)
            {
                settled = true;
                c.SettleDash();
                startT = Time.Now;
            }
            // With a duration of 2, half a second in gives "WindUpTime" 0.25. A duration of zero
            // skips this block, so the division never sees it.
            if (Time.Now < startT + c.chargeWindUpDuration)
            {
                c.anim?.SetFloat("WindUpTime", (Time.Now - startT) / c.chargeWindUpDuration);
                return true;
            }
            c.Dash();
            return false;
        }
    }

    /// <summary>
    /// Example: charger at x = 0, boat at 10, seen at 9, afterBoatChargeDistance 5. An obstacle at
    /// 12 makes 12 the destination and marks a collision; with none it is 10 + 5 = 15.
    /// </summary>
    private void SettleDash()
    {
        var direction = toBoatVector.LengthSquared() > 0f ? Vector3.Normalize(toBoatVector) : Vector3.Zero;
        if (PhysicsWorld.Current.Raycast(boatPositionAtChargeStart, direction, out var hit, afterBoatChargeDistance, collisionLayerMask))
        {
            chargeDestination = hit.Point;
            chargeEndsInCollision = true;
        }
        else
        {
            // A boat that is gone by now is replaced by the point where it was seen.
            var boatNow = boat is not null && boat.GameObject.IsAlive ? boat.Position : boatPositionAtChargeStart;
            chargeDestination = boatNow + direction * afterBoatChargeDistance;
            chargeEndsInCollision = false;
        }
        chargeDistance = Vector3.Distance(Transform.Position, chargeDestination);
    }

    private void Dash()
    {
        anim?.SetTrigger("WoundUp");
        // Set before the state becomes charging, because Charging measures the agent's remaining
        // distance to decide when the dash is over.
        SetDestinationNow(chargeDestination);
        EventBus.TriggerEvent(this, OwnEvent(StartSlot, static c => new GamePlayEvent.DemonChargerStartChargeEvent(c.Transform, ((DemonCharger)c).iconID)));
        ChargeSpeed();
        demonState = DemonState.charging;
    }

    /// <summary>The recovery after a dash: the hunt stops for <see cref="afterChargeRecoveryDuration"/>, then goes on at walking speed.</summary>
    private sealed class RecoveryRun(DemonCharger owner) : Routine
    {
        public readonly DemonCharger charger = owner;
        private bool waited;

        protected override void Begin() => waited = false;

        public override bool MoveNext()
        {
            var c = charger;
            if (!waited)
            {
                waited = true;
                c.StoppedChasingBoat();
                Current = ForSeconds(c.afterChargeRecoveryDuration);
                return true;
            }
            c.MovementSpeed();
            // Only this step lets the hunt resume, so a recovery that never finishes leaves the
            // demon in afterCharge.
            c.demonState = DemonState.moveToPlayer;
            Current = null;
            return false;
        }
    }

    protected void MovementSpeed()
    {
        if (agent is not null) agent.Speed = movementSpeed;
    }

    /// <summary>
    /// Zero speed holds the demon in place until Dash calls ChargeSpeed.
    /// </summary>
    protected void WindUpSpeed()
    {
        if (agent is not null) agent.Speed = 0f;
    }

    protected void ChargeSpeed()
    {
        if (agent is not null) agent.Speed = chargeSpeed;
    }
}
