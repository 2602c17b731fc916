using System.Numerics;
using Tidelight.Engine.UI;

namespace Tidelight.Engine.Rendering;

/// <summary>A line segment drawn over the scene for debugging.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Rgba Colour, float TimeLeft);

/// <summary>
/// Debug lines in world space. Anyone adds; the renderer draws <see cref="Lines"/> and then calls
/// <see cref="EndFrame"/>, which drops one-frame lines and ages the ones given a duration.
/// </summary>
public static class DebugLines
{
    private static readonly List<DebugLine> lines = [];

    /// <summary>Switch off to make <see cref="Add"/> a no-op (release builds, benchmarks).</summary>
    public static bool Enabled { get; set; } = true;

    public static IReadOnlyList<DebugLine> Lines => lines;

    /// <summary>Adds a line for this frame, or for <paramref name="duration"/> seconds.</summary>
    public static void Add(Vector3 from, Vector3 to, Rgba colour, float duration = 0f)
    {
        if (!Enabled) return;
        lines.Add(new DebugLine(from, to, colour, float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f));
    }

    /// <summary>Called after drawing: ages every line by <paramref name="elapsed"/> seconds and drops the spent ones.</summary>
    public static void EndFrame(float elapsed)
    {
        int kept = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float left = line.TimeLeft - elapsed;
            if (left <= 0f) continue;
            lines[kept++] = line with { TimeLeft = left };
        }
        lines.RemoveRange(kept, lines.Count - kept);
    }

    public static void Clear() => lines.Clear();
}
