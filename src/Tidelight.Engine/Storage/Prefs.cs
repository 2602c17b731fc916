using Tidelight.Engine.Core;

namespace Tidelight.Engine.Storage;

/// <summary>
/// The game's preferences: a static front over the store the current world holds (<see cref="GameWorld.Preferences"/>).
/// The headless host gives each world an empty one in memory; the desktop gives its world the player's file. Reading
/// them with no world, or a world that holds none, is an error, as reading the current world with none running is.
/// </summary>
public static class Prefs
{
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    private static GameWorld World => GameWorld.Current;

    private static bool HasWorld => GameWorld.HasCurrent;
#pragma warning restore RS0030

    /// <summary>The current world's store.</summary>
    public static Preferences Current
    {
        get => World.Preferences ?? throw new InvalidOperationException("The running world holds no preferences: its host gives it a store (in memory, or the player's file).");
        set => World.Preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Gives the current world an empty store in memory and returns it (tests start each case from here); with no
    /// world running, the store is only returned: every new world starts with an empty one of its own.
    /// </summary>
    public static Preferences UseInMemory()
    {
        var store = Preferences.InMemory();
        if (HasWorld) World.Preferences = store;
        return store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Writes the store to disk now; failures are logged, never thrown.</summary>
    public static void Save() => Current.Save();
}
