using Tidelight.Engine.Core;
using Tidelight.Game.Level;
using Tidelight.Game.Sound;

namespace Tidelight.Game.Content;

/// <summary>The game's build list of scenes.</summary>
public static class GameScenes
{
    /// <summary>The scene the desktop program opens when none is asked for: a run begins in the preload scene.</summary>
    public const string Default = SceneChangeContext.PreloadScene;

    /// <summary>
    /// Adds every scene of the game to <paramref name="scenes"/>, in build order, each with the sound relays: the
    /// preload scene first (position 0, which the level scans skip), the screens between levels, the levels, then
    /// the practice and test scenes. The levels are those of <paramref name="levels"/>, the shipped ones unless a
    /// test gives others; the level select of this world lists the same.
    /// </summary>
    public static void Register(SceneSystem scenes, LevelCatalogue? levels = null)
    {
        levels ??= LevelCatalogue.Shipped;
        LevelCatalogue.Attach(scenes.World, levels);
        StandInScenes.Register(scenes);
        Add(scenes, HubScene.Name, HubScene.Build);
        LevelScene.Register(scenes, levels);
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
        DemonLineupScene.Register(scenes);
    }

    /// <summary>Adds a scene to the build list once, with the sound relays.</summary>
    internal static void Add(SceneSystem scenes, string name, Action<Scene> build)
    {
        if (scenes.IndexOf(name) < 0) scenes.Register(name, SceneSounds.With(WithDeveloperTools(build)));
    }

    // Every scene carries the developer's tools; outside a development build they switch themselves off at once.
    private static Action<Scene> WithDeveloperTools(Action<Scene> build) => scene =>
    {
        build(scene);
        Devtools.DevBuildGameSceneUI.Build();
    };
}
