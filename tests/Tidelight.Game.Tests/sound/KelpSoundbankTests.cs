/*
 * Checks the generated sound bank and the adaptive score by rendering them to plain sample blocks
 * and measuring the result. The bank test plays each name alone through a real mixer, from a
 * cleared state, and gathers its complaints in one list that must end empty. The score test
 * bypasses the mixer: it changes a small dictionary of parameters between stretches of rendering,
 * and the score reads them as it renders. Both measure loudness as the root mean square over two
 * channels.
 */
using Tidelight.Game.Content;
using Tidelight.Engine.Audio;
using Tidelight.Game.Sound;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Sound;

public sealed class KelpSoundbankTests(ITestOutputHelper output)
{
    /// <summary>
    /// Built on first use and then shared, since building the bank means generating its sounds.
    /// </summary>
    private static readonly Lazy<SoundBank> Bank = new(() => KelpSoundbank.Build(CharacterKinds.Sounds));

    [Fact]
    public void Every_name_renders_a_finite_unclipped_audible_sound_of_sensible_length()
    {
        var bank = Bank.Value;
        var audio = new AudioSystem();
        audio.AddBankSource(KelpSoundbank.Name, () => bank);
        audio.LoadBank(KelpSoundbank.Name);
        // Without the music, peak and loudness below come from the posted event alone.
        audio.Mixer.Music = null;
        var block = new float[1024 * 2];
        // Faults are collected rather than asserted one by one, so a single run names every bad
        // sound.
        var faults = new List<string>();
        output.WriteLine("name\tseconds\tpeak\trms");
        foreach (string name in KelpSoundbank.EventNames(CharacterKinds.Sounds))
        {
            var definition = bank.Events[name];
            var clip = definition.Clip;
            if (clip is null)
            {
                faults.Add($"{name}: no sound");
                continue;
            }
            if (clip.Samples.Any(s => !float.IsFinite(s) || MathF.Abs(s) > 1f)) faults.Add($"{name}: a sample is not finite or clips");
            if (clip.Seconds is < 0.05f or > 6f) faults.Add($"{name}: {clip.Seconds:0.00} s long");
            // LoopStart counts samples, so dividing by the sample rate gives seconds; what remains
            // after it is the part that repeats, and it must last at least 0.2 s.
            if (definition.Loop && clip.Seconds - clip.LoopStart / (float)AudioFormat.SampleRate < 0.2f) faults.Add($"{name}: loop too short");

            // Voices and mutes left by the name before must not colour this measurement.
            audio.Mixer.Clear();
            foreach (var bus in Enum.GetValues<AudioBus>()) audio.Mixer.SetMuted(bus, false);
            audio.PostEvent(name, null);
            double sum = 0;
            float peak = 0;
            int frames = 0;
            // The limit of eight seconds ends the loop for a sound that never finishes, which is
            // then reported as a fault.
            while (audio.Mixer.PlayingCount > 0 && frames < 8 * AudioFormat.SampleRate)
            {
                // A looping sound has no end of its own, so it is stopped after two seconds and
                // its fade is measured as well.
                if (definition.Loop && frames >= 2 * AudioFormat.SampleRate) audio.Mixer.StopAll();
                audio.Render(block);
                foreach (float s in block)
                {
                    sum += s * s;
                    peak = MathF.Max(peak, MathF.Abs(s));
                }
                frames += 1024;
            }
            // Each frame holds two samples, hence the doubling; the floor of 1 avoids dividing by
            // zero when no block was rendered.
            float rms = (float)Math.Sqrt(sum / Math.Max(1, frames * 2));
            output.WriteLine($"{name}\t{frames / (float)AudioFormat.SampleRate:0.00}\t{peak:0.000}\t{rms:0.000}");
            if (peak < 0.02f) faults.Add($"{name}: silent (peak {peak})");
            if (peak >= 1f) faults.Add($"{name}: clips in the mix");
            if (frames >= 8 * AudioFormat.SampleRate) faults.Add($"{name}: never ends");
        }
        Assert.Equal([], faults);
    }

    [Fact]
    public void The_score_follows_the_pace_on_the_bar_and_tension_rises_as_lives_fall()
    {
        var score = new KelpScore();
        var parameters = new Parameters();
        var block = new float[1024 * 2];
        float Rms(float seconds)
        {
            double sum = 0;
            int blocks = (int)(seconds * AudioFormat.SampleRate / 1024);
            for (int b = 0; b < blocks; b++)
            {
                // Cleared each time so that no sample of the last block can be counted again.
                Array.Clear(block);
                score.Render(block, 1024, parameters);
                foreach (float s in block) sum += s * s;
            }
            return (float)Math.Sqrt(sum / (blocks * 2048.0));
        }

        // Nothing set yet: the lazy theme.
        Assert.True(Rms(4f) > 0.01f);
        Assert.Equal(1, score.CurrentTheme);
        parameters.values["LevelPace"] = 6f;
        // Too short to reach the next bar, so the new pace is set but theme 1 still plays; the
        // four seconds after it do cross a bar.
        Rms(0.05f);
        Assert.Equal(1, score.CurrentTheme);
        Rms(4f);
        Assert.Equal(6, score.CurrentTheme);
        Assert.True(Rms(2f) > 0.01f);

        parameters.values["Life_Count_LH"] = 10f;
        parameters.values["Life_Count_Boat"] = 5f;
        Rms(0.05f);
        Assert.Equal(0f, score.Tension);
        parameters.values["Life_Count_Boat"] = 1f;
        Rms(0.05f);
        // The boat went from 5 lives to 1, and 1 - 1/5 gives 0.8; the comparison rounds to three
        // decimals.
        Assert.Equal(0.8f, score.Tension, 3);

        parameters.values["LevelPace"] = 0f;
        // Long enough for the bar to come and for the old theme to die away before silence is
        // measured.
        Rms(6f);
        Assert.Equal(0, score.CurrentTheme);
        Assert.True(Rms(1f) < 0.002f);
    }

    /// <summary>
    /// A name not yet written gives the caller's fallback, which is how the score starts out with
    /// nothing set.
    /// </summary>
    private sealed class Parameters : IParameterReader
    {
        public readonly Dictionary<string, float> values = [];

        public float GetGlobal(string name, float fallback = 0f) => values.TryGetValue(name, out float v) ? v : fallback;
    }
}
