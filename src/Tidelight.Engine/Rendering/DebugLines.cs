using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Rendering;

/// <summary>The current world's <see cref="DebugLineBuffer"/>, for game code.</summary>
public static class DebugLines
{
#pragma warning disable RS0030 // the static front end for game code reaches the current world
    private static DebugLineBuffer Buffer => GameWorld.Current.DebugLines;
#pragma warning restore RS0030

    /// <summary>Switch off to make <see cref="Add"/> a no-op in the current world (benchmarks).</summary>
    public static bool Enabled
    {
        get => Buffer.Enabled;
        set => Buffer.Enabled = value;
    }

    public static IReadOnlyList<DebugLine> Lines => Buffer.Lines;

    /// <summary>Adds a line for this frame, or for <paramref name="duration"/> seconds.</summary>
    public static void Add(Vector3 from, Vector3 to, Rgba colour, float duration = 0f) => Buffer.Add(from, to, colour, duration);

    public static void Clear() => Buffer.Clear();
}
