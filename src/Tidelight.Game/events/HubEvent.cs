using Tidelight.Game.Hub;

namespace Tidelight.Game.Events;

/// <summary>Role selection and the talking character of the hub.</summary>
public abstract class HubEvent : BaseEvent
{
    public sealed class SelectBoatEvent(HubInteractable.Player player) : HubEvent
    {
        /// <summary>The player who took the boat position.</summary>
        public HubInteractable.Player player { get; } = player;
    }

    public sealed class SelectLighthouseEvent(HubInteractable.Player player) : HubEvent
    {
        /// <summary>The player who took the lighthouse position.</summary>
        public HubInteractable.Player player { get; } = player;
    }

    public sealed class CancelBoatSelectEvent(HubInteractable.Player player) : HubEvent
    {
        /// <summary>The player who left the boat position.</summary>
        public HubInteractable.Player player { get; } = player;
    }

    public sealed class CancelLighthouseSelectEvent(HubInteractable.Player player) : HubEvent
    {
        /// <summary>The player who left the lighthouse position.</summary>
        public HubInteractable.Player player { get; } = player;
    }

    public sealed class HumanTalkEvent : HubEvent;

    public sealed class HumanNearEvent : HubEvent;

    public sealed class HumanLeaveEvent : HubEvent;
}
