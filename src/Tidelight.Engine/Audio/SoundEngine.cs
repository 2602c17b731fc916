using Tidelight.Engine.Core;

namespace Tidelight.Engine.Audio;

/// <summary>Game code's door to the current world's sound middleware; without one (a silent headless world) it does nothing.</summary>
public static class SoundEngine
{
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    private static AudioSystem? Audio => AudioSystem.Of(GameWorld.Current);
#pragma warning restore RS0030

    /// <summary>Posts a named sound event on a scene object.</summary>
    public static void PostEvent(string eventName, GameObject? owner) => Audio?.PostEvent(eventName, owner);

    /// <summary>Stops the voices of a named sound event on a scene object.</summary>
    public static void StopEvent(string eventName, GameObject? owner) => Audio?.StopEvent(eventName, owner);

    /// <summary>Sets a global game parameter.</summary>
    public static void SetGlobalParameter(string name, float value) => Audio?.SetGlobal(name, value);

    /// <summary>Reads a game parameter for a scene object (0 without audio).</summary>
    public static float GetParameter(string name, GameObject? owner) => Audio?.GetParameter(name, owner) ?? 0f;
}
