using System.Collections;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Characters;

/// <summary>
/// A walker that hunts spirits rather than the players: it walks to the nearest free spirit, stops within
/// <see cref="conversionRange"/>, casts its spell for <see cref="conversionTime"/> and turns the spirit into a new
/// walker that counts as a demon of the wave. With no spirit in play it is a plain walker.
/// </summary>
public class DemonConverter : DemonWalker
{
    /// <summary>What a converted spirit becomes.</summary>
    public DemonWalker? demonType;

    /// <summary>Remaining path to the target below which the spell starts.</summary>
    public float conversionRange;

    /// <summary>Seconds the spell takes.</summary>
    public float conversionTime;

    /// <summary>Left on the spirit while the spell runs.</summary>
    public GameObject? convertionParticle;

    public ParticleSystem? magicCircle1;
    public ParticleSystem? magicCircle2;

    public bool isChasingSpirit;
    public bool isConverting;

    /// <summary>The spirit chosen last.</summary>
    public Spirit? targetSpirit;

    /// <summary>The running spell's effect on the spirit.</summary>
    public GameObject? conversationEffect;

    /// <summary>The running spell, kept to stop it.</summary>
    public Sequence? convert;

    // The spirit the running spell works on. The target is chosen anew every frame, even the frame the spell starts,
    // so the spell keeps its own hold on the spirit it began with.
    private Spirit? spellSpirit;

    /// <summary>The spirit the running spell works on, for the spell's effects.</summary>
    public Spirit? spellTarget => spellSpirit;

    public override void FindTargetPosition()
    {
        if (isConverting) return;
        if (isChasingSpirit && agent is not null && agent.RemainingDistance < conversionRange)
        {
            isConverting = true;
            convert = StartSequence(Conversion());
        }
        FindClosestSpirit();
    }

    /// <summary>Goes for the nearest spirit not in the boat; the lone spirit left even in the boat; or acts as a walker.</summary>
    public virtual void FindClosestSpirit()
    {
        var characters = CurrentCharacterList.currentCharacters;
        int spirits = 0;
        Spirit? only = null;
        Spirit? nearest = null;
        float best = float.PositiveInfinity;
        var position = Transform.Position;
        for (int i = 0; i < characters.Count; i++)
        {
            if (characters[i] is not Spirit spirit) continue;
            spirits++;
            only = spirit;
            if (spirit.isOnBoat) continue;
            float distance = Vector3.Distance(position, spirit.Transform.Position);
            if (distance < best)
            {
                best = distance;
                nearest = spirit;
            }
        }
        if (spirits > 1 && nearest is not null)
        {
            targetSpirit = nearest;
            targetPosition = nearest.Transform.Position;
            StartChasingSpirit();
            return;
        }
        if (spirits == 1 && only is not null)
        {
            targetSpirit = only;
            if (only.isOnBoat)
            {
                ChaseBoat();
                return;
            }
            targetPosition = only.Transform.Position;
            StartChasingSpirit();
            return;
        }
        // No spirit in play, or none free among several: a walker's choice between the boat and the lighthouse.
        isChasingSpirit = false;
        if (distanceToBoat < aggroRadius) AggroByBoat();
        else NotAggroedByBoat();
    }

    private const int ChasingSlot = WalkerKindEventSlots, ConverterToBoatSlot = WalkerKindEventSlots + 1, ConverterToLighthouseSlot = WalkerKindEventSlots + 2;

    public void StartChasingSpirit()
    {
        if (!isChasingSpirit)
        {
            isChasingSpirit = true;
            EventBus.TriggerEvent(this, OwnEvent(ChasingSlot, static _ => new GamePlayEvent.DemonConverterOnStartChasingSpiritsEvent()));
        }
        if (isTargetingBoat) StoppedChasingBoat();
    }

    /// <summary>
    /// The spell: the converter stands and casts, and after <see cref="conversionTime"/> the spirit is a walker. A
    /// spirit that is gone before the end (rescued, burnt, taken by another converter) ends the spell with nothing
    /// converted and nothing counted.
    /// </summary>
    public IEnumerator Conversion()
    {
        var spirit = targetSpirit;
        spellSpirit = spirit;
        float speed = agent is not null ? agent.Speed : 0f;
        if (agent is not null) agent.Speed = 0f;
        if (Gone(spirit))
        {
            EndSpell(speed, converted: false);
            yield break;
        }
        spirit!.anim?.SetTrigger("Convert");
        anim?.SetTrigger("Convert");
        magicCircle1?.Play();
        magicCircle2?.Play();
        if (convertionParticle is not null) conversationEffect = Instantiate(convertionParticle, spirit.Transform.Position, spirit.Transform.Rotation);

        float endT = Time.Now + conversionTime;
        while (Time.Now < endT)
        {
            yield return null;
            if (Gone(spirit))
            {
                EndSpell(speed, converted: false);
                yield break;
            }
        }

        EventBus.TriggerEvent(this, new GamePlayEvent.SpiritConvertedEvent(spirit));
        if (demonType is not null)
        {
            var walker = Instantiate(demonType, spirit.Transform.Position, spirit.Transform.Rotation);
            walker.SetAsConverted();
        }
        Destroy(spirit.GameObject);
        EndSpell(speed, converted: true);
    }

    /// <summary>A spirit the spell can no longer act on: removed or being removed, dying, or on its way to the lighthouse.</summary>
    private static bool Gone(Spirit? spirit) =>
        !EngineObject.Exists(spirit) || spirit!.GameObject.IsBeingDestroyed || !spirit.Enabled || spirit.goingToLighthouse;

    private void EndSpell(float speed, bool converted)
    {
        if (agent is not null) agent.Speed = speed;
        isConverting = false;
        convert = null;
        spellSpirit = null;
        if (converted)
        {
            Spawner.totalNumOfDemons++;
            Spawner.currentWaveNumOfDemons++;
        }
        else
        {
            // A broken spell leaves nothing behind on the water.
            magicCircle1?.Stop();
            magicCircle2?.Stop();
            if (EngineObject.Exists(conversationEffect)) Destroy(conversationEffect);
        }
        conversationEffect = null;
        // A converter that died or began an attack while casting has no more choices to make: it would only announce
        // chases it can never run.
        if (Enabled) FindClosestSpirit();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!isConverting) return;
        StopSequence(convert);
        if (EngineObject.Exists(conversationEffect)) Destroy(conversationEffect);
        var spirit = spellSpirit;
        if (EngineObject.Exists(spirit)) spirit!.anim?.SetTrigger("ConversitionStopped");
    }

    public override void TriggerStartChaseBoatEvent() =>
        EventBus.TriggerEvent(this, OwnEvent(ConverterToBoatSlot, static c => new GamePlayEvent.DemonStartTargetingBoatEvent<DemonConverter>((DemonConverter)c, ((DemonConverter)c).iconID)));

    public override void TriggerStartChaseLightHouseEvent() =>
        EventBus.TriggerEvent(this, OwnEvent(ConverterToLighthouseSlot, static c => new GamePlayEvent.DemonStartTargetingLightHouseEvent<DemonConverter>((DemonConverter)c)));
}
