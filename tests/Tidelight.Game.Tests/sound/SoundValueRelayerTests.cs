/*
 * Checks the relay that carries numbers between the game and the audio system, in both directions.
 * Game events become global parameters, which the fixture records as they are written; bus meters
 * come back as parameters on the relay's object and turn into talking events when they cross a
 * threshold. Meter tests must step the host after a change, because the relay reads the level once
 * a frame, whereas event tests see their result as soon as the trigger returns. The sliders are
 * tested here too, as their announcements end in the same parameters.
 */
using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;
using Tidelight.Game.Sound;
using Tidelight.Game.Spawning;
using static Tidelight.Game.Events.GamePlayEvent;
using static Tidelight.Game.Events.GameStateEvent;
using static Tidelight.Game.Events.PlayerEvent;
using static Tidelight.Game.Events.UIEvent;

namespace Tidelight.Game.Tests.Sound;

public sealed class SoundValueRelayerTests
{
    /// <summary>
    /// Waves write their music as the number of the enum value, so SuspenseB arrives as 4 and
    /// BossWalker as 10, both when a wave starts and when it is cleared.
    /// </summary>
    public static TheoryData<BaseEvent, string, float> Writes => new()
    {
        { new DemonTimeInLightChangeEvent(2.5f), "Time_In_Light", 2.5f },
        { new LightHouseHealthChangedEvent(7), "Life_Count_LH", 7f },
        { new BoatHealthChangedEvent(3), "Life_Count_Boat", 3f },
        { new DemonDeathCountChangedEvent(12), "Kill_Count", 12f },
        { new WaveStartEvent(new Spawner.Wave { waveMusic = Spawner.WaveMusic.SuspenseB }), "LevelPace", 4f },
        { new WaveClearedEvent(new Spawner.Wave { waveMusic = Spawner.WaveMusic.BossWalker }), "LevelPace", 10f },
        { new LevelSelectZoomInOnAreaEvent(3), "AreaNumber", 3f },
        { new VolumeMusicChange(40), "Volume_Music", 40f },
        { new VolumeSFXChange(65), "Volume_SFX", 65f },
    };

    /// <summary>
    /// The record shows that exactly one write was made, and the global read back shows that the
    /// audio system kept the value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_event_writes_its_game_parameter_once(BaseEvent e, string parameter, float value)
    {
        using var f = new SoundFixture();
        f.parameters.Clear();
        EventBus.TriggerEvent(null, e);
        Assert.Equal([(parameter, value)], f.parameters);
        Assert.Equal(value, f.audio.GetGlobal(parameter));
    }

    [Fact]
    public void The_rescue_count_is_written_once_and_the_longest_in_light_also_sounds()
    {
        using var f = new SoundFixture();
        f.parameters.Clear();
        EventBus.TriggerEvent(null, new SpiritsRescuedCountChangedEvent(4));
        Assert.Equal([("Rescue_Count", 4f)], f.parameters);

        f.posted.Clear();
        // The same event that writes Time_In_Light also posts a sound, so the two records are
        // checked apart.
        EventBus.TriggerEvent(null, new DemonTimeInLightChangeEvent(1f));
        Assert.Equal(["LH_DemonDmgLongest_ExitsLight"], f.posted);
    }

    [Fact]
    public void The_level_number_is_the_running_index_of_area_and_level()
    {
        using var f = new SoundFixture();
        // Area sizes 4, 5, 5: area 2, level 3 is level 4 + 5 + 3.
        foreach (var (area, count) in new[] { (0, 4), (1, 5), (2, 5) })
            for (int level = 0; level < count; level++) f.host.World.Scenes.Register($"{area}-{level}", _ => { });
        // A scene whose name is not an area and a level is registered as well, and must not add to
        // the count.
        f.host.World.Scenes.Register("LevelSelect", _ => { });
        EventBus.TriggerEvent(null, new LevelSelectChooseLevelEvent(2, 3));
        Assert.Equal(12f, f.audio.GetGlobal("LevelNumber"));
    }

