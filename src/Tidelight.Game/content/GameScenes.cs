using Tidelight.Engine.Core;
using Tidelight.Game.Level;

namespace Tidelight.Game.Content;

/// <summary>The game's build list of scenes.</summary>
public static class GameScenes
{
    /// <summary>The scene the desktop program opens when none is asked for: a run begins in the preload scene.</summary>
    public const string Default = SceneChangeContext.PreloadScene;

    /// <summary>
    /// Adds every scene of the game to <paramref name="scenes"/>, in build order: the preload scene first (position 0,
    /// which the level scans skip), the screens between levels, the levels, then the practice and test scenes.
    /// </summary>
    public static void Register(SceneSystem scenes)
    {
        StandInScenes.Register(scenes);
        LevelScene.Register(scenes);
        if (scenes.IndexOf(HarbourScene.Name) < 0) scenes.Register(HarbourScene.Name, HarbourScene.Build);
        if (scenes.IndexOf(HarbourScene.BusyName) < 0) scenes.Register(HarbourScene.BusyName, HarbourScene.BuildBusy);
        if (scenes.IndexOf(PlaygroundScene.Name) < 0) scenes.Register(PlaygroundScene.Name, PlaygroundScene.Build);
        if (scenes.IndexOf(ShowcaseScene.Name) < 0) scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        if (scenes.IndexOf(ShowcaseScene.CrowdName) < 0) scenes.Register(ShowcaseScene.CrowdName, ShowcaseScene.BuildCrowd);
        if (scenes.IndexOf(BeamRangeScene.Name) < 0) scenes.Register(BeamRangeScene.Name, BeamRangeScene.Build);
        if (scenes.IndexOf(WavesScene.Name) < 0) scenes.Register(WavesScene.Name, WavesScene.Build);
        if (scenes.IndexOf(WavesScene.BusyName) < 0) scenes.Register(WavesScene.BusyName, WavesScene.BuildBusy);
    }
}
