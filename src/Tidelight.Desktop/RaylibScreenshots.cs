using System.Globalization;
using Tidelight.Engine.Core;

namespace Tidelight.Desktop;

/// <summary>
/// raylib saves a picture of its own when F12 goes down, as "screenshotNNN.png" in the working directory, counting
/// from 000 on every run, so it would write over the pictures of an earlier run. The picture it has just written is
/// given our timestamped name instead, so no numbered file is left for a later run to overwrite.
/// </summary>
internal sealed class RaylibScreenshots(string folder)
{
    private int counter;

    /// <summary>
    /// Called on the frame our code sees F12 (raylib has saved during the previous buffer swap). Renames raylib's
    /// picture to <paramref name="target"/> and returns true, or returns false when there is none to take.
    /// </summary>
    public bool TakeAs(string target)
    {
        string name = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"screenshot{counter:000}.png"));
        try
        {
            // Only a picture written just now is raylib's; anything older is someone else's and stays.
            if (!File.Exists(name) || DateTime.Now - File.GetLastWriteTime(name) > TimeSpan.FromSeconds(3)) return false;
            File.Move(name, target);
            counter++;
            Log.Info($"Screenshot saved to {target}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not rename raylib's screenshot {name}: {e.Message}");
            return false;
        }
    }
}
