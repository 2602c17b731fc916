using System.Numerics;

namespace Tidelight.Engine.Rendering;

/// <summary>
/// Named values every shader of one world can read (the sea's wave table, the wave clock). Game code writes
/// them; the renderer reads them each frame and hands them to the shaders that declare uniforms of the same
/// names. Arrays are copied in, so the writer may reuse its own buffers. A scene load empties them.
/// </summary>
public sealed class ShaderValues
{
    private readonly Dictionary<string, float> floats = [];
    private readonly Dictionary<string, float[]> floatArrays = [];
    private readonly Dictionary<string, Vector4[]> vectorArrays = [];

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out float v) ? v : fallback;

    public void SetFloatArray(string name, ReadOnlySpan<float> values)
    {
        if (!floatArrays.TryGetValue(name, out var stored) || stored.Length != values.Length)
            floatArrays[name] = stored = new float[values.Length];
        values.CopyTo(stored);
    }

    /// <summary>The stored array, or empty when the name was never set.</summary>
    public ReadOnlySpan<float> GetFloatArray(string name) => floatArrays.TryGetValue(name, out var v) ? v : [];

    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        if (!vectorArrays.TryGetValue(name, out var stored) || stored.Length != values.Length)
            vectorArrays[name] = stored = new Vector4[values.Length];
        values.CopyTo(stored);
    }

    public ReadOnlySpan<Vector4> GetVectorArray(string name) => vectorArrays.TryGetValue(name, out var v) ? v : [];

    /// <summary>Forgets every value.</summary>
    public void Clear()
    {
        floats.Clear();
        floatArrays.Clear();
        vectorArrays.Clear();
    }
}
