using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;

namespace Tidelight.Game.Content;

/// <summary>
/// A level's whole HUD on its control panel: the bar at the top, both players' panels with their key caps, the pause
/// and result screens, the subtitle boxes, the signs over the characters and the landing's ring.
/// </summary>
public static class LevelHudSet
{
    public static (LevelHud Hud, ResultOverlay Result) Build(ControlPanel.Panel panel, string level, int demons, int spirits, ScoreContext score,
        PlayerHealthContext health, PauseContext pause, GameObject boat, IEnumerable<Demon> demonTemplates)
    {
        var turned = panel.Buttons.GetComponent<UiElement>()!;
        var hud = LevelHud.Build(panel.CanvasRoot, level, demons, spirits, score, health);
        hud.GameObject.AddComponent<EdgeFlip>().turned = turned;
        var result = ResultOverlay.Build(panel.CanvasRoot, level, spirits, score, health, turned);
        hud.result = result;
        PauseMenu.Build(panel.CanvasRoot, pause, result, turned);
        var signs = Find.First<IconSpawner>() ?? WorldSigns.Spawner(boat);
        foreach (var error in signs.CheckIconIds(demonTemplates)) Log.Error(error);
        var watch = WorldSigns.Watch(boat, Find.ByName("Landing")?.Transform);
        PlayerPanels.Build(new PlayerPanels.Buttons(panel.Buttons, panel.LighthouseLeft, panel.LighthouseRight, panel.BoatLeft, panel.BoatRight), level, score,
            health, watch, result);
        InGameDialogue.Build(panel.CanvasRoot, buttons: turned);
        return (hud, result);
    }
}
