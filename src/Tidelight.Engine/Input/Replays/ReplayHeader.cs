namespace Tidelight.Engine.Input.Replays;

/// <summary>
/// What a replay needs besides its input: the build that recorded it, the seed of the world's random numbers, the
/// scene it starts in, the fixed step of its clock and the settings that matter to play (as preferences entries).
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The version of the replay format; a file of another format is refused.</summary>
    public const int FormatVersion = 1;

    public required string Build { get; init; }

    public required int Seed { get; init; }

    public required string Scene { get; init; }

    /// <summary>Seconds of game time per frame.</summary>
    public required float Step { get; init; }

    /// <summary>Free-form options of the run that change play (the bot's roles, say), as name → value.</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();

    /// <summary>The preferences at the start: key → (kind, value as written).</summary>
    public IReadOnlyList<(string Key, string Kind, string Value)> Preferences { get; init; } = [];

    /// <summary>The frame of the run the recording starts at (0 for a whole run; later for the last minutes kept in memory).</summary>
    public long FirstFrame { get; init; }
}
