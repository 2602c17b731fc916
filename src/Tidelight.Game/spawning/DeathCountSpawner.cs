using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Spawning;

/// <summary>Spawns things when the level's count of killed demons reaches given values, whatever the waves do.</summary>
public class DeathCountSpawner : Component
{
    /// <summary>One thing to spawn at a kill count, with what it releases in turn when it dies.</summary>
    public record struct SpawnDeathCountBasedEnemy
    {
        public GameObject? spawnedObject;
        public Transform? spawnPoint;
        public int deathCount;
        public List<CustomSpawnStruct> customSpawns;
    }

    /// <summary>In ascending order of <c>deathCount</c>; used in stored order.</summary>
    public List<SpawnDeathCountBasedEnemy> spawnList = [];

    /// <summary>How many entries have been spawned.</summary>
    public int counter;

    protected override void OnCreate() => EventBus.AddListener<GameStateEvent.DemonDeathCountChangedEvent>(DeathCountChanged, false);

    protected override void OnDestroy() => EventBus.RemoveListener<GameStateEvent.DemonDeathCountChangedEvent>(DeathCountChanged, false);

    private void DeathCountChanged(object? sender, GameStateEvent.DemonDeathCountChangedEvent e) => SpawnAt(e.deathCount);

    /// <summary>Spawns every entry whose count is <paramref name="deathCount"/>, in list order.</summary>
    public void SpawnAt(int deathCount)
    {
        if (counter >= spawnList.Count) return;
        for (int i = 0; i < spawnList.Count; i++)
        {
            var entry = spawnList[i];
            if (entry.deathCount != deathCount) continue;
            if (entry.spawnedObject is null || entry.spawnPoint is null)
            {
                Log.Warning($"Death-count spawn {i} has no template or no spawn point; it is skipped", this);
                continue;
            }
            var instance = Instantiate(entry.spawnedObject, entry.spawnPoint.Position, entry.spawnPoint.Rotation);
            HandOn(instance, entry.customSpawns);
            counter++;
        }
    }

    /// <summary>Appends <paramref name="customSpawns"/> to the instance's own list; an instance without one takes none.</summary>
    internal static void HandOn(GameObject instance, List<CustomSpawnStruct>? customSpawns)
    {
        if (customSpawns is null || customSpawns.Count == 0) return;
        var list = instance.GetComponent<CustomSpawn>();
        if (list is null) return;
        for (int i = 0; i < customSpawns.Count; i++) list.spawnList.Add(customSpawns[i]);
    }
}
