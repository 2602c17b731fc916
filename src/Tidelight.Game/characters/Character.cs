using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Game.Beam;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>
/// Everything that lives on the sea and can be hit, spawned and counted: demons and spirits. Gives them one life
/// cycle: a spawn phase in which they are shown but neither move, collide nor burn; a living phase in which the beam
/// drains their health and sprays hit particles away from the lighthouse; and a death with its effect and removal.
/// </summary>
public abstract class Character : Component, IGetHitByLightBeam, IPreparedInPool
{
    public Animator? anim;

    /// <summary>Length of the spawn phase; spawners also give the spawn effect this lifetime.</summary>
    public float spawnTime = 1f;

    /// <summary>Spawn effect the spawners place at the spawn point; the character itself never uses it.</summary>
    public GameObject? spawnParticles;

    public float health = 10f;
    public ParticleSystem? hitParticle;

    /// <summary>Speed of the hit particles away from the lighthouse.</summary>
    public float particleDirectionMultipler = 2f;

    /// <summary>Left where the character is when it is removed after dying.</summary>
    public GameObject? onDeathEffect;

    /// <summary>Seconds from the start of dying to the removal.</summary>
    public float deathTime = 2f;

    protected Transform? lightHouse;
    protected Collider? coll;
    protected VelocityOverLifetimeModule? velMod;

    // The hit particles fly at a constant velocity, so every axis uses the same flat curve; one per character keeps
    // the feedback from allocating three curves every frame a character burns.
    private readonly AnimationCurve constantOne = AnimationCurve.Constant(0f, 1f, 1f);

    public bool isBeingHitByLight { get; set; }

    // The phases and the events about the character are made at their first use and used again in every later
    // life: a pooled copy stays the same object, so they stay right for it (a fresh clone makes its own).
    [KeptInPool] private SpawnPhase? spawnPhase;
    [KeptInPool] private DeathPhase? deathPhase;
    [KeptInPool] private BaseEvent?[]? ownEvents;
    [KeptInPool] private Character? ownEventsOf;

    /// <summary>Slots of <see cref="OwnEvent"/>: the first ones are the character's, kinds number theirs from <see cref="KindEventSlots"/>.</summary>
    protected const int DeathEventSlot = 0, KindEventSlots = 1;

    private const int EventSlots = 16;

    /// <summary>
    /// The character's own instance of an event about it (<paramref name="slot"/> one per event class), made once by
    /// <paramref name="make"/> and published again every time after, so publishing allocates nothing.
    /// </summary>
    protected T OwnEvent<T>(int slot, Func<Character, T> make) where T : BaseEvent
    {
        if (ownEvents is null || !ReferenceEquals(ownEventsOf, this))
        {
            ownEvents = new BaseEvent?[EventSlots];
            ownEventsOf = this;
        }
        return (T)(ownEvents[slot] ??= make(this));
    }

    /// <summary>As <see cref="OwnEvent{T}(int, Func{Character, T})"/>, made with <paramref name="arg"/> (a value it carries).</summary>
    protected T OwnEvent<T, TArg>(int slot, TArg arg, Func<Character, TArg, T> make) where T : BaseEvent
    {
        if (ownEvents is null || !ReferenceEquals(ownEventsOf, this))
        {
            ownEvents = new BaseEvent?[EventSlots];
            ownEventsOf = this;
        }
        return (T)(ownEvents[slot] ??= make(this, arg));
    }

    public GameObject GetGameObject() => GameObject;

    public Transform GetTransform() => Transform;

    protected override void OnCreate()
    {
        var lighthouse = Find.First<LightHouseController>();
        if (lighthouse is null) Log.Warning("No LightHouseController in the scene; hit particles keep still", this);
        lightHouse = lighthouse?.Transform;
        velMod = hitParticle?.VelocityOverLifetime;
        coll = GetComponent<Collider>();
    }

    void IPreparedInPool.PrepareInPool() => PrepareRuns();

    /// <summary>A pooled copy is being made ahead: the routines of its lives are made now.</summary>
    protected virtual void PrepareRuns()
    {
        spawnPhase = new SpawnPhase(this);
        deathPhase = new DeathPhase(this);
    }

    protected override void OnFirstFrame() => RunSequence(Own(ref spawnPhase, static c => new SpawnPhase(c)));

