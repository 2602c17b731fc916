using System.Text.RegularExpressions;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;
using Tidelight.Game.Text;

namespace Tidelight.Game.Tests.Text;

/// <summary>Every text a scene shows comes from the catalogue, in the language chosen.</summary>
public sealed class SceneTextsTests : IDisposable
{
    public void Dispose()
    {
        EventBus.ResetForTests();
    }

    public static TheoryData<string> SceneNames()
    {
        using var host = new HeadlessHost();
        Prefs.UseInMemory();
        GameScenes.Register(host.World.Scenes);
        var names = new TheoryData<string>();
        foreach (var entry in host.World.Scenes.BuildList) names.Add(entry.Name);
        return names;
    }

    /// <summary>Matches a shown text against every text of the language, a {0} … standing for any value.</summary>
    private static List<Regex> Patterns(string language)
    {
        var catalogue = TextCatalogue.Shipped;
        return catalogue.Keys(language)
            .Select(key => Regex.Escape(Flat(catalogue.Get(key, language))))
            .Select(pattern => new Regex("^" + Regex.Replace(pattern, @"\\\{\d+(:[^}]*)?}", ".*", RegexOptions.None, TimeSpan.FromSeconds(1)) + "$",
                RegexOptions.Singleline, TimeSpan.FromSeconds(1)))
            .ToList();
    }

    /// <summary>The text with every run of blanks and line breaks as one blank (a long line may be wrapped on screen).</summary>
    private static string Flat(string text) => Regex.Replace(text, @"\s+", " ", RegexOptions.None, TimeSpan.FromSeconds(1));

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_text_of_a_scene_comes_from_the_catalogue_in_the_chosen_language(string scene)
    {
        foreach (var (language, _) in TextCatalogue.Languages)
        {
            EventBus.ResetForTests();
            Spawner.ResetCounters();
            using var host = new HeadlessHost();
            Prefs.UseInMemory();
            Prefs.SetString(Tidelight.Game.Level.SaveLoadContext.LanguageKey, language);
            GameScenes.Register(host.World.Scenes);
            host.World.Scenes.Load(scene);
            host.Step(30);
            var patterns = Patterns(language);
            var catalogue = TextCatalogue.Shipped;
            var values = catalogue.Keys(language).Select(k => Flat(catalogue.Get(k, language))).ToList();
            // Texts without a letter (arrows, numbers, "4/6") are the same in every language.
            // The developers' own views (the controllers' states, the sound parade) stay in English and are let through.
            var strays = Find.All<UiText>(includeInactive: true)
                .Where(t => t.GetComponentInParent<Tidelight.Game.Devtools.DeveloperText>(includeInactive: true) is null)
                .Select(t => Flat(t.Text))
                // A line being typed out letter by letter shows the start of its text.
                .Where(text => text.Any(char.IsLetter) && !patterns.Any(p => p.IsMatch(text)) && !values.Any(v => v.StartsWith(text, StringComparison.Ordinal)))
                .Distinct()
                .ToList();
            Assert.True(strays.Count == 0, $"{scene} in {language} shows texts that are not the catalogue's: {string.Join(" | ", strays)}");
        }
    }
}
