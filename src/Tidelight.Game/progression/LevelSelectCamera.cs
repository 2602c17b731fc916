using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>
/// The map's controller: it adds up the rescued spirits of every level, draws the path through the won levels, finds
/// the next level to play, selects it and grows the path's newest stretch out to it.
/// </summary>
public sealed class LevelSelectCamera : Component
{
    public const string WonGameLine = "You won the game! Good job!";

    /// <summary>Bare names of the build list's scenes from position 1 on; filled on the first visit of the map in a run.</summary>
#pragma warning disable RS0030 // a static front end for game code reaches the current world
    public static List<string> scenesInBuild => BuildSceneNames.Of(GameWorld.Current).names;
#pragma warning restore RS0030

    public LevelSelector? currentSelectedLevel;
    public StartGameButton? startGameButton;

    /// <summary>The template every path is copied from; copies go under <see cref="pathParent"/> (the template's parent when not set).</summary>
    public GameObject? levelPath;

    public Transform? pathParent;
    public UiText? spiritsSaved;
    public float drawPathTime = 3f;
    public List<MapArea> mapAreas = [];

    /// <summary>The paths drawn on the first frame, one per area, then the growing stretch (if any).</summary>
    public readonly List<PathLine> paths = [];

    /// <summary>The stretch that grows out to the next level, or null when none grows.</summary>
    public PathLine? growingPath;

    /// <summary>True once every level of the last area is won.</summary>
    public bool allWon;

    /// <summary>Shown when every level is won; hidden otherwise.</summary>
    public GameObject? wonGameNotice;

    /// <summary>Shown when the next level has no scene in the game, so there is nothing new to start.</summary>
    public GameObject? noLevelNotice;

    private readonly List<Vector2> scratch = [];

    /// <summary>Fills <see cref="scenesInBuild"/> from the build list, the scene at position 0 left out.</summary>
    public static void FindAllScenes()
    {
        var names = scenesInBuild;
        names.Clear();
        for (int p = 1; p < SceneManager.SceneCountInBuildSettings; p++)
        {
            string path = SceneManager.GetScenePathByBuildIndex(p);
            int slash = path.LastIndexOf('/');
            int dot = path.LastIndexOf('.');
            int from = slash + 1, to = dot > slash ? dot : path.Length;
            names.Add(path[from..to]);
        }
    }

    protected override void OnCreate()
    {
        if (scenesInBuild.Count == 0) FindAllScenes();
        mapAreas = Find.All<MapArea>();
        mapAreas.Sort((a, b) => a.area.CompareTo(b.area));
    }

    protected override void OnFirstFrame()
    {
        // Each area sorts its buttons on its own first frame; make sure they all have before they are read.
        foreach (var mapArea in mapAreas) mapArea.SortLevelSelectors();
        if (startGameButton is not null) startGameButton.mainCam = this;
        AddTotalSpirits();
        DrawLevelPath();
        UnlockCurrentLevel();
    }

