using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidelight.Engine.Audio;

/// <summary>
/// Mixes voices into four buses (music, effects and the two characters' voices) under a master with a limiter, in
/// blocks of interleaved 48 kHz stereo floats. Bus gains ramp to their targets so volume changes and mutes never
/// click. Nothing is allocated while rendering.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Largest block rendered in one pass; longer requests are split.</summary>
    public const int MaxBlock = 2048;

    /// <summary>Seconds a bus gain takes to travel from 0 to 1.</summary>
    public const float RampSeconds = 0.05f;

    private const int BusCount = 4;
    private readonly Voice[] voices;
    private readonly float[][] busBuffers = new float[BusCount][];
    private readonly float[] busVolume = [1f, 1f, 1f, 1f];
    private readonly bool[] busMuted = new bool[BusCount];
    private readonly float[] busGain = [1f, 1f, 1f, 1f];
    private readonly float[] busMeter = new float[BusCount];
    private float limiterEnvelope;
    private long serial;

    public AudioMixer(int maxVoices = 64)
    {
        voices = new Voice[Math.Max(1, maxVoices)];
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
        for (int b = 0; b < BusCount; b++) busBuffers[b] = new float[MaxBlock * 2];
    }

    /// <summary>The voice pool, free voices included.</summary>
    public IReadOnlyList<Voice> Voices => voices;

    public int MaxVoices => voices.Length;

    /// <summary>Peak level the limiter holds the master under.</summary>
    public float Ceiling { get; set; } = 0.89f;

    /// <summary>Rendered on the music bus every block, after the voices.</summary>
    public IMusicSource? Music { get; set; }

    /// <summary>Handed to the music source.</summary>
    public IParameterReader? Parameters { get; set; }

    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var v in voices) if (v.IsPlaying) n++;
            return n;
        }
    }

    public float GetBusVolume(AudioBus bus) => busVolume[(int)bus];

    /// <summary>Sets the bus's volume (0 to 1); the gain ramps there.</summary>
    public void SetBusVolume(AudioBus bus, float volume) => busVolume[(int)bus] = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);

    public bool IsMuted(AudioBus bus) => busMuted[(int)bus];

    public void SetMuted(AudioBus bus, bool muted) => busMuted[(int)bus] = muted;

    /// <summary>The bus's gain right now (it trails volume and mute by the ramp).</summary>
    public float GetBusGain(AudioBus bus) => busGain[(int)bus];

    /// <summary>RMS of what the bus played in the last block, before its gain, 0 to 1.</summary>
    public float GetMeter(AudioBus bus) => busMeter[(int)bus];

    /// <summary>Starts a voice of <paramref name="definition"/>, stealing one if a limit is reached; null if it has no clip.</summary>
    public Voice? Play(SoundDefinition definition, float rate, float gain, float pan)
    {
        var clip = definition.Clip;
        if (clip is null || clip.Samples.Length == 0) return null;

        int sameCount = 0;
        Voice? free = null;
        foreach (var v in voices)
        {
            if (!v.IsPlaying) free ??= v;
            else if (ReferenceEquals(v.Definition, definition) && !v.Stopping) sameCount++;
        }
        Voice? voice;
        if (sameCount >= Math.Max(1, definition.VoiceLimit))
        {
            // The event's own limit: its oldest (or quietest) voice makes way, at once.
            voice = Pick(definition, definition.Steal);
        }
        else voice = free ?? Pick(null, VoiceSteal.Quietest);
        if (voice is null) return null;

        voice.Free();
        voice.Definition = definition;
        voice.Data = clip.Samples;
        voice.LoopStart = clip.LoopStart;
        voice.Loop = definition.Loop;
        voice.Position = 0;
        voice.BaseRate = voice.Rate = Math.Clamp(rate, 0.05f, 8f);
        voice.BaseGain = voice.Gain = Math.Max(0f, gain);
        voice.Pan = pan;
        voice.UpdatePan();
        voice.Fresh = true;
        voice.Fade = 1f;
        voice.Serial = ++serial;
        voice.ClipRms = clip.Rms;
        voice.Level = voice.Gain * clip.Rms;
        return voice;
    }

    /// <summary>Fades out every voice of <paramref name="eventName"/> (on <paramref name="owner"/> only, when given).</summary>
    public int Stop(string eventName, Core.GameObject? owner)
    {
        int n = 0;
        foreach (var v in voices)
        {
            if (!v.IsPlaying || v.Stopping || v.Definition!.Name != eventName) continue;
            if (owner is not null && !ReferenceEquals(v.Owner, owner)) continue;
            v.BeginStop();
            n++;
        }
        return n;
    }

    public void StopAll()
    {
        foreach (var v in voices) if (v.IsPlaying) v.BeginStop();
    }

    /// <summary>Drops every voice at once (a bank unloaded).</summary>
    public void Clear()
    {
        foreach (var v in voices) v.Free();
    }

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved stereo, its length a multiple of 2) with the next frames of the mix.
    /// </summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(MaxBlock, frames - done);
            RenderBlock(output.Slice(done * 2, n * 2), n);
            done += n;
        }
    }

    private void RenderBlock(Span<float> output, int frames)
    {
        int length = frames * 2;
        for (int b = 0; b < BusCount; b++) Array.Clear(busBuffers[b], 0, length);

        foreach (var v in voices)
            if (v.IsPlaying) MixVoice(v, busBuffers[(int)v.Definition!.Bus], frames);

        if (Music is not null && Parameters is not null)
            Music.Render(busBuffers[(int)AudioBus.Music].AsSpan(0, length), frames, Parameters);

        output.Clear();
        float rampStep = 1f / (RampSeconds * AudioFormat.SampleRate);
        for (int b = 0; b < BusCount; b++)
        {
            var buffer = busBuffers[b];
            double sum = 0;
            for (int i = 0; i < length; i += 2)
            {
                float m = (buffer[i] + buffer[i + 1]) * 0.5f;
                sum += m * m;
            }
            busMeter[b] = Math.Clamp((float)Math.Sqrt(sum / frames), 0f, 1f);

            float target = busMuted[b] ? 0f : busVolume[b];
            float gain = busGain[b];
            if (gain == target)
            {
                if (gain == 0f) continue;
                for (int i = 0; i < length; i++) output[i] += buffer[i] * gain;
                continue;
            }
            for (int i = 0; i < length; i += 2)
            {
                if (gain < target) gain = Math.Min(target, gain + rampStep);
                else if (gain > target) gain = Math.Max(target, gain - rampStep);
                output[i] += buffer[i] * gain;
                output[i + 1] += buffer[i + 1] * gain;
            }
            busGain[b] = gain;
        }
        Limit(output);
    }

    private void Limit(Span<float> output)
    {
        // A peak follower with instant attack and an exponential quarter-second release: the gain never lets a peak
        // past the ceiling, and recovers smoothly (relative, not linear, so it does not pump on loud, low sounds).
        float ceiling = Ceiling;
        float release = MathF.Exp(-1f / (0.25f * AudioFormat.SampleRate));
        float env = limiterEnvelope;
        for (int i = 0; i < output.Length; i += 2)
        {
            float l = output[i], r = output[i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            env = peak > env ? peak : env * release;
            float g = env > ceiling ? ceiling / env : 1f;
            output[i] = l * g;
            output[i + 1] = r * g;
        }
        limiterEnvelope = env;
    }

    private static void MixVoice(Voice v, float[] bus, int frames)
    {
        var data = v.Data;
        int count = data.Length;
        ref float src = ref MemoryMarshal.GetArrayDataReference(data);
        ref float dst = ref MemoryMarshal.GetArrayDataReference(bus);
        double pos = v.Position;
        double rate = v.Rate;
        float left = v.Fresh ? v.GainLeft : v.CurrentLeft;
        float right = v.Fresh ? v.GainRight : v.CurrentRight;
        v.Fresh = false;
        float stepL = (v.GainLeft - left) / frames;
        float stepR = (v.GainRight - right) / frames;
        float fade = v.Fade;
        float fadeStep = v.Stopping ? v.FadeStep : 0f;
        double loopLength = count - v.LoopStart;
        bool ended = false;
        int f = 0;

        while (f < frames)
        {
            if (pos >= count - 1)
            {
                // The last sample, or past it: wrap a loop, end a one-shot.
                if (pos >= count)
                {
                    if (v.Loop && loopLength >= 1) pos = v.LoopStart + (pos - count) % loopLength;
                    else
                    {
                        ended = true;
                        break;
                    }
                    continue;
                }
                float last = data[count - 1];
                float next = v.Loop ? data[v.LoopStart] : 0f;
                float tail = (last + (next - last) * (float)(pos - (count - 1))) * fade;
                left += stepL;
                right += stepR;
                Unsafe.Add(ref dst, f * 2) += tail * left;
                Unsafe.Add(ref dst, f * 2 + 1) += tail * right;
                pos += rate;
                fade -= fadeStep;
                f++;
                if (fade <= 0f)
                {
                    ended = true;
                    break;
                }
                continue;
            }

            // Frames whose both samples lie inside the clip: read with no bounds checks. The margin keeps the summed
            // position's rounding from ever reaching the last sample inside the run (pos < count - 1 here, so one
            // frame is always safe).
            double room = Math.Floor((count - 1 - 1e-3 - pos) / rate) + 1;
            int run = (int)Math.Clamp(room, 1, frames - f);
            if (fadeStep > 0f) run = Math.Min(run, Math.Max(1, (int)(fade / fadeStep)));
            // Position in 32.32 fixed point inside the run: an integer step is cheaper than double conversions.
            long fixedPos = (long)(pos * 4294967296.0);
            long fixedRate = (long)(rate * 4294967296.0);
            ref float o = ref Unsafe.Add(ref dst, f * 2);
            if (fadeStep == 0f && stepL == 0f && stepR == 0f)
            {
                // The common case: a steady voice, neither fading nor moving across the stereo field.
                float gl = left * fade, gr = right * fade;
                for (int k = 0; k < run; k++)
                {
                    int i = (int)(fixedPos >> 32);
                    float frac = (uint)fixedPos * (1f / 4294967296f);
                    float a = Unsafe.Add(ref src, i);
                    float sample = a + (Unsafe.Add(ref src, i + 1) - a) * frac;
                    Unsafe.Add(ref o, 2 * k) += sample * gl;
                    Unsafe.Add(ref o, 2 * k + 1) += sample * gr;
                    fixedPos += fixedRate;
                }
            }
            else
            {
                for (int k = 0; k < run; k++)
                {
                    int i = (int)(fixedPos >> 32);
                    float frac = (uint)fixedPos * (1f / 4294967296f);
                    float a = Unsafe.Add(ref src, i);
                    float sample = (a + (Unsafe.Add(ref src, i + 1) - a) * frac) * fade;
                    left += stepL;
                    right += stepR;
                    Unsafe.Add(ref o, 2 * k) += sample * left;
                    Unsafe.Add(ref o, 2 * k + 1) += sample * right;
                    fixedPos += fixedRate;
                    fade -= fadeStep;
                }
            }
            pos = fixedPos / 4294967296.0;
            f += run;
            if (fadeStep > 0f && fade <= 0f)
            {
                ended = true;
                break;
            }
        }
        v.Position = pos;
        // A finished ramp lands exactly on its target, so the next block takes the steady path.
        v.CurrentLeft = f >= frames ? v.GainLeft : left;
        v.CurrentRight = f >= frames ? v.GainRight : right;
        v.Fade = fade;
        v.Level = v.ClipRms * v.Gain * fade;
        if (ended) v.Free();
    }

    private Voice? Pick(SoundDefinition? of, VoiceSteal steal)
    {
        Voice? best = null;
        foreach (var v in voices)
        {
            if (!v.IsPlaying) continue;
            if (of is not null && !ReferenceEquals(v.Definition, of)) continue;
            if (best is null) best = v;
            else if (steal == VoiceSteal.Oldest ? v.Serial < best.Serial : Better(v, best)) best = v;
        }
        return best;
    }

    // Quietest first; among equals (a stopping voice counts as quiet), the oldest.
    private static bool Better(Voice v, Voice best)
    {
        float lv = v.Stopping ? 0f : v.Level, lb = best.Stopping ? 0f : best.Level;
        return lv < lb || (lv == lb && v.Serial < best.Serial);
    }
}
