using System.Collections;
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Water;

namespace Tidelight.Game.Characters;

/// <summary>
/// Base of every spirit kind. A spirit floats until the boat touches it, climbs into the boat's seat in step with
/// its "Spirit_GetInBoat" animation, rides along, and is rescued at the lighthouse: its rescue effect flies the rest
/// of the way. The beam burns spirits too.
/// </summary>
public abstract class Spirit : Character, ITriggerEnterHandler
{
    public const string GetInBoatState = "Spirit_GetInBoat";

    /// <summary>True once the spirit sits in the boat's seat.</summary>
    public bool isOnBoat;

    /// <summary>Keeps the spirit on the water; switched off for good when boarding starts.</summary>
    public FloatableObject? floatable;

    /// <summary>The effect left at the rescue; it flies to the lighthouse and announces the arrival.</summary>
    public GameObject? rescueParticles;

    /// <summary>True once the rescue has begun.</summary>
    public bool goingToLighthouse;

    // The hit particles of a spirit drift slowly up once the beam leaves, instead of on away from the lighthouse.
    private readonly AnimationCurve driftCurve = AnimationCurve.Constant(0f, 1f, 1f);

    protected override void OnCreate()
    {
        base.OnCreate();
        isOnBoat = false;
        goingToLighthouse = false;
        EventBus.TriggerEvent(this, OwnEvent(SpawnedSlot, static c => new GamePlayEvent.SpiritSpawnedEvent((Spirit)c)));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventBus.TriggerEvent(this, OwnEvent(DestroyedSlot, static c => new GamePlayEvent.SpiritDestroyedEvent((Spirit)c)));
    }

    public override BaseEvent GetDeathEvent() => OwnEvent(DeathEventSlot, static c => new GamePlayEvent.SpiritDeathEvent((Spirit)c));

    private const int SpawnedSlot = KindEventSlots, DestroyedSlot = KindEventSlots + 1, RescuedSlot = KindEventSlots + 2,
        PickedUpSlot = KindEventSlots + 3, InBoatSlot = KindEventSlots + 4;

    /// <summary>The first event slot a spirit kind may use for its own events.</summary>
    protected const int SpiritKindEventSlots = KindEventSlots + 5;

    public override void HitByLight(float power)
    {
        if (goingToLighthouse) return;
        base.HitByLight(DevBuildOnlyObjects.GodMode(World) ? 0f : power);
    }

    public override void StopJuice()
    {
        if (hitParticle is null || velMod is null) return;
        velMod.Enabled = true;
        velMod.Space = Engine.Particles.SimulationSpace.World;
        velMod.X = driftCurve;
        velMod.Y = driftCurve;
        velMod.Z = driftCurve;
        velMod.XMultiplier = 0f;
        velMod.YMultiplier = 0.1f;
        velMod.ZMultiplier = 0f;
    }

    /// <summary>Starts boarding the boat's <paramref name="spiritSeat"/>; a spirit already on a boat ignores it.</summary>
    public virtual void GoToBoat(Transform spiritSeat)
    {
        if (isOnBoat) return;
        anim?.SetTrigger("ToBoat");
        if (floatable is not null) floatable.Enabled = false;
        StartSequence(Boarding(spiritSeat));
    }

    /// <summary>The rescue: announced, out of the seat, the effect left behind and the spirit removed at the end of the frame.</summary>
    public void GoToLightHouse()
    {
        EventBus.TriggerEvent(this, OwnEvent(RescuedSlot, static c => new GamePlayEvent.SpiritRescuedEvent((Spirit)c)));
        if (coll is not null) coll.Enabled = true;
        goingToLighthouse = true;
        Transform.SetParent(null, keepWorld: true);
        anim?.SetTrigger("ToLighthouse");
        if (lightHouse is not null && lightHouse.GameObject.IsAlive) Transform.LookAt(lightHouse.Position);
        if (rescueParticles is not null) Instantiate(rescueParticles, Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }

    /// <summary>A spirit that floats or drifts into the lighthouse is rescued without the boat.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("LightHouse") && !isOnBoat && !goingToLighthouse) GoToLightHouse();
    }

    private IEnumerator Boarding(Transform spiritSeat)
    {
        EventBus.TriggerEvent(this, OwnEvent(PickedUpSlot, static c => new GamePlayEvent.SpiritPickedUpEvent((Spirit)c)));
        var move = WaitAndGo(spiritSeat, GetInBoatState);
        while (move.MoveNext())
        {
            if (!spiritSeat.GameObject.IsAlive) yield break;
            var ahead = spiritSeat.Position + 0.1f * spiritSeat.Forward;
            Transform.LookAt(new Vector3(ahead.X, 0f, ahead.Z));
            yield return move.Current;
        }
        if (!spiritSeat.GameObject.IsAlive) yield break;
        Transform.SetParent(spiritSeat, keepWorld: true);
        Transform.Position = spiritSeat.Position;
        Transform.Rotation = spiritSeat.Rotation;
        isOnBoat = true;
        EventBus.TriggerEvent(this, OwnEvent(InBoatSlot, static c => new GamePlayEvent.SpiritInBoatEvent((Spirit)c)));
    }

    /// <summary>
    /// Moves the spirit over the water to <paramref name="targetPos"/> in step with the animation state
    /// <paramref name="transitionAnimation"/>: it waits for the state, then glides so that it arrives when the state's
    /// length has passed since the sequence began.
    /// </summary>
    public IEnumerator WaitAndGo(Transform targetPos, string transitionAnimation)
    {
        var startPos = Transform.Position;
        float startTime = Time.Now;
        float waitedTime = 0f;
        float stateLength = 0f;
        var state = CurrentState();
        while (!state.IsName(transitionAnimation))
        {
            yield return null;
            state = CurrentState();
            waitedTime += Time.Delta;
        }
        stateLength = state.Length;
        while (Time.Now - startTime < stateLength)
        {
            if (!targetPos.GameObject.IsAlive) yield break;
            var target = targetPos.Position;
            // With the whole length spent waiting there is nothing left to glide over: the spirit is there at once.
            float span = stateLength - waitedTime;
            float n = span > 0f ? MathUtil.Clamp01((Time.Now - (startTime + waitedTime)) / span) : 1f;
            Transform.Position = new Vector3(MathUtil.LerpUnclamped(startPos.X, target.X, n), 0f, MathUtil.LerpUnclamped(startPos.Z, target.Z, n));
            yield return null;
        }
    }

    private AnimatorStateInfo CurrentState() => anim is not null && anim.IsAlive ? anim.GetCurrentAnimatorStateInfo(0) : default;
}
