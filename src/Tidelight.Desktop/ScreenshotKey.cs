using Tidelight.Engine.Core;

namespace Tidelight.Desktop;

/// <summary>
/// F12: a picture of the next frame into the <see cref="ScreenshotFolder"/>, under a new name, with its path shown
/// for a moment and logged. Ctrl+F12 is raylib's own GIF recording, which lands in the same folder and is renamed
/// the same way when it ends.
/// </summary>
internal sealed class ScreenshotKey
{
    /// <summary>Frames after an F12 press in which raylib's own files are looked for.</summary>
    private const int SweepFrames = 3;

    private readonly ScreenshotFolder folder;
    private readonly Notice notice;
    private readonly DateTime started = DateTime.Now;
    private string? capturing;
    private int sweepFrames;

    public ScreenshotKey(ScreenshotFolder folder, Notice notice)
    {
        this.folder = folder;
        this.notice = notice;
        folder.Saved += path => notice.Show($"Screenshot saved: {Shorten(path)}");
        // Numbered files left by an earlier run that ended early get names that raylib's numbering cannot reach.
        folder.AdoptLibraryFiles();
    }

    /// <summary>Called once a frame before drawing; returns the path the renderer should capture to, if any.</summary>
    public string? BeforeRender(bool pressed, bool controlHeld)
    {
        if (sweepFrames > 0)
        {
            sweepFrames--;
            folder.AdoptLibraryFiles(duplicatesSince: started);
        }
        if (!pressed) return null;
        sweepFrames = SweepFrames;
        if (controlHeld)
        {
            Log.Info($"Ctrl+F12: GIF recording starts or stops; it is saved in {folder.Path}");
            return null;
        }
        if (!folder.Ensure()) return null;
        capturing = folder.TemporaryPath();
        return capturing;
    }

    /// <summary>Called after drawing with whether the renderer saved the asked-for picture.</summary>
    public void AfterRender(bool saved)
    {
        if (capturing is not { } written) return;
        capturing = null;
        if (saved) folder.Keep(written, ".png");
        else
        {
            notice.Show("Could not save the screenshot (see the log)");
            try
            {
                File.Delete(written);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>At exit: a recording still open when the window closed is kept under a new name too.</summary>
    public void Finish() => folder.AdoptLibraryFiles(duplicatesSince: started);

    private static string Shorten(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? "~" + path[home.Length..]
            : path;
    }
}
