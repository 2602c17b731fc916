using Tidelight.Engine.Core;
using Tidelight.Game.Sound;

namespace Tidelight.Game.Content;

/// <summary>The game's build list of scenes.</summary>
public static class GameScenes
{
    /// <summary>The scene the desktop program opens when none is asked for.</summary>
    public const string Default = HarbourScene.Name;

    /// <summary>Adds every scene of the game to <paramref name="scenes"/>, in build order; each one gets the sound relays.</summary>
    public static void Register(SceneSystem scenes)
    {
        Add(scenes, HarbourScene.Name, HarbourScene.Build);
        Add(scenes, HarbourScene.BusyName, HarbourScene.BuildBusy);
        Add(scenes, PlaygroundScene.Name, PlaygroundScene.Build);
        Add(scenes, ShowcaseScene.Name, ShowcaseScene.Build);
        Add(scenes, ShowcaseScene.CrowdName, ShowcaseScene.BuildCrowd);
        Add(scenes, BeamRangeScene.Name, BeamRangeScene.Build);
        Add(scenes, SoundCheckScene.Name, SoundCheckScene.Build);
        Add(scenes, WavesScene.Name, WavesScene.Build);
        Add(scenes, WavesScene.BusyName, WavesScene.BuildBusy);
        DemonKindScenes.Register(scenes);
    }

    private static void Add(SceneSystem scenes, string name, Action<Scene> build)
    {
        if (scenes.IndexOf(name) < 0) scenes.Register(name, SceneSounds.With(build));
    }
}
