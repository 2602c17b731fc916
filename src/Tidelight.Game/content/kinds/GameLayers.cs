namespace Tidelight.Game.Content;

/// <summary>The physics layers the scenes share.</summary>
public static class GameLayers
{
    /// <summary>Rocks and other obstacles: they cast shadows in the drawn beam and block its hits.</summary>
    public const int Rock = 8;

    /// <summary>What the beam can hurt: training targets, and later demons, spirits and the boat.</summary>
    public const int Target = 9;
}
