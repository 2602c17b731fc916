using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Game.Beam;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Characters;

/// <summary>
/// Base of every demon kind. It walks the sea on its navigation agent, hurts the boat or the lighthouse by touching
/// it (and is gone after the attack), keeps the beam time the beam's sound follows, and when the beam has burnt it
/// away it releases what it carries, leaves its mask behind and is removed.
/// </summary>
public abstract class Demon : Character, IContactStayHandler
{
    public NavAgent? agent;

    /// <summary>Health taken from the boat or the lighthouse by one attack.</summary>
    public int damage = 1;

    /// <summary>Left where the demon was when its attack ends.</summary>
    public GameObject? onAttackEffect;

    /// <summary>Seconds an attack lasts.</summary>
    public float attackTime = 0.5f;

    /// <summary>The mask a dead demon leaves behind.</summary>
    public GameObject? demonMask;

    /// <summary>Which offset this demon's warning icon uses.</summary>
    public int iconID;

    /// <summary>Set by the first attack and never cleared: the demon is removed when the attack ends.</summary>
    public bool isAttacking;

    protected LightBeamSound? lightBeamSounds;
    public float startSpeed;

    public float timeInLightBeam { get; private set; }

    public bool isAlive { get; private set; }

    private const int SpawnSlot = KindEventSlots, DestroyedSlot = KindEventSlots + 1, AttackBoatSlot = KindEventSlots + 2,
        AttackLighthouseSlot = KindEventSlots + 3, HitStartSlot = KindEventSlots + 4, LongestInLightSlot = KindEventSlots + 5,
        BoatLostSlot = KindEventSlots + 6, LighthouseLostSlot = KindEventSlots + 7;

    /// <summary>The first <see cref="Character.OwnEvent"/> slot a demon kind may use for its own events.</summary>
    protected const int DemonKindEventSlots = KindEventSlots + 8;

    protected Demon()
    {
        spawnTime = 1f;
        health = 10f;
        particleDirectionMultipler = 2f;
        deathTime = 2f;
    }

    /// <summary>How far a target must move before the agent plans its path again.</summary>
    public const float RepathDistance = 0.25f;

    private Vector3 requestedTarget;
    private bool hasRequestedTarget;

    /// <summary>
    /// The agent's destination; setting it plans the path. Set every frame with a target that has hardly moved (the
    /// lighthouse, a slow boat), the path is kept: planning is the dearest part of a demon's frame.
    /// </summary>
    protected Vector3 targetPosition
    {
        get => agent is not null ? agent.Destination : Transform.Position;
        set
        {
            if (agent is null || !agent.IsActiveAndEnabled) return;
            if (hasRequestedTarget && agent.HasPath && Vector3.DistanceSquared(value, requestedTarget) < RepathDistance * RepathDistance) return;
            requestedTarget = value;
            hasRequestedTarget = true;
            agent.SetDestination(value);
        }
    }

    /// <summary>Plans to <paramref name="destination"/> at once, however near the last target was.</summary>
    protected void SetDestinationNow(Vector3 destination)
    {
        if (agent is null || !agent.IsActiveAndEnabled) return;
        requestedTarget = destination;
        hasRequestedTarget = true;
        agent.SetDestination(destination);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        EventBus.TriggerEvent(this, OwnEvent(SpawnSlot, static c => new GamePlayEvent.DemonSpawnEvent((Demon)c)));
        lightBeamSounds = Find.First<LightBeamSound>();
        agent = GetComponent<NavAgent>();
        isAlive = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (isBeingHitByLight) OnNoLongerInLightBeam();
        EventBus.TriggerEvent(this, OwnEvent(DestroyedSlot, static c => new GamePlayEvent.DemonDestroyedEvent((Demon)c)));
    }

    public override void SetSpawningFields(bool spawnStart)
    {
        base.SetSpawningFields(spawnStart);
        if (agent is null) return;
        if (spawnStart)
        {
            startSpeed = agent.Speed;
            agent.Speed = 0f;
        }
        else
        {
            agent.Speed = startSpeed;
        }
    }

    public override void FinishSpawning() => FindTargetPosition();

    /// <summary>Picks this frame's destination.</summary>
    public abstract void FindTargetPosition();

    /// <summary>Every physics step of a touch, whether or not the demon is enabled; <see cref="isAttacking"/> keeps it to one attack.</summary>
    public virtual void OnContactStay(Contact contact) => Touching(contact.Other);

    /// <summary>Starts the attack on whatever the touched collider belongs to: the boat or the lighthouse.</summary>
    protected void Touching(Collider other)
    {
        // Every step of a touch comes here; once attacking, no other attack starts.
        if (isAttacking) return;
        bool boat = other.CompareTag("Boat");
        if (!boat && !other.CompareTag("LightHouse")) return;
        if (attack is null || attack.demon != this) attack = new AttackRun(this);
        var run = attack.Running ? new AttackRun(this) : attack;
        run.onBoat = boat;
        RunSequence(run);
    }

