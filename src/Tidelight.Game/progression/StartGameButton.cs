/*
 * Announces the level selected on the map and then goes to it, when the ProgressButton on the same
 * object is pressed.
 */
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Progression;

/// <summary>The map's start button: it plays the selected level.</summary>
public sealed class StartGameButton : LocalizedButton
{
    public const string Key = "map.start";

    public LevelSelectCamera? mainCam;
    public ProgressButton? btn;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (TextKey is null) TextKey = Key;
        btn = GetComponent<ProgressButton>();
        btn?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        // Without a map or a selection the press does nothing; LevelSelector.Click is what sets
        // the selection and makes btn interactable.
        if (mainCam?.currentSelectedLevel is not { } selected) return;
        EventBus.TriggerEvent(this, new UIEvent.EnteringLevelEvent(selected.area, selected.level));
        SceneChangeContext.GoToLevel(selected.area, selected.level);
    }
}