    [Fact]
    public void A_meter_above_the_threshold_starts_talk_once_and_one_stop_follows_the_drop()
    {
        using var f = new SoundFixture(threshold: 0.1f);
        f.Listen<TeskraStartsTalkingEvent>("teskra starts");
        f.Listen<TeskraStopsTalkingEvent>("teskra stops");
        f.Listen<OrvelStartsTalkingEvent>("orvel starts");
        f.Listen<OrvelStopsTalkingEvent>("orvel stops");
        var relay = SoundValueRelayer.Instance!;

        // Traced with the threshold at 0.1: 0.05 and 0.1 do nothing, 0.3 starts the talk, 0.5 down
        // to the second 0.1 keep it going and 0.09 stops it. Then 0.5 starts it again, 0.1 keeps
        // it and 0 stops it, which makes two starts and two stops from eleven levels.
        foreach (float level in new[] { 0.05f, 0.1f, 0.3f, 0.5f, 0.2f, 0.1f, 0.1f, 0.09f, 0.5f, 0.1f, 0f })
        {
            // The meter is set on the relay's own object, where the relay looks for it, and the
            // step lets it compare the level.
            f.audio.SetParameter("BusMeter_Teskra", relay.GameObject, level);
            f.host.Step();
        }
        // Exactly at the threshold nothing changes, either way.
        Assert.Equal(["teskra starts", "teskra stops", "teskra starts", "teskra stops"], f.heard);
        // The relay keeps the last level it read, here the closing 0.
        Assert.Equal(0f, relay.volumeTeskra);
    }

    [Fact]
    public void The_talking_babble_raises_the_lighthouse_characters_meter_and_one_relay_reports_it()
    {
        // A lower threshold than usual, so that the meter of the fixture's quiet tone is sure to
        // pass it.
        using var f = new SoundFixture(threshold: 0.02f);
        // A new game reloads the start scene with the relays in it: their copies must not double the reports.
        f.host.LoadNow("Start again", f.Build);
        f.Listen<OrvelStartsTalkingEvent>("orvel starts");
        f.Listen<OrvelStopsTalkingEvent>("orvel stops");
        f.Listen<TeskraStartsTalkingEvent>("teskra starts");

        EventBus.TriggerEvent(null, new HubEvent.HumanTalkEvent());
        // Ten frames at 60 a second are about 0.17 s, still inside the clip of 0.25 s; the twenty
        // that follow reach 0.5 s, past its end, so the meter has time to fall.
        f.Play(10);
        Assert.Equal(["orvel starts"], f.heard);
        Assert.True(SoundValueRelayer.Instance!.isOrvelTalking);
        f.Play(20);
        Assert.Equal(["orvel starts", "orvel stops"], f.heard);

        f.posted.Clear();
        // One post shows that the copy from the second load is not listening too.
        EventBus.TriggerEvent(null, new DemonTimeInLightChangeEvent(1f));
        Assert.Single(f.posted);
    }

    [Fact]
    public void Steady_frames_with_both_relays_and_a_voice_playing_allocate_nothing()
    {
        using var f = new SoundFixture();
        var relay = SoundEventRelayer.Instance!;
        f.audio.PostEvent("Human_Talk", relay.GameObject);
        // Costs that come only once, such as compiling methods and growing buffers, are spent in
        // these frames before counting begins.
        f.Play(30);
        // The counter covers the current thread alone, which is the one that steps the game and
        // renders the sound.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Play(30);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Halves go to the even neighbour: 49.5 becomes 50 but 48.5 becomes 48, where rounding halves
    /// up would give 49.
    /// </summary>
    [Theory]
    [InlineData(49.5f, 50)]
    [InlineData(48.5f, 48)]
    [InlineData(72.4f, 72)]
    [InlineData(0f, 0)]
    public void The_sliders_store_the_even_rounded_volume_and_announce_it(float value, int stored)
    {
        using var f = new SoundFixture();
        var sliders = new GameObject("Sliders").AddComponent<AdjustSoundSliders>();
        var music = new List<int>();
        var sfx = new List<int>();
        EventBus.AddListener<VolumeMusicChange>((_, e) => music.Add(e.volume), false);
        EventBus.AddListener<VolumeSFXChange>((_, e) => sfx.Add(e.volume), false);

        sliders.MusicVolume = value;
        sliders.SoundVolume = value;

        // A list with one entry shows that each slider announced its change once and did not set
        // off the other.
        Assert.Equal([stored], music);
        Assert.Equal([stored], sfx);
        Assert.Equal(stored, Prefs.GetFloat("VolumeMusic"));
        Assert.Equal(stored, sliders.SoundVolume);
        // The value reaches the audio system only through the announcement, which the value relay
        // picks up.
        Assert.Equal(stored, f.audio.GetGlobal("Volume_Music"));
    }

    [Fact]
    public void A_slider_read_with_nothing_stored_is_zero()
    {
        // Depends on the fixture's in-memory preferences starting out empty, since the slider test
        // above stores a volume.
        using var f = new SoundFixture();
        Assert.Equal(0f, new GameObject("Sliders").AddComponent<AdjustSoundSliders>().MusicVolume);
    }
}
