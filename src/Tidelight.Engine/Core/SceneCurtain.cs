namespace Tidelight.Engine.Core;

/// <summary>
/// The cover a load can happen behind: it closes over the picture in <see cref="Seconds"/>, the scene is changed while
/// it is shut (the old scene's last picture and the new scene's first are both wholly covered, so no half-built frame
/// shows), and it opens again in as long. It moves with the frames' real length, at most a thirtieth of a second a
/// frame, so the long frame a load makes does not skip it. With <see cref="Seconds"/> at 0 (a world's default) loads
/// behind it happen at the next frame like any other.
/// </summary>
public sealed class SceneCurtain
{
    private const float LongestStep = 1f / 30f;

    internal enum Motion { Open, Closing, Shut, Opening }

    private float seconds;

    /// <summary>How long it takes to close, and to open again; 0 switches it off.</summary>
    public float Seconds
    {
        get => seconds;
        set => seconds = float.IsFinite(value) ? Math.Clamp(value, 0f, 5f) : 0f;
    }

    /// <summary>The colour it covers the picture with.</summary>
    public Rgba Color { get; set; } = new(0f, 0f, 0f);

    /// <summary>How far it is closed, 0 (open) to 1 (shut), in time.</summary>
    public float Amount { get; private set; }

    /// <summary>How much of the picture it hides, eased in and out of <see cref="Amount"/>: 0 draws nothing, 1 covers all.</summary>
    public float Cover => Amount * Amount * (3f - 2f * Amount);

    /// <summary>True while it is closing, shut or opening.</summary>
    public bool IsMoving => State != Motion.Open;

    internal Motion State { get; private set; }

    internal void Close() => State = Amount >= 1f ? Motion.Shut : Motion.Closing;

    /// <summary>The scene changed behind it: it opens from the next frame on, the new scene's first frame still covered.</summary>
    internal void Changed()
    {
        Amount = 1f;
        State = Motion.Opening;
    }

    /// <summary>A load made without it while it was moving: it opens from wherever it was.</summary>
    internal void Abandon()
    {
        if (State != Motion.Open) State = Motion.Opening;
    }

    /// <summary>Moves it on by a frame of <paramref name="delta"/> seconds.</summary>
    internal void Advance(float delta)
    {
        // Switched off while moving, it finishes at once.
        float step = seconds > 0f ? Math.Clamp(float.IsFinite(delta) ? delta : 0f, 0f, LongestStep) / seconds : 1f;
        if (State == Motion.Closing)
        {
            // Within a rounding of shut is shut: eighteen sixtieths make 0.3 s, whatever the float sum says.
            Amount = Amount + step >= 1f - 1e-4f ? 1f : Amount + step;
            if (Amount >= 1f) State = Motion.Shut;
        }
        else if (State == Motion.Opening)
        {
            Amount = Amount - step <= 1e-4f ? 0f : Amount - step;
            if (Amount <= 0f) State = Motion.Open;
        }
    }
}
