using Raylib_cs;
using Tidelight.Engine.Core;

namespace Tidelight.Desktop;

/// <summary>
/// The UI font: a TrueType font of the system, rendered once at a large size with the glyphs English and Danish need
/// and drawn scaled with filtering; raylib's built-in font only when no system font can be loaded.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size of the glyph atlas; text is drawn scaled from it.</summary>
    public const int AtlasSize = 64;

    private static readonly string[] LinuxNames = ["DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf"];
    private static readonly string[] WindowsNames = ["segoeui.ttf", "arial.ttf"];
    // raylib reads .ttf and .otf only, so the Helvetica collection is tried through single-font files.
    private static readonly string[] MacNames = ["Helvetica.ttf", "HelveticaNeue.ttf", "Arial.ttf", "Geneva.ttf"];

    private readonly bool owned;

    public FontSet()
    {
        foreach (string path in Candidates())
        {
            var font = TryLoad(path);
            if (font is { } f)
            {
                Font = f;
                owned = true;
                Path = path;
                Log.Info($"UI font: {path}");
                return;
            }
        }
        Log.Warning("No system TrueType font found (looked for DejaVu Sans, Noto Sans, Segoe UI, Helvetica); using raylib's built-in font");
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>ASCII, Latin-1 and the typographic marks UI text tends to use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2665]);
        return [.. list];
    }

    /// <summary>Font files to try, best first, from the usual font folders of this system.</summary>
    public static IEnumerable<string> Candidates()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            string local = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
            return Find(WindowsNames, [windows, local]);
        }
        if (OperatingSystem.IsMacOS())
            return Find(MacNames, ["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts", System.IO.Path.Combine(home, "Library/Fonts")]);
        string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg ? xdg : System.IO.Path.Combine(home, ".local/share");
        return Find(LinuxNames, ["/usr/share/fonts", "/usr/local/share/fonts", System.IO.Path.Combine(dataHome, "fonts"), System.IO.Path.Combine(home, ".fonts")]);
    }

    private static IEnumerable<string> Find(string[] names, string[] folders)
    {
        foreach (string name in names)
        {
            foreach (string folder in folders)
            {
                if (!Directory.Exists(folder)) continue;
                string direct = System.IO.Path.Combine(folder, name);
                if (File.Exists(direct))
                {
                    yield return direct;
                    continue;
                }
                IEnumerable<string> found;
                try
                {
                    found = Directory.EnumerateFiles(folder, name, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive });
                    found = found.Take(1).ToList();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
                foreach (string path in found) yield return path;
            }
        }
    }

    private static Font? TryLoad(string path)
    {
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning($"Could not load the font {path}");
            return null;
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        font.Texture = texture;
        return font;
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
