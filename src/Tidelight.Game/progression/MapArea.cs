using Tidelight.Engine.Core;

namespace Tidelight.Game.Progression;

/// <summary>One area of the map, holding its level buttons.</summary>
public sealed class MapArea : Component
{
    public int area;
    public List<LevelSelector> levelSelectors = [];

    private bool sorted;

    protected override void OnCreate()
    {
        levelSelectors.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var selector = child.GetComponent<LevelSelector>();
            if (selector is not null) levelSelectors.Add(selector);
        }
    }

    protected override void OnFirstFrame() => SortLevelSelectors();

    /// <summary>Puts the buttons in level order (once; the map asks for it before its own first frame's work).</summary>
    public void SortLevelSelectors()
    {
        if (sorted) return;
        sorted = true;
        levelSelectors.Sort((a, b) => a.level.CompareTo(b.level));
    }
}
