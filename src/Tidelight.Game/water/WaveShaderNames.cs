namespace Tidelight.Game.Water;

/// <summary>
/// The global shader values the sea is drawn from: the per-wave arrays of each kind of wave and the wave clock.
/// <see cref="WaterGenerator"/> writes them and the renderer's water shader reads them, by these names only.
/// </summary>
public static class WaveShaderNames
{
    public const string RadialAmplitude = "_RadialAmplitude";
    public const string RadialFrequency = "_RadialFrequency";
    public const string RadialSteepness = "_RadialSteepness";
    public const string RadialSpeed = "_RadialSpeed";
    public const string RadialPoint = "_RadialPoint";
    public const string LinearAmplitude = "_LinearAmplitude";
    public const string LinearFrequency = "_LinearFrequency";
    public const string LinearSteepness = "_LinearSteepness";
    public const string LinearSpeed = "_LinearSpeed";
    public const string LinearDirection = "_LinearDirection";
    public const string Phase = "_Phase";

    /// <summary>The radial waves' float arrays, in the order amplitude, frequency, steepness, speed.</summary>
    public static IReadOnlyList<string> RadialFloats { get; } = [RadialAmplitude, RadialFrequency, RadialSteepness, RadialSpeed];

    /// <summary>The linear waves' float arrays, in the same order.</summary>
    public static IReadOnlyList<string> LinearFloats { get; } = [LinearAmplitude, LinearFrequency, LinearSteepness, LinearSpeed];
}
