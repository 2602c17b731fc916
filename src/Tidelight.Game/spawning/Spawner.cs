using System.Collections;
using System.Globalization;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;

namespace Tidelight.Game.Spawning;

/// <summary>
/// Places each wave's demons and spirits in the level and decides when a wave is over. It counts in advance what each
/// wave brings, including what its dying demons release, counts down as they leave the sea, and after a cleared
/// wave's pause starts the next one; after the last it switches itself off. It also keeps the level's totals that
/// decide winning and losing.
/// </summary>
public class Spawner : Component
{
    public enum SpawnType
    {
        Timer = 0,
        DeathCount = 1,
    }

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
        /// <summary>Seconds of pause after the wave is cleared.</summary>
        public float afterWavePause;

        public List<Spawnable> spawnables = [];
        public WaveMusic waveMusic;

        /// <summary>A copy for an event's payload: the same spawnables in a list of its own.</summary>
        public Wave Copy() => new() { afterWavePause = afterWavePause, spawnables = [.. spawnables], waveMusic = waveMusic };
    }

    /// <summary>One character of a wave, where it appears and what brings it out.</summary>
    public record struct Spawnable
    {
        public SpawnType spawnType;

        /// <summary>Seconds after the wave started (<see cref="SpawnType.Timer"/>) or the level's destroyed-demon count.</summary>
        public int spawnValue;

        public Transform? spawnPosition;
        public Character? character;
        public List<OnDeathSpawn> spawnOnDeath;

        /// <summary>The path handed to a drifting spirit; the same list, not a copy.</summary>
        public List<Transform?> patrolPath;
    }

    /// <summary>A character released when the spawnable's demon dies, and where.</summary>
    public record struct OnDeathSpawn
    {
        public Character? thingToSpawn;
        public Transform? spawnPosition;
    }

    public const string NoWavesWarning = "No waves set to spawn this level!";
    public const string NoObjectsWarning = "No objects set to spawn this level!";

    // The level-wide counts; shared by the whole game and emptied when the spawner that kept them goes.
    public static int currentWaveNumOfDemons;
    public static int currentWaveNumOfSpirits;
    public static int totalNumOfDemons;
    public static int totalNumOfSpirits;
    public static int totalNumOfSpiritsLeft;

    public List<Wave> waves = [];
    public List<Spawnable> timeBasedSpawns = [];
    public List<Spawnable> deathCountBasedSpawns = [];
    public float currentCoolOffTime;
    public int waveIndex;
    public float waveStartTime;

    private enum Status { None, Pause, NoMoreTimeSpawns, SpawnTime }

    private Status status;
    private float statusValue;

    /// <summary>The developer overlay's line about the spawner, made when it is read.</summary>
    public string spawnerTime => status switch
    {
        Status.Pause => "Wave pause time: " + statusValue.ToString(CultureInfo.InvariantCulture),
        Status.NoMoreTimeSpawns => "No more time spawns this wave",
        Status.SpawnTime => "Spawn time: " + statusValue.ToString("0.00", CultureInfo.InvariantCulture),
        _ => "",
    };

    protected override void OnCreate()
    {
        EventBus.AddListener<GameStateEvent.DemonDestroyedCountChangedEvent>(DemonDestroyed, false);
        EventBus.AddListener<GamePlayEvent.SpiritDestroyedEvent>(SpiritDestroyed, false);
        SortWaves();
        timeBasedSpawns.Clear();
        deathCountBasedSpawns.Clear();
        currentWaveNumOfDemons = 0;
        currentWaveNumOfSpirits = 0;
        AssignSpawnsToList();
        currentCoolOffTime = 0f;
        WarmPools();
    }

    /// <summary>Fills the world's pools for the busiest wave, so the level's spawns take copies made while it loaded.</summary>
    public void WarmPools()
    {
        var warming = new PoolWarming();
        foreach (var wave in waves)
        {
            foreach (var spawnable in wave.spawnables)
            {
                if (spawnable.spawnPosition is null) continue;
                warming.Add(spawnable.character);
                if (spawnable.spawnOnDeath is null) continue;
                foreach (var entry in spawnable.spawnOnDeath)
                    if (entry.spawnPosition is not null) warming.Add(entry.thingToSpawn);
            }
            warming.EndGroup();
        }
        warming.Warm(World);
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<GameStateEvent.DemonDestroyedCountChangedEvent>(DemonDestroyed, false);
        EventBus.RemoveListener<GamePlayEvent.SpiritDestroyedEvent>(SpiritDestroyed, false);
        ResetCounters();
    }

    /// <summary>Empties the shared counts: nothing of a finished level is left for the next.</summary>
    public static void ResetCounters()
    {
        currentWaveNumOfDemons = 0;
        currentWaveNumOfSpirits = 0;
        totalNumOfDemons = 0;
        totalNumOfSpirits = 0;
        totalNumOfSpiritsLeft = 0;
    }

    protected override void OnFirstFrame() => StartSequence(AnnounceFirstWave());

    private IEnumerator AnnounceFirstWave()
    {
        yield return Wait.EndOfFrame;
        if (waveIndex < waves.Count) EventBus.TriggerEvent(this, new GameStateEvent.WaveStartEvent(waves[waveIndex].Copy()));
    }

    /// <summary>Sorts every wave's spawnables (timers first, then kill counts, each ascending) and counts the whole level.</summary>
    public void SortWaves()
    {
        totalNumOfDemons = 0;
        totalNumOfSpirits = 0;
        foreach (var wave in waves)
        {
            wave.spawnables.Sort(SortSpawnablesByValue);
            foreach (var spawnable in wave.spawnables)
            {
                if (spawnable.spawnPosition is null || spawnable.character is null) continue;
                if (spawnable.character is Demon)
                {
                    totalNumOfDemons++;
                    CountCustomSpawns(spawnable.character, ref totalNumOfDemons);
                }
                else if (spawnable.character is Spirit)
                {
                    totalNumOfSpirits++;
                }
                if (spawnable.spawnOnDeath is null) continue;
                foreach (var entry in spawnable.spawnOnDeath)
                {
                    if (entry.spawnPosition is null) continue;
                    if (entry.thingToSpawn is Demon) totalNumOfDemons++;
                    else if (entry.thingToSpawn is Spirit) totalNumOfSpirits++;
                }
            }
        }
        totalNumOfSpiritsLeft = totalNumOfSpirits;
    }

    /// <summary>Timer spawnables before death-count ones, each ascending by value.</summary>
    public static int SortSpawnablesByValue(Spawnable spawn1, Spawnable spawn2)
    {
        if (spawn1.spawnType == SpawnType.Timer && spawn2.spawnType != SpawnType.Timer) return -1;
        if (spawn1.spawnValue > spawn2.spawnValue) return 1;
        if (spawn1.spawnType == SpawnType.DeathCount && spawn2.spawnType != SpawnType.DeathCount) return 1;
        return spawn1.spawnValue < spawn2.spawnValue ? -1 : 0;
    }

    /// <summary>
    /// Adds to <paramref name="counter"/> what <paramref name="template"/> releases through its custom spawns when it
    /// dies, depth first through each released template's own list; every entry counts as a demon. False when it
    /// releases nothing.
    /// </summary>
    public static bool CountCustomSpawns(Component? template, ref int counter)
    {
        var list = template is not null ? template.GetComponent<CustomSpawn>() : null;
        if (list is null || list.spawnList.Count == 0) return false;
        foreach (var entry in list.spawnList)
        {
            counter++;
            CountCustomSpawns(entry.spawnedObject?.GetComponent<Character>(), ref counter);
        }
        return true;
    }

    public static void CountCharacterAdd(Character? character)
    {
        if (character is Demon) currentWaveNumOfDemons++;
        else if (character is Spirit) currentWaveNumOfSpirits++;
    }

    /// <summary>Prepares wave <see cref="waveIndex"/>: its pending timer and kill-count spawnables and what it brings.</summary>
    public void AssignSpawnsToList()
    {
        if (waveIndex >= waves.Count)
        {
            Log.Warning(NoWavesWarning, this);
            return;
        }
        timeBasedSpawns.Clear();
        deathCountBasedSpawns.Clear();
        foreach (var spawnable in waves[waveIndex].spawnables)
        {
            if (spawnable.character is null || spawnable.spawnPosition is null) continue;
            if (spawnable.spawnType == SpawnType.Timer) timeBasedSpawns.Add(spawnable);
            else if (spawnable.spawnType == SpawnType.DeathCount) deathCountBasedSpawns.Add(spawnable);
            CountCharacterAdd(spawnable.character);
            CountCustomSpawns(spawnable.character, ref currentWaveNumOfDemons);
            if (spawnable.spawnOnDeath is null) continue;
            foreach (var entry in spawnable.spawnOnDeath)
                if (entry.spawnPosition is not null) CountCharacterAdd(entry.thingToSpawn);
        }
        if (currentWaveNumOfDemons + currentWaveNumOfSpirits == 0) Log.Warning(NoObjectsWarning, this);
    }

    protected override void OnUpdate()
    {
        if (currentCoolOffTime > 0f)
        {
            currentCoolOffTime -= Time.Delta;
            SetStatus(Status.Pause, currentCoolOffTime);
            if (currentCoolOffTime > 0f) return;
            waveIndex++;
            if (waveIndex < waves.Count)
            {
                AssignSpawnsToList();
                waveStartTime = Time.LevelTime;
                EventBus.TriggerEvent(this, new GameStateEvent.WaveStartEvent(waves[waveIndex].Copy()));
            }
            else
            {
                Enabled = false;
            }
            return;
        }
        if (timeBasedSpawns.Count == 0)
        {
            SetStatus(Status.NoMoreTimeSpawns, 0f);
            return;
        }
        float elapsed = Time.LevelTime - waveStartTime;
        SetStatus(Status.SpawnTime, elapsed);
        if (elapsed > timeBasedSpawns[0].spawnValue)
        {
            var due = timeBasedSpawns[0];
            timeBasedSpawns.RemoveAt(0);
            Spawn(due);
        }
    }

    private void SetStatus(Status kind, float value)
    {
        status = kind;
        statusValue = value;
    }

    private void DemonDestroyed(object? sender, GameStateEvent.DemonDestroyedCountChangedEvent e)
    {
        currentWaveNumOfDemons--;
        // A spawn waits for its count of demons gone; it also comes once every demon the wave still counts on is one
        // of those waiting: a demon that reached the lighthouse takes its on-death releases with it, so the count can
        // fall short, and the wave would never end.
        while (deathCountBasedSpawns.Count > 0
            && (deathCountBasedSpawns[0].spawnValue <= e.destroyedCount || currentWaveNumOfDemons <= WaitingDemons()))
        {
            var due = deathCountBasedSpawns[0];
            deathCountBasedSpawns.RemoveAt(0);
            Spawn(due);
        }
        if (currentWaveNumOfDemons == 0) EventBus.TriggerEvent(this, new GameStateEvent.AllDemonsClearedEvent());
        CheckWave();
    }

    /// <summary>The demons the kill-count spawns still to come will bring, as the wave counted them.</summary>
    private int WaitingDemons()
    {
        int demons = 0;
        foreach (var spawnable in deathCountBasedSpawns)
        {
            if (spawnable.character is Demon) demons++;
            CountCustomSpawns(spawnable.character, ref demons);
            if (spawnable.spawnOnDeath is null) continue;
            foreach (var entry in spawnable.spawnOnDeath)
                if (entry.spawnPosition is not null && entry.thingToSpawn is Demon) demons++;
        }
        return demons;
    }

    private void SpiritDestroyed(object? sender, GamePlayEvent.SpiritDestroyedEvent e)
    {
        currentWaveNumOfSpirits--;
        totalNumOfSpiritsLeft--;
        CheckWave();
    }

    private void CheckWave()
    {
        if (currentWaveNumOfDemons > 0 || currentWaveNumOfSpirits > 0) return;
        if (waveIndex >= waves.Count) return;
        // A wave is cleared once: characters it never counted (left from an earlier wave, or put in by other means) may
        // go on dying in its pause, and each would otherwise clear it again and start the pause afresh, so the next
        // wave kept being put off.
        if (currentCoolOffTime > 0f) return;
        var wave = waves[waveIndex];
        EventBus.TriggerEvent(this, new GameStateEvent.WaveClearedEvent(wave.Copy()));
        // A pause of nothing or less would never start (and the next wave never come): it lasts one frame instead.
        currentCoolOffTime = wave.afterWavePause > 0f ? wave.afterWavePause : float.Epsilon;
    }

    /// <summary>The spawn effect, the character, its path when it drifts and what it releases when it dies.</summary>
    private void Spawn(Spawnable spawnable)
    {
        try
        {
            SpawnNow(spawnable);
        }
        catch (Exception e)
        {
            // As a fault in any timed step: reported, and the level goes on.
            Log.Exception(e, this);
        }
    }

    private void SpawnNow(Spawnable spawnable)
    {
        var template = spawnable.character!;
        var place = spawnable.spawnPosition!;
        if (!place.GameObject.IsAlive) return;
        if (template.spawnParticles is not null)
        {
            var effect = Instantiate(template.spawnParticles, place.Position, place.Rotation);
            Destroy(effect, template.spawnTime);
        }
        var character = Instantiate(template, place.Position, place.Rotation);
        if (character is Drifter drifter && spawnable.patrolPath is not null) drifter.pathTargets = spawnable.patrolPath;
        var list = character.GetComponent<CustomSpawn>();
        if (list is not null)
        {
            list.countedAsOnDeathFrom = list.spawnList.Count;
            if (spawnable.spawnOnDeath is not null)
                foreach (var entry in spawnable.spawnOnDeath)
                    if (entry.thingToSpawn is not null && entry.spawnPosition is not null)
                        list.spawnList.Add(new CustomSpawnStruct(entry.thingToSpawn.GameObject, entry.spawnPosition));
        }
    }

    /// <summary>
    /// A demon removed by its attack, not killed, never releases what it carries; that was counted in advance, so
    /// it comes off the wave's and the level's counts here, or the wave and the level could never end. The count is
    /// the spawner's own: each template entry with what it releases in turn, each on-death entry as its kind.
    /// </summary>
    public static void ForgetUnreleased(Demon demon)
    {
        var list = demon.GetComponent<CustomSpawn>();
        if (list is null) return;
        int demons = 0, spirits = 0;
        for (int i = 0; i < list.spawnList.Count; i++)
        {
            var entry = list.spawnList[i];
            var character = entry.spawnedObject?.GetComponent<Character>();
            if (i >= list.countedAsOnDeathFrom)
            {
                if (entry.position is null) continue;
                if (character is Demon) demons++;
                else if (character is Spirit) spirits++;
                continue;
            }
            demons++;
            CountCustomSpawns(character, ref demons);
        }
        currentWaveNumOfDemons -= demons;
        totalNumOfDemons -= demons;
        currentWaveNumOfSpirits -= spirits;
        totalNumOfSpirits -= spirits;
        totalNumOfSpiritsLeft -= spirits;
    }
}
