/*
 * Wraps one linked raylib shader in a material to draw with and caches the uniform locations that
 * the scene shaders share. The constructor decides once whether the program is real or a fallback,
 * and the setters follow that decision. SetLight, SetPointLights, SetView and SetSurface write
 * through the cached locations, while SetFloat, SetMatrix and the array setters take a location
 * that the caller got from Location. A location of -1 means the linked shader has no such uniform,
 * and the value is then skipped, so shaders with different uniforms can share these calls.
 */
using System.Numerics;
using Raylib_cs;
using Tidelight.Engine.Core;
using RlMaterial = Raylib_cs.Material;

namespace Tidelight.Desktop;

/// <summary>
/// One compiled scene shader with the uniform locations it uses. When compiling fails it falls back to raylib's
/// default shader (unlit, vertex colours times the material colour), so the scene still shows.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    /// <summary>
    /// Filled only when the shader was built. On the fallback path these stay 0, which would pass
    /// the "&gt;= 0" tests, so every method that uses them must return on IsFallback first.
    /// </summary>
    private readonly int baseColor, emission, lightDir, lightColor, ambientColor, fogColor, fogDensity, viewPos;
    private readonly int specularStrength, shininess, softness, pointCount, pointPos, pointColor, pointRange;

    public ShaderProgram(string name, string vertex, string fragment, bool allowed)
    {
        Name = name;
        Material = Raylib.LoadMaterialDefault();
        if (!allowed)
        {
            Log.Error($"Shader '{name}' needs OpenGL 3.3; drawing with the default shader instead");
            IsFallback = true;
            return;
        }
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib can hand back its own default shader when a build fails, so a nonzero id alone
        // does not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' failed to compile or link; drawing with the default shader instead");
            IsFallback = true;
            return;
        }
        Shader = shader;
        // Material is a struct behind a property, so the shader has to be set on a copy that is
        // then stored back.
        var material = Material;
        material.Shader = shader;
        Material = material;
        baseColor = Raylib.GetShaderLocation(shader, "baseColor");
        emission = Raylib.GetShaderLocation(shader, "emission");
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        specularStrength = Raylib.GetShaderLocation(shader, "specularStrength");
        shininess = Raylib.GetShaderLocation(shader, "shininess");
        softness = Raylib.GetShaderLocation(shader, "softness");
        pointCount = Raylib.GetShaderLocation(shader, "pointCount");
        pointPos = Raylib.GetShaderLocation(shader, "pointPos");
        pointColor = Raylib.GetShaderLocation(shader, "pointColor");
        pointRange = Raylib.GetShaderLocation(shader, "pointRange");
    }

    public string Name { get; }

    public Shader Shader { get; }

    public RlMaterial Material { get; private set; }

    /// <summary>True when the program could not be built and raylib's default shader draws instead.</summary>
    public bool IsFallback { get; }

    /// <summary>
    /// The direction is the way the light travels and must have length 1: the shaders negate it and
    /// use it in dot products without normalizing it.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        using var timing = DriverClock.Measure();
        if (IsFallback) return;
        Set(lightDir, direction);
        Set(lightColor, color);
        Set(ambientColor, ambient);
    }

    /// <summary>
    /// The arrays need at least count entries, and the lighting code declares room for four lamps.
    /// Ranges must be above zero because the shader divides by them.
    /// </summary>
    public void SetPointLights(int count, Vector3[] positions, Vector3[] colors, float[] ranges)
    {
        using var timing = DriverClock.Measure();
        if (IsFallback) return;
        if (pointCount >= 0) Raylib.SetShaderValue(Shader, pointCount, count, ShaderUniformDataType.Int);
        // Sending the count is enough to put the lamps out: the shader's loop stops at pointCount,
        // so older positions left in the program are not read.
        if (count == 0) return;
        if (pointPos >= 0) Raylib.SetShaderValueV(Shader, pointPos, positions, ShaderUniformDataType.Vec3, count);
        if (pointColor >= 0) Raylib.SetShaderValueV(Shader, pointColor, colors, ShaderUniformDataType.Vec3, count);
        if (pointRange >= 0) Raylib.SetShaderValueV(Shader, pointRange, ranges, ShaderUniformDataType.Float, count);
    }

    public void SetView(Vector3 eye, Vector3 fog, float density)
    {
        using var timing = DriverClock.Measure();
        if (IsFallback) return;
        Set(viewPos, eye);
        Set(fogColor, fog);
        if (fogDensity >= 0) Raylib.SetShaderValue(Shader, fogDensity, density, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// What SetSurface last sent. It stays true only while nothing else writes these five uniforms;
    /// hasSurface makes the first call send even when all its values are zero.
    /// </summary>
    private bool hasSurface;
    private Vector4 lastColor;
    private Vector3 lastGlow;
    private float lastSpecular, lastPower, lastSoft;

    /// <summary>Sets the per-draw surface values; the fallback shader only takes the colour.</summary>
    public unsafe void SetSurface(Vector4 color, Vector3 glow, float specular, float power, float soft)
    {
        using var timing = DriverClock.Measure();
        if (IsFallback)
        {
            // Maps is a pointer, so this write reaches the material's own map although the
            // property returns a copy. Glow is added before clamping: 0.6 + 0.7 becomes 1 and then
            // 255, while 0.5 gives 127 because the cast cuts off the fraction.
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
                (byte)(Math.Clamp(color.X + glow.X, 0f, 1f) * 255f), (byte)(Math.Clamp(color.Y + glow.Y, 0f, 1f) * 255f),
                (byte)(Math.Clamp(color.Z + glow.Z, 0f, 1f) * 255f), (byte)(Math.Clamp(color.W, 0f, 1f) * 255f));
            return;
        }
        // Neighbouring draws mostly share their surface (every part of a demon, every rock): a uniform keeps its value
        // in the program, so an unchanged surface is not sent again.
        if (hasSurface && color == lastColor && glow == lastGlow && specular == lastSpecular && power == lastPower && soft == lastSoft) return;
        hasSurface = true;
        (lastColor, lastGlow, lastSpecular, lastPower, lastSoft) = (color, glow, specular, power, soft);
        if (baseColor >= 0) Raylib.SetShaderValue(Shader, baseColor, color, ShaderUniformDataType.Vec4);
        Set(emission, glow);
        if (specularStrength >= 0) Raylib.SetShaderValue(Shader, specularStrength, specular, ShaderUniformDataType.Float);
        if (shininess >= 0) Raylib.SetShaderValue(Shader, shininess, power, ShaderUniformDataType.Float);
        if (softness >= 0) Raylib.SetShaderValue(Shader, softness, soft, ShaderUniformDataType.Float);
    }

    /// <summary>The location of a uniform the shader declares, or -1 (also for the fallback).</summary>
    public int Location(string uniform) => IsFallback ? -1 : Raylib.GetShaderLocation(Shader, uniform);

    /// <summary>
    /// Has no fallback test of its own: it relies on Location returning -1 there. A location
    /// belongs to the program it was asked from and must not be used with another.
    /// </summary>
    public void SetFloat(int location, float value)
    {
        using var timing = DriverClock.Measure();
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    /// <summary>Sends a float only when it differs from what this call last sent through <paramref name="last"/>.</summary>
    public void SetFloatIfChanged(int location, float value, ref float last)
    {
        // The caller must keep one remembered value for each program and location. Starting it at
        // NaN forces the first send, since NaN equals nothing; starting it at 0 skips a first 0,
        // which a freshly linked uniform already holds.
        if (value == last) return;
        last = value;
        SetFloat(location, value);
    }

    public void SetMatrix(int location, Matrix4x4 value)
    {
        using var timing = DriverClock.Measure();
        if (location >= 0) Raylib.SetShaderValueMatrix(Shader, location, value);
    }

    public void SetInt(int location, int value)
    {
        using var timing = DriverClock.Measure();
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);
    }

    /// <summary>Sends the first <paramref name="count"/> entries of <paramref name="values"/> to a float array uniform.</summary>
    public void SetFloats(int location, float[] values, int count)
    {
        using var timing = DriverClock.Measure();
        // A count of 0 leaves the old entries in the program, so the shader needs its own count
        // uniform to ignore them.
        if (location >= 0 && count > 0) Raylib.SetShaderValueV(Shader, location, values, ShaderUniformDataType.Float, count);
    }

    public void SetVectors(int location, Vector4[] values, int count)
    {
        using var timing = DriverClock.Measure();
        if (location >= 0 && count > 0) Raylib.SetShaderValueV(Shader, location, values, ShaderUniformDataType.Vec4, count);
    }

    private void Set(int location, Vector3 value)
    {
        // Takes no timing of its own because its callers are already being measured.
        if (location >= 0) Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The default shader belongs to raylib and must stay loaded for other drawing.
        if (!IsFallback) Raylib.UnloadShader(Shader);
    }
}
