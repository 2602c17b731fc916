namespace Tidelight.Engine.Audio;

/// <summary>A loaded bank: sound events by name, the game parameters that set bus volumes, and the music it plays.</summary>
public sealed class SoundBank(string name)
{
    private readonly Dictionary<string, SoundDefinition> events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioBus[]> volumeParameters = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public IReadOnlyDictionary<string, SoundDefinition> Events => events;

    /// <summary>Game parameters (0 to 100) that set the volume of buses.</summary>
    public IReadOnlyDictionary<string, AudioBus[]> VolumeParameters => volumeParameters;

    /// <summary>The score the bank plays on the music bus while it is loaded, if any.</summary>
    public IMusicSource? Music { get; set; }

    public SoundBank Add(SoundDefinition definition)
    {
        events[definition.Name] = definition;
        return this;
    }

    public SoundBank AddVolumeParameter(string parameter, params AudioBus[] buses)
    {
        volumeParameters[parameter] = buses;
        return this;
    }
}

/// <summary>Reads game parameters; what a music source sees of the game.</summary>
public interface IParameterReader
{
    /// <summary>The global game parameter's value, or <paramref name="fallback"/> when it was never set.</summary>
    float GetGlobal(string name, float fallback = 0f);
}

/// <summary>A score rendered block by block onto the music bus; it must not allocate while rendering.</summary>
public interface IMusicSource
{
    /// <summary>Adds <paramref name="frames"/> stereo frames into <paramref name="stereo"/> (interleaved).</summary>
    void Render(Span<float> stereo, int frames, IParameterReader parameters);
}
