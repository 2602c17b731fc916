namespace Tidelight.Engine.Audio;

/// <summary>Oscillator shapes for <see cref="SoundSketch.Tone"/>.</summary>
public enum Wave { Sine, Triangle, Saw, Square }

/// <summary>
/// Draws a mono sound in code: tones with glides, filtered noise, bells, vowels, layered at given times, then
/// normalised and turned into a <see cref="SoundClip"/>. Deterministic for a given seed.
/// </summary>
public sealed class SoundSketch
{
    private const float Rate = AudioFormat.SampleRate;
    private readonly float[] data;
    private readonly Random random;

    public SoundSketch(float seconds, int seed)
    {
        data = new float[Math.Max(1, (int)(seconds * Rate))];
        random = new Random(seed);
    }

    public float Seconds => data.Length / Rate;

    public Span<float> Samples => data;

    /// <summary>A tone gliding from <paramref name="f0"/> to <paramref name="f1"/> (exponentially), with attack and an exponential decay.</summary>
    public SoundSketch Tone(float at, float length, float f0, float f1, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int start = Index(at), end = Math.Min(data.Length, Index(at + length));
        double phase = 0;
        float n = Math.Max(1, end - start);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / Rate;
            float u = (i - start) / n;
            float f = f0 * MathF.Pow(f1 / f0, u);
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            data[i] += Osc(wave, (float)phase) * amp * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>Noise through a band-pass whose centre glides from <paramref name="f0"/> to <paramref name="f1"/>; <paramref name="q"/> sets its width.</summary>
    public SoundSketch Noise(float at, float length, float f0, float f1, float amp, float q = 0.7f,
        float attack = 0.005f, float decay = 0f, float crackle = 0f)
    {
        int start = Index(at), end = Math.Min(data.Length, Index(at + length));
        float low = 0f, band = 0f;
        float damp = 1f / Math.Max(0.2f, q);
        float n = Math.Max(1, end - start);
        float gate = 1f;
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / Rate;
            float f = f0 * MathF.Pow(f1 / f0, (i - start) / n);
            float k = 2f * MathF.Sin(MathF.PI * Math.Min(f, Rate / 6f) / Rate);
            float x = (float)(random.NextDouble() * 2 - 1);
            low += k * band;
            float high = x - low - damp * band;
            band += k * high;
            if (crackle > 0f)
            {
                // Sparse pops over the hiss: a burning, crackling texture.
                if (random.NextDouble() < crackle / Rate) gate = 1f + (float)random.NextDouble() * 5f;
                gate += (1f - gate) * 0.004f;
            }
            data[i] += band * amp * gate * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>A struck bell or chime: two-operator FM with a decaying brightness.</summary>
    public SoundSketch Bell(float at, float length, float freq, float amp, float ratio = 3.5f, float index = 2.5f)
    {
        int start = Index(at), end = Math.Min(data.Length, Index(at + length));
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / Rate;
            float env = MathF.Exp(-t * 4.5f / length);
            float mod = MathF.Sin(MathF.Tau * freq * ratio * t) * index * env;
            data[i] += MathF.Sin(MathF.Tau * freq * t + mod) * amp * env * Math.Min(1f, t / 0.002f);
        }
        return this;
    }

    /// <summary>A sung or spoken vowel: a buzzing source through two formant filters.</summary>
    public SoundSketch Vowel(float at, float length, float pitch0, float pitch1, float formant1, float formant2, float amp,
        float breath = 0.15f)
    {
        int start = Index(at), end = Math.Min(data.Length, Index(at + length));
        double phase = 0;
        float l1 = 0, b1 = 0, l2 = 0, b2 = 0;
        float k1 = 2f * MathF.Sin(MathF.PI * formant1 / Rate), k2 = 2f * MathF.Sin(MathF.PI * formant2 / Rate);
        float n = Math.Max(1, end - start);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / Rate;
            float f = pitch0 * MathF.Pow(pitch1 / pitch0, (i - start) / n);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            float x = (float)(1 - 2 * phase) + (float)(random.NextDouble() * 2 - 1) * breath;
            l1 += k1 * b1; float h1 = x - l1 - 0.25f * b1; b1 += k1 * h1;
            l2 += k2 * b2; float h2 = x - l2 - 0.3f * b2; b2 += k2 * h2;
            data[i] += (b1 + 0.6f * b2) * amp * Envelope(t, length, 0.02f, 0f) * 0.25f;
        }
        return this;
    }

    /// <summary>Multiplies a stretch by a tremolo (amplitude wobble).</summary>
    public SoundSketch Tremolo(float at, float length, float hz, float depth)
    {
        int start = Index(at), end = Math.Min(data.Length, Index(at + length));
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / Rate;
            data[i] *= 1f - depth * 0.5f * (1f + MathF.Sin(MathF.Tau * hz * t));
        }
        return this;
    }

    /// <summary>Soft saturation: grit for snarls and impacts.</summary>
    public SoundSketch Drive(float amount)
    {
        float norm = MathF.Tanh(amount);
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Tanh(data[i] * amount) / norm;
        return this;
    }

    /// <summary>A clip of a one-shot sound, its peak at <paramref name="peak"/> and its ends faded.</summary>
    public SoundClip OneShot(string name, float peak = 0.8f)
    {
        Fade(0.002f, 0.02f);
        Normalize(peak);
        return new SoundClip(name, data);
    }

    /// <summary>
    /// A clip that plays up to <paramref name="loopAt"/> seconds once and loops the rest; the loop's end is
    /// cross-faded into the audio just before its start, so the seam is smooth.
    /// </summary>
    public SoundClip Looped(string name, float loopAt, float peak = 0.8f)
    {
        int loopStart = Math.Max(Index(loopAt), 1);
        int cross = Math.Min(Index(0.08f), loopStart);
        int end = data.Length;
        cross = Math.Min(cross, end - loopStart - 1);
        for (int i = 0; i < cross; i++)
        {
            float t = (i + 1) / (float)(cross + 1);
            int a = end - cross + i, b = loopStart - cross + i;
            data[a] = data[a] * (1f - t) + data[b] * t;
        }
        Fade(0.002f, 0f);
        Normalize(peak);
        return new SoundClip(name, data, loopStart);
    }

    private void Fade(float inSeconds, float outSeconds)
    {
        int fin = Math.Min(data.Length, Index(inSeconds)), fout = Math.Min(data.Length, Index(outSeconds));
        for (int i = 0; i < fin; i++) data[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) data[data.Length - 1 - i] *= i / (float)fout;
    }

    private void Normalize(float peak)
    {
        float max = 0f;
        foreach (float s in data) max = Math.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= g;
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        // decay: seconds for the level to fall by a factor e; 0 holds, with a short release at the end.
        float d = decay > 0f ? MathF.Exp(-t / decay) : 1f;
        float release = Math.Min(1f, (length - t) / 0.01f);
        return a * d * Math.Max(0f, release);
    }

    private static float Osc(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(MathF.Tau * phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Saw => 2f * phase - 1f,
        _ => phase < 0.5f ? 1f : -1f,
    };

    private static int Index(float seconds) => (int)(Math.Max(0f, seconds) * Rate);
}
