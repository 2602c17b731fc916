using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Content.Showcase;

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
