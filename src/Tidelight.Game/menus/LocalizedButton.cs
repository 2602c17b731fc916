using System.Globalization;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Text;

namespace Tidelight.Game.Menus;

/// <summary>
/// A text that speaks the players' language: it holds an English and a Danish text and shows the one of the stored
/// language, switching whenever <see cref="UIEvent.LanguageChangedEvent"/> is published, for as long as it lives.
/// </summary>
/// <remarks>
/// Give it a catalogue key (<see cref="TextKey"/>, or <see cref="SetKey"/> with values for the key's {0}, {1} …) and
/// both texts come from the text catalogue; that is how every text of the game is set. The texts show in
/// <see cref="textField"/>, or in the first <see cref="UiText"/> on the object or below it when none is set.
/// Buttons of the map, the tapestry and the hub derive from it and keep this behaviour.
/// </remarks>
public class LocalizedButton : Component
{
    public const string DefaultEnglish = "Not yet defined";
    public const string DefaultDanish = "Ikke defineret";
    public const string UnsupportedWarning = "Language not supported! ";

    public string englishText = DefaultEnglish;
    public string danishText = DefaultDanish;
    public UiText? textField;

    private string? textKey;
    private object?[]? textValues;

    /// <summary>The catalogue key both texts are read from; setting it fills both texts and shows the right one at once.</summary>
    public string? TextKey
    {
        get => textKey;
        set => SetKey(value);
    }

    /// <summary>Reads both texts from the catalogue under <paramref name="key"/>, with its {0}, {1} … filled from <paramref name="values"/>, and shows them.</summary>
    public void SetKey(string? key, params object?[] values)
    {
        textKey = key;
        textValues = values.Length > 0 ? values : null;
        if (key is null) return;
        var catalogue = TextCatalogue.Shipped;
        englishText = Fill(catalogue.Get(key, TextCatalogue.English));
        danishText = Fill(catalogue.Get(key, TextCatalogue.Danish));
        Refresh();
    }

    /// <summary>Sets both texts by hand (for texts that are not the catalogue's, such as a player's name) and shows them.</summary>
    public void SetTexts(string english, string danish)
    {
        textKey = null;
        textValues = null;
        englishText = english;
        danishText = danish;
        Refresh();
    }

    /// <summary>Shows the text of the stored language again (after the texts were changed by hand).</summary>
    public void Refresh() => SwitchLanguage(Texts.Language);

    /// <summary>The text shown now.</summary>
    public string Shown => Field()?.Text ?? "";

    protected override void OnCreate()
    {
        EventBus.AddListener<UIEvent.LanguageChangedEvent>(ChangeLanguage, false);
        SwitchLanguage(Texts.Language);
    }

    public virtual void ChangeLanguage(object? sender, UIEvent.LanguageChangedEvent e) => SwitchLanguage(e.language);

    public virtual void SwitchLanguage(string? language)
    {
        var field = Field();
        string text;
        if (language == TextCatalogue.Danish) text = danishText;
        else
        {
            text = englishText;
            if (language != TextCatalogue.English)
                Log.Warning(UnsupportedWarning + language + "(" + (GameObject.Transform.Parent is { } parent ? parent.GameObject.Name + "/" : "") + GameObject.Name + ")", this);
        }
        if (field is not null) field.Text = text;
    }

    protected sealed override void OnDestroy()
    {
        EventBus.RemoveListener<UIEvent.LanguageChangedEvent>(ChangeLanguage, false);
        Destroyed();
    }

    /// <summary>What a derived class does when it goes away; the language listener is already off the bus.</summary>
    protected virtual void Destroyed() { }

    private UiText? Field()
    {
        if (textField is null || !textField.IsAlive) textField = GetComponent<UiText>() ?? GetComponentInChildren<UiText>(true);
        return textField;
    }

    private string Fill(string text) =>
        textValues is null ? text : string.Format(CultureInfo.InvariantCulture, text, textValues);

    /// <summary>Puts a localized text on <paramref name="field"/>'s object, showing the catalogue's <paramref name="key"/>.</summary>
    public static LocalizedButton Attach(UiText field, string key, params object?[] values) => Attach<LocalizedButton>(field, key, values);

    /// <summary>Puts a localized text of class <typeparamref name="T"/> on <paramref name="field"/>'s object, showing the catalogue's <paramref name="key"/>.</summary>
    public static T Attach<T>(UiText field, string key, params object?[] values) where T : LocalizedButton, new()
    {
        var localized = field.GameObject.AddComponent<T>();
        localized.textField = field;
        localized.SetKey(key, values);
        return localized;
    }
}
