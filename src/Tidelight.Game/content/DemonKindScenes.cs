using Tidelight.Engine.Core;

namespace Tidelight.Game.Content;

/// <summary>The wave test on the level files that bring one demon kind each: "Waves-Converter", "Waves-Lurker", "Waves-Tank".</summary>
public static class DemonKindScenes
{
    public const string ConverterName = "Waves-Converter";
    public const string LurkerName = "Waves-Lurker";
    public const string TankName = "Waves-Tank";

    public static readonly string[] Names = [ConverterName, LurkerName, TankName];

    /// <summary>Each scene plays the level file of its own name.</summary>
    public static void Register(SceneSystem scenes)
    {
        foreach (var name in Names)
        {
            string level = name;
            if (scenes.IndexOf(name) < 0) scenes.Register(name, _ => WavesScene.BuildParts(level));
        }
    }
}
