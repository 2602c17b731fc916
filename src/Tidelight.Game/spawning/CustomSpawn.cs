using Tidelight.Engine.Core;

namespace Tidelight.Game.Spawning;

/// <summary>One thing a dying demon releases: the template and where it appears (position and rotation).</summary>
public record struct CustomSpawnStruct
{
    public GameObject? spawnedObject;
    public Transform? position;

    public CustomSpawnStruct(GameObject? go, Transform? pos)
    {
        spawnedObject = go;
        position = pos;
    }
}

/// <summary>What its demon releases when it dies, in order. The wave spawner fills it and counts it in advance.</summary>
public class CustomSpawn : Component
{
    public List<CustomSpawnStruct> spawnList = [];

    /// <summary>Instantiates every entry at its place; the list stays as it is.</summary>
    public void Spawn()
    {
        for (int i = 0; i < spawnList.Count; i++)
        {
            var entry = spawnList[i];
            if (entry.spawnedObject is null || entry.position is null || !entry.position.GameObject.IsAlive)
            {
                Log.Warning($"Custom spawn {i} has no template or no place; it is skipped", this);
                continue;
            }
            Instantiate(entry.spawnedObject, entry.position.Position, entry.position.Rotation);
        }
    }
}
