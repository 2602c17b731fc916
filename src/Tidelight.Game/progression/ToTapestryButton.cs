/*
 * Runs a button to the tapestry: creation settles the caption key and subscribes to the click, and
 * a click announces an event before the scene changes.
 */
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Progression;

/// <summary>A captioned button to the tapestry.</summary>
public sealed class ToTapestryButton : LocalizedButton
{
    public const string Key = "tapestry.open";

    public ProgressButton? button;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (TextKey is null) TextKey = Key;
        // A button assigned beforehand wins over the lookup; with neither, no listener attaches.
        button ??= GetComponent<ProgressButton>();
        button?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        EventBus.TriggerEvent(this, new UIEvent.TapestryButtonClickedEvent());
        SceneChangeContext.GoToTapestry();
    }
}
