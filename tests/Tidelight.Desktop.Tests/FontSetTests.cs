/*
 * Checks that the font atlas has a glyph entry for each character the game's texts and key names
 * need, gathering the gaps first so that one failure lists them together.
 */
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Text;

namespace Tidelight.Desktop.Tests;

public class FontSetTests
{
    [Fact]
    public void The_font_atlas_holds_every_letter_of_both_languages_and_the_key_names()
    {
        var atlas = FontSet.Codepoints().ToHashSet();
        // Asked for outright, so these letters stay required even if no text uses them.
        Assert.Superset("æøåÆØÅéü".Select(c => (int)c).ToHashSet(), atlas);
        var catalogue = TextCatalogue.FromFolder(Resources.TextRoot);
        var missing = new SortedSet<string>();
        // Control characters such as line breaks are skipped, as they need no glyph.
        foreach (var (language, _) in TextCatalogue.Languages)
            foreach (string key in catalogue.Keys(language))
                foreach (char c in catalogue.Get(key, language))
                    if (!char.IsControl(c) && !atlas.Contains(c)) missing.Add($"'{c}' (U+{(int)c:X4}) in {language}/{key}");
        foreach (var key in Enum.GetValues<Key>())
            foreach (char c in KeyBindingButton.KeyName(key))
                if (!atlas.Contains(c)) missing.Add($"'{c}' of the key {key}");
        Assert.Empty(missing);
    }
}
