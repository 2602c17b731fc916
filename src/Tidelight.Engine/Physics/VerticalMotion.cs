using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Physics;

/// <summary>
/// Height for things thrown upward, since the simulation has no y: each fixed step the object's y follows
/// <see cref="VelocityY"/> under <see cref="Gravity"/> until it comes down to <see cref="FloorHeight"/>, and it
/// tumbles by <see cref="Spin"/> (degrees per second about its own x and z axes) while airborne.
/// </summary>
public sealed class VerticalMotion : Component
{
    public float VelocityY { get; set; }

    /// <summary>Acceleration along y in units per second squared (negative pulls down).</summary>
    public float Gravity { get; set; } = -9.81f;

    public float FloorHeight { get; set; }

    /// <summary>Tumbling in degrees per second about the object's own x and z axes (y is left to the body).</summary>
    public Vector3 Spin { get; set; }

    /// <summary>True from a launch until the object lands.</summary>
    public bool IsAirborne { get; private set; }

    /// <summary>Throws the object up: an instant change of vertical speed (mass plays no part).</summary>
    public void Launch(float velocityY, Vector3 spin = default)
    {
        VelocityY = velocityY;
        Spin = spin;
        IsAirborne = true;
    }

    protected internal override void OnFixedStep()
    {
        if (!IsAirborne) return;
        float dt = World.Time.FixedDelta;
        VelocityY += Gravity * dt;
        var p = Transform.Position;
        float y = p.Y + VelocityY * dt;
        if (y <= FloorHeight && VelocityY <= 0f)
        {
            y = FloorHeight;
            VelocityY = 0f;
            IsAirborne = false;
        }
        Transform.Position = new Vector3(p.X, y, p.Z);
        if (IsAirborne && Spin != Vector3.Zero) Transform.Rotate(new Vector3(Spin.X * dt, 0f, Spin.Z * dt));
    }
}
