using Tidelight.Engine.Core;
using Tidelight.Game.Hud;

namespace Tidelight.Game.Story;

/// <summary>
/// The lines the keeper (the lighthouse) and the rower (the boat) speak in the tutorial and the cut-scenes, shown in
/// the scene's subtitle boxes for a given time.
/// </summary>
public static class StoryDialogue
{
    public static void Lighthouse(string text, float time)
    {
        if (Boxes(text) is { } boxes) boxes.LighthouseText(text, time);
    }

    public static void Boat(string text, float time)
    {
        if (Boxes(text) is { } boxes) boxes.BoatText(text, time);
    }

    private static InGameDialogue? Boxes(string text)
    {
        var boxes = InGameDialogue.instance;
        if (boxes is null) Log.Warning($"No subtitle boxes in the scene for the line \"{text}\"");
        return boxes;
    }
}
