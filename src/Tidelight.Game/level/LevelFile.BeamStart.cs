namespace Tidelight.Game.Level;

public sealed partial class LevelFile
{
    /// <summary>How far, in degrees either side, the beam starts from anything it must not burn before a key is
    /// touched: half its 30° wedge and a margin for the character's own size and the first moments' drift.</summary>
    public const float BeamStartClearance = 25f;

    /// <summary>How far the boat reaches from its middle, bow to stern (its hull and the model over it): near the tower
    /// it spans many degrees, and all of them must stand clear, not only its middle.</summary>
    public const float BoatReach = 2.7f;

    /// <summary>
    /// The heading the lighthouse's beam starts at, clockwise from +z: <paramref name="preferred"/> when it stands
    /// clear of the boat's start and of the spirits the first wave brings in its first seconds (where they appear and
    /// where they drift), else the nearest heading that does, or failing that the one with the widest clearance. A new
    /// pair needs a moment to find their keys; the beam must not burn a spirit or hold the boat in that moment.
    /// </summary>
    public float BeamStartHeading(IReadOnlyDictionary<string, TemplateInfo> templates, float preferred)
    {
        var bearings = EarlyBearings(templates);
        if (bearings.Count == 0) return preferred;

        float best = preferred, bestClearance = Clearance(bearings, preferred);
        if (bestClearance >= BeamStartClearance) return preferred;
        // Out from the preferred heading in 5° steps, alternately clockwise and back, so the nearest clear one wins.
        for (int step = 1; step <= 36; step++)
        {
            foreach (float heading in (ReadOnlySpan<float>)[preferred + 5f * step, preferred - 5f * step])
            {
                float clearance = Clearance(bearings, heading);
                if (clearance >= BeamStartClearance) return Normalised(heading);
                if (clearance > bestClearance) (best, bestClearance) = (heading, clearance);
            }
        }
        return Normalised(best);
    }

    /// <summary>How many degrees a beam at <paramref name="heading"/> stands from the nearest of the boat's start (from
    /// its nearer end) and the first wave's early spirits (180 when there is none).</summary>
    public float BeamClearance(IReadOnlyDictionary<string, TemplateInfo> templates, float heading) =>
        Clearance(EarlyBearings(templates), heading);

    private List<(float Bearing, float HalfWidth)> EarlyBearings(IReadOnlyDictionary<string, TemplateInfo> templates, float earlySeconds = 10f)
    {
        var bearings = new List<(float, float)>();
        if (boatStart is { } boat) AddBearing(bearings, boat.x, boat.z, BoatReach);
        var first = waves is { Count: > 0 } ? waves[0] : null;
        foreach (var spawn in first?.spawns ?? [])
        {
            if (spawn?.timer is not { } timer || timer > earlySeconds) continue;
            if (!templates.TryGetValue(spawn.template ?? "", out var info) || !info.IsSpirit) continue;
            if (spawnPoints?.Find(p => p?.name == spawn.at) is { } point) AddBearing(bearings, point.x, point.z);
            if (spawn.path is { } pathName && paths?.Find(p => p?.name == pathName) is { } path)
                foreach (var p in path.points ?? [])
                    if (p is { Length: >= 2 }) AddBearing(bearings, p[0], p[1]);
        }
        return bearings;
    }

    private static void AddBearing(List<(float, float)> bearings, float x, float z, float reach = 0f)
    {
        // The tower stands at the middle; a point on it has no bearing to keep clear of.
        float distance = MathF.Sqrt(x * x + z * z);
        if (distance < 1f) return;
        float halfWidth = reach > 0f ? MathF.Atan2(reach, distance) * 180f / MathF.PI : 0f;
        bearings.Add((MathF.Atan2(x, z) * 180f / MathF.PI, halfWidth));
    }

    private static float Clearance(List<(float Bearing, float HalfWidth)> bearings, float heading)
    {
        float least = 180f;
        foreach (var (bearing, halfWidth) in bearings)
        {
            float gap = MathF.Abs(Normalised(bearing - heading));
            if (gap > 180f) gap = 360f - gap;
            least = MathF.Min(least, gap - halfWidth);
        }
        return least;
    }

    private static float Normalised(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
