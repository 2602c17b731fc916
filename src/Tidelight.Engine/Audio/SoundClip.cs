namespace Tidelight.Engine.Audio;

/// <summary>A mono sound at <see cref="AudioFormat.SampleRate"/>; a looping clip repeats from <see cref="LoopStart"/> to its end.</summary>
public sealed class SoundClip(string name, float[] samples, int loopStart = 0)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    /// <summary>First sample of the looped part; what comes before it plays once (a wind-up, a rising sweep).</summary>
    public int LoopStart { get; } = Math.Clamp(loopStart, 0, Math.Max(0, samples.Length - 1));

    public float Seconds => Samples.Length / (float)AudioFormat.SampleRate;

    /// <summary>The clip's loudness (RMS), which the mixer uses to find its quietest voice.</summary>
    public float Rms { get; } = MeasureRms(samples);

    private static float MeasureRms(float[] samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }
}

/// <summary>The mixer's output format: 48 kHz, two interleaved float channels.</summary>
public static class AudioFormat
{
    public const int SampleRate = 48000;

    public const int Channels = 2;
}
