using System.Numerics;

namespace Tidelight.Engine.Rendering;

/// <summary>
/// Named values every shader can read (the sea's wave table, the wave clock). Game code writes them; the
/// renderer reads them each frame and hands them to the shaders that declare uniforms of the same names.
/// Arrays are copied in, so the writer may reuse its own buffers.
/// </summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, float> floats = [];
    private static readonly Dictionary<string, float[]> floatArrays = [];
    private static readonly Dictionary<string, Vector4[]> vectorArrays = [];

    /// <summary>Rises on every change, so a renderer can skip re-sending unchanged arrays.</summary>
    public static int Version { get; private set; }

    public static void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public static float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out float v) ? v : fallback;

    public static void SetFloatArray(string name, ReadOnlySpan<float> values)
    {
        if (!floatArrays.TryGetValue(name, out var stored) || stored.Length != values.Length)
            floatArrays[name] = stored = new float[values.Length];
        values.CopyTo(stored);
        Version++;
    }

    /// <summary>The stored array, or empty when the name was never set.</summary>
    public static ReadOnlySpan<float> GetFloatArray(string name) => floatArrays.TryGetValue(name, out var v) ? v : [];

    public static void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        if (!vectorArrays.TryGetValue(name, out var stored) || stored.Length != values.Length)
            vectorArrays[name] = stored = new Vector4[values.Length];
        values.CopyTo(stored);
        Version++;
    }

    public static ReadOnlySpan<Vector4> GetVectorArray(string name) => vectorArrays.TryGetValue(name, out var v) ? v : [];

    public static bool HasFloat(string name) => floats.ContainsKey(name);

    public static bool HasArray(string name) => floatArrays.ContainsKey(name) || vectorArrays.ContainsKey(name);

    /// <summary>Forgets every value (between tests, or when a new world starts).</summary>
    public static void Clear()
    {
        floats.Clear();
        floatArrays.Clear();
        vectorArrays.Clear();
        Version++;
    }
}
