/*
 * Declares the messages about menus, settings and developer toggles that go over the event bus,
 * where listeners subscribe by concrete type. Opposite actions such as mute and unmute are
 * separate types rather than one type with a flag, so a listener that follows such a state needs
 * both. Values come in through the constructor and have no setter, so a different value needs a
 * new event.
 */
using Tidelight.Game.Progression;

namespace Tidelight.Game.Events;

/// <summary>Menus, settings, level select, tapestry, pause and developer toggles.</summary>
public abstract class UIEvent : BaseEvent
{
    /// <summary>For diagnostics only; no game component publishes it.</summary>
    public sealed class TestEvent(string message) : UIEvent
    {
        public string message { get; } = message;
    }

    public sealed class MuteMusicEvent : UIEvent;

    public sealed class UnmuteMusicEvent : UIEvent;

    public sealed class MuteSFXEvent : UIEvent;

    public sealed class UnmuteSFXEvent : UIEvent;

    /// <summary>
    /// Nothing here clamps the number: 150 would reach the listeners as 150, so the publisher has
    /// to keep to the range.
    /// </summary>
    public sealed class VolumeMusicChange(int volume) : UIEvent
    {
        /// <summary>0 to 100.</summary>
        public int volume { get; } = volume;
    }

    public sealed class VolumeSFXChange(int volume) : UIEvent
    {
        /// <summary>0 to 100.</summary>
        public int volume { get; } = volume;
    }

    public sealed class LanguageChangedEvent(string language) : UIEvent
    {
        /// <summary>The language name as stored under the "Language" preference.</summary>
        public string language { get; } = language;
    }

    /// <summary>
    /// Holds the list by reference, not a copy: pieces added or removed by its owner later show up
    /// here too, so a listener that needs them beyond the call should copy them.
    /// </summary>
    public sealed class NewTapestryAcquiredEvent(IReadOnlyList<TapestryPiece> tapestry) : UIEvent
    {
        /// <summary>The pieces newly won; the list belongs to the publisher.</summary>
        public IReadOnlyList<TapestryPiece> tapestry { get; } = tapestry;
    }

    public sealed class TapestryFocusEvent(TapestryPiece? tapestryPiece) : UIEvent
    {
        /// <summary>The piece to show, or null when none was found.</summary>
        public TapestryPiece? tapestryPiece { get; } = tapestryPiece;
    }

    public sealed class TapestryRevealFinishedEvent : UIEvent;

    public sealed class TapestryButtonClickedEvent : UIEvent;

    public sealed class RestartLevelEvent : UIEvent;

    public sealed class GoToLevelEvent : UIEvent;

    public sealed class StartedGameFirstTimeEvent : UIEvent;

    public sealed class EnteredMainMenuEvent : UIEvent;

    public sealed class ExitedMainMenuEvent : UIEvent;

    public sealed class NewGameStartedEvent : UIEvent;

    public sealed class ContinuingSavedGameEvent : UIEvent;

    public sealed class OpenSettingsEvent : UIEvent;

    public sealed class LevelSelectZoomInOnAreaEvent(int area) : UIEvent
    {
        public int area { get; } = area;
    }

    public sealed class LevelSelectZoomOutFromAreaEvent(int area) : UIEvent
    {
        public int area { get; } = area;
    }

    /// <summary>
    /// Carries the same pair as EnteringLevelEvent; only the type tells choosing from entering, so
    /// each needs its own subscription.
    /// </summary>
    public sealed class LevelSelectChooseLevelEvent(int area, int level) : UIEvent
    {
        public int area { get; } = area;

        public int level { get; } = level;
    }

    public sealed class EnteringLevelEvent(int area, int level) : UIEvent
    {
        public int area { get; } = area;

        public int level { get; } = level;
    }

    public sealed class MainMenuButtonClickedEvent : UIEvent;

    /// <summary>
    /// As the value predates the switch, the boat now belongs to the other player: 1 here means
    /// player 2 rows next, and 3 - boatPlayer gives the new number.
    /// </summary>
    public sealed class SwitchedRolesEvent(int boatPlayer) : UIEvent
    {
        /// <summary>The "BoatPlayer" preference (1 or 2) as it was before the switch.</summary>
        public int boatPlayer { get; } = boatPlayer;
    }

    public sealed class PauseGameEvent : UIEvent;

    public sealed class UnPauseGameEvent : UIEvent;

    /// <summary>
    /// Carries no on or off value, so a listener has to flip a state of its own.
    /// </summary>
    public sealed class ToggleGodMode : UIEvent;

    public sealed class UpdateAfterLevelSpiritNumberEvent(int rescuedSpirits) : UIEvent
    {
        public int rescuedSpirits { get; } = rescuedSpirits;
    }
}
