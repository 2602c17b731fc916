using Tidelight.Engine.Core;

namespace Tidelight.Game.Spawning;

/// <summary>
/// A time table of things for the level: on each frame at most one entry whose time of level has come is passed, and
/// <see cref="spawnState"/> names the next. It instantiates nothing itself; a scene that wants the entries on the sea
/// watches <see cref="spawnState"/> and places them.
/// </summary>
public class TimeBasedSpawning : Component
{
    /// <summary>One entry of the table: what, where, at which second of level time, and what it releases when it dies.</summary>
    public record struct SpawnTimeBasedEnemy
    {
        public GameObject? spawnedObject;
        public Transform? startPosition;
        public float time;
        public List<CustomSpawnStruct> customSpawns;
    }

    public List<SpawnTimeBasedEnemy> spawnEnemies = [];

    /// <summary>Index of the next entry.</summary>
    public int spawnState;

    protected override void OnFirstFrame()
    {
        spawnState = 0;
        // A stable sort: entries with the same time keep their order.
        var sorted = spawnEnemies.OrderBy(e => e.time).ToList();
        spawnEnemies.Clear();
        spawnEnemies.AddRange(sorted);
    }

    protected override void OnUpdate()
    {
        if (spawnState < spawnEnemies.Count && Time.LevelTime >= spawnEnemies[spawnState].time) spawnState++;
    }
}