    /// <summary>Shows the rescued spirits of every level against the spirits of every level that has its data.</summary>
    public void AddTotalSpirits()
    {
        int saved = 0, total = 0;
        foreach (var mapArea in mapAreas)
        {
            foreach (var selector in mapArea.levelSelectors)
            {
                saved += selector.spiritsSaved;
                if (selector.levelData is not null) total += selector.levelData.totalSpirits;
            }
        }
        if (spiritsSaved is not null)
            spiritsSaved.Text = saved.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One path per area through its won levels, each joined to the last button of the area before.</summary>
    public void DrawLevelPath()
    {
        for (int i = 0; i < mapAreas.Count; i++)
        {
            var selectors = mapAreas[i].levelSelectors;
            int n = 0;
            foreach (var selector in selectors)
                if (selector.unlocked) n++;
            var copy = NewPath();
            scratch.Clear();
            if (n > 0 && i > 0 && mapAreas[i - 1].levelSelectors.Count > 0) scratch.Add(mapAreas[i - 1].levelSelectors[^1].MapPosition);
            for (int k = 0; k < n && k < selectors.Count; k++) scratch.Add(selectors[k].MapPosition);
            copy?.SetPositions(scratch);
        }
    }

    /// <summary>Finds the level after the furthest one won, makes it the selection and grows the path out to it.</summary>
    public void UnlockCurrentLevel()
    {
        if (mapAreas.Count == 0 || mapAreas[0].levelSelectors.Count == 0) return;
        int a = SaveLoadContext.MaxAreaUnlocked();
        int l = SaveLoadContext.MaxLevelUnlockedInArea(a);
        if (a == 0 && l == 0 && SaveLoadContext.LoadLevelProgress(0, 0) != 1)
        {
            var first = mapAreas[0].levelSelectors[0];
            if (first.Unlock()) SetSelectedLevel(first);
            else SetSelectedLevel(null);
            return;
        }
        if (a >= mapAreas.Count) a = mapAreas.Count - 1;
        l++;
        if (l >= mapAreas[a].levelSelectors.Count)
        {
            if (a == mapAreas.Count - 1)
            {
                Log.Info(WonGameLine, this);
                allWon = true;
                wonGameNotice?.SetActive(true);
                var selectors = mapAreas[a].levelSelectors;
                SetSelectedLevel(selectors[Math.Min(SaveLoadContext.MaxLevelUnlockedInArea(a), selectors.Count - 1)]);
                return;
            }
            a++;
            l = 0;
            if (mapAreas[a].levelSelectors.Count == 0) return;
        }
        Log.Info(l.ToString(CultureInfo.InvariantCulture) + " " + a.ToString(CultureInfo.InvariantCulture), this);
        var next = mapAreas[a].levelSelectors[l];
        // A next level whose scene is not in the game cannot be started: it is not selected, so Start stays off.
        if (!next.Unlock())
        {
            noLevelNotice?.SetActive(true);
            SetSelectedLevel(null);
            return;
        }
        SetSelectedLevel(next);
        StartSequence(DrawFinalLevelPath(a, l));
    }

    public void SetSelectedLevel(LevelSelector? selectedLevel)
    {
        currentSelectedLevel = selectedLevel;
        if (startGameButton?.btn is { } button) button.interactable = selectedLevel is not null;
    }

    /// <summary>Moves the input focus to <paramref name="selector"/>'s button, off every other.</summary>
    public void Focus(LevelSelector? selector)
    {
        foreach (var mapArea in mapAreas)
            foreach (var other in mapArea.levelSelectors)
                if (other.btn is not null) other.btn.focused = other == selector;
    }

    /// <summary>The stretch from the button before the target out to it, grown over <see cref="drawPathTime"/>.</summary>
    public IEnumerator DrawFinalLevelPath(int area, int level)
    {
        var target = mapAreas[area].levelSelectors[level];
        target.Click();
        var end = target.MapPosition;
        Vector2 start;
        if (level > 0) start = mapAreas[area].levelSelectors[level - 1].MapPosition;
        else
        {
            var before = mapAreas[area - 1].levelSelectors;
            start = before[Math.Min(SaveLoadContext.MaxLevelUnlockedInArea(area - 1), before.Count - 1)].MapPosition;
        }
        var stretch = NewPath();
        growingPath = stretch;
        if (stretch is not null)
        {
            stretch.points.Clear();
            stretch.points.Add(start);
            stretch.points.Add(start);
        }
        float began = Time.Now;
        while (Time.Now - began < drawPathTime)
        {
            if (stretch is not null) stretch.points[1] = Vector2.Lerp(start, end, (Time.Now - began) / drawPathTime);
            yield return null;
        }
        target.Unlock();
        Focus(target);
    }

    private PathLine? NewPath()
    {
        if (levelPath is null) return null;
        var parent = pathParent ?? levelPath.Transform.Parent ?? Transform;
        var copy = Instantiate(levelPath, parent);
        copy.SetActive(true);
        var line = copy.GetComponent<PathLine>();
        if (line is not null) paths.Add(line);
        return line;
    }
}

/// <summary>The bare names of the build list's scenes, kept for the run of one world.</summary>
public sealed class BuildSceneNames : IWorldSystem
{
    public readonly List<string> names = [];

    public static BuildSceneNames Of(GameWorld world) => world.GetSystem<BuildSceneNames>() ?? world.AddSystem(new BuildSceneNames());
}
