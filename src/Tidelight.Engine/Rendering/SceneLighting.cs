using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Rendering;

/// <summary>
/// The scene's light: one directional light, an ambient colour and exponential-squared fog that fades distant surfaces into
/// the camera's background colour. The first enabled one in the world is used; with none the backend uses defaults.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>The direction the light travels in (towards the ground for a light from above).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));

    public Rgba LightColor { get; set; } = Rgba.White;

    public float LightIntensity { get; set; } = 1f;

    public Rgba AmbientColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    /// <summary>
    /// Fog per world unit: the fraction of a surface left is e^-(density × distance)², so the near scene stays clear and
    /// the distance fades out. Zero turns fog off.
    /// </summary>
    public float FogDensity { get; set; }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}

/// <summary>A light at its object's position that fades to nothing at <see cref="Range"/>.</summary>
public sealed class PointLight : Component
{
    /// <summary>How many point lights the backend's shaders take; further ones are ignored.</summary>
    public const int MaximumDrawn = 4;

    public Rgba Color { get; set; } = Rgba.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
