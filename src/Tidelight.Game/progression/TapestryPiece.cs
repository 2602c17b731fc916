using Tidelight.Engine.Core;

namespace Tidelight.Game.Progression;

/// <summary>One piece of the tapestry, revealed as the reward for winning its level.</summary>
public class TapestryPiece : Component
{
}
