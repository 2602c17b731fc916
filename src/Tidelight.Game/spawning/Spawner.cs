using Tidelight.Engine.Core;

namespace Tidelight.Game.Spawning;

/// <summary>Places each wave's demons and spirits in the level and decides when a wave is over.</summary>
public class Spawner : Component
{
    /// <summary>One wave of the level: what it spawns and the pause after it; the payload of the wave events.</summary>
    public class Wave
    {
    }
}
