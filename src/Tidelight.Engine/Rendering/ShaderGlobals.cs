using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Rendering;

/// <summary>The current world's <see cref="ShaderValues"/>, for game code.</summary>
public static class ShaderGlobals
{
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    private static ShaderValues Values => GameWorld.Current.ShaderGlobals;
#pragma warning restore RS0030

    public static void SetFloat(string name, float value) => Values.SetFloat(name, value);

    public static float GetFloat(string name, float fallback = 0f) => Values.GetFloat(name, fallback);

    public static void SetFloatArray(string name, ReadOnlySpan<float> values) => Values.SetFloatArray(name, values);

    /// <summary>The stored array, or empty when the name was never set.</summary>
    public static ReadOnlySpan<float> GetFloatArray(string name) => Values.GetFloatArray(name);

    public static void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => Values.SetVectorArray(name, values);

    public static ReadOnlySpan<Vector4> GetVectorArray(string name) => Values.GetVectorArray(name);

    /// <summary>Forgets every value of the current world.</summary>
    public static void Clear() => Values.Clear();
}
