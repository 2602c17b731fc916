using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Rendering;

/// <summary>A line segment drawn over the scene for debugging.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Rgba Colour, float TimeLeft);

/// <summary>
/// The debug lines of one world, in world space. Anyone adds; the renderer draws <see cref="Lines"/>; the world's
/// end of frame (<see cref="EndFrame"/>) drops one-frame lines and ages the ones given a duration, under every
/// host. A scene load and the world's shutdown clear them.
/// </summary>
public sealed class DebugLineBuffer
{
    private readonly List<DebugLine> lines = [];

    /// <summary>Switch off to make <see cref="Add"/> a no-op (release builds, benchmarks).</summary>
    public bool Enabled { get; set; } = true;

    public IReadOnlyList<DebugLine> Lines => lines;

    /// <summary>Adds a line for this frame, or for <paramref name="duration"/> seconds.</summary>
    public void Add(Vector3 from, Vector3 to, Rgba colour, float duration = 0f)
    {
        if (!Enabled) return;
        lines.Add(new DebugLine(from, to, colour, float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f));
    }

    /// <summary>Ages every line by <paramref name="elapsed"/> seconds and drops the spent ones.</summary>
    public void EndFrame(float elapsed)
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

    public void Clear() => lines.Clear();
}