    /// <summary>Runs as an attack on the boat or the lighthouse begins, before anything of it; a kind announces its own attack here.</summary>
    protected virtual void AttackBegins(bool onBoat) { }

    // Made once (ahead, for a pooled copy) and used again in every life.
    [KeptInPool] private AttackRun? attack;

    protected override void PrepareRuns()
    {
        base.PrepareRuns();
        attack = new AttackRun(this);
    }

    /// <summary>
    /// An attack: the boat loses its health when the attack has run its course, the lighthouse as soon as it starts;
    /// the demon is removed when it ends.
    /// </summary>
    private sealed class AttackRun(Demon owner) : Routine
    {
        public readonly Demon demon = owner;
        public bool onBoat;
        private bool waited;

        protected override void Begin() => waited = false;

        public override bool MoveNext()
        {
            var d = demon;
            Current = null;
            if (!waited)
            {
                d.AttackBegins(onBoat);
                if (d.isAttacking) return false;
                d.isAttacking = true;
                d.anim?.SetTrigger("Attack");
                if (!onBoat)
                {
                    EventBus.TriggerEvent(d, d.LostHealth(LighthouseLostSlot, static (c, n) => new PlayerEvent.LightHouseLostHealthEvent(n)));
                    EventBus.TriggerEvent(d, d.OwnEvent(AttackLighthouseSlot, static c => new GamePlayEvent.DemonAttackLHEvent((Demon)c)));
                }
                d.Enabled = false;
                waited = true;
                Current = ForSeconds(d.attackTime);
                return true;
            }
            if (onBoat)
            {
                EventBus.TriggerEvent(d, d.LostHealth(BoatLostSlot, static (c, n) => new PlayerEvent.BoatLostHealthEvent(n)));
                EventBus.TriggerEvent(d, d.OwnEvent(AttackBoatSlot, static c => new GamePlayEvent.DemonAttackBoatEvent((Demon)c)));
            }
            d.RemoveAfterAttack();
            return false;
        }
    }

    /// <summary>The demon's own event of the health its attack takes (none in god mode); made again if that amount changed.</summary>
    private T LostHealth<T>(int slot, Func<Character, int, T> make) where T : PlayerEvent.PlayerLostHealthEvent
    {
        int amount = DevBuildOnlyObjects.GodMode(World) ? 0 : damage;
        var e = OwnEvent(slot, amount, make);
        return e.lostHealth == amount ? e : make(this, amount);
    }

    private void RemoveAfterAttack()
    {
        // Removed, not killed: what it would have released at its death never comes, so the spawner stops waiting for it.
        Spawner.ForgetUnreleased(this);
        Destroy(GameObject);
        if (onAttackEffect is not null) Instantiate(onAttackEffect, Transform.Position, Transform.Rotation);
    }

    public override void HitByLight(float power)
    {
        timeInLightBeam += Time.Delta;
        health -= power;
        if (health <= 0f) Die();
    }

    public override void StartedHitByLight()
    {
        isBeingHitByLight = true;
        anim?.SetBool("HitByLight", true);
        EventBus.TriggerEvent(this, OwnEvent(HitStartSlot, static c => new GamePlayEvent.DemonHitByLightStartEvent((Demon)c)));
    }

    public override void StoppedHitByLight()
    {
        isBeingHitByLight = false;
        StopJuice();
        anim?.SetBool("HitByLight", false);
        OnNoLongerInLightBeam();
    }

    /// <summary>Only the demon the beam's sound follows reports leaving; the others keep their beam time.</summary>
    public virtual void OnNoLongerInLightBeam()
    {
        if (lightBeamSounds is null || !ReferenceEquals(lightBeamSounds.longestAttackedDemon, this)) return;
        timeInLightBeam = 0f;
        EventBus.TriggerEvent(this, OwnEvent(LongestInLightSlot, static c => new GamePlayEvent.DemonLongestInLightChangedEvent((Demon)c)));
    }

    public override void Die()
    {
        isAlive = false;
        if (coll is not null) coll.Enabled = false;
        Enabled = false;
        if (agent is not null) agent.Enabled = false;
        base.Die();
    }

    /// <summary>Releases the demon's custom spawns first, then announces the death.</summary>
    public override BaseEvent GetDeathEvent()
    {
        GetComponent<CustomSpawn>()?.Spawn();
        return OwnEvent(DeathEventSlot, static c => new GamePlayEvent.DemonDeathEvent((Demon)c));
    }

    /// <summary>The mask is thrown up in the frame the dead demon is removed.</summary>
    protected override void Removed()
    {
        if (demonMask is not null) Instantiate(demonMask, Transform.Position, Transform.Rotation);
    }
}
