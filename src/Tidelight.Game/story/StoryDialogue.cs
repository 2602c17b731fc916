using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;

namespace Tidelight.Game.Story;

/// <summary>
/// The lines the keeper (the lighthouse) and the rower (the boat) speak in the tutorial and the cut-scenes: shown in
/// the scene's subtitle boxes for a given time, with the speaker's bubble while the line is up.
/// </summary>
public static class StoryDialogue
{
    public static void Lighthouse(string text, float time) => Say(text, time, boat: false);

    public static void Boat(string text, float time) => Say(text, time, boat: true);

    private static void Say(string text, float time, bool boat)
    {
        var boxes = Find.First<StorySubtitles>();
        if (boxes is null)
        {
            Log.Warning($"No subtitle boxes in the scene for the line \"{text}\"");
            return;
        }
        boxes.Show(boat, text, time);
    }
}

/// <summary>The two subtitle boxes, one for each player character; each closes by itself after its line's time.</summary>
public sealed class StorySubtitles : Component
{
    public UiText? boatText, lighthouseText;

    /// <summary>The frames the two texts sit in, shown and hidden with their lines.</summary>
    public GameObject? boatBox, lighthouseBox;
    private Sequence? boatClose, lighthouseClose;

    public void Show(bool boat, string text, float time)
    {
        var box = boat ? boatText : lighthouseText;
        if (box is null || !box) return;
        Box(boat, box).SetActive(true);
        box.Text = text;
        if (boat) EventBus.TriggerEvent(this, new GamePlayEvent.TeskraStartsTalkingEvent());
        else EventBus.TriggerEvent(this, new GamePlayEvent.OrvelStartsTalkingEvent());
        StopSequence(boat ? boatClose : lighthouseClose);
        var close = StartSequence(Close(box, boat, time));
        if (boat) boatClose = close;
        else lighthouseClose = close;
    }

    private GameObject Box(bool boat, UiText text) => (boat ? boatBox : lighthouseBox) is { } box && box ? box : text.GameObject;

    private System.Collections.IEnumerator Close(UiText box, bool boat, float time)
    {
        yield return Wait.Seconds(time);
        if (boat) EventBus.TriggerEvent(this, new GamePlayEvent.TeskraStopsTalkingEvent());
        else EventBus.TriggerEvent(this, new GamePlayEvent.OrvelStopsTalkingEvent());
        if (box) Box(boat, box).SetActive(false);
    }
}
