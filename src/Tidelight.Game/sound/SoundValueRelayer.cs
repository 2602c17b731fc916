using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using static Tidelight.Game.Events.GamePlayEvent;
using static Tidelight.Game.Events.GameStateEvent;
using static Tidelight.Game.Events.PlayerEvent;
using static Tidelight.Game.Events.UIEvent;

namespace Tidelight.Game.Sound;

/// <summary>
/// Carries the game's numbers to the sound engine as global game parameters, and reads the two voice meters back
/// every frame to announce when the boat character or the lighthouse character starts and stops talking. Lives for
/// the whole run in the persistent table; like the event relay, a later copy destroys itself before it registers.
/// </summary>
public class SoundValueRelayer : Component
{
    /// <summary>
    /// Not cleared on destruction; Instance checks that the relay is alive and its world still
    /// running before handing it out.
    /// </summary>
    private static SoundValueRelayer? instance;

    /// <summary>
    /// The meter readings of the latest frame, overwritten on each call of GetMeterValues.
    /// </summary>
    public float volumeOrvel;
    public float volumeTeskra;
    /// <summary>
    /// The state last announced on the bus, not a direct reading: at a level equal to the threshold
    /// it keeps its former value.
    /// </summary>
    public bool isOrvelTalking;
    public bool isTeskraTalking;

    /// <summary>Meter level that separates talking from silence; set per object.</summary>
    public float valueThreshold;

    private GameWorld? world;
    /// <summary>
    /// True only between registration in OnCreate and removal in OnDestroy, so it stays false in a
    /// copy that stepped aside.
    /// </summary>
    private bool registered;

    /// <summary>The relay that is alive, or null (once it is destroyed, or its world has shut down).</summary>
    public static SoundValueRelayer? Instance =>
        instance is not null && instance.IsAlive && instance.world is { IsShutDown: false } ? instance : null;

