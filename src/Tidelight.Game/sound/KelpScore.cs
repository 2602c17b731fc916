using Tidelight.Engine.Audio;

namespace Tidelight.Game.Sound;

/// <summary>
/// The score, played live in code on the music bus. "LevelPace" picks the theme (none, lazy, tight, three suspense
/// levels, a boss theme per demon kind); a change waits for the next bar. The lower "Life_Count_LH" or
/// "Life_Count_Boat" fall (against the highest value seen), the higher the tension: faster, a heartbeat, a
/// trembling high string. Before any wave has set a pace (the range, the showcase) the lazy theme plays. Each area
/// plays the themes in its own mix ("Area_Transpose", "Area_Tempo", "Area_Pad", "Area_Lead", "Area_Drums", set by
/// the level from its area's file), taken on at a bar line like a change of theme. Renders without allocating.
/// </summary>
public sealed class KelpScore : IMusicSource
{
    private const float Rate = AudioFormat.SampleRate;
    private const int Steps = 16;

    /// <summary>One theme: tempo, key, chords per bar, and which layers play on which of the 16 steps.</summary>
    private sealed record Theme(float Bpm, int Root, int[] Chords, bool Minor, string Bass, string Lead, string Kick, string Hat,
        float Pad, float BassGain, float LeadGain, float Drums, Wave LeadWave = Wave.Triangle);

