/*
 * Marks story beats on the bus by class alone: these events carry no data, so a listener under
 * NarrativeEvent hears them all and tells them apart by run-time type.
 */
namespace Tidelight.Game.Events;

/// <summary>Tutorial story beats, the final cut-scene and the credits.</summary>
public abstract class NarrativeEvent : BaseEvent
{
    public sealed class TutorialSpiritRescued : NarrativeEvent;

    public sealed class IntroCutToBlackEvent : NarrativeEvent;

    public sealed class EndLevelCinematicStartEvent : NarrativeEvent;

    public sealed class EndLevelCinematicEnd : NarrativeEvent;

    public sealed class EndLevelBoatDead : NarrativeEvent;

    public sealed class StartCredits : NarrativeEvent;

    public sealed class EndCredits : NarrativeEvent;

    public sealed class FinalTapestryRevealed : NarrativeEvent;
}
