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
    private uint noiseState;

    public SoundSketch(float seconds, int seed)
    {
        data = new float[Math.Max(1, (int)(seconds * Rate))];
        noiseState = (uint)seed * 2654435761u | 1u;
    }

    public float Seconds => data.Length / Rate;

    public Span<float> Samples => data;

    /// <summary>A tone gliding from <paramref name="f0"/> to <paramref name="f1"/> (exponentially), with attack and an exponential decay.</summary>
    public SoundSketch Tone(float at, float length, float f0, float f1, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int start = Index(at), end = Math.Min(data.Length, Index(at + length));
        double phase = 0;
        var glide = new Glide(f0, f1, end - start);
        var env = new Env(length, attack, decay);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / Rate;
            float f = glide.Next();
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * Sine(vibratoHz * t);
            phase += f / Rate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            data[i] += Osc(wave, (float)phase) * amp * env.Next();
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
        float gate = 1f;
        var glide = new Glide(f0, f1, end - start);
        // Noise fades out over up to 50 ms: a hiss stopped within 10 ms is heard as a cut, the high band most.
        var env = new Env(length, attack, decay, Math.Clamp(0.2f * length, 0.01f, 0.05f));
        for (int i = start; i < end; i++)
        {
            float f = glide.Next();
            // The filter coefficient 2·sin(πf/rate), close enough to 2πf/rate below a sixth of the rate.
            float w = MathF.PI * Math.Min(f, Rate / 6f) / Rate;
            float k = 2f * (w - w * w * w / 6f);
            float x = NextNoise();
            low += k * band;
            float high = x - low - damp * band;
            band += k * high;
            if (crackle > 0f)
            {
                // Sparse pops over the hiss: a burning, crackling texture.
                if (NextUnit() < crackle / Rate) gate = 1f + NextUnit() * 5f;
                gate += (1f - gate) * 0.004f;
            }
            data[i] += band * amp * gate * env.Next();
        }
        return this;
    }

    /// <summary>A struck bell or chime: two-operator FM with a decaying brightness.</summary>
    public SoundSketch Bell(float at, float length, float freq, float amp, float ratio = 3.5f, float index = 2.5f)
    {
        int start = Index(at), end = Math.Min(data.Length, Index(at + length));
        float env = 1f, fall = MathF.Exp(-4.5f / length / Rate);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / Rate;
            float mod = Sine(freq * ratio * t) * index * env;
            data[i] += Sine(freq * t + mod / MathF.Tau) * amp * env * Math.Min(1f, t / 0.002f);
            env *= fall;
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
        var glide = new Glide(pitch0, pitch1, end - start);
        var env = new Env(length, 0.02f, 0f);
        for (int i = start; i < end; i++)
        {
            float f = glide.Next();
            phase += f / Rate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            float x = (float)(1 - 2 * phase) + NextNoise() * breath;
            l1 += k1 * b1; float h1 = x - l1 - 0.25f * b1; b1 += k1 * h1;
            l2 += k2 * b2; float h2 = x - l2 - 0.3f * b2; b2 += k2 * h2;
            data[i] += (b1 + 0.6f * b2) * amp * env.Next() * 0.25f;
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
            data[i] *= 1f - depth * 0.5f * (1f + Sine(hz * t));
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

    private float NextNoise() => NextUnit() * 2f - 1f;

    private float NextUnit()
    {
        // xorshift32: far quicker than the framework's generator, and plenty for noise.
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState >> 8) * (1f / 16777216f);
    }

    /// <summary>An exponential glide from one frequency to another over a number of samples, one multiply a step.</summary>
    private struct Glide(float from, float to, int samples)
    {
        private float value = from;
        private readonly float ratio = samples > 1 && from > 0f && to > 0f ? MathF.Pow(to / from, 1f / samples) : 1f;

        public float Next()
        {
            float v = value;
            value *= ratio;
            return v;
        }
    }

    /// <summary>Attack, exponential decay (seconds to fall by e; 0 holds) and a 10 ms release at the end, stepped per sample.</summary>
    private struct Env(float length, float attack, float decay, float release = 0.01f)
    {
        private int n;
        private float fall = 1f;
        private readonly float fallStep = decay > 0f ? MathF.Exp(-1f / (decay * Rate)) : 1f;
        private readonly int attackSamples = (int)(attack * Rate);
        private readonly int total = (int)(length * Rate);
        private readonly int releaseSamples = Math.Max(1, (int)(release * Rate));

        public float Next()
        {
            float a = attackSamples > 0 && n < attackSamples ? n / (float)attackSamples : 1f;
            int left = total - n;
            float r = left < releaseSamples ? Math.Max(0f, left / (float)releaseSamples) : 1f;
            float v = a * fall * r;
            fall *= fallStep;
            n++;
            return v;
        }
    }

    private const int TableSize = 4096;
    private static readonly float[] SineTable = Enumerable.Range(0, TableSize + 1).Select(i => MathF.Sin(MathF.Tau * i / TableSize)).ToArray();

    /// <summary>sin(2π·<paramref name="phase"/>) from a table with linear interpolation.</summary>
    public static float Sine(float phase)
    {
        float x = (phase - MathF.Floor(phase)) * TableSize;
        int i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (x - i);
    }

    private static float Osc(Wave wave, float phase) => wave switch
    {
        Wave.Sine => Sine(phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Saw => 2f * phase - 1f,
        _ => phase < 0.5f ? 1f : -1f,
    };

    private static int Index(float seconds) => (int)(Math.Max(0f, seconds) * Rate);
}
