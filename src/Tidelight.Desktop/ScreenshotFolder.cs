using System.Globalization;
using System.Text.RegularExpressions;
using Tidelight.Engine.Core;

namespace Tidelight.Desktop;

/// <summary>
/// The one folder where F12 pictures go: "Tidelight" in the user's pictures folder, or "screenshots" beside the
/// preferences when there is no pictures folder or another preferences file was named. Every picture gets a new
/// timestamped name; nothing already in the folder is ever written over.
/// </summary>
/// <remarks>
/// raylib takes a picture of its own on F12 (and records a GIF on Ctrl+F12) into the working directory it found when
/// the window opened, numbered from 000 on every run. The program works from this folder, so those files land here
/// only; <see cref="AdoptLibraryFiles"/> gives them timestamped names so the next run's numbering cannot write over them.
/// </remarks>
internal sealed partial class ScreenshotFolder
{
    private readonly Func<DateTime> now;

    public ScreenshotFolder(string path, Func<DateTime> now)
    {
        Path = path;
        this.now = now;
    }

    public string Path { get; }

    /// <summary>Raised with the full path of every picture or recording saved here.</summary>
    public event Action<string>? Saved;

    /// <summary>Pictures go to the pictures folder unless a preferences file was named (a separate profile, e.g. a test).</summary>
    public static string Choose(string? prefsPathGiven, string? defaultPrefsPath, string picturesFolder)
    {
        if (prefsPathGiven is null && !string.IsNullOrEmpty(picturesFolder) && Directory.Exists(picturesFolder))
            return System.IO.Path.Combine(picturesFolder, "Tidelight");
        string? prefs = prefsPathGiven ?? defaultPrefsPath;
        string? beside = prefs is null ? null : System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(prefs));
        return System.IO.Path.Combine(beside ?? System.IO.Path.GetTempPath(), "screenshots");
    }

    /// <summary>Creates the folder if needed; false (with a warning) when it cannot be made.</summary>
    public bool Ensure()
    {
        try
        {
            Directory.CreateDirectory(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not make the screenshot folder {Path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A path for a new picture that no file has yet.</summary>
    public string NewPath(string extension = ".png")
    {
        string stem = "tidelight-" + now().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(Path, stem + extension);
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(Path, $"{stem}-{n}{extension}");
        return path;
    }

    /// <summary>
    /// Moves a finished file (written under a temporary name in this folder) to a new timestamped name without ever
    /// replacing a file; returns the final path, or null (the temporary file removed) when it could not be moved.
    /// </summary>
    public string? Keep(string written, string extension)
    {
        for (int attempt = 0; attempt < 10; attempt++)
        {
            string target = NewPath(extension);
            try
            {
                File.Move(written, target, overwrite: false);
                Log.Info($"Screenshot saved to {target}");
                Saved?.Invoke(target);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another picture took the name in the meantime: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not keep the screenshot {written}: {e.Message}");
                break;
            }
        }
        TryDelete(written);
        return null;
    }

    /// <summary>A temporary name in this folder to write a picture to before <see cref="Keep"/>.</summary>
    public string TemporaryPath(string extension = ".png") =>
        System.IO.Path.Combine(Path, $".partial-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}{extension}");

    /// <summary>
    /// Gives raylib's numbered pictures and recordings in the folder timestamped names. A still raylib wrote since
    /// <paramref name="duplicatesSince"/> repeats the picture the program took of the same F12 press and is removed.
    /// </summary>
    public void AdoptLibraryFiles(DateTime? duplicatesSince = null)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string file in files)
        {
            string name = System.IO.Path.GetFileName(file);
            if (!LibraryFileName().IsMatch(name)) continue;
            // A recording still being written is left for a later call.
            if (IsBeingWritten(file)) continue;
            string extension = System.IO.Path.GetExtension(name);
            if (duplicatesSince is { } since && extension == ".png" && File.GetLastWriteTimeUtc(file) >= since.ToUniversalTime())
            {
                TryDelete(file);
                continue;
            }
            Keep(file, extension);
        }
    }

    private static bool IsBeingWritten(string file)
    {
        try
        {
            using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [GeneratedRegex(@"^(screenshot|screenrec)\d{3,}\.(png|gif)$")]
    private static partial Regex LibraryFileName();
}
