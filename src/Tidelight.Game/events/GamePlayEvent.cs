using Tidelight.Engine.Core;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Events;

/// <summary>In-level happenings: controls, spirits, demons, the beam and the characters' voices.</summary>
public abstract class GamePlayEvent : BaseEvent
{
    /// <summary>An event about one spirit; the sound relay names its sound after the spirit's class.</summary>
    public abstract class SpiritBaseEvent(Spirit spirit) : GamePlayEvent
    {
        public Spirit spirit { get; } = spirit;
    }

    /// <summary>An event about one demon; the sound relay names its sound after the demon's class.</summary>
    public abstract class DemonBaseEvent(Demon demon) : GamePlayEvent
    {
        /// <summary>
        /// Typed as the base Demon; a listener registered under DemonBaseEvent learns the concrete
        /// kind from the object's run-time class.
        /// </summary>
        public Demon demon { get; } = demon;
    }

    // Controls

    public sealed class BoatControlLeftDownEvent : GamePlayEvent;

    public sealed class BoatControlLeftUpEvent : GamePlayEvent;

    public sealed class BoatControlRightDownEvent : GamePlayEvent;

    public sealed class BoatControlRightUpEvent : GamePlayEvent;

    public sealed class LighthouseControlLeftDownEvent : GamePlayEvent;

    public sealed class LighthouseControlLeftUpEvent : GamePlayEvent;

    public sealed class LighthouseControlRightDownEvent : GamePlayEvent;

    public sealed class LighthouseControlRightUpEvent : GamePlayEvent;

    // Spirits

    public sealed class SpiritSpawnedEvent(Spirit spirit) : SpiritBaseEvent(spirit);

    /// <summary>
    /// Derives from GamePlayEvent, not SpiritBaseEvent, so a listener registered under
    /// SpiritBaseEvent does not hear it. Moving it under that base would add those listeners to its
    /// route.
    /// </summary>
    public sealed class SpiritDeathEvent(Spirit spirit) : GamePlayEvent
    {
        public Spirit spirit { get; } = spirit;
    }

    public sealed class SpiritRescuedEvent(Spirit spirit) : GamePlayEvent
    {
        public Spirit spirit { get; } = spirit;
    }

    public sealed class SpiritPickedUpEvent(Spirit spirit) : GamePlayEvent
    {
        public Spirit spirit { get; } = spirit;
    }

    public sealed class SpiritInBoatEvent(Spirit spirit) : GamePlayEvent
    {
        public Spirit spirit { get; } = spirit;
    }

    public sealed class SpiritDestroyedEvent(Spirit spirit) : GamePlayEvent
    {
        public Spirit spirit { get; } = spirit;
    }

    public sealed class SpiritConvertedEvent(Spirit convertedSpirit) : GamePlayEvent
    {
        public Spirit convertedSpirit { get; } = convertedSpirit;
    }

    public sealed class SpiritRunnerStartedFleeingEvent(Runner runner) : GamePlayEvent
    {
        public Runner runner { get; } = runner;
    }

    public sealed class SpiritRunnerStoppedFleeingEvent(Runner runner) : GamePlayEvent
    {
        public Runner runner { get; } = runner;
    }

    /// <summary>
    /// Has no payload, so a listener can learn which spirit arrived only through the sender, if the
    /// publisher passes one.
    /// </summary>
    public sealed class SpiritArrivedAtLightHouseEvent : GamePlayEvent;

    // Demons

    public sealed class DemonSpawnEvent(Demon demon) : DemonBaseEvent(demon);

    public sealed class DemonAttackBoatEvent(Demon demon) : DemonBaseEvent(demon);

    public sealed class DemonAttackLHEvent(Demon demon) : DemonBaseEvent(demon);

    public sealed class DemonDeathEvent(Demon demon) : DemonBaseEvent(demon);

    /// <summary>
    /// Neither this class nor DemonDeathEvent derives from the other, so a listener that wants both
    /// registers twice. Listeners under DemonBaseEvent hear the death but not this one.
    /// </summary>
    public sealed class DemonDestroyedEvent(Demon demon) : GamePlayEvent
    {
        public Demon demon { get; } = demon;
    }

    public sealed class DemonHitByLightStartEvent(Demon demon) : GamePlayEvent
    {
        public Demon demon { get; } = demon;
    }

