using System.Globalization;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input.Replays;
using Tidelight.Game.Devtools;

namespace Tidelight.Desktop;

/// <summary>
/// The program's side of recording and replaying: reading a replay file, playing it with no window, and saving the
/// last minutes kept in memory as a replay beside the log (on the replay key, or when the program crashes).
/// </summary>
internal static class Recording
{
    /// <summary>A replay longer than this is not one the game made (a five-minute recording is some tens of KB).</summary>
    private const long MaxBytes = 256L * 1024 * 1024;

    public const string Extension = ".tidelight-replay";

    /// <summary>The replay in <paramref name="path"/>, or null with why not.</summary>
    public static Replay? Open(string path, out string problem)
    {
        problem = "";
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"--replay {path}: there is no such file";
                return null;
            }
            if (info.Length > MaxBytes)
            {
                problem = $"--replay {path}: the file is {info.Length / (1024 * 1024)} MB, too large to be a replay";
                return null;
            }
            text = File.ReadAllText(path, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            problem = $"--replay {path} cannot be read: {e.Message}";
            return null;
        }
        var replay = ReplayFormat.Read(text, ReplayRun.BuildName, out string? why);
        if (replay is null)
        {
            problem = $"--replay {path} cannot be played: {why}";
            return null;
        }
        if (replay.WasCut) Log.Warning($"The replay {path} ends early (cut at frame {replay.LastFrame}, as a crash leaves it); it plays up to there");
        if (replay.Header.FirstFrame > 0)
            Log.Warning($"The replay {path} holds only the last minutes of its scene (from frame {replay.Header.FirstFrame}); it shows what was done but may not end the same way");
        return replay;
    }

    /// <summary>Writes the minutes the history holds into <paramref name="folder"/>; the file's path, or null (logged) when it could not be written.</summary>
    public static string? SaveHistory(InputHistory history, string folder, string why)
    {
        if (history.Header is null) return null;
        try
        {
#pragma warning disable RS0030 // the file's name carries the real date
            string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, $"{why}-{stamp}{Extension}");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{why}-{stamp}-{n}{Extension}");
            using (var writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write)))
                history.WriteTo(writer);
            Log.Info($"A replay of the last minutes was saved to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The replay of the last minutes could not be saved in {folder}: {e.Message}");
            return null;
        }
    }
}
