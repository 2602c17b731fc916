using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Beam;
using Tidelight.Game.Water;

namespace Tidelight.Game.Content;

/// <summary>
/// Swings its object to and fro about the vertical, slowly, like a beam searching the sea; the drawn beam under it
/// is rebuilt all the while.
/// </summary>
public sealed class BeamSweep : Component
{
    public LightBeamDeformer? deformer;
    public float centreYaw;
    public float sweepAngle = 50f;
    /// <summary>Seconds for a full swing there and back.</summary>
    public float period = 16f;

    protected override void OnFirstFrame()
    {
        if (deformer is not null) deformer.isTurning = true;
    }

    protected override void OnUpdate()
    {
        float yaw = centreYaw + sweepAngle * MathF.Sin(MathF.Tau * Time.Now / MathF.Max(period, 1e-3f));
        Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
    }
}

/// <summary>Walks its object round a circle on the sea, facing the way it goes.</summary>
public sealed class CircleWalk : Component
{
    public Vector3 centre;
    public float radius = 5f;
    /// <summary>Degrees per second round the centre; negative goes the other way.</summary>
    public float speed = 10f;
    public float startAngle;

    protected override void OnUpdate()
    {
        float angle = (startAngle + speed * Time.Now) * MathUtil.Deg2Rad;
        var position = centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius;
        Transform.Position = new Vector3(position.X, Transform.Position.Y, position.Z);
        // The tangent of the circle, turned with the direction of travel.
        float heading = angle * MathUtil.Rad2Deg + (speed >= 0f ? 90f : -90f);
        Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
    }
}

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
