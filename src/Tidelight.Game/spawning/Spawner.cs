using Tidelight.Engine.Core;

namespace Tidelight.Game.Spawning;

/// <summary>Places each wave's demons and spirits in the level and decides when a wave is over.</summary>
public class Spawner : Component
{
    /// <summary>The music mood of a wave; the sound parameter relay hands its number on as "LevelPace".</summary>
    public enum WaveMusic
    {
        NoMusic = 0,
        ThemeLazy = 1,
        ThemeTight = 2,
        SuspenseA = 3,
        SuspenseB = 4,
        SuspenseC = 5,
        BossCharger = 6,
        BossTanker = 7,
        BossConverter = 8,
        BossLurker = 9,
        BossWalker = 10,
    }

    /// <summary>One wave of the level: what it spawns and the pause after it; the payload of the wave events.</summary>
    public class Wave
    {
        public WaveMusic waveMusic;
    }
}
