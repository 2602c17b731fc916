using System.Text.Json;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;

namespace Tidelight.Game.Text;

/// <summary>
/// Every text a player reads, in both languages, keyed by its place ("menu.continue", "hud.paused"). The texts
/// ship as one flat JSON object per section and language: <c>Resources/Text/&lt;code&gt;/&lt;section&gt;.json</c>
/// (kept under <c>content/text/</c>), so each screen's texts live in their own file.
/// </summary>
public sealed class TextCatalogue
{
    public const string English = "English";
    public const string Danish = "Danish";

    /// <summary>The languages the game speaks, as stored under "Language", with their folder codes.</summary>
    public static readonly IReadOnlyList<(string Language, string Code)> Languages = [(English, "en"), (Danish, "da")];

    /// <summary>The name the shipped catalogue is registered under in the resources.</summary>
    public const string ResourceName = "TextCatalogue";

    private readonly Dictionary<string, Dictionary<string, string>> byLanguage = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>The shipped catalogue, read once from the text resources.</summary>
    public static TextCatalogue Shipped
    {
        get
        {
            if (!Resources.IsRegistered(ResourceName)) Resources.Register(ResourceName, () => FromFolder(Resources.TextRoot));
            return Resources.Load<TextCatalogue>(ResourceName) ?? new TextCatalogue();
        }
    }

    /// <summary>Reads every section of every language under <paramref name="resourcesRoot"/>/Text; a damaged section is logged and skipped.</summary>
    public static TextCatalogue FromFolder(string resourcesRoot)
    {
        var catalogue = new TextCatalogue();
        foreach (var (language, code) in Languages)
        {
            string folder = Path.Combine(resourcesRoot, "Text", code);
            if (!Directory.Exists(folder))
            {
                Log.Warning($"No texts for {language}: the folder {folder} is missing");
                continue;
            }
            foreach (string file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    catalogue.AddSection(language, Path.GetFileName(file), File.ReadAllText(file));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
                {
                    Log.Warning($"Text file {file} was skipped: {e.Message}");
                }
            }
        }
        return catalogue;
    }

    /// <summary>Adds one section's texts (a flat JSON object of key → text); a key given twice is refused.</summary>
    public void AddSection(string language, string section, string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException($"section {section} of {language} is not a JSON object of texts");
        var texts = TextsOf(language);
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String)
                throw new FormatException($"\"{entry.Name}\" in section {section} of {language} is not a text");
            if (!texts.TryAdd(entry.Name, entry.Value.GetString()!))
                throw new FormatException($"\"{entry.Name}\" is given twice in {language} (again in section {section})");
        }
    }

    /// <summary>Every key of <paramref name="language"/>.</summary>
    public IReadOnlyCollection<string> Keys(string language) => TextsOf(language).Keys;

    public bool Has(string key, string language) => TextsOf(language).ContainsKey(key);

    /// <summary>
    /// The text under <paramref name="key"/> in <paramref name="language"/>; a language the game does not speak reads
    /// as English, a key missing in Danish falls back to English, and a key missing in both shows the key itself
    /// (logged once), so a gap is visible and never a crash.
    /// </summary>
    public string Get(string key, string language)
    {
        if (language != Danish) language = English;
        if (TextsOf(language).TryGetValue(key, out string? text)) return text;
        if (warned.Add(language + "/" + key)) Log.Warning($"Text \"{key}\" is missing in {language}");
        return TextsOf(English).TryGetValue(key, out text) ? text : key;
    }

    private Dictionary<string, string> TextsOf(string language)
    {
        if (!byLanguage.TryGetValue(language, out var texts)) byLanguage[language] = texts = new(StringComparer.Ordinal);
        return texts;
    }
}
