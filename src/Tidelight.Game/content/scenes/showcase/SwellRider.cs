using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Water;

namespace Tidelight.Game.Content.Showcase;

/// <summary>
/// Keeps its object on the swell of the scene's <see cref="WaterGenerator"/>: its height follows the wave sum at its
/// position and, when <see cref="tilt"/> is set, it leans with the surface, keeping its own heading.
/// </summary>
public sealed class SwellRider : Component
{
    public float yOffset;
    public bool tilt = true;
    public float heading;

    protected override void OnFirstFrame() => heading = Transform.EulerAngles.Y;

    protected override void OnLateUpdate()
    {
        var water = WaterGenerator.Instance;
        if (water == null) return;
        var position = Transform.Position;
        var p = new Vector2(position.X, position.Z);
        float t = water.time;
        // The waves carry each grid point sideways: look up the point that lands here, not the one that starts here.
        var s = WaterGenerator.WaveDisplacement(water.radialWaveParameters, water.linearWaveParameters, p, t);
        var source = p - new Vector2(s.X, s.Z);
        var lift = WaterGenerator.WaveDisplacement(water.radialWaveParameters, water.linearWaveParameters, source, t);
        Transform.Position = new Vector3(position.X, lift.Y + yOffset, position.Z);
        var yaw = Rotations.FromEuler(0f, heading, 0f);
        if (!tilt)
        {
            Transform.Rotation = yaw;
            return;
        }
        var normal = WaterGenerator.WaveNormal(water.radialWaveParameters, water.linearWaveParameters, source, t);
        Transform.Rotation = normal.LengthSquared() > 1e-8f ? Rotations.FromToRotation(Vector3.UnitY, Vector3.Normalize(normal)) * yaw : yaw;
    }
}
