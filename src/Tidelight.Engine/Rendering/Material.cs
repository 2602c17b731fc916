using Tidelight.Engine.Core;

namespace Tidelight.Engine.Rendering;

/// <summary>Which of the backend's shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, lit by the scene's light, fogged, plus emission.</summary>
    Lit,

    /// <summary>Added onto what is behind it, writes no depth, both sides visible (light beams, glows).</summary>
    UnlitAdditive,

    /// <summary>The sea surface: vertices moved by the wave table in <see cref="ShaderGlobals"/> (flat without one), lit as night water.</summary>
    Water,

    /// <summary>
    /// Added onto the sea like <see cref="UnlitAdditive"/>, but drawn right after the water with no depth test and before
    /// everything standing in it: light lying on the waves (the beam on the water), never cut by a crest.
    /// </summary>
    LightOnWater,

    /// <summary>Lit like <see cref="Lit"/>, plus the floats "_BurntAmount" (0..1, chars the surface) and "_DissolveAmount" (0..1, eats it away).</summary>
    Character,
}

/// <summary>How a mesh is drawn: a shader, a base colour, an emission colour and named float properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = [];

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with its own properties, so one renderer can change it without touching others.</summary>
    public Material(Material other)
    {
        Name = other.Name;
        CopyFrom(other);
    }

    /// <summary>Takes every property of <paramref name="other"/> (a renderer's own copy made again from its source).</summary>
    public void CopyFrom(Material other)
    {
        Shader = other.Shader;
        Name = other.Name;
        Color = other.Color;
        Emission = other.Emission;
        floats.Clear();
        foreach (var pair in other.floats) floats[pair.Key] = pair.Value;
        Version++;
    }

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    /// <summary>Base colour, multiplied with the vertex colours; alpha scales additive materials.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Rgba Emission { get; set; } = Rgba.Black;

    public IReadOnlyDictionary<string, float> Floats => floats;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    /// <summary>Rises whenever a named float is set, so a renderer can keep the values it reads in a faster form.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's own record of this material; game code leaves it alone.</summary>
    public object? BackendHandle { get; set; }

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out float value) ? value : fallback;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public override string ToString() => $"{Name} ({Shader})";
}
