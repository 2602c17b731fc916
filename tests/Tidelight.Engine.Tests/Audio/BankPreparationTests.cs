/*
 * Checks that a bank whose factory is still running holds up neither loading nor frames. The
 * factory blocks on an event that this same thread sets only later, so a LoadBank or Step that
 * waited for it would hang the test.
 */
using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Audio;

public class BankPreparationTests
{
    [Fact]
    public void A_bank_made_in_the_background_keeps_no_frame_waiting_and_the_sounds_posted_meanwhile_play_once_it_is_there()
    {
        using var host = new HeadlessHost();
        var audio = host.World.AddSystem(new AudioSystem());
        using var release = new ManualResetEventSlim();
        audio.AddBankSource("Slow", () =>
        {
            release.Wait();
            var ping = new float[AudioFormat.SampleRate / 2];
            Array.Fill(ping, 0.2f);
            return new SoundBank("Slow").Add(new SoundDefinition { Name = "Ping", Clip = new SoundClip("Ping", ping) });
        });
        audio.PrepareBank("Slow");
        GameObject? owner = null;
        host.LoadNow("Fixture", _ => owner = new GameObject("Owner"));

        Assert.False(audio.LoadBank("Slow"));
        Assert.False(audio.IsBankReady("Slow"));
        // Posted while the bank is missing, so it has to be kept until the bank arrives.
        audio.PostEvent("Ping", owner);
        host.Step(5);
        Assert.Empty(audio.LoadedBanks);

        release.Set();
        audio.WaitForPreparedBanks();
        // Waiting only finishes the preparation; this frame takes the bank in and starts the kept
        // sound.
        host.Step();
        Assert.True(audio.IsBankReady("Slow"));
        Assert.Contains("Slow", audio.LoadedBanks.Keys);
        Assert.Contains(audio.Mixer.Voices, v => v.IsPlaying && v.Definition?.Name == "Ping");
    }
}
