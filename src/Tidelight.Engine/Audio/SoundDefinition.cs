namespace Tidelight.Engine.Audio;

/// <summary>The mixer's buses; all four feed the master.</summary>
public enum AudioBus { Music, Effects, VoiceTeskra, VoiceOrvel }

/// <summary>Which voice goes when an event or the whole mixer is at its voice limit.</summary>
public enum VoiceSteal { Oldest, Quietest }

/// <summary>What posting an event does to a bus besides playing its clip.</summary>
public enum BusAction { None, Mute, Unmute }

/// <summary>How a game parameter bends a sound: between <see cref="From"/> and <see cref="To"/> the pitch and gain go linearly between their ends.</summary>
public readonly record struct ParameterShape(string Parameter, float From, float To, float PitchFrom, float PitchTo, float GainFrom, float GainTo)
{
    /// <summary>The pitch ratio and gain factor for <paramref name="value"/>, clamped to the ends.</summary>
    public (float Pitch, float Gain) At(float value)
    {
        float t = To == From ? 0f : Math.Clamp((value - From) / (To - From), 0f, 1f);
        return (PitchFrom + (PitchTo - PitchFrom) * t, GainFrom + (GainTo - GainFrom) * t);
    }
}

/// <summary>What a named sound event plays and how.</summary>
public sealed class SoundDefinition
{
    public required string Name { get; init; }

    /// <summary>The sound, or null for an event that only acts (stops loops, mutes a bus).</summary>
    public SoundClip? Clip { get; init; }

    public bool Loop { get; init; }

    public AudioBus Bus { get; init; } = AudioBus.Effects;

    public float Volume { get; init; } = 1f;

    /// <summary>Where the sound sits left (-1) to right (1), added to its object's place.</summary>
    public float Pan { get; init; }

    /// <summary>Voices of this event at once; a new one steals by <see cref="Steal"/>.</summary>
    public int VoiceLimit { get; init; } = 4;

    public VoiceSteal Steal { get; init; } = VoiceSteal.Oldest;

    /// <summary>Random pitch change per voice, in semitones either way.</summary>
    public float PitchVariation { get; init; }

    /// <summary>Random gain change per voice, as a fraction either way (0.1 = ±10 %).</summary>
    public float VolumeVariation { get; init; }

    /// <summary>Game parameters that bend the sound; loops follow them while they play.</summary>
    public IReadOnlyList<ParameterShape> Shapes { get; init; } = [];

    /// <summary>Events whose voices on the same object this one stops (the end of a loop).</summary>
    public IReadOnlyList<string> Stops { get; init; } = [];

    /// <summary>Mutes or unmutes <see cref="ActionBuses"/> when posted.</summary>
    public BusAction Action { get; init; }

    public IReadOnlyList<AudioBus> ActionBuses { get; init; } = [];

    /// <summary>Seconds of fade when a voice is stopped or stolen.</summary>
    public float FadeOut { get; init; } = 0.06f;
}
