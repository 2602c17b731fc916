using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Level;

namespace Tidelight.Game.Devtools;

/// <summary>
/// The developer's actions: god mode, the path display, wiping the saved data, marking every level won and the jump to
/// the QA level. Bound to the developer overlay's buttons and keys; each does nothing (and logs why) in a release run.
/// </summary>
public sealed class DevBuildTools : Component
{
    public const string ResetWarning = "All preferences were removed";

    /// <summary>Set when the load-game button of a menu should turn usable once every level is won.</summary>
    public Action? loadGameButton;

    public void ToggleGodMode()
    {
        if (!DevelopmentBuild.Allows(World, "God mode")) return;
        var switches = DevBuildOnlyObjects.Of(World);
        switches.godMode = !switches.godMode;
        Log.Info($"God mode is {(switches.godMode ? "on" : "off")}");
    }

    public void ToggleShowPaths()
    {
        if (!DevelopmentBuild.Allows(World, "Showing paths")) return;
        var switches = DevBuildOnlyObjects.Of(World);
        switches.showPaths = !switches.showPaths;
    }

    public void ResetAllPreferences()
    {
        if (!DevelopmentBuild.Allows(World, "Resetting all preferences")) return;
        Prefs.DeleteAll();
        Prefs.Save();
        Log.Warning(ResetWarning);
    }

    public void GoToQALevel()
    {
        if (!DevelopmentBuild.Allows(World, "The QA level")) return;
        SceneChangeContext.GoToQAScene();
    }

    public void UnlockAllLevels()
    {
        if (!DevelopmentBuild.Allows(World, "Unlocking all levels")) return;
        MarkEveryLevelWon(World.Scenes);
        loadGameButton?.Invoke();
    }

    /// <summary>
    /// Marks every level of the build list won, best scores kept (a score of 0 never lowers a best); a scene whose
    /// name is not a level's is logged by name and passed over.
    /// </summary>
    public static void MarkEveryLevelWon(SceneSystem scenes)
    {
        if (scenes.SceneCount <= 1) return;
        for (int p = 1; p < scenes.SceneCount; p++)
        {
            string name = LevelUtilities.BareSceneName(scenes.GetPath(p));
            string[] pieces = name.Split('-');
            if (pieces.Length >= 2 && pieces.All(piece => LevelUtilities.TryParsePiece(piece, out _)))
            {
                LevelUtilities.TryParsePiece(pieces[0], out int area);
                LevelUtilities.TryParsePiece(pieces[1], out int level);
                Log.Info("Area: " + area + " Level: " + level);
                SaveLoadContext.SaveLevelProgress(area, level, 0, 0, won: true);
            }
            else
            {
                Log.Info(name);
            }
        }
    }
}
