using Tidelight.Engine.Core;

namespace Tidelight.Game.Sound;

/// <summary>Puts the sound relays into a scene as it is built; in later scenes the copies step aside for the first pair.</summary>
public static class SceneSounds
{
    /// <summary>Meter level above which a character counts as talking.</summary>
    public const float TalkThreshold = 0.02f;

    public static void Add(Scene scene)
    {
        new GameObject("Sound Event Relay").AddComponent<SoundEventRelayer>();
        var values = new GameObject("Sound Value Relay");
        // Set before the component wakes, as a designer's value would be.
        values.SetActive(false);
        values.AddComponent<SoundValueRelayer>().valueThreshold = TalkThreshold;
        values.SetActive(true);
        new GameObject("Training Target Sounds").AddComponent<TrainingTargetSounds>();
    }

    /// <summary>Wraps a scene builder so the scene gets the relays first.</summary>
    public static Action<Scene> With(Action<Scene> build) => scene =>
    {
        Add(scene);
        build(scene);
    };
}
