using Tidelight.Engine.Core;

namespace Tidelight.Engine.Audio;

/// <summary>
/// One playing sound, as the game sees it. Voices are pooled; a free one has no <see cref="Definition"/>. The game's
/// thread owns these: the mixer hears of every change through its command ring and tells back how far each voice has
/// played, how loud it is and when it ended.
/// </summary>
public sealed class Voice
{
    internal readonly AudioMixer Mixer;
    internal readonly int Slot;
    internal SoundDefinition? Definition;
    internal bool Loop;
    internal double Position;
    internal float BaseRate = 1f;
    internal float Rate = 1f;
    internal float BaseGain = 1f;
    internal float Gain = 1f;
    internal float Pan;
    internal float GainLeft, GainRight;
    internal bool Stopping;
    internal long Serial;
    internal GameObject? Owner;
    internal bool HasOwner;
    internal float Level;
    internal float ClipRms;

    // What the mixer was last told of the rate and gains, so an unchanged voice sends nothing.
    internal float SentRate, SentLeft, SentRight;

    internal Voice(AudioMixer mixer, int slot)
    {
        Mixer = mixer;
        Slot = slot;
    }

    public bool IsPlaying
    {
        get
        {
            Mixer.Receive();
            return Definition is not null;
        }
    }

    public string? EventName => Definition?.Name;

    public GameObject? Object => Owner;

    /// <summary>Seconds played so far (of the clip's own time), as of the mixer's last block.</summary>
    public float Seconds
    {
        get
        {
            Mixer.Receive();
            return (float)(Position / AudioFormat.SampleRate);
        }
    }

    public bool IsStopping => Stopping;

    internal void Free()
    {
        Definition = null;
        Owner = null;
        HasOwner = false;
        Stopping = false;
    }

    /// <summary>Fades the voice out over its definition's fade time.</summary>
    internal void BeginStop() => Mixer.BeginStop(this);

    /// <summary>Sets the equal-power pan gains for a pan in [-1, 1].</summary>
    internal void UpdatePan()
    {
        float p = Math.Clamp(Pan, -1f, 1f);
        float angle = (p + 1f) * MathF.PI * 0.25f;
        GainLeft = MathF.Cos(angle) * Gain;
        GainRight = MathF.Sin(angle) * Gain;
    }
}
