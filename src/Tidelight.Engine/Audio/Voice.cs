using Tidelight.Engine.Core;

namespace Tidelight.Engine.Audio;

/// <summary>One playing sound in the mixer. Voices are pooled; a free one has no <see cref="Definition"/>.</summary>
public sealed class Voice
{
    internal SoundDefinition? Definition;
    internal float[] Data = [];
    internal int LoopStart;
    internal bool Loop;
    internal double Position;
    internal float BaseRate = 1f;
    internal float Rate = 1f;
    internal float BaseGain = 1f;
    internal float Gain = 1f;
    internal float Pan;
    internal float GainLeft, GainRight;
    internal float CurrentLeft, CurrentRight;
    internal bool Fresh;
    internal bool Stopping;
    internal float Fade = 1f;
    internal float FadeStep;
    internal long Serial;
    internal GameObject? Owner;
    internal bool HasOwner;
    internal float Level;
    internal float ClipRms;

    public bool IsPlaying => Definition is not null;

    public string? EventName => Definition?.Name;

    public GameObject? Object => Owner;

    /// <summary>Seconds played so far (of the clip's own time).</summary>
    public float Seconds => (float)(Position / AudioFormat.SampleRate);

    public bool IsStopping => Stopping;

    internal void Free()
    {
        Definition = null;
        Data = [];
        Owner = null;
        HasOwner = false;
        Stopping = false;
    }

    internal void BeginStop()
    {
        if (Stopping || Definition is null) return;
        Stopping = true;
        float seconds = Math.Max(0.002f, Definition.FadeOut);
        FadeStep = 1f / (seconds * AudioFormat.SampleRate);
    }

    /// <summary>Sets the equal-power pan gains for a pan in [-1, 1].</summary>
    internal void UpdatePan()
    {
        float p = Math.Clamp(Pan, -1f, 1f);
        float angle = (p + 1f) * MathF.PI * 0.25f;
        GainLeft = MathF.Cos(angle) * Gain;
        GainRight = MathF.Sin(angle) * Gain;
    }
}
