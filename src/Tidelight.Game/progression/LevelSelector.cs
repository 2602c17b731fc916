using System.Globalization;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>
/// A level's button on the map: shown once the level is won or is the next to play, with its best rescued spirits
/// and burnt demons against the level's totals.
/// </summary>
public sealed class LevelSelector : Component
{
    public int area;
    public int level;
    public bool unlocked;
    public ProgressButton? btn;
    public LevelData? levelData;
    public int demonsKilled;
    public int spiritsSaved;
    public UiText? spiritsSavedField;
    public UiText? demonsKilledField;
    public LevelSelectCamera? mainCam;

    /// <summary>The button's place on the map, in the map's units: where the path runs through it.</summary>
    public Vector2 MapPosition => GetComponent<UiElement>()?.AnchoredPosition ?? Vector2.Zero;

    public string SceneName => LevelUtilities.LevelSceneName(area, level);

    protected override void OnCreate()
    {
        btn = GetComponent<ProgressButton>();
        mainCam = Find.First<LevelSelectCamera>();
        btn?.OnClick.AddListener(Click);
        // A tapped button takes the input focus too, so the keys go on from the level the players pointed at.
        btn?.OnClick.AddListener(TakeFocus);
        unlocked = SaveLoadContext.LoadLevelProgress(area, level) == 1;
        levelData = Resources.Load<LevelData>(LevelData.ResourceName(area, level));
        if (levelData is not null)
        {
            spiritsSaved = SaveLoadContext.LoadLevelSpiritsRescued(area, level);
            demonsKilled = SaveLoadContext.LoadLevelDemonsKilled(area, level);
            if (spiritsSavedField is not null) spiritsSavedField.Text = Best(spiritsSaved, levelData.totalSpirits);
            if (demonsKilledField is not null) demonsKilledField.Text = Best(demonsKilled, levelData.totalDemons);
        }
        else
        {
            Log.Warning("No leveldata found for area " + area.ToString(CultureInfo.InvariantCulture) + " level " + level.ToString(CultureInfo.InvariantCulture), this);
        }
    }

    protected override void OnFirstFrame()
    {
        if (!unlocked) GameObject.SetActive(false);
    }

    /// <summary>Shows the button when its level's scene is in the game; true when it did.</summary>
    public bool Unlock()
    {
        if (LevelSelectCamera.scenesInBuild.Contains(SceneName))
        {
            unlocked = true;
            GameObject.SetActive(true);
            return true;
        }
        Log.Warning("No level in build settings for " + area.ToString(CultureInfo.InvariantCulture) + " " + level.ToString(CultureInfo.InvariantCulture), this);
        return false;
    }

    /// <summary>Makes this level the one the start button loads.</summary>
    public void Click()
    {
        if (mainCam is not null)
        {
            mainCam.currentSelectedLevel = this;
            if (mainCam.startGameButton?.btn is { } start) start.interactable = true;
        }
        EventBus.TriggerEvent(this, new UIEvent.LevelSelectChooseLevelEvent(area, level));
    }

    private void TakeFocus() => mainCam?.Focus(this);

    private static string Best(int best, int total) => best.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
}
