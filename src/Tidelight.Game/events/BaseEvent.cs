using Tidelight.Engine.Core;

namespace Tidelight.Game.Events;

/// <summary>Root of every event on the bus; a listener registered under it hears everything.</summary>
public abstract class BaseEvent
{
    /// <summary>Base for events tied to one scene object.</summary>
    public abstract class PositionalBaseEvent(GameObject gameObject) : BaseEvent
    {
        /// <summary>The scene object the event concerns.</summary>
        public GameObject gameObject { get; } = gameObject;
    }
}
