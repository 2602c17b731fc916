/*
 * Hooks a button's click to a scene change, with the destination picked by a field.
 */
using Tidelight.Engine.Core;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>A button that goes to the tapestry or to the map.</summary>
public sealed class GoToTapestry : Component
{
    public enum WhereTo { levelSelect = 0, tapestry = 1 }

    /// <summary>
    /// Starts as levelSelect, the enum's zero value, so a component left unset goes to the map.
    /// </summary>
    public WhereTo whereTo;
    public ProgressButton? button;

    protected override void OnCreate()
    {
        button ??= GetComponent<ProgressButton>();
        button?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (whereTo == WhereTo.tapestry) SceneChangeContext.GoToTapestry();
        else if (whereTo == WhereTo.levelSelect) SceneChangeContext.GoToLevelSelect();
    }
}
