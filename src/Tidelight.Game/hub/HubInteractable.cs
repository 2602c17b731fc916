using Tidelight.Engine.Core;

namespace Tidelight.Game.Hub;

/// <summary>A tappable object of the hub that reacts to the players nearby.</summary>
public class HubInteractable : Component
{
    /// <summary>Which player made a choice in the hub.</summary>
    public enum Player
    {
        PLAYER1 = 0,
        PLAYER2 = 1,
        NONE = 2,
    }
}
