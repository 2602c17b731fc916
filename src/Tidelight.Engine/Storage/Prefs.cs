namespace Tidelight.Engine.Storage;

/// <summary>The game's preferences: a static front over the store the host opened (in memory until it sets one).</summary>
public static class Prefs
{
    private static Preferences? current;

    /// <summary>The store game code reads and writes; the desktop sets a file-backed one at start.</summary>
    public static Preferences Current
    {
        get => current ??= Preferences.InMemory();
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Replaces the current store with an empty in-memory one (tests start each case from here).</summary>
    public static Preferences UseInMemory() => current = Preferences.InMemory();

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
