namespace Tidelight.Engine.Storage;

/// <summary>Where the preferences file lives on each desktop platform.</summary>
public static class PreferencesLocation
{
    public const string FileName = "preferences.json";

    /// <summary>The default file for this user, or null when the platform gives no usable home folder.</summary>
    public static string? DefaultPath() =>
        DefaultPath(OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The resolution rule with the platform facts passed in, so each branch can be checked anywhere.</summary>
    internal static string? DefaultPath(bool windows, bool macOS, Func<string, string?> environment, string appData, string home)
    {
        if (windows)
            return Path.IsPathRooted(appData) ? Path.Combine(appData, "Tidelight", FileName) : null;
        if (macOS)
            return Path.IsPathRooted(home) ? Path.Combine(home, "Library", "Application Support", "Tidelight", FileName) : null;

        // A relative XDG_DATA_HOME is invalid by the base-directory rules and would follow the working folder around.
        string? dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
            return Path.Combine(dataHome, "tidelight", FileName);
        string? envHome = environment("HOME");
        if (!string.IsNullOrEmpty(envHome) && Path.IsPathRooted(envHome)) home = envHome;
        return Path.IsPathRooted(home) ? Path.Combine(home, ".local", "share", "tidelight", FileName) : null;
    }
}
