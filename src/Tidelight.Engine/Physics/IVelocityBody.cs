using System.Numerics;

namespace Tidelight.Engine.Physics;

/// <summary>
/// A body that something else steers by velocity (navigation agents steer through this). Velocity is in
/// world units per second on the sea plane: x and z are used, y is ignored.
/// </summary>
public interface IVelocityBody
{
    Vector3 Velocity { get; set; }

    /// <summary>True when the physics step moves the object (the transform follows the body).</summary>
    bool IsSimulated { get; }
}
