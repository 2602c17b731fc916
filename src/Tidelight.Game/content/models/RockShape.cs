namespace Tidelight.Game.Content;

/// <summary>The shapes a rock can take.</summary>
public enum RockShape
{
    /// <summary>One rounded, knobbly stone.</summary>
    Boulder,
    /// <summary>A tall sea stack, narrowing upwards.</summary>
    Stack,
    /// <summary>A low, wide, tilted shelf.</summary>
    Slab,
    /// <summary>A few stones huddled together.</summary>
    Cluster,
}
