using Tidelight.Engine.Storage;
using Tidelight.Game.Level;

namespace Tidelight.Game.Text;

/// <summary>The texts of the shipped catalogue in the language the players chose (stored under "Language"; English when absent).</summary>
public static class Texts
{
    /// <summary>The stored language, or English when none was chosen.</summary>
    public static string Language => Prefs.GetString(SaveLoadContext.LanguageKey, TextCatalogue.English);

    public static string Get(string key) => TextCatalogue.Shipped.Get(key, Language);

    public static string Get(string key, string language) => TextCatalogue.Shipped.Get(key, language);

    /// <summary>The text under <paramref name="key"/> with its {0}, {1} … filled in (for texts built once, not every frame).</summary>
    public static string Format(string key, params object?[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), values);
}
