using Tidelight.Engine.Audio;

namespace Tidelight.Engine.Tests.Audio;

/// <summary>What the game and the mixer tell each other when one side falls behind.</summary>
public class MixerRingsTests
{
    private static SoundClip Constant(string name, float value, float seconds)
    {
        var samples = new float[(int)(seconds * AudioFormat.SampleRate)];
        Array.Fill(samples, value);
        return new SoundClip(name, samples);
    }

    // Hears one global every block, as a score would.
    private sealed class Listener : IMusicSource
    {
        public readonly List<float> heard = [];
        public void Render(Span<float> stereo, int frames, IParameterReader parameters) => heard.Add(parameters.GetGlobal("Step", -1f));
    }

    private static AudioSystem System(int voices = 64)
    {
        var audio = new AudioSystem(voices);
        audio.AddBankSource("Test", () => new SoundBank("Test")
            .Add(new SoundDefinition { Name = "Hum", Loop = true, Clip = Constant("hum", 0.25f, 0.1f), FadeOut = 0.005f })
            .Add(new SoundDefinition { Name = "Long", Clip = Constant("long", 0.01f, 2f), VoiceLimit = 64 })
            .Add(new SoundDefinition { Name = "Short", Clip = Constant("short", 0.01f, 0.2f) }));
        Assert.True(audio.LoadBank("Test"));
        return audio;
    }

    [Fact]
    public void Commands_past_a_full_ring_wait_in_order_and_a_stop_behind_them_still_stops_the_loop()
    {
        var audio = System();
        var listener = new Listener();
        audio.Mixer.Music = listener;
        var hum = audio.PostEvent("Hum", null)!;
        // The renderer takes nothing while the game sends more than the ring holds.
        for (int i = 0; i < AudioMixer.CommandCapacity + 500; i++) audio.SetGlobal("Step", i);
        audio.StopEvent("Hum");
        Assert.True(audio.Mixer.PendingCommands > AudioMixer.CommandCapacity);

        var block = new float[512];
        audio.Render(block);
        Assert.True(block[0] > 0.1f, "the loop starts: the commands ahead of the stop were applied");
        audio.LateFrame(1f / 60f); // the next frame passes the waiting commands on
        Assert.InRange(audio.Mixer.PendingCommands, 1, AudioMixer.CommandCapacity);
        for (int i = 0; i < 4; i++) audio.Render(block);
        Assert.Equal(0, audio.Mixer.PendingCommands);
        Assert.All(block, s => Assert.Equal(0f, s));
        Assert.False(hum.IsPlaying);
        // The renderer saw the values in the order they were sent, the last one last.
        Assert.Equal(AudioMixer.CommandCapacity + 499, listener.heard[^1]);
        Assert.Equal(listener.heard.OrderBy(v => v), listener.heard);
        Assert.True(listener.heard[0] < listener.heard[^1]);
    }

    [Fact]
    public void A_voice_that_ends_while_the_game_reads_nothing_is_told_as_ended_once_there_is_room()
    {
        var audio = System();
        for (int i = 0; i < 63; i++) audio.PostEvent("Long", null);
        var shortOne = audio.PostEvent("Short", null)!;
        // 60 blocks of 64 voices' reports without the game reading any: the report ring fills long before the short
        // sound ends, a quarter of a second in.
        var block = new float[512];
        for (int i = 0; i < 60; i++) audio.Render(block);
        Assert.True(shortOne.IsPlaying, "its end could not be told yet: the ring was full of older news");
        audio.Render(block);
        Assert.False(shortOne.IsPlaying);
        Assert.Equal(63, audio.Mixer.PlayingCount);
    }
}