    protected override void OnCreate()
    {
        // Every new game reloads the start scene: without this guard each one would add a relay and double the
        // talking events and the longest-in-light sound.
        if (Instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        world = World;
        SceneManager.KeepAcrossLoads(GameObject);
        EventBus.AddListener<DemonTimeInLightChangeEvent>(LongestInLightChanged, true);
        EventBus.AddListener<LightHouseHealthChangedEvent>(LightHouseHealthChanged, true);
        EventBus.AddListener<BoatHealthChangedEvent>(BoatHealthChanged, true);
        EventBus.AddListener<SpiritsRescuedCountChangedEvent>(RescueCountChanged, true);
        EventBus.AddListener<DemonDeathCountChangedEvent>(KillCountChanged, true);
        EventBus.AddListener<WaveStartEvent>(WaveStart, true);
        EventBus.AddListener<WaveClearedEvent>(WaveCleared, true);
        EventBus.AddListener<LevelSelectZoomInOnAreaEvent>(AreaSelected, true);
        EventBus.AddListener<LevelSelectChooseLevelEvent>(LevelSelected, true);
        EventBus.AddListener<VolumeMusicChange>(VolumeMusicChange, true);
        EventBus.AddListener<VolumeSFXChange>(VolumeSFXChange, true);
        registered = true;
    }

    /// <summary>
    /// Starts both characters as silent without publishing a stop event; a voice already above the
    /// threshold is then announced by the next meter reading.
    /// </summary>
    protected override void OnFirstFrame()
    {
        isTeskraTalking = false;
        isOrvelTalking = false;
    }

    protected override void OnUpdate() => GetMeterValues();

    protected override void OnDestroy()
    {
        if (!registered) return;
        EventBus.RemoveListener<DemonTimeInLightChangeEvent>(LongestInLightChanged, true);
        EventBus.RemoveListener<LightHouseHealthChangedEvent>(LightHouseHealthChanged, true);
        EventBus.RemoveListener<BoatHealthChangedEvent>(BoatHealthChanged, true);
        EventBus.RemoveListener<SpiritsRescuedCountChangedEvent>(RescueCountChanged, true);
        EventBus.RemoveListener<DemonDeathCountChangedEvent>(KillCountChanged, true);
        EventBus.RemoveListener<WaveStartEvent>(WaveStart, true);
        EventBus.RemoveListener<WaveClearedEvent>(WaveCleared, true);
        EventBus.RemoveListener<LevelSelectZoomInOnAreaEvent>(AreaSelected, true);
        EventBus.RemoveListener<LevelSelectChooseLevelEvent>(LevelSelected, true);
        EventBus.RemoveListener<VolumeMusicChange>(VolumeMusicChange, true);
        EventBus.RemoveListener<VolumeSFXChange>(VolumeSFXChange, true);
        registered = false;
    }

    /// <summary>Reads both voice meters and publishes a start or stop when one crosses the threshold (strictly).</summary>
    public void GetMeterValues()
    {
        // The meters are read for the relay's own object, while the handlers below write global
        // parameters.
        volumeTeskra = SoundEngine.GetParameter("BusMeter_Teskra", GameObject);
        volumeOrvel = SoundEngine.GetParameter("BusMeter_Orvel", GameObject);

        // With a threshold of 0.02, readings of 0.01, 0.02, 0.03, 0.02 and 0.01 publish a start at
        // 0.03 and a stop at the final 0.01; the readings equal to 0.02 change nothing. The flag
        // limits each crossing to one event, however long the level stays there.
        if (isTeskraTalking && volumeTeskra < valueThreshold)
        {
            // The stop is published before the flag falls, and the start below after it rises, so
            // a listener that reads the flag sees true in both cases.
            EventBus.TriggerEvent(this, new TeskraStopsTalkingEvent());
            isTeskraTalking = false;
        }
        else if (!isTeskraTalking && volumeTeskra > valueThreshold)
        {
            isTeskraTalking = true;
            EventBus.TriggerEvent(this, new TeskraStartsTalkingEvent());
        }

        // The same rule for the second voice, judged independently: both characters can be talking
        // at once, and both can change in the same frame.
        if (isOrvelTalking && volumeOrvel < valueThreshold)
        {
            EventBus.TriggerEvent(this, new OrvelStopsTalkingEvent());
            isOrvelTalking = false;
        }
        else if (!isOrvelTalking && volumeOrvel > valueThreshold)
        {
            isOrvelTalking = true;
            EventBus.TriggerEvent(this, new OrvelStartsTalkingEvent());
        }
    }

    public void LongestInLightChanged(object? sender, DemonTimeInLightChangeEvent e)
    {
        // The parameter is set before the sound is posted, so that the sound starts with the new
        // time and not the previous one.
        SoundEngine.SetGlobalParameter("Time_In_Light", e.timeInLight);
        SoundEngine.PostEvent("LH_DemonDmgLongest_ExitsLight", GameObject);
    }

    /// <summary>
    /// Sends the health that remains rather than the change, so each event sets the full value and
    /// no running total is kept here.
    /// </summary>
    public void LightHouseHealthChanged(object? sender, LightHouseHealthChangedEvent e) =>
        SoundEngine.SetGlobalParameter("Life_Count_LH", e.remainingHealth);

    public void BoatHealthChanged(object? sender, BoatHealthChangedEvent e) =>
        SoundEngine.SetGlobalParameter("Life_Count_Boat", e.remainingHealth);

    public void RescueCountChanged(object? sender, SpiritsRescuedCountChangedEvent e) =>
        SoundEngine.SetGlobalParameter("Rescue_Count", e.rescueCount);

    public void KillCountChanged(object? sender, DemonDeathCountChangedEvent e) =>
        SoundEngine.SetGlobalParameter("Kill_Count", e.deathCount);

    /// <summary>
    /// The parameter carries the number of the WaveMusic member, for example 2 for ThemeTight, so
    /// renumbering that enum changes what the sound engine receives.
    /// </summary>
    public void WaveStart(object? sender, WaveStartEvent e) =>
        SoundEngine.SetGlobalParameter("LevelPace", (int)e.wave.waveMusic);

    /// <summary>
    /// Spawner sends the wave that was just cleared, not the coming one, so its mood number stays
    /// in place through the pause until the next WaveStart.
    /// </summary>
    public void WaveCleared(object? sender, WaveClearedEvent e) =>
        SoundEngine.SetGlobalParameter("LevelPace", (int)e.wave.waveMusic);

    /// <summary>
    /// Carries only the area's number; the click sound for the same event comes from the table in
    /// SoundEventRelayer.
    /// </summary>
    public void AreaSelected(object? sender, LevelSelectZoomInOnAreaEvent e) =>
        SoundEngine.SetGlobalParameter("AreaNumber", e.area);

    /// <summary>
    /// The level within its area is not sent as it is: the converter turns area and level together
    /// into one ID. It is looked up when the event arrives, not at registration.
    /// </summary>
    public void LevelSelected(object? sender, LevelSelectChooseLevelEvent e) =>
        SoundEngine.SetGlobalParameter("LevelNumber", LevelAreaConverter.Instance.GetLevelID(e.area, e.level));

    /// <summary>
    /// The method shares its name with the event class: in the AddListener call the name in angle
    /// brackets is the class and the argument is this method. The volume is passed on without
    /// scaling or clamping.
    /// </summary>
    public void VolumeMusicChange(object? sender, VolumeMusicChange e) =>
        SoundEngine.SetGlobalParameter("Volume_Music", e.volume);

    public void VolumeSFXChange(object? sender, VolumeSFXChange e) =>
        SoundEngine.SetGlobalParameter("Volume_SFX", e.volume);
}
