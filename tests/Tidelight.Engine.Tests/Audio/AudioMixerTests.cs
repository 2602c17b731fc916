/*
 * Checks the audio system from the outside: a test posts events or sets globals, then calls
 * Render, which pulls stereo blocks on the test's own thread. Sound time therefore advances only
 * by what has been rendered, and levels, meters and voice endings are checked after enough blocks
 * have gone by. System() gives each test a fresh AudioSystem with the Bank sounds loaded, except
 * where loading itself is under test. Tests about scene objects put that system into a
 * HeadlessHost and need host.Step as well, because rendering alone does not run game frames.
 */
using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Audio;

/// <summary>
/// Shares the collection that runs alone because the log event is static: a warning from a test
/// running beside these would land in logLines and upset the counts.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class AudioMixerTests : IDisposable
{
    /// <summary>
    /// Starts empty for each test, since xUnit builds a new instance of the class for every test
    /// case.
    /// </summary>
    private readonly List<LogEntry> logLines = [];

    public AudioMixerTests() => Log.LineWritten += logLines.Add;

    /// <summary>
    /// Removes the handler although logLines.Add makes a new delegate here: delegates with the same
    /// target and method compare equal. Left attached, the static event would keep this instance
    /// alive and go on filling its list.
    /// </summary>
    public void Dispose() => Log.LineWritten -= logLines.Add;

    /// <summary>
    /// Makes one sample per frame. A sine's RMS is its amplitude over √2, so the default 0.5 gives
    /// about 0.35, well clear of the 0.1 the tests take as audible.
    /// </summary>
    private static SoundClip Tone(float seconds, float freq = 440f, float amp = 0.5f)
    {
        var data = new float[(int)(seconds * AudioFormat.SampleRate)];
        for (int i = 0; i < data.Length; i++) data[i] = amp * MathF.Sin(MathF.Tau * freq * i / AudioFormat.SampleRate);
        return new SoundClip("tone", data);
    }

    /// <summary>
    /// Passed as a factory to AddBankSource, so each system gets its own bank. The limits and
    /// lengths matter to the tests: Beep allows two voices, Loud allows 64 at full amplitude, and
    /// Hum lasts only 0.5 s unless it loops.
    /// </summary>
    private static SoundBank Bank() => new SoundBank("Test")
        .Add(new SoundDefinition { Name = "Beep", Clip = Tone(0.3f), VoiceLimit = 2 })
        .Add(new SoundDefinition { Name = "Hum", Clip = Tone(0.5f, 220f), Loop = true })
        .Add(new SoundDefinition { Name = "HumStop", Stops = ["Hum"] })
        .Add(new SoundDefinition { Name = "Talk", Clip = Tone(0.2f, 180f), Bus = AudioBus.VoiceTeskra, VoiceLimit = 1 })
        .Add(new SoundDefinition { Name = "Tune", Clip = Tone(1f, 330f), Bus = AudioBus.Music })
        .Add(new SoundDefinition { Name = "Mute_Music", Action = BusAction.Mute, ActionBuses = [AudioBus.Music] })
        .Add(new SoundDefinition { Name = "Loud", Clip = Tone(1f, 100f, 1f), VoiceLimit = 64 })
        .AddVolumeParameter("Volume_Music", AudioBus.Music)
        .AddVolumeParameter("Volume_SFX", AudioBus.Effects, AudioBus.VoiceTeskra, AudioBus.VoiceOrvel);

    private static AudioSystem System(int voices = 64)
    {
        var audio = new AudioSystem(voices);
        audio.AddBankSource("Test", Bank);
        Assert.True(audio.LoadBank("Test"));
        return audio;
    }

    /// <summary>Renders <paramref name="seconds"/> in 1024-frame blocks; returns the RMS and peak of all of it.</summary>
    private static (float Rms, float Peak) Render(AudioSystem audio, float seconds)
    {
        var block = new float[2048];
        // Rounds up to whole blocks, so slightly more than asked is rendered: at 48 kHz, 0.05 s is
        // 2400 frames, which becomes 3 blocks or 3072 frames.
        int blocks = (int)MathF.Ceiling(seconds * AudioFormat.SampleRate / 1024f);
        double sum = 0;
        float peak = 0;
        for (int b = 0; b < blocks; b++)
        {
            audio.Render(block);
            foreach (float s in block)
            {
                sum += s * s;
                peak = MathF.Max(peak, MathF.Abs(s));
            }
        }
        // Divides by samples, not frames: each block holds 2048 floats, 1024 for each channel.
        return ((float)Math.Sqrt(sum / (blocks * 2048.0)), peak);
    }

    [Fact]
    public void A_posted_event_sounds_on_its_own_bus_and_the_voice_meter_follows_it()
    {
        var audio = System();
        Assert.Equal(0f, Render(audio, 0.05f).Rms);

        audio.PostEvent("Beep", null);
        Assert.True(Render(audio, 0.05f).Rms > 0.1f);
        Assert.True(audio.Mixer.GetMeter(AudioBus.Effects) > 0.1f);
        Assert.Equal(0f, audio.Mixer.GetMeter(AudioBus.VoiceTeskra));

        audio.PostEvent("Talk", null);
        Render(audio, 0.05f);
        float talking = audio.GetParameter("BusMeter_Teskra", null);
        Assert.InRange(talking, 0.1f, 1f);
        Assert.Equal(0f, audio.GetParameter("BusMeter_Orvel", null));
        // The voice ends: the meter falls back to silence.
        Render(audio, 0.4f);
        // Talk lasts 0.2 s and about 0.45 s has been rendered since it was posted, so its voice is
        // over and the meter must read exactly zero.
        Assert.Equal(0f, audio.GetParameter("BusMeter_Teskra", null));
    }

    [Theory]
    [InlineData("mute")]
    [InlineData("zero volume")]
    public void A_muted_or_zero_volume_bus_is_silent_while_the_others_play(string how)
    {
        var audio = System();
        audio.PostEvent("Tune", null);
        Assert.True(Render(audio, 0.05f).Rms > 0.1f);
        if (how == "mute") audio.PostEvent("Mute_Music", null);
        else audio.SetGlobal("Volume_Music", 0f);
        // Lets the gain ramp run out first. The peak measured next must be exactly zero, and any
        // block still inside the ramp would carry some music.
        Render(audio, AudioMixer.RampSeconds + 0.01f);
        Assert.Equal(0f, Render(audio, 0.1f).Peak);
        Assert.True(audio.Mixer.Voices.Any(v => v.EventName == "Tune"), "the music plays on behind the closed bus");

        audio.PostEvent("Beep", null);
        Assert.True(Render(audio, 0.05f).Rms > 0.1f);
    }

    [Fact]
    public void Bus_gains_ramp_instead_of_jumping()
    {
        var audio = System();
        // A constant signal makes the gain visible: within one channel, neighbouring samples
        // differ only when the gain moves. One second of it outlasts all the rendering below.
        var constant = new float[AudioFormat.SampleRate];
        Array.Fill(constant, 0.5f);
        audio.Mixer.Play(new SoundDefinition { Name = "Dc", Clip = new SoundClip("dc", constant) }, 1f, 1f, 0f);
        var block = new float[2048];
        audio.Render(block);
        // Volumes run on a scale of 100, so 50 sends the gain from 1 towards the 0.5 checked at
        // the end.
        audio.SetGlobal("Volume_SFX", 50f);
        audio.Render(block);
        // Over one block (21 ms) the gain has travelled part of the way, sample by sample.
        float gain = audio.Mixer.GetBusGain(AudioBus.Effects);
        Assert.InRange(gain, 0.55f, 0.95f);
        float largestStep = 0f;
        // Steps by two to compare left samples with left samples in the interleaved block. Halving
        // the gain at once would show as a single step far above the 0.001 allowed.
        for (int i = 2; i < block.Length; i += 2) largestStep = MathF.Max(largestStep, MathF.Abs(block[i] - block[i - 2]));
        Assert.True(largestStep < 0.001f, $"largest step {largestStep}");
        Render(audio, AudioMixer.RampSeconds);
        Assert.Equal(0.5f, audio.Mixer.GetBusGain(AudioBus.Effects), 3);
    }

    [Fact]
    public void At_the_event_limit_the_oldest_voice_is_stolen_and_at_the_mixer_limit_the_quietest()
    {
        var audio = System(voices: 3);
        var first = audio.PostEvent("Beep", null)!;
        // Kept as a number, so the check below compares against the serial the voice had when it
        // was posted.
        long firstSerial = first.Serial;
        audio.PostEvent("Beep", null);
        audio.PostEvent("Beep", null);
        // Beep's own limit of two applies here, before the mixer's three places are used up: the
        // third post pushes out the first.
        Assert.Equal(2, audio.Mixer.Voices.Count(v => v.EventName == "Beep"));
        Assert.DoesNotContain(audio.Mixer.Voices, v => v.IsPlaying && v.Serial == firstSerial);

        // The mixer is full once a third sound plays; a fourth takes the place of the quietest.
        var quiet = audio.Mixer.Play(audio.GetDefinition("Tune")!, 1f, 0.05f, 0f)!;
        long quietSerial = quiet.Serial;
        Render(audio, 0.02f);
        audio.PostEvent("Talk", null);
        // Still three: Talk was neither refused nor added on top, it took Tune's place. Tune was
        // played at 0.05, far below the two Beeps.
        Assert.Equal(3, audio.Mixer.PlayingCount);
        Assert.DoesNotContain(audio.Mixer.Voices, v => v.IsPlaying && v.Serial == quietSerial);
        Assert.Contains(audio.Mixer.Voices, v => v.EventName == "Talk");
    }

    [Fact]
    public void A_loop_stops_when_its_object_is_destroyed_or_its_stop_event_is_posted()
    {
        using var host = new HeadlessHost();
        host.LoadNow("Audio", _ => { });
        var audio = host.World.AddSystem(System());
        var a = new GameObject("a");
        var b = new GameObject("b");
        audio.PostEvent("Hum", a);
        audio.PostEvent("Hum", b);
        host.Step();
        // Twice the length of the Hum clip, so two voices still playing proves that both loop.
        Render(audio, 1f);
        Assert.Equal(2, audio.Mixer.PlayingCount);

        EngineObject.Destroy(a);
        // The destruction reaches the audio system through game frames, and the stopped voice then
        // needs rendered time to fall silent, so both are given before counting.
        host.Step(2);
        Render(audio, 0.2f);
        Assert.Single(audio.Mixer.Voices, v => v.IsPlaying);
        Assert.Same(b, audio.Mixer.Voices.Single(v => v.IsPlaying).Object);

        audio.PostEvent("HumStop", b);
        Render(audio, 0.2f);
        Assert.Equal(0, audio.Mixer.PlayingCount);
        Assert.Equal(0f, Render(audio, 0.05f).Peak);
    }

    [Fact]
    public void An_unknown_name_is_warned_about_once_and_plays_nothing()
    {
        var audio = System();
        Assert.Null(audio.PostEvent("Nope", null));
        Assert.Null(audio.PostEvent("Nope", null));
        Assert.Null(audio.PostEvent("Nope either", null));
        // Three posts but two different names, so two warnings: the repeat of 'Nope' adds none.
        Assert.Equal(2, logLines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("Unknown sound event")));
        Assert.Equal(0, audio.Mixer.PlayingCount);
    }

    [Fact]
    public void Sounds_posted_before_the_bank_loads_play_when_it_arrives_and_are_not_warned_about()
    {
        var audio = new AudioSystem();
        audio.AddBankSource("Test", Bank);
        // Null because no voice exists yet. The post is remembered, and Beep gets its voice when
        // LoadBank runs.
        Assert.Null(audio.PostEvent("Beep", null));
        Assert.Null(audio.PostEvent("Nope", null));
        Assert.Equal(0, audio.Mixer.PlayingCount);
        audio.LoadBank("Test");
        Assert.Single(audio.Mixer.Voices, v => v.EventName == "Beep");
        Assert.Single(logLines, l => l.Level == LogLevel.Warning);
        // Index 0 also demands that nothing else was logged before this warning.
        Assert.Contains("'Nope'", logLines[0].Message);
    }

    [Fact]
    public void The_limiter_holds_many_loud_voices_under_the_ceiling()
    {
        var audio = System();
        // All forty start together on the same full-scale tone, so they add up in phase to many
        // times full scale before limiting.
        for (int i = 0; i < 40; i++) audio.PostEvent("Loud", null);
        var (rms, peak) = Render(audio, 0.5f);
        // A floor on the loudness, so a limiter that met the ceiling by silencing everything would
        // fail.
        Assert.True(rms > 0.3f, $"rms {rms}");
        Assert.True(peak <= audio.Mixer.Ceiling + 1e-4f, $"peak {peak}");
    }

    [Fact]
    public void The_bank_loader_loads_on_its_first_frame_and_an_unknown_bank_is_logged()
    {
        using var host = new HeadlessHost();
        var audio = host.World.AddSystem(new AudioSystem());
        audio.AddBankSource("Test", Bank);
        SoundBankLoader? loader = null, missing = null;
        host.LoadNow("Banks", _ =>
        {
            loader = new GameObject("Sound Bank").AddComponent<SoundBankLoader>();
            loader.bankName = "Test";
            missing = new GameObject("Other Bank").AddComponent<SoundBankLoader>();
            missing.bankName = "Nowhere";
            // Adding the component must not load anything by itself. The bank is there once
            // LoadNow has returned, as the checks after it show.
            Assert.Empty(audio.LoadedBanks);
        });
        Assert.True(loader!.IsLoaded);
        Assert.False(missing!.IsLoaded);
        Assert.Contains(logLines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Nowhere'"));
        Assert.NotNull(audio.PostEvent("Beep", null));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rendering_and_following_allocates_nothing_once_warm(bool onObjectsInView)
    {
        using var host = new HeadlessHost();
        var audio = host.World.AddSystem(System());
        var owners = new List<GameObject?>();
        host.LoadNow("Listener", _ =>
        {
            if (!onObjectsInView) return;
            new GameObject("Camera") { Tag = Tidelight.Engine.Rendering.Camera.MainCameraTag }.AddComponent<Tidelight.Engine.Rendering.Camera>();
            for (int i = 0; i < 4; i++) owners.Add(new GameObject($"Source {i}"));
        });
        // With no objects in view, one null owner stands in, so the modulo below has something to
        // divide by and the events are posted without an object.
        if (owners.Count == 0) owners.Add(null);
        // Fills all 64 voices, 16 for each of the four sources when there are any. Twenty blocks
        // are under half a second, so the one-second clips play through the whole measurement.
        for (int i = 0; i < 64; i++) audio.PostEvent("Loud", owners[i % owners.Count]);
        Assert.Contains(audio.Mixer.Voices, v => v.Object == owners[0]);
        var block = new float[2048];
        audio.Render(block);
        // Counts only this thread's allocations, which is enough because LateFrame and Render are
        // both called on it. The comparison is exact: one small object in twenty rounds fails the
        // test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            audio.LateFrame(1f / 60f);
            audio.Render(block);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void The_wav_file_holds_every_rendered_frame()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tidelight-wav-{Guid.NewGuid():N}.wav");
        try
        {
            // The writer is closed before the file is read back, so the header sizes checked below
            // are the final ones.
            using (var wav = WavWriter.Create(path))
            {
                var block = new float[2048];
                Array.Fill(block, 0.25f);
                wav.Write(block);
                wav.Write(block.AsSpan(0, 100));
            }
            var bytes = File.ReadAllBytes(path);
            // The global:: prefix is needed because this class has a method named System, which
            // hides the namespace.
            Assert.Equal("RIFF", global::System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(AudioFormat.SampleRate, BitConverter.ToInt32(bytes, 24));
            // Samples are stored as 16-bit values, two bytes each: 2148 samples make 4296 bytes of
            // data, and 4340 with the 44-byte header.
            Assert.Equal((2048 + 100) * 2, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(44 + (2048 + 100) * 2, bytes.Length);
            // 0.25 × 32767 is 8191.75, which rounds to 8192.
            Assert.Equal((short)MathF.Round(0.25f * 32767f), BitConverter.ToInt16(bytes, 44));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
