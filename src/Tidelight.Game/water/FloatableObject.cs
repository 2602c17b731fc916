using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Water;

/// <summary>
/// Keeps its object riding on the drawn sea: every frame the waves are summed at the object's x and z (the same sum
/// the water shader lifts the grid with), and the object's height, and with <see cref="twoPointSample"/> its tilt,
/// follow the surface. Its horizontal position is never touched.
/// </summary>
public class FloatableObject : Component
{
    /// <summary>The wave displacement found for the object last frame.</summary>
    public Vector3 finalPoint;

    /// <summary>The surface normal found last frame (only while <see cref="twoPointSample"/> is set).</summary>
    public Vector3 normal;

    /// <summary>Height above the wave surface.</summary>
    public float yOffset = 0.5f;

    /// <summary>Also turn the object with the slope of the surface.</summary>
    public bool twoPointSample;

    /// <summary>The water generator's own arrays (shared, so run-time edits are followed at once).</summary>
    public WaterGenerator.RadialWaveParameters[]? radialWaveParameters;

    public WaterGenerator.LinearWaveParameters[]? linearWaveParameters;

    /// <summary>The local height on the first frame, restored when the component is switched off.</summary>
    public float startY;

    private bool warnedNoWater;
    private bool started;

    protected override void OnFirstFrame()
    {
        var water = WaterGenerator.Instance;
        if (water is not null && water.IsAlive)
        {
            radialWaveParameters = water.radialWaveParameters;
            linearWaveParameters = water.linearWaveParameters;
        }
        else if (!warnedNoWater)
        {
            // Nothing to ride on: the object floats on a flat sea at its offset.
            Log.Warning("No WaterGenerator in the scene; the object floats on flat water", this);
            warnedNoWater = true;
        }
        startY = Transform.LocalPosition.Y;
        started = true;
    }

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        float t = Time.Now;
        var radial = (ReadOnlySpan<WaterGenerator.RadialWaveParameters>)radialWaveParameters;
        var linear = (ReadOnlySpan<WaterGenerator.LinearWaveParameters>)linearWaveParameters;
        var p = new Vector2(position.X, position.Z);
        var s = WaterGenerator.WaveDisplacement(radial, linear, p, t);
        // The grid point that the waves carry to about where the object is.
        var gridPoint = new Vector2(p.X - s.X, p.Y - s.Z);
        finalPoint = WaterGenerator.WaveDisplacement(radial, linear, gridPoint, t);
        if (twoPointSample)
        {
            normal = WaterGenerator.WaveNormal(radial, linear, new Vector2(p.X + finalPoint.X, p.Y + finalPoint.Z), t);
            var rotation = Rotations.FromToRotation(Vector3.UnitY, normal);
            if (Transform.Parent is { } parent) rotation *= Rotations.FromEuler(parent.EulerAngles);
            Transform.Rotation = rotation;
        }
        Transform.Position = new Vector3(position.X, finalPoint.Y + yOffset, position.Z);
    }

    protected override void OnDisable()
    {
        // Only once the first frame has recorded the height; a component switched off before it has nothing to restore.
        if (!started) return;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, startY, local.Z);
    }
}
