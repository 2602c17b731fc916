/*
 * Writes the result text when the after-level event arrives: the rescued count comes from the
 * event, the total from the data of the current area and level.
 */
using System.Globalization;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>The result screen's rescued spirits against the level's total ("3 / 5").</summary>
public sealed class GetSpiritRescued : Component
{
    public UiText? text;
    public LevelData? data;

    protected override void OnCreate()
    {
        // A text assigned beforehand is kept; otherwise the one on the same object is used.
        text ??= GetComponent<UiText>();
        EventBus.AddListener<UIEvent.UpdateAfterLevelSpiritNumberEvent>(OnSpiritNumber, false);
    }

    protected override void OnDestroy() => EventBus.RemoveListener<UIEvent.UpdateAfterLevelSpiritNumberEvent>(OnSpiritNumber, false);

    private void OnSpiritNumber(object? sender, UIEvent.UpdateAfterLevelSpiritNumberEvent e)
    {
        LevelUtilities.GetCurrentAreaAndLevel(out int area, out int level);
        if (text is null) return;
        // The tutorial has one spirit to rescue and no data of its own.
        if (area == 0 && level == 0)
        {
            // Fixed text: the event's own count is not read for area 0, level 0.
            text.Text = " 1 / 1 ";
            return;
        }
        // Looked up again on each event, so whatever the field held before is replaced, by null
        // too when nothing is found.
        data = Resources.Load<LevelData>(LevelData.ResourceName(area, level));
        if (data is null)
        {
            Log.Warning($"No leveldata found for area {area} level {level}: the rescued spirits are shown without their total", this);
            text.Text = e.rescuedSpirits.ToString(CultureInfo.InvariantCulture);
            return;
        }
        text.Text = e.rescuedSpirits.ToString(CultureInfo.InvariantCulture) + " / " + data.totalSpirits.ToString(CultureInfo.InvariantCulture);
    }
}