    // The routine of a phase, this character's own; a second run while the first still goes gets one of its own.
    private T Own<T>(ref T? slot, Func<Character, T> make) where T : LifePhase
    {
        if (slot is null || slot.character != this) slot = make(this);
        return slot.Running ? make(this) : slot;
    }

    protected override void OnEnable() => CurrentCharacterList.currentCharacters.Add(this);

    protected override void OnDisable() => CurrentCharacterList.currentCharacters.Remove(this);

    protected override void OnDestroy() => CurrentCharacterList.currentlySpawningCharacters.Remove(this);

    protected override void OnUpdate()
    {
        if (isBeingHitByLight) GetJuice();
    }

    private abstract class LifePhase(Character character) : Routine
    {
        public readonly Character character = character;
        protected int step;

        protected override void Begin() => step = 0;
    }

    /// <summary>The spawn phase: shown, counted as spawning, and neither moving nor hittable until it is over.</summary>
    private sealed class SpawnPhase(Character owner) : LifePhase(owner)
    {
        private float startT;

        public override bool MoveNext()
        {
            var c = character;
            if (step == 0)
            {
                step = 1;
                c.SetSpawningFields(true);
                CurrentCharacterList.currentlySpawningCharacters.Add(c);
                startT = Time.Now;
            }
            float elapsed = Time.Now - startT;
            if (elapsed < c.spawnTime)
            {
                c.anim?.SetFloat("SpawnTime", elapsed / c.spawnTime);
                Current = null;
                return true;
            }
            c.anim?.SetTrigger("SpawnDone");
            CurrentCharacterList.currentlySpawningCharacters.Remove(c);
            c.SetSpawningFields(false);
            c.FinishSpawning();
            return false;
        }
    }

    /// <summary>The death: "Die", out of the beam's reach at once, the effect and removal <see cref="deathTime"/> later.</summary>
    private sealed class DeathPhase(Character owner) : LifePhase(owner)
    {
        public override bool MoveNext()
        {
            var c = character;
            if (step == 0)
            {
                step = 1;
                c.anim?.SetTrigger("Die");
                c.Enabled = false;
                if (c.coll is not null) c.coll.Enabled = false;
                Current = ForSeconds(c.deathTime);
                return true;
            }
            // Where the character is by then, not where it was when it died.
            if (c.onDeathEffect is not null) Instantiate(c.onDeathEffect, c.Transform.Position, c.Transform.Rotation);
            Destroy(c.GameObject);
            c.Removed();
            Current = null;
            return false;
        }
    }

    /// <summary>Switches the component and its collider off while spawning and on again when living.</summary>
    public virtual void SetSpawningFields(bool spawnStart)
    {
        Enabled = !spawnStart;
        if (coll is not null) coll.Enabled = !spawnStart;
    }

    public virtual void FinishSpawning() { }

    /// <summary>Runs in the frame the dead character is removed, after its death effect is left.</summary>
    protected virtual void Removed() { }

    /// <summary>The event that announces this character's death.</summary>
    public abstract BaseEvent GetDeathEvent();

    public virtual void Die()
    {
        EventBus.TriggerEvent(this, GetDeathEvent());
        RunSequence(Own(ref deathPhase, static c => new DeathPhase(c)));
    }

    public virtual void HitByLight(float power)
    {
        health -= power;
        if (health <= 0f) Die();
    }

    public virtual void StartedHitByLight() => isBeingHitByLight = true;

    public virtual void StoppedHitByLight()
    {
        isBeingHitByLight = false;
        StopJuice();
    }

    public virtual void StopJuice() => hitParticle?.Stop();

    /// <summary>Sprays the hit particles straight away from the lighthouse at <see cref="particleDirectionMultipler"/>.</summary>
    public virtual void GetJuice()
    {
        if (hitParticle is null || velMod is null) return;
        var dir = Vector3.Zero;
        if (lightHouse is not null)
        {
            var away = Transform.Position - lightHouse.Position;
            // Standing on the lighthouse itself there is no "away": the particles keep still rather than turn NaN.
            float length = away.Length();
            if (length > 1e-6f) dir = away / length * particleDirectionMultipler;
        }
        velMod.Enabled = true;
        velMod.Space = SimulationSpace.World;
        velMod.X = constantOne;
        velMod.Y = constantOne;
        velMod.Z = constantOne;
        velMod.XMultiplier = dir.X;
        velMod.YMultiplier = dir.Y;
        velMod.ZMultiplier = dir.Z;
        if (!hitParticle.IsPlaying) hitParticle.Play();
    }
}
