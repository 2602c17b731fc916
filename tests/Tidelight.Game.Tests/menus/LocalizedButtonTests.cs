/*
 * Checks how LocalizedButton keeps a UiText in the chosen language: it sets the text when
 * attached, from the stored language, and again at each LanguageChangedEvent. Label makes the text
 * to attach to, and Publish plays the part of the settings menu by storing a language and
 * announcing it. The event bus and the store are static, so they are reset around each test.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Text;

namespace Tidelight.Game.Tests.Menus;

public sealed class LocalizedButtonTests : IDisposable
{
    private readonly HeadlessHost host;

    public LocalizedButtonTests()
    {
        EventBus.ResetForTests();
        host = new HeadlessHost();
        Prefs.UseInMemory();
    }

    public void Dispose()
    {
        host.Dispose();
        EventBus.ResetForTests();
        Prefs.UseInMemory();
    }

    /// <summary>
    /// Puts the text on a canvas of its own in the active scene, so a scene must be loaded first.
    /// The name given is the one a warning has to mention.
    /// </summary>
    private static UiText Label(string name)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject(name, canvas.Transform);
        return go.AddComponent<UiText>();
    }

    /// <summary>
    /// Both halves are needed: the event reaches texts that already exist, while a text made later
    /// reads the stored language.
    /// </summary>
    private static void Publish(string language)
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, language);
        EventBus.TriggerEvent(null, new UIEvent.LanguageChangedEvent(language));
    }

    [Fact]
    public void Default_texts_show_in_each_language()
    {
        host.LoadNow("A", _ => { });
        var label = Label("Plain");
        label.GameObject.AddComponent<LocalizedButton>();
        Assert.Equal(LocalizedButton.DefaultEnglish, label.Text);
        Publish(TextCatalogue.Danish);
        Assert.Equal(LocalizedButton.DefaultDanish, label.Text);
    }

    [Fact]
    public void A_key_fills_both_texts_from_the_catalogue_and_the_text_follows_every_change_of_language()
    {
        Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.Danish);
        host.LoadNow("A", _ => { });
        var label = Label("Title");
        var localized = LocalizedButton.Attach(label, "common.loading");
        Assert.Equal("Indlæser", label.Text);
        // The English text is filled in although Danish is showing, so a later switch has both at
        // hand.
        Assert.Equal("Loading", localized.englishText);
        Publish(TextCatalogue.English);
        Assert.Equal("Loading", label.Text);
        Publish(TextCatalogue.Danish);
        Assert.Equal("Indlæser", label.Text);
    }

    [Theory]
    [InlineData("Klingon")]
    [InlineData("")]
    public void An_unknown_language_shows_english_and_warns_naming_the_object(string language)
    {
        host.LoadNow("A", _ => { });
        var label = Label("Odd Button");
        LocalizedButton.Attach(label, "common.loading");
        var warnings = new List<LogEntry>();
        void Listen(LogEntry entry)
        {
            if (entry.Level == LogLevel.Warning) warnings.Add(entry);
        }
        Log.LineWritten += Listen;
        try
        {
            Publish(language);
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        Assert.Equal("Loading", label.Text);
        var warning = Assert.Single(warnings);
        // The language comes straight after the fixed warning text, followed by a bracket with
        // details.
        Assert.StartsWith(LocalizedButton.UnsupportedWarning + language + "(", warning.Message);
        Assert.Contains("Odd Button", warning.Message);
    }

    [Fact]
    public void A_destroyed_text_hears_no_more_changes_and_a_new_scene_starts_from_the_stored_language()
    {
        host.LoadNow("A", _ => { });
        var label = Label("Gone");
        var localized = LocalizedButton.Attach(label, "common.loading");
        // Destruction takes effect during the next step, so the host is stepped before the
        // language changes.
        EngineObject.Destroy(localized.GameObject);
        host.Step();
        Publish(TextCatalogue.Danish);
        Assert.Equal("Loading", label.Text);

        // No event follows this load, so the Danish text can only come from the language that
        // Publish stored above.
        host.LoadNow("B", _ => LocalizedButton.Attach(Label("New"), "common.loading"));
        Assert.Equal("Indlæser", Find.ByName("New")!.GetComponent<UiText>()!.Text);
    }
}
