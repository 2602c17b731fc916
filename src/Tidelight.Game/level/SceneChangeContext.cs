using Tidelight.Engine.Core;

namespace Tidelight.Game.Level;

/// <summary>
/// The one place that changes scene. Every load replaces the current scene at the next frame; the call returns at
/// once, so code after it in the same handler still runs.
/// </summary>
public static class SceneChangeContext
{
    public const string PreloadScene = "GameStartLoadScene";
    public const string StartScreen = "StartScreen";
    public const string FloodLight = "FloodLight";
    public const string LevelSelect = "LevelSelect";
    public const string Tapestry = "Tapestry";
    public const string Credits = "Credits";
    public const string QATestLevel = "QATestLevel";
    public const string Hub = "Hub";

    public static void GoToStartScreen() => SceneManager.LoadScene(StartScreen);

    public static void GoToLevelSelect() => SceneManager.LoadScene(LevelSelect);

    /// <summary>The hub, where the players choose their roles before the map.</summary>
    public static void GoToHub() => SceneManager.LoadScene(Hub);

    public static void GoToTapestry() => SceneManager.LoadScene(Tapestry);

    /// <summary>
    /// Where a level's result screen goes on to: the map, but out of the tutorial (0-0) the hub first, so the pair that
    /// has just tried both roles chooses who takes which; the hub goes on to the map once both are taken.
    /// </summary>
    public static void GoOnAfterLevel()
    {
        var scenes = SceneManager.ActiveScene.World.Scenes;
        if (SceneManager.ActiveScene.Name == LevelUtilities.LevelSceneName(0, 0) && scenes.IndexOf(Hub) >= 0) GoToHub();
        else GoToLevelSelect();
    }

    public static void GoToFirstLevel() => GoToLevel(0, 0);

    /// <summary>Loads a level, behind the world's curtain (see <see cref="CoverLevelLoads"/>).</summary>
    public static void GoToLevel(int area, int level) => SceneManager.LoadSceneBehindCurtain(LevelUtilities.LevelSceneName(area, level));

    /// <summary>Loads the active scene again, by its position in the build list, behind the curtain as a level is.</summary>
    public static void RestartCurrentLevel() => SceneManager.LoadSceneBehindCurtain(SceneManager.ActiveScene.BuildIndex);

    /// <summary>How long the curtain takes to close before a level loads, and to open after.</summary>
    public const float CurtainSeconds = 0.3f;

    /// <summary>
    /// Levels load behind a short fade to the night's colour and back, so the frame that builds one and its first,
    /// heavier frames are not seen. The window does this for real-time play; runs stepped frame by frame (tests, gold
    /// pictures, recordings and their replays) load at the next frame as they always have.
    /// </summary>
    public static void CoverLevelLoads(GameWorld world)
    {
        world.Scenes.Curtain.Seconds = CurtainSeconds;
        world.Scenes.Curtain.Color = Content.Models.Night;
    }

    public static void GoToQAScene() => SceneManager.LoadScene(QATestLevel);

    public static void GoToCredits() => SceneManager.LoadScene(Credits);

    public static void GoToFloodLight() => SceneManager.LoadScene(FloodLight);

    public static void GoToPreloadScene() => SceneManager.LoadScene(PreloadScene);
}
