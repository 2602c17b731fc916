using System.Collections;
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
public abstract class Character : Component, IGetHitByLightBeam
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

    protected override void OnFirstFrame() => StartSequence(WaitForSpawn());

    protected override void OnEnable() => CurrentCharacterList.currentCharacters.Add(this);

    protected override void OnDisable() => CurrentCharacterList.currentCharacters.Remove(this);

    protected override void OnDestroy() => CurrentCharacterList.currentlySpawningCharacters.Remove(this);

    protected override void OnUpdate()
    {
        if (isBeingHitByLight) GetJuice();
    }

    /// <summary>The spawn phase: shown, counted as spawning, and neither moving nor hittable until it is over.</summary>
    public virtual IEnumerator WaitForSpawn()
    {
        SetSpawningFields(true);
        CurrentCharacterList.currentlySpawningCharacters.Add(this);
        float startT = Time.Now;
        while (true)
        {
            float elapsed = Time.Now - startT;
            if (!(elapsed < spawnTime)) break;
            anim?.SetFloat("SpawnTime", elapsed / spawnTime);
            yield return null;
        }
        anim?.SetTrigger("SpawnDone");
        CurrentCharacterList.currentlySpawningCharacters.Remove(this);
        SetSpawningFields(false);
        FinishSpawning();
    }

    /// <summary>Switches the component and its collider off while spawning and on again when living.</summary>
    public virtual void SetSpawningFields(bool spawnStart)
    {
        Enabled = !spawnStart;
        if (coll is not null) coll.Enabled = !spawnStart;
    }

    public virtual void FinishSpawning() { }

    /// <summary>The death: "Die", out of the beam's reach at once, the effect and removal <see cref="deathTime"/> later.</summary>
    public virtual IEnumerator CreateDeathEffect()
    {
        anim?.SetTrigger("Die");
        Enabled = false;
        if (coll is not null) coll.Enabled = false;
        yield return Wait.Seconds(deathTime);
        // Where the character is by then, not where it was when it died.
        if (onDeathEffect is not null) Instantiate(onDeathEffect, Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }

    /// <summary>The event that announces this character's death.</summary>
    public abstract BaseEvent GetDeathEvent();

    public virtual void Die()
    {
        EventBus.TriggerEvent(this, GetDeathEvent());
        StartSequence(CreateDeathEffect());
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