    // Patterns: a digit is a scale degree (1-8), '.' a rest. Kick and hat: 'x' a hit.
    private static readonly Theme[] Themes =
    [
        new(70, 50, [0], true, "................", "................", "................", "................", 0, 0, 0, 0),
        // ThemeLazy: a slow rocking bass under a pad and a sparse bell tune.
        new(78, 50, [0, 5, 3, 4], false, "1.......5.......", "5...3.....2.1...", "x.......x.......", "................", 0.7f, 0.6f, 0.35f, 0.3f, Wave.Sine),
        // ThemeTight: driving eighths.
        new(112, 50, [0, 5, 3, 4], false, "1.1.1.1.5.5.5.5.", "5.4.3.5.6.5.3...", "x...x...x...x...", "..x...x...x...x.", 0.5f, 0.8f, 0.45f, 0.6f),
        // SuspenseA-C: a drone and a pulse that thicken.
        new(88, 45, [0, 0, 1, 0], true, "1...............", "................", "x...............", "................", 0.8f, 0.5f, 0f, 0.4f),
        new(100, 45, [0, 1, 0, 6], true, "1...1...1...1...", "......5.......4.", "x.......x.......", "....x.......x...", 0.7f, 0.65f, 0.25f, 0.5f),
        new(118, 45, [0, 1, 0, 6], true, "1.1.1.1.1.1.1.1.", "5.6.5.4.5.6.7.5.", "x...x...x...x...", "x.x.x.x.x.x.x.x.", 0.6f, 0.8f, 0.35f, 0.6f, Wave.Saw),
        // Bosses: charger (fast, stabbing), tanker (slow, heavy), converter (eerie arpeggio), lurker (sparse), walker (march).
        new(140, 47, [0, 1, 0, 5], true, "1.11.1.11.1.1.11", "8.7.8.5.8.7.5.6.", "x..x..x.x..x..x.", "..x...x...x...x.", 0.4f, 0.9f, 0.5f, 0.8f, Wave.Square),
        new(72, 38, [0, 5, 6, 0], true, "1.......1...5...", "1...........3...", "x.......x.x.....", "....x.......x...", 0.6f, 1f, 0.4f, 0.9f, Wave.Saw),
        new(104, 52, [0, 6, 5, 1], true, "1...5...1...5...", "1358135813581358", "x.......x.......", "..x...x...x...x.", 0.6f, 0.6f, 0.4f, 0.4f, Wave.Sine),
        new(92, 43, [0, 1, 0, 1], true, "1...........1...", "........7.......", "x.........x.....", "......x.........", 0.8f, 0.6f, 0.3f, 0.5f, Wave.Sine),
        new(120, 48, [0, 3, 4, 0], true, "1...1...5...5...", "1.3.5.3.4.3.2...", "x...x...x...x...", "..xx..xx..xx..xx", 0.5f, 0.8f, 0.45f, 0.7f, Wave.Square),
    ];

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11, 12];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10, 12];

    // A small pool of plucked notes for bass and lead.
    private const int NoteCount = 12;
    private readonly float[] noteFreq = new float[NoteCount];
    private readonly double[] notePhase = new double[NoteCount];
    private readonly float[] noteAmp = new float[NoteCount];
    private readonly float[] noteDecay = new float[NoteCount];
    private readonly float[] notePan = new float[NoteCount];
    private readonly Wave[] noteWave = new Wave[NoteCount];
    private int nextNote;

    private readonly double[] padPhase = new double[4];
    private readonly float[] padFreq = new float[4];
    private readonly float[] padTarget = new float[4];

    private int theme;
    private int step = -1;
    private int bar;
    private double samplesIntoStep;
    private float kickEnv, kickPhase, hatEnv, beatEnv;
    private float themeGain;
    private float padGain, bassGain, leadGain, drumGain;
    private uint noise = 22222;
    private float tremoloPhase;
    private float highestLighthouse, highestBoat;
    private int transpose;
    private float tempoScale = 1f, padMix = 1f, leadMix = 1f, drumMix = 1f;

    /// <summary>0 (both at full health) to 1 (one of them nearly gone).</summary>
    public float Tension { get; private set; }

    /// <summary>The theme now playing (the value of "LevelPace" it took on at a bar line).</summary>
    public int CurrentTheme => theme;

    public void Render(Span<float> stereo, int frames, IParameterReader parameters)
    {
        UpdateTension(parameters);
        var t = Themes[theme];
        float tempo = t.Bpm * tempoScale * (1f + 0.15f * Tension);
        double stepLength = Rate * 60.0 / tempo / 4.0;

        for (int f = 0; f < frames; f++)
        {
            if (step < 0 || samplesIntoStep >= stepLength)
            {
                samplesIntoStep = step < 0 ? 0 : samplesIntoStep - stepLength;
                step = (step + 1) % Steps;
                if (step == 0)
                {
                    bar++;
                    // Changes of theme wait for the bar line.
                    int wanted = Math.Clamp((int)MathF.Round(parameters.GetGlobal("LevelPace", 1f)), 0, Themes.Length - 1);
                    ReadAreaMix(parameters);
                    theme = wanted;
                    t = Themes[theme];
                    tempo = t.Bpm * tempoScale * (1f + 0.15f * Tension);
                    stepLength = Rate * 60.0 / tempo / 4.0;
                }
                Trigger(t);
            }
            samplesIntoStep++;

            // Layer gains glide so a new theme or a silence comes in without a jump.
            themeGain += ((theme == 0 ? 0f : 1f) - themeGain) * 0.00005f;
            padGain += (t.Pad * padMix - padGain) * 0.0001f;
            bassGain += (t.BassGain - bassGain) * 0.0001f;
            leadGain += (t.LeadGain * leadMix - leadGain) * 0.0001f;
            drumGain += (t.Drums * drumMix - drumGain) * 0.0001f;

            float left = 0f, right = 0f;

            // Pad: four slow sines on the chord, gliding when it changes.
            float pad = 0f;
            for (int i = 0; i < padFreq.Length; i++)
            {
                padFreq[i] += (padTarget[i] - padFreq[i]) * 0.0005f;
                padPhase[i] += padFreq[i] * (1f + 0.002f * i) / Rate;
                if (padPhase[i] >= 1.0) padPhase[i] -= 1.0;
                pad += Sine((float)padPhase[i]);
            }
            pad *= 0.05f * padGain;
            left += pad;
            right += pad;

            for (int i = 0; i < NoteCount; i++)
            {
                if (noteAmp[i] < 1e-4f) continue;
                notePhase[i] += noteFreq[i] / Rate;
                if (notePhase[i] >= 1.0) notePhase[i] -= 1.0;
                float s = Osc(noteWave[i], (float)notePhase[i]) * noteAmp[i];
                noteAmp[i] *= noteDecay[i];
                left += s * (1f - notePan[i]) * 0.5f;
                right += s * (1f + notePan[i]) * 0.5f;
            }

            // Kick: a falling sine; hat: short bright noise.
            if (kickEnv > 1e-4f)
            {
                kickPhase += (45f + 90f * kickEnv * kickEnv) / Rate;
                if (kickPhase >= 1f) kickPhase -= 1f;
                float k = Sine(kickPhase) * kickEnv * 0.35f * drumGain;
                kickEnv *= 0.9993f;
                left += k;
                right += k;
            }
            if (hatEnv > 1e-4f)
            {
                noise = noise * 1664525u + 1013904223u;
                float h = ((noise >> 9) / 4194304f - 1f) * hatEnv * 0.05f * drumGain;
                hatEnv *= 0.996f;
                left += h * 0.7f;
                right += h;
            }

            // Tension: a heartbeat and a trembling high string.
            if (Tension > 0.01f)
            {
                if (beatEnv > 1e-4f)
                {
                    float b = Sine(50f * (float)(samplesIntoStep / Rate)) * beatEnv * 0.3f * Tension;
                    beatEnv *= 0.9994f;
                    left += b;
                    right += b;
                }
                tremoloPhase += 7f / Rate;
                if (tremoloPhase >= 1f) tremoloPhase -= 1f;
                float trem = 0.5f + 0.5f * Sine(tremoloPhase);
                float high = Sine((float)padPhase[0] * 4f) * 0.03f * Tension * trem;
                left += high;
                right += high * 0.8f;
            }

            stereo[f * 2] += left * themeGain;
            stereo[f * 2 + 1] += right * themeGain;
        }
    }

    private void Trigger(Theme t)
    {
        int[] scale = t.Minor ? MinorScale : MajorScale;
        int chord = t.Chords[bar % t.Chords.Length];
        int chordRoot = t.Root + transpose + scale[chord % 7] + (chord >= 7 ? 12 : 0);
        if (step == 0)
        {
            padTarget[0] = Midi(chordRoot);
            padTarget[1] = Midi(chordRoot + (t.Minor ? 3 : 4));
            padTarget[2] = Midi(chordRoot + 7);
            padTarget[3] = Midi(chordRoot + 12);
            for (int i = 0; i < padFreq.Length; i++)
                if (padFreq[i] <= 0f) padFreq[i] = padTarget[i];
        }
        char b = t.Bass[step % t.Bass.Length];
        if (b is >= '1' and <= '8') Pluck(Midi(chordRoot - 12 + scale[b - '1']), 0.5f * bassGain + 0.001f, 0.9997f, Wave.Triangle, -0.1f);
        char l = t.Lead[step % t.Lead.Length];
        if (l is >= '1' and <= '8') Pluck(Midi(t.Root + transpose + 12 + scale[l - '1']), 0.25f * leadGain + 0.001f, 0.99985f, t.LeadWave, 0.3f);
        if (t.Kick[step] == 'x') kickEnv = 1f;
        if (t.Hat[step] == 'x') hatEnv = 1f;
        // The heartbeat: two thumps at the start of each half bar.
        if (step % 8 == 0 || step % 8 == 1) beatEnv = 1f;
    }

    private void Pluck(float freq, float amp, float decay, Wave wave, float pan)
    {
        int i = nextNote;
        nextNote = (nextNote + 1) % NoteCount;
        noteFreq[i] = freq;
        notePhase[i] = 0;
        noteAmp[i] = amp;
        noteDecay[i] = decay;
        noteWave[i] = wave;
        notePan[i] = pan;
    }

    /// <summary>The area's mix: key, tempo and the layers' gains, each kept within what still sounds like the theme.</summary>
    private void ReadAreaMix(IParameterReader parameters)
    {
        transpose = Math.Clamp((int)MathF.Round(parameters.GetGlobal("Area_Transpose", 0f)), -12, 12);
        tempoScale = Math.Clamp(parameters.GetGlobal("Area_Tempo", 1f), 0.5f, 2f);
        padMix = Math.Clamp(parameters.GetGlobal("Area_Pad", 1f), 0f, 2f);
        leadMix = Math.Clamp(parameters.GetGlobal("Area_Lead", 1f), 0f, 2f);
        drumMix = Math.Clamp(parameters.GetGlobal("Area_Drums", 1f), 0f, 2f);
    }

    private void UpdateTension(IParameterReader parameters)
    {
        float lh = parameters.GetGlobal("Life_Count_LH", -1f);
        float boat = parameters.GetGlobal("Life_Count_Boat", -1f);
        highestLighthouse = Math.Max(highestLighthouse, lh);
        highestBoat = Math.Max(highestBoat, boat);
        float tension = 0f;
        if (lh >= 0f && highestLighthouse > 0f) tension = Math.Max(tension, 1f - lh / highestLighthouse);
        if (boat >= 0f && highestBoat > 0f) tension = Math.Max(tension, 1f - boat / highestBoat);
        Tension = Math.Clamp(tension, 0f, 1f);
    }

    private static float Sine(float phase) => SoundSketch.Sine(phase);

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Osc(Wave wave, float phase) => wave switch
    {
        Wave.Sine => Sine(phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Saw => (2f * phase - 1f) * 0.6f,
        _ => (phase < 0.5f ? 1f : -1f) * 0.45f,
    };
}
