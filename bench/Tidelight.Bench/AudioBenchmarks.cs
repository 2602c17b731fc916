using Tidelight.Game.Content;
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Game.Sound;

namespace Tidelight.Bench;

/// <summary>Mixing one 1024-frame block of the game's bank with 64 voices playing (loops, so none ends), music on.</summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private AudioSystem audio = null!;
    private readonly float[] block = new float[1024 * 2];

    [Params(true, false)]
    public bool Music { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        audio = new AudioSystem(64);
        audio.AddBankSource(KelpSoundbank.Name, () => KelpSoundbank.Build(CharacterKinds.Sounds));
        audio.LoadBank(KelpSoundbank.Name);
        if (!Music) audio.Mixer.Music = null;
        string[] loops = ["LH_Turning_Start", "LH_FocusBeam_Start", "LH_DamageMoreThanZero", "Target_Burn", "LHprox_Tanker_TenSec"];
        // The same sounds without their voice limits, so all 64 voices stay.
        var definitions = loops.Select(n => audio.GetDefinition(n)!)
            .Select(d => new SoundDefinition { Name = d.Name, Clip = d.Clip, Loop = true, VoiceLimit = 64 }).ToArray();
        for (int i = 0; i < 64; i++) audio.Mixer.Play(definitions[i % definitions.Length], 0.9f + i * 0.003f, 0.05f, (i % 9 - 4) / 4f);
        audio.Render(block);
        if (audio.Mixer.PlayingCount != 64) throw new InvalidOperationException($"{audio.Mixer.PlayingCount} voices play, not 64");
    }

    [Benchmark]
    public float MixBlock64Voices()
    {
        audio.LateFrame(1f / 60f);
        audio.Render(block);
        return block[0];
    }
}

/// <summary>Drawing the whole "Kelp_Soundbank" (every sound of the game) as the bank loads at start.</summary>
[MemoryDiagnoser]
public class SoundBankBenchmarks
{
    [Benchmark]
    public int SynthesizeBank() => KelpSoundbank.Build(CharacterKinds.Sounds).Events.Count;
}
