using System.Text.Json;
using System.Text.Json.Serialization;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;

namespace Tidelight.Game.Level;

/// <summary>
/// How one area's night looks and sounds, as its file <c>AreaData/&lt;area&gt;.json</c> holds it: the sky and its fog,
/// the moon, the sea's colour and waves, the rocks and the islet, the lamp's light and the score's mix. Every part has
/// the harbour night's value as its default, so an area without a file (or a file that fails its checks, which is
/// logged) looks like area 0. The format is described in the README beside the level files.
/// </summary>
public sealed class AreaLook
{
    /// <summary>Where the area files are shipped under the text resources.</summary>
    public const string Folder = "AreaData";

    /// <summary>The key of the area's name in the text catalogue ("areas.N").</summary>
    public static string NameKey(int area) => $"areas.{area}";

    public float[] sky { get; set; } = [0.025f, 0.055f, 0.085f];

    /// <summary>Fog per world unit; the distance fades into the sky's colour.</summary>
    public float fog { get; set; } = 0.011f;

    public MoonSettings moon { get; set; } = new();
    public SeaSettings sea { get; set; } = new();
    public RockSettings rocks { get; set; } = new();
    public IsletSettings islet { get; set; } = new();
    public LampSettings lamp { get; set; } = new();
    public MusicSettings music { get; set; } = new();

    public sealed class MoonSettings
    {
        public float[] colour { get; set; } = [0.55f, 0.66f, 0.88f];
        public float intensity { get; set; } = 0.85f;
        public float[] ambient { get; set; } = [0.13f, 0.16f, 0.23f];
    }

    public sealed class SeaSettings
    {
        public float[] colour { get; set; } = [0.045f, 0.17f, 0.2f];
        public float specular { get; set; } = 0.35f;

        /// <summary>Multiplies the level's own wave height.</summary>
        public float waveHeight { get; set; } = 1f;

        /// <summary>Multiplies the waves' lengths (longer rollers above 1).</summary>
        public float waveLength { get; set; } = 1f;

        /// <summary>Multiplies the waves' speeds.</summary>
        public float speed { get; set; } = 1f;
    }

    public sealed class RockSettings
    {
        public float[] colour { get; set; } = [0.2f, 0.2f, 0.21f];

        /// <summary>How far the rocks' stones are knocked out of round (0 smooth, 0.35 the usual).</summary>
        public float roughness { get; set; } = 0.35f;
    }

    public sealed class IsletSettings
    {
        public float[] stone { get; set; } = [0.23f, 0.21f, 0.2f];

        /// <summary>The colour of its top: grass, weed, snow or ash.</summary>
        public float[] top { get; set; } = [0.2f, 0.25f, 0.17f];
        public float size { get; set; } = 1f;
    }

    public sealed class LampSettings
    {
        public float[] colour { get; set; } = [1f, 0.78f, 0.42f];
        public float intensity { get; set; } = 1.5f;
        public float range { get; set; } = 20f;
    }

    /// <summary>How the score is played in the area: the same themes, moved in key and tempo, their layers mixed.</summary>
    public sealed class MusicSettings
    {
        /// <summary>Semitones up (or down) from the themes' own keys, -12 to 12.</summary>
        public int transpose { get; set; }

        /// <summary>Multiplies the themes' tempi, 0.5 to 2.</summary>
        public float tempo { get; set; } = 1f;

        /// <summary>Gains of the layers, 0 to 2 each.</summary>
        public float pad { get; set; } = 1f;
        public float lead { get; set; } = 1f;
        public float drums { get; set; } = 1f;
    }

    public Rgba Sky => Colour(sky);
    public static Rgba Colour(float[] c) => new(c[0], c[1], c[2]);

    /// <summary>The area a level's scene name (area-level) belongs to; 0 for a name of another form.</summary>
    public static int AreaOf(string level)
    {
        int dash = level.IndexOf('-');
        return dash > 0 && int.TryParse(level.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int area) ? area : 0;
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static string ResourceName(int area) => $"{Folder}/{area}.json";

    /// <summary>
    /// The look of <paramref name="area"/>: its file's, or the harbour night's when it has none. A file that is not valid
    /// or fails a check gives the harbour night too, with every fault in <paramref name="errors"/>.
    /// </summary>
    public static AreaLook Load(int area, List<string> errors)
    {
        string file = ResourceName(area);
        string? text = Resources.LoadText(file);
        return text is null ? new AreaLook() : Parse(file, text, errors) ?? new AreaLook();
    }

    /// <summary>Parses and checks <paramref name="text"/>; null, with the faults in <paramref name="errors"/>, when it fails.</summary>
    public static AreaLook? Parse(string file, string text, List<string> errors)
    {
        AreaLook? look;
        try
        {
            look = JsonSerializer.Deserialize<AreaLook>(text, Options);
        }
        catch (JsonException e)
        {
            errors.Add($"{file}: not an area file: {e.Message}");
            return null;
        }
        if (look is null)
        {
            errors.Add($"{file}: the file holds no area");
            return null;
        }
        int before = errors.Count;
        look.Check(file, errors);
        return errors.Count == before ? look : null;
    }

    private void Check(string file, List<string> errors)
    {
        void CheckColour(string name, float[]? c)
        {
            if (c is not { Length: 3 } || c.Any(v => !(v >= 0f && v <= 1f)))
                errors.Add($"{file}: {name} must be a colour [r, g, b], each from 0 to 1");
        }
        void CheckRange(string name, float value, float min, float max)
        {
            if (!(value >= min && value <= max)) errors.Add($"{file}: {name} must lie between {min} and {max}");
        }
        if (moon is null || sea is null || rocks is null || islet is null || lamp is null || music is null)
        {
            errors.Add($"{file}: moon, sea, rocks, islet, lamp and music cannot be null");
            return;
        }
        CheckColour("sky", sky);
        CheckRange("fog", fog, 0f, 0.05f);
        CheckColour("moon.colour", moon.colour);
        CheckColour("moon.ambient", moon.ambient);
        CheckRange("moon.intensity", moon.intensity, 0f, 3f);
        CheckColour("sea.colour", sea.colour);
        CheckRange("sea.specular", sea.specular, 0f, 2f);
        CheckRange("sea.waveHeight", sea.waveHeight, 0f, 3f);
        CheckRange("sea.waveLength", sea.waveLength, 0.25f, 4f);
        CheckRange("sea.speed", sea.speed, 0.1f, 4f);
        CheckColour("rocks.colour", rocks.colour);
        CheckRange("rocks.roughness", rocks.roughness, 0f, 0.6f);
        CheckColour("islet.stone", islet.stone);
        CheckColour("islet.top", islet.top);
        CheckRange("islet.size", islet.size, 0.6f, 1.3f);
        CheckColour("lamp.colour", lamp.colour);
        CheckRange("lamp.intensity", lamp.intensity, 0f, 4f);
        CheckRange("lamp.range", lamp.range, 1f, 60f);
        CheckRange("music.transpose", music.transpose, -12, 12);
        CheckRange("music.tempo", music.tempo, 0.5f, 2f);
        CheckRange("music.pad", music.pad, 0f, 2f);
        CheckRange("music.lead", music.lead, 0f, 2f);
        CheckRange("music.drums", music.drums, 0f, 2f);
    }
}
