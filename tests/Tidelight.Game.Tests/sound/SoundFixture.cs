using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;
using Tidelight.Game.Sound;

namespace Tidelight.Game.Tests.Sound;

/// <summary>
/// A fresh world with audio whose "Kelp_Soundbank" is a small stand-in (nothing drawn), a scene holding both relays,
/// and records of every sound event posted and every game parameter written.
/// </summary>
public sealed class SoundFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly AudioSystem audio;
    public readonly List<string> posted = [];
    public readonly List<(string Name, float Value)> parameters = [];
    public readonly List<string> heard = [];

    public SoundFixture(float threshold = 0.1f)
    {
        EventBus.ResetForTests();
        Prefs.UseInMemory();
        audio = host.World.AddSystem(new AudioSystem());
        audio.AddBankSource(KelpSoundbank.Name, () => new SoundBank(KelpSoundbank.Name)
            .Add(new SoundDefinition { Name = "Human_Talk", Clip = new SoundClip("talk", Sine(0.25f)), Bus = AudioBus.VoiceOrvel }));
        audio.Posted += (name, _) => posted.Add(name);
        audio.ParameterSet += (name, value) => parameters.Add((name, value));
        Threshold = threshold;
        host.LoadNow("Start", Build);
    }

    public float Threshold { get; }

    private readonly float[] block = new float[800 * 2];

    public void Build(Scene scene)
    {
        SceneSounds.Add(scene);
        foreach (var relay in Find.All<SoundValueRelayer>(includeInactive: true)) relay.valueThreshold = Threshold;
    }

    public static float[] Sine(float seconds)
    {
        var data = new float[(int)(seconds * AudioFormat.SampleRate)];
        for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(MathF.Tau * 200f * i / AudioFormat.SampleRate);
        return data;
    }

    /// <summary>Frames of the game with the mixer rendering each frame's share, as the desktop does without a device.</summary>
    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            audio.Render(block);
        }
    }

    public void Listen<T>(string name) where T : BaseEvent => EventBus.AddListener<T>((_, _) => heard.Add(name), false);

    public void Dispose()
    {
        host.Dispose();
        EventBus.ResetForTests();
    }
}
