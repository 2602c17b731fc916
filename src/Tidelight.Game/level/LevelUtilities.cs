using System.Globalization;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Level;

/// <summary>Reads a level's area and level numbers from a scene name ("1-3") or a stored value ("1_3").</summary>
public static class LevelUtilities
{
    private const NumberStyles Number = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    /// <summary>The scene name of a level: area, "-", level, in plain decimals.</summary>
    public static string LevelSceneName(int area, int level) =>
        area.ToString(CultureInfo.InvariantCulture) + "-" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A build-list path's bare scene name: from the last "/" on, up to the first "." ("Scenes/1-3.scene" → "1-3").</summary>
    public static string BareSceneName(string path)
    {
        int slash = path.LastIndexOf('/');
        string name = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = name.IndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }

    /// <summary>Parses the active scene's name; throws <see cref="FormatException"/> when it is not a level's.</summary>
    public static void GetCurrentAreaAndLevel(out int area, out int level) =>
        SplitToAreaAndLevel(SceneManager.ActiveScene.Name, '-', out area, out level);

    /// <summary>Parses a stored "area_level" value such as "2_1" or "-1_-1"; throws <see cref="FormatException"/> otherwise.</summary>
    public static void StringSplitToAreaAndLevel(string stringToSplit, out int area, out int level) =>
        SplitToAreaAndLevel(stringToSplit, '_', out area, out level);

    /// <summary>Converts one piece of a split name the way every level name is read: decimal, optional sign, blanks around.</summary>
    public static bool TryParsePiece(string piece, out int value) =>
        int.TryParse(piece, Number, CultureInfo.InvariantCulture, out value);

    internal static int ParsePiece(string piece) => int.Parse(piece, Number, CultureInfo.InvariantCulture);

    private static void SplitToAreaAndLevel(string text, char separator, out int area, out int level)
    {
        // "-1_-1" splits into "-1" and "-1" at "_"; every piece must be a number, as the first two are used.
        string[] pieces = text.Split(separator);
        int[] numbers = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) numbers[i] = ParsePiece(pieces[i]);
        if (numbers.Length < 2) throw new FormatException($"\"{text}\" holds no level: it needs an area and a level joined by \"{separator}\"");
        area = numbers[0];
        level = numbers[1];
    }
}
