using System.Globalization;
using System.Text.Json;
using Tidelight.Engine.Storage;

namespace Tidelight.Game.Content;

/// <summary>One tuning value a kind takes from the kinds file, and the range it must lie in.</summary>
public readonly record struct TuningField(string Name, float Min, float Max, bool AboveMin, bool Whole = false)
{
    /// <summary>A value above nought: a health, a speed, a radius, a length of time.</summary>
    public static TuningField Positive(string name) => new(name, 0f, float.MaxValue, AboveMin: true);

    /// <summary>A value from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static TuningField Between(string name, float min, float max) => new(name, min, max, AboveMin: false);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>: a count, a number of hit points.</summary>
    public static TuningField WholeBetween(string name, int min, int max) => new(name, min, max, AboveMin: false, Whole: true);

    public bool Allows(float value) =>
        float.IsFinite(value) && (AboveMin ? value > Min : value >= Min) && value <= Max && (!Whole || value == MathF.Floor(value));

    public string Range => Whole ? $"a whole number from {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}" : AboveMin
        ? Max == float.MaxValue ? "above " + Min.ToString(CultureInfo.InvariantCulture) : $"above {Min.ToString(CultureInfo.InvariantCulture)} and at most {Max.ToString(CultureInfo.InvariantCulture)}"
        : $"from {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}";
}

/// <summary>The tuning values of one kind, as the kinds file gives them (every field its entry names, checked).</summary>
public sealed class KindTuning(string kind, IReadOnlyDictionary<string, float> values)
{
    public string Kind { get; } = kind;

    public IReadOnlyDictionary<string, float> Values { get; } = values;

    /// <summary>The value of <paramref name="field"/>; a field the kind's entry does not name is a fault of the code.</summary>
    public float this[string field] => Values.TryGetValue(field, out float value)
        ? value
        : throw new KeyNotFoundException($"kind {Kind} has no tuning field \"{field}\"; name it in its entry in CharacterKinds");
}

/// <summary>
/// The kinds file (<c>content/kinds/kinds.json</c>, shipped as the text resource <c>Kinds/kinds.json</c>): one object
/// per kind of the table, holding exactly the tuning fields its entry names. A file that fails a check is refused as
/// a whole, every fault named with the file, the kind and the field; no level starts on it.
/// </summary>
public static class KindTuningFile
{
    public const string ResourceName = "Kinds/kinds.json";

    private const string Cache = "KindTuning";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The shipped file's tuning by kind, read and checked once; null, with the faults in <paramref name="errors"/>, when it fails.</summary>
    public static IReadOnlyDictionary<string, KindTuning>? Shipped(List<string> errors)
    {
        if (!Resources.IsRegistered(Cache))
            Resources.Register(Cache, () =>
            {
                var found = new List<string>();
                string? text = Resources.LoadText(ResourceName);
                if (text is null) found.Add($"{ResourceName}: the kinds file is missing or cannot be read");
                var tuning = text is null ? null : Parse(ResourceName, text, CharacterKinds.All, found);
                return new Loaded(tuning, found);
            });
        var loaded = Resources.Load<Loaded>(Cache)!;
        errors.AddRange(loaded.Errors);
        return loaded.Tuning;
    }

    private sealed record Loaded(IReadOnlyDictionary<string, KindTuning>? Tuning, IReadOnlyList<string> Errors);

    /// <summary>
    /// Reads and checks <paramref name="text"/> against <paramref name="kinds"/>; null, with every fault found in
    /// <paramref name="errors"/> (each naming <paramref name="file"/>, the kind and the field), when it fails.
    /// </summary>
    public static IReadOnlyDictionary<string, KindTuning>? Parse(string file, string text, IReadOnlyList<CharacterKind> kinds, List<string> errors)
    {
        int before = errors.Count;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            errors.Add($"{file}: not a kinds file: {e.Message}");
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{file}: the kinds file must be an object with one entry per kind");
                return null;
            }
            var byName = kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);
            var result = new Dictionary<string, KindTuning>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!byName.TryGetValue(entry.Name, out var kind))
                {
                    errors.Add($"{file}: \"{entry.Name}\" is not a kind; the kinds are {string.Join(", ", kinds.Select(k => k.Name))}");
                    continue;
                }
                if (result.ContainsKey(kind.Name))
                {
                    errors.Add($"{file}: kind {kind.Name} is given twice");
                    continue;
                }
                var values = ParseKind(file, kind, entry.Value, errors);
                if (values is not null) result[kind.Name] = new KindTuning(kind.Name, values);
            }
            foreach (var kind in kinds)
                if (!document.RootElement.TryGetProperty(kind.Name, out _)) errors.Add($"{file}: kind {kind.Name} is missing");
            return errors.Count == before ? result : null;
        }
    }

    private static Dictionary<string, float>? ParseKind(string file, CharacterKind kind, JsonElement element, List<string> errors)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{file}: kind {kind.Name} must be an object of its tuning values");
            return null;
        }
        int before = errors.Count;
        var fields = kind.Fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!fields.TryGetValue(property.Name, out var field))
            {
                errors.Add($"{file}: kind {kind.Name}: unknown field \"{property.Name}\"; its fields are {string.Join(", ", kind.Fields.Select(f => f.Name))}");
                continue;
            }
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetSingle(out float value) || !float.IsFinite(value))
            {
                errors.Add($"{file}: kind {kind.Name}: field {field.Name} must be a number");
                continue;
            }
            if (!field.Allows(value))
            {
                errors.Add($"{file}: kind {kind.Name}: field {field.Name} is {value.ToString(CultureInfo.InvariantCulture)}; it must be {field.Range}");
                continue;
            }
            if (!values.TryAdd(field.Name, value)) errors.Add($"{file}: kind {kind.Name}: field {field.Name} is given twice");
        }
        foreach (var field in kind.Fields)
            if (!element.TryGetProperty(field.Name, out _)) errors.Add($"{file}: kind {kind.Name}: field {field.Name} is missing");
        return errors.Count == before ? values : null;
    }
}
