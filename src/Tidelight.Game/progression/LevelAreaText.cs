using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>Shows the level's rune inside a level: one rune per level, in running-index order.</summary>
public sealed class LevelAreaText : Component
{
    public List<string> runes = [];
    public UiImage? image;

    /// <summary>The rune's drawn strokes, when the rune is drawn in code rather than from a picture.</summary>
    public RuneGlyph? glyph;

    protected override void OnFirstFrame()
    {
        image ??= GetComponent<UiImage>();
        glyph ??= GetComponent<RuneGlyph>();
        LevelUtilities.GetCurrentAreaAndLevel(out int area, out int level);
        int id = LevelAreaConverter.Instance.GetLevelID(area, level);
        if (id < 0 || id >= runes.Count)
        {
            Log.Warning($"No rune for level {area}-{level} (running index {id}, {runes.Count} runes)", this);
            return;
        }
        if (image is not null) image.Image = runes[id];
        if (glyph is not null) glyph.rune = id;
    }
}
