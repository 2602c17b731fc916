namespace Tidelight.Game.Devtools;

/// <summary>
/// Handicaps that make the playthrough bot play more like a person: <see cref="ReactionDelay"/> seconds between what
/// the bot sees and its fingers acting on it (every press and release comes that much later), an aim error of up to
/// <see cref="AimErrorDegrees"/> either side of each target (drawn once per target), and <see cref="RowingHesitation"/>
/// seconds with both oars idle each time the rower changes its mind between turning and rowing ahead.
/// <see cref="Perfect"/> (all zero) is the bot as it plays <c>--autoplay</c>.
/// </summary>
public sealed record BotOptions(float ReactionDelay = 0f, float AimErrorDegrees = 0f, float RowingHesitation = 0f)
{
    public static readonly BotOptions Perfect = new();

    /// <summary>A first-time pair, roughly: 0.3 s to react, 6° of aim error, 0.25 s of hesitation at the oars.</summary>
    public static readonly BotOptions Handicapped = new(0.3f, 6f, 0.25f);
}
