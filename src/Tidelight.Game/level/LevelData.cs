namespace Tidelight.Game.Level;

/// <summary>A level's totals, loaded by "LevelData/" + area + "-" + level: what the map, the HUD and the result show as "of".</summary>
public sealed class LevelData
{
    public const string ResourcePrefix = "LevelData/";

    public int totalDemons;
    public int totalSpirits;

    /// <summary>The resource name of the level's data.</summary>
    public static string ResourceName(int area, int level) => ResourcePrefix + LevelUtilities.LevelSceneName(area, level);
}