    /// <summary>
    /// Names the demon that held the place before the change; the event has no property for its
    /// successor.
    /// </summary>
    public sealed class DemonLongestInLightChangedEvent(Demon oldDemon) : GamePlayEvent
    {
        public Demon oldDemon { get; } = oldDemon;
    }

    public sealed class DemonTimeInLightChangeEvent(float timeInLight) : GamePlayEvent
    {
        /// <summary>Seconds the demon now longest in the beam has spent in it.</summary>
        public float timeInLight { get; internal set; } = timeInLight;
    }

    public sealed class FirstDemonEntersLightBeamEvent : GamePlayEvent;

    public sealed class NoDemonsInLight : GamePlayEvent;

    /// <summary>A demon starts chasing the boat; each demon kind is its own event class.</summary>
    public sealed class DemonStartTargetingBoatEvent<T>(T demon, int id) : GamePlayEvent where T : Demon
    {
        /// <summary>
        /// T is the type argument the publisher writes, not the demon's run-time class. Each closed
        /// generic is a distinct class with no inheritance between them, so a listener under
        /// DemonStartTargetingBoatEvent&lt;Demon&gt; does not hear the event built for a derived
        /// kind. Hearing all kinds takes one registration per kind, or one under GamePlayEvent that
        /// tests the type.
        /// </summary>
        public T demon { get; } = demon;

        /// <summary>The demon's <c>iconID</c>: which offset its warning icon uses.</summary>
        public int id { get; } = id;
    }

    /// <summary>A demon gives up the boat for the lighthouse; each demon kind is its own event class.</summary>
    public sealed class DemonStartTargetingLightHouseEvent<T>(T demon) : GamePlayEvent where T : Demon
    {
        public T demon { get; } = demon;
    }

    /// <summary>A charger has seen the boat and starts its wind-up; its warning sign goes up now, before the dash.</summary>
    public sealed class DemonChargerStartWindUpEvent(Transform demonTransform, int id) : GamePlayEvent
    {
        public Transform demonTransform { get; } = demonTransform;

        /// <summary>The charger's <c>iconID</c>.</summary>
        public int id { get; } = id;
    }

    public sealed class DemonChargerStartChargeEvent(Transform demonTransform, int id) : GamePlayEvent
    {
        public Transform demonTransform { get; } = demonTransform;

        /// <summary>The charger's <c>iconID</c>.</summary>
        public int id { get; } = id;
    }

    /// <summary>
    /// Has no id, unlike the start event, so a listener following several chargers must tell them
    /// apart by the sender.
    /// </summary>
    public sealed class DemonChargerEndChargeEvent : GamePlayEvent;

    public sealed class DemonChargerChargeEnviromentCollisionEvent : GamePlayEvent;

    public sealed class DemonConverterOnStartChasingSpiritsEvent : GamePlayEvent;

    public sealed class DemonLurkerStartHidingEvent : GamePlayEvent;

    // Tanks

    public sealed class TankerEnterFarProximityEvent(DemonTank demonTank) : GamePlayEvent
    {
        public DemonTank demonTank { get; } = demonTank;
    }

    public sealed class TankerEnterCloseProximityEvent(DemonTank demonTank) : GamePlayEvent
    {
        public DemonTank demonTank { get; } = demonTank;
    }

    /// <summary>
    /// Is neither a DemonAttackLHEvent nor a DemonBaseEvent, so publishing this alone does not call
    /// the listeners of those classes.
    /// </summary>
    public sealed class TankerAttackLHEvent(DemonTank demonTank) : GamePlayEvent
    {
        public DemonTank demonTank { get; } = demonTank;
    }

    public sealed class TankerAttackBoatEvent(DemonTank demonTank) : GamePlayEvent
    {
        public DemonTank demonTank { get; } = demonTank;
    }

    public sealed class TankerKilledByLightBeamEvent(DemonTank demonTank) : GamePlayEvent
    {
        public DemonTank demonTank { get; } = demonTank;
    }

    public sealed class NoTankInProximityEvent : GamePlayEvent;

    // Voices

    public sealed class TeskraStartsTalkingEvent : GamePlayEvent;

    /// <summary>
    /// Start and stop are separate classes, so a listener that follows a voice registers a handler
    /// for each.
    /// </summary>
    public sealed class TeskraStopsTalkingEvent : GamePlayEvent;

    public sealed class OrvelStartsTalkingEvent : GamePlayEvent;

    public sealed class OrvelStopsTalkingEvent : GamePlayEvent;
}
