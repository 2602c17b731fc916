/*
 * Declares the messages about scenes and game progress that travel over the event bus, where a
 * listener subscribes by concrete type. Each message is sealed and derives from the class that
 * encloses it. Those without a body carry no data, so their type is the whole message. The others
 * take their values through the constructor; the running counts can be rewritten later within the
 * assembly, while the rest are read-only.
 */
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Events;

/// <summary>Level and game state: scene loads, joins, waves, counts, win and loss, the title start.</summary>
public abstract class GameStateEvent : BaseEvent
{
    /// <summary>The active scene changed; published by the bus itself, with no sender.</summary>
    public sealed class SceneLoadedEvent(string sceneName, int buildIndex) : GameStateEvent
    {
        public string sceneName { get; } = sceneName;

        /// <summary>Position of the scene in the build's scene list.</summary>
        public int buildIndex { get; } = buildIndex;
    }

    public sealed class BoatJoinedEvent : GameStateEvent;

    public sealed class LighthouseJoinedEvent : GameStateEvent;

    public sealed class GameStartedEvent : GameStateEvent;

    public sealed class GameEndedEvent : GameStateEvent;

    public sealed class WaveStartEvent(Spawner.Wave wave) : GameStateEvent
    {
        public Spawner.Wave wave { get; } = wave;
    }

    public sealed class WaveClearedEvent(Spawner.Wave wave) : GameStateEvent
    {
        public Spawner.Wave wave { get; } = wave;
    }

    public sealed class AllDemonsClearedEvent : GameStateEvent;

    public sealed class SpiritsRescuedCountChangedEvent(int rescueCount) : GameStateEvent
    {
        /// <summary>
        /// The setter is internal, so one instance can be given a new number and published again
        /// without an allocation. A listener should copy the number rather than keep the event: one
        /// kept at 3 may read 4 later.
        /// </summary>
        public int rescueCount { get; internal set; } = rescueCount;
    }

    public sealed class SpiritDestroyedCountChangedEvent(int destroyedCount) : GameStateEvent
    {
        public int destroyedCount { get; internal set; } = destroyedCount;
    }

    public sealed class SpiritConvertedCountChangedEvent(int spiritConvertedCount) : GameStateEvent
    {
        public int spiritConvertedCount { get; internal set; } = spiritConvertedCount;
    }

    public sealed class DemonDeathCountChangedEvent(int deathCount) : GameStateEvent
    {
        public int deathCount { get; internal set; } = deathCount;
    }

    public sealed class DemonDestroyedCountChangedEvent(int destroyedCount) : GameStateEvent
    {
        public int destroyedCount { get; internal set; } = destroyedCount;
    }

    /// <summary>
    /// Both totals are fixed at construction, unlike those of the count events above, so a kept
    /// instance goes on reporting the same result.
    /// </summary>
    public sealed class WinEvent(int spiritsRescued, int demonsKilled) : GameStateEvent
    {
        public int spiritsRescued { get; } = spiritsRescued;

        public int demonsKilled { get; } = demonsKilled;
    }

    public sealed class LoseEvent : GameStateEvent;

    public sealed class TitleFirstEvent : GameStateEvent;

    public sealed class TitleNotFirstEvent : GameStateEvent;

    public sealed class AllDeathCountSpawnDoneEvent : GameStateEvent;

    public sealed class AllTimeBasedSpawnDoneEvent : GameStateEvent;

    public sealed class AllSpiritSpawnDoneEvent : GameStateEvent;
}
