/*
 * Checks the text catalogue in two ways: the game's text folder must hold the same keys in English
 * and Danish with no blank text, and a small catalogue built in memory shows how a lookup falls
 * back.
 */
using Tidelight.Engine.Storage;
using Tidelight.Game.Text;

namespace Tidelight.Game.Tests.Text;

public class TextCatalogueTests
{
    [Fact]
    public void Every_key_is_in_both_languages_and_no_text_is_empty()
    {
        var catalogue = TextCatalogue.FromFolder(Resources.TextRoot);
        var english = catalogue.Keys(TextCatalogue.English).ToHashSet();
        var danish = catalogue.Keys(TextCatalogue.Danish).ToHashSet();
        Assert.NotEmpty(english);
        // Compared in both directions, since Except finds only the keys its argument lacks;
        // sorting keeps the failure message in a steady order.
        Assert.Empty(english.Except(danish).Order());
        Assert.Empty(danish.Except(english).Order());
        foreach (var (language, _) in TextCatalogue.Languages)
            Assert.All(catalogue.Keys(language), key => Assert.False(string.IsNullOrWhiteSpace(catalogue.Get(key, language)), $"{language}/{key}"));
    }

    [Fact]
    public void Unknown_languages_read_english_and_a_missing_key_shows_itself()
    {
        var catalogue = new TextCatalogue();
        catalogue.AddSection(TextCatalogue.English, "a.json", """{ "a.hello": "Hello", "a.only": "Only English" }""");
        catalogue.AddSection(TextCatalogue.Danish, "a.json", """{ "a.hello": "Hej" }""");
        Assert.Equal("Hej", catalogue.Get("a.hello", TextCatalogue.Danish));
        Assert.Equal("Hello", catalogue.Get("a.hello", "Klingon"));
        Assert.Equal("Only English", catalogue.Get("a.only", TextCatalogue.Danish));
        Assert.Equal("a.none", catalogue.Get("a.none", TextCatalogue.English));
        // English already has this key from a.json, so another section of the same language may
        // not bring it again, whereas the Danish one could.
        Assert.Throws<FormatException>(() => catalogue.AddSection(TextCatalogue.English, "b.json", """{ "a.hello": "Again" }"""));
    }
}
