using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidelight.Engine.Audio;

/// <summary>
/// Mixes voices into four buses (music, effects and the two characters' voices) under a master with a limiter, in
/// blocks of interleaved 48 kHz stereo floats. Bus gains ramp to their targets so volume changes and mutes never
/// click. Nothing is allocated while rendering.
/// <para>
/// Two threads share it without a lock: the game's (everything but <see cref="Render"/>) and the one that renders
/// (they may be the same). The game's side keeps the voices as it decided them and sends each change through a command
/// ring; the renderer applies the commands waiting at the start of every <see cref="Render"/> and sends back, through a
/// report ring, where each voice has got to, the meters, and which voices ended. Nothing sent is ever dropped: a
/// command that finds its ring full waits, in order, in the game's backlog and goes as soon as there is room (so a stop
/// is never lost), and a voice's end that finds the report ring full is told after the next block. Only the
/// progress reports, which the next block's replace anyway, are skipped when their ring is full.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Largest block rendered in one pass; longer requests are split.</summary>
    public const int MaxBlock = 2048;

    /// <summary>Seconds a bus gain takes to travel from 0 to 1.</summary>
    public const float RampSeconds = 0.05f;

    /// <summary>Commands the ring to the renderer holds; more wait in the game's backlog.</summary>
    public const int CommandCapacity = 1024;

    /// <summary>Reports the ring back to the game holds.</summary>
    public const int ReportCapacity = 1024;

    private const int BusCount = 4;

    // ---- the game's side ----
    private readonly Voice[] voices;
    private readonly float[] busVolume = [1f, 1f, 1f, 1f];
    private readonly bool[] busMuted = new bool[BusCount];
    private readonly float[] heardGain = [1f, 1f, 1f, 1f];
    private readonly float[] heardMeter = new float[BusCount];
    private readonly SpscRing<MixCommand> commands = new(CommandCapacity);
    private readonly SpscRing<MixReport> reports = new(ReportCapacity);
    private MixCommand[] backlog = new MixCommand[256];
    private int backlogStart, backlogCount;
    private IMusicSource? music;
    private long serial;

    // ---- the renderer's side ----
    private readonly RenderVoice[] playing;
    private readonly bool[] endOwed;
    private int endsOwed;
    private readonly float[][] busBuffers = new float[BusCount][];
    private readonly float[] targetVolume = [1f, 1f, 1f, 1f];
    private readonly bool[] targetMuted = new bool[BusCount];
    private readonly float[] busGain = [1f, 1f, 1f, 1f];
    private readonly float[] busMeter = new float[BusCount];
    private readonly RenderParameters parameters = new();
    private IMusicSource? renderMusic;
    private float limiterEnvelope;

    public AudioMixer(int maxVoices = 64)
    {
        int count = Math.Max(1, maxVoices);
        voices = new Voice[count];
        for (int i = 0; i < count; i++) voices[i] = new Voice(this, i);
        playing = new RenderVoice[count];
        for (int i = 0; i < count; i++) playing[i].Data = [];
        endOwed = new bool[count];
        for (int b = 0; b < BusCount; b++) busBuffers[b] = new float[MaxBlock * 2];
    }

    /// <summary>The voice pool, free voices included, as of the renderer's last report.</summary>
    public IReadOnlyList<Voice> Voices
    {
        get
        {
            Receive();
            return voices;
        }
    }

    public int MaxVoices => voices.Length;

    /// <summary>Peak level the limiter holds the master under.</summary>
    public float Ceiling { get; set; } = 0.89f;

    /// <summary>Rendered on the music bus every block, after the voices; it reads the globals sent with <see cref="SetGlobal"/>.</summary>
    public IMusicSource? Music
    {
        get => music;
        set
        {
            music = value;
            Send(new MixCommand { Kind = CommandKind.Music, Music = value });
        }
    }

    public int PlayingCount
    {
        get
        {
            Receive();
            int n = 0;
            foreach (var v in voices) if (v.Definition is not null) n++;
            return n;
        }
    }

    /// <summary>Commands sent and not yet taken by the renderer: in the ring and in the backlog behind it.</summary>
    public int PendingCommands => commands.Count + backlogCount;

    public float GetBusVolume(AudioBus bus) => busVolume[(int)bus];

    /// <summary>Sets the bus's volume (0 to 1); the gain ramps there.</summary>
    public void SetBusVolume(AudioBus bus, float volume)
    {
        float v = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);
        busVolume[(int)bus] = v;
        Send(new MixCommand { Kind = CommandKind.BusVolume, Slot = (int)bus, A = v });
    }

    public bool IsMuted(AudioBus bus) => busMuted[(int)bus];

    public void SetMuted(AudioBus bus, bool muted)
    {
        busMuted[(int)bus] = muted;
        Send(new MixCommand { Kind = CommandKind.BusMute, Slot = (int)bus, A = muted ? 1f : 0f });
    }

    /// <summary>The bus's gain as of the last block (it trails volume and mute by the ramp).</summary>
    public float GetBusGain(AudioBus bus)
    {
        Receive();
        return heardGain[(int)bus];
    }

    /// <summary>RMS of what the bus played in the last block, before its gain, 0 to 1.</summary>
    public float GetMeter(AudioBus bus)
    {
        Receive();
        return heardMeter[(int)bus];
    }

    /// <summary>Sends a global game parameter to the renderer, where the music reads it.</summary>
    public void SetGlobal(string name, float value) => Send(new MixCommand { Kind = CommandKind.Global, Name = name, A = value });

    /// <summary>Starts a voice of <paramref name="definition"/>, stealing one if a limit is reached; null if it has no clip.</summary>
    public Voice? Play(SoundDefinition definition, float rate, float gain, float pan)
    {
        var clip = definition.Clip;
        if (clip is null || clip.Samples.Length == 0) return null;
        Receive();

        int sameCount = 0;
        Voice? free = null;
        foreach (var v in voices)
        {
            if (v.Definition is null) free ??= v;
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
        voice.Loop = definition.Loop;
        voice.Position = 0;
        voice.BaseRate = voice.Rate = Math.Clamp(rate, 0.05f, 8f);
        voice.BaseGain = voice.Gain = Math.Max(0f, gain);
        voice.Pan = pan;
        voice.UpdatePan();
        voice.Serial = ++serial;
        voice.ClipRms = clip.Rms;
        voice.Level = voice.Gain * clip.Rms;
        (voice.SentRate, voice.SentLeft, voice.SentRight) = (voice.Rate, voice.GainLeft, voice.GainRight);
        Send(new MixCommand
        {
            Kind = CommandKind.Start, Slot = voice.Slot, Serial = voice.Serial, Data = clip.Samples, LoopStart = clip.LoopStart,
            Loop = definition.Loop, Bus = definition.Bus, A = voice.Rate, B = voice.GainLeft, C = voice.GainRight, D = voice.Gain, E = clip.Rms,
        });
        return voice;
    }

    /// <summary>Sends the voice's rate and gains if they changed since the renderer last heard them.</summary>
    internal void Update(Voice v)
    {
        if (v.Definition is null || (v.Rate == v.SentRate && v.GainLeft == v.SentLeft && v.GainRight == v.SentRight)) return;
        (v.SentRate, v.SentLeft, v.SentRight) = (v.Rate, v.GainLeft, v.GainRight);
        Send(new MixCommand { Kind = CommandKind.Update, Slot = v.Slot, Serial = v.Serial, A = v.Rate, B = v.GainLeft, C = v.GainRight, D = v.Gain });
    }

    internal void BeginStop(Voice v)
    {
        if (v.Stopping || v.Definition is null) return;
        v.Stopping = true;
        float seconds = Math.Max(0.002f, v.Definition.FadeOut);
        Send(new MixCommand { Kind = CommandKind.Stop, Slot = v.Slot, Serial = v.Serial, A = 1f / (seconds * AudioFormat.SampleRate) });
    }

    /// <summary>Fades out every voice of <paramref name="eventName"/> (on <paramref name="owner"/> only, when given).</summary>
    public int Stop(string eventName, Core.GameObject? owner)
    {
        Receive();
        int n = 0;
        foreach (var v in voices)
        {
            if (v.Definition is null || v.Stopping || v.Definition.Name != eventName) continue;
            if (owner is not null && !ReferenceEquals(v.Owner, owner)) continue;
            BeginStop(v);
            n++;
        }
        return n;
    }

    public void StopAll()
    {
        foreach (var v in voices) if (v.Definition is not null) BeginStop(v);
    }

    /// <summary>Drops every voice at once (a bank unloaded).</summary>
    public void Clear()
    {
        foreach (var v in voices) v.Free();
        Send(new MixCommand { Kind = CommandKind.Clear });
    }

    // ---- the two rings, seen from the game ----

    private void Send(in MixCommand command)
    {
        if (backlogCount > 0) FlushBacklog();
        if (backlogCount == 0 && commands.TryWrite(command)) return;
        // The renderer is behind: the command waits its turn here, after those already waiting.
        if (backlogCount == backlog.Length)
        {
            var grown = new MixCommand[backlog.Length * 2];
            for (int i = 0; i < backlogCount; i++) grown[i] = backlog[(backlogStart + i) % backlog.Length];
            backlog = grown;
            backlogStart = 0;
        }
        backlog[(backlogStart + backlogCount) % backlog.Length] = command;
        backlogCount++;
    }

    private void FlushBacklog()
    {
        while (backlogCount > 0 && commands.TryWrite(backlog[backlogStart]))
        {
            backlog[backlogStart] = default;
            backlogStart = (backlogStart + 1) % backlog.Length;
            backlogCount--;
        }
    }

    /// <summary>Takes in what the renderer told since the last call, and passes on commands that had to wait. Game's thread.</summary>
    internal void Receive()
    {
        while (reports.TryRead(out var r))
        {
            switch (r.Kind)
            {
                case ReportKind.Progress:
                {
                    var v = voices[r.Slot];
                    if (v.Definition is null || v.Serial != r.Serial) break;
                    v.Position = r.Position;
                    v.Level = r.Level;
                    break;
                }
                case ReportKind.Ended:
                {
                    var v = voices[r.Slot];
                    if (v.Definition is not null && v.Serial == r.Serial) v.Free();
                    break;
                }
                case ReportKind.Buses:
                    (heardMeter[0], heardMeter[1], heardMeter[2], heardMeter[3]) = (r.M0, r.M1, r.M2, r.M3);
                    (heardGain[0], heardGain[1], heardGain[2], heardGain[3]) = (r.G0, r.G1, r.G2, r.G3);
                    break;
            }
        }
        if (backlogCount > 0) FlushBacklog();
    }

    // ---- the renderer's side ----

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved stereo, its length a multiple of 2) with the next frames of the mix,
    /// after applying the commands sent so far. The rendering thread's only call.
    /// </summary>
    public void Render(Span<float> output)
    {
        Apply();
        int frames = output.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(MaxBlock, frames - done);
            RenderBlock(output.Slice(done * 2, n * 2), n);
            done += n;
        }
        Tell();
    }

    private void Apply()
    {
        while (commands.TryRead(out var c))
        {
            switch (c.Kind)
            {
                case CommandKind.Start:
                {
                    ref var v = ref playing[c.Slot];
                    v = new RenderVoice
                    {
                        Active = true, Serial = c.Serial, Data = c.Data!, LoopStart = c.LoopStart, Loop = c.Loop, Bus = c.Bus,
                        Rate = c.A, GainLeft = c.B, GainRight = c.C, Gain = c.D, ClipRms = c.E, Fresh = true, Fade = 1f,
                    };
                    v.Level = v.Gain * v.ClipRms;
                    // A voice taken over before the game heard of its end: that end is no news any more.
                    if (endOwed[c.Slot])
                    {
                        endOwed[c.Slot] = false;
                        endsOwed--;
                    }
                    break;
                }
                case CommandKind.Update:
                {
                    ref var v = ref playing[c.Slot];
                    if (!v.Active || v.Serial != c.Serial) break;
                    (v.Rate, v.GainLeft, v.GainRight, v.Gain) = (c.A, c.B, c.C, c.D);
                    break;
                }
                case CommandKind.Stop:
                {
                    ref var v = ref playing[c.Slot];
                    if (!v.Active || v.Serial != c.Serial || v.Stopping) break;
                    v.Stopping = true;
                    v.FadeStep = c.A;
                    break;
                }
                case CommandKind.Clear:
                    for (int i = 0; i < playing.Length; i++)
                    {
                        playing[i].Active = false;
                        playing[i].Data = [];
                        endOwed[i] = false;
                    }
                    endsOwed = 0;
                    break;
                case CommandKind.BusVolume:
                    targetVolume[c.Slot] = c.A;
                    break;
                case CommandKind.BusMute:
                    targetMuted[c.Slot] = c.A != 0f;
                    break;
                case CommandKind.Music:
                    renderMusic = c.Music;
                    break;
                case CommandKind.Global:
                    parameters.Set(c.Name!, c.A);
                    break;
            }
        }
    }

    /// <summary>Reports back: the ends first (kept until there is room), then the buses and each voice's progress.</summary>
    private void Tell()
    {
        if (endsOwed > 0)
        {
            for (int i = 0; i < endOwed.Length && endsOwed > 0; i++)
            {
                if (!endOwed[i]) continue;
                if (!reports.TryWrite(new MixReport { Kind = ReportKind.Ended, Slot = i, Serial = playing[i].Serial })) return;
                endOwed[i] = false;
                endsOwed--;
            }
        }
        var buses = new MixReport
        {
            Kind = ReportKind.Buses, M0 = busMeter[0], M1 = busMeter[1], M2 = busMeter[2], M3 = busMeter[3],
            G0 = busGain[0], G1 = busGain[1], G2 = busGain[2], G3 = busGain[3],
        };
        if (!reports.TryWrite(buses)) return;
        for (int i = 0; i < playing.Length; i++)
        {
            ref var v = ref playing[i];
            if (!v.Active) continue;
            if (!reports.TryWrite(new MixReport { Kind = ReportKind.Progress, Slot = i, Serial = v.Serial, Position = v.Position, Level = v.Level })) return;
        }
    }

    private void End(int slot)
    {
        ref var v = ref playing[slot];
        v.Active = false;
        v.Data = [];
        if (!endOwed[slot])
        {
            endOwed[slot] = true;
            endsOwed++;
        }
    }

    private void RenderBlock(Span<float> output, int frames)
    {
        int length = frames * 2;
        for (int b = 0; b < BusCount; b++) Array.Clear(busBuffers[b], 0, length);

        for (int i = 0; i < playing.Length; i++)
            if (playing[i].Active) MixVoice(i, busBuffers[(int)playing[i].Bus], frames);

        renderMusic?.Render(busBuffers[(int)AudioBus.Music].AsSpan(0, length), frames, parameters);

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

            float target = targetMuted[b] ? 0f : targetVolume[b];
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

    private void MixVoice(int slot, float[] bus, int frames)
    {
        ref var v = ref playing[slot];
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
        if (ended) End(slot);
    }

    private Voice? Pick(SoundDefinition? of, VoiceSteal steal)
    {
        Voice? best = null;
        foreach (var v in voices)
        {
            if (v.Definition is null) continue;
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

    private enum CommandKind : byte { Start, Update, Stop, Clear, BusVolume, BusMute, Music, Global }

    /// <summary>One change the game sends; which fields count depends on the kind.</summary>
    private struct MixCommand
    {
        public CommandKind Kind;
        public bool Loop;
        public AudioBus Bus;
        public int Slot;
        public int LoopStart;
        public long Serial;
        public float A, B, C, D, E;
        public float[]? Data;
        public IMusicSource? Music;
        public string? Name;
    }

    private enum ReportKind : byte { Progress, Ended, Buses }

    private struct MixReport
    {
        public ReportKind Kind;
        public int Slot;
        public long Serial;
        public double Position;
        public float Level;
        public float M0, M1, M2, M3, G0, G1, G2, G3;
    }

    /// <summary>A voice as the renderer plays it.</summary>
    private struct RenderVoice
    {
        public bool Active;
        public bool Loop;
        public bool Fresh;
        public bool Stopping;
        public AudioBus Bus;
        public long Serial;
        public float[] Data;
        public int LoopStart;
        public double Position;
        public float Rate, Gain, GainLeft, GainRight, CurrentLeft, CurrentRight;
        public float Fade, FadeStep, Level, ClipRms;
    }

    /// <summary>The globals as the renderer last heard them: what the music reads.</summary>
    private sealed class RenderParameters : IParameterReader
    {
        private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);

        public void Set(string name, float value) => values[name] = value;

        public float GetGlobal(string name, float fallback = 0f) => values.TryGetValue(name, out float v) ? v : fallback;
    }
}
