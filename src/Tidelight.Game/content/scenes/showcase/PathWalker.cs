/*
 * Looks up the agent and body on enable, then in each late update draws the path and yaws the look
 * from the body's velocity.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Content.Showcase;

/// <summary>Draws its agent's path every frame and turns the look towards where it walks.</summary>
public sealed class PathWalker : Component
{
    private static readonly Rgba PathColour = new(1f, 0.4f, 0.25f);

    public Transform? look;
    private NavAgent? agent;
    private RigidBody? body;

    protected override void OnEnable()
    {
        agent = GetComponent<NavAgent>();
        body = GetComponent<RigidBody>();
    }

    protected override void OnLateUpdate()
    {
        agent?.DrawPath(PathColour);
        if (look is null || body is null) return;
        var v = body.Velocity;
        // Compares squared horizontal speed: below 0.2 the last heading stays, as a near-zero
        // velocity gives no steady direction.
        if (v.X * v.X + v.Z * v.Z < 0.04f) return;
        // X goes first, so yaw counts from +Z: velocity (1, 0, 0) gives 90 degrees.
        look.LocalEulerAngles = new Vector3(0f, MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg, 0f);
    }
}
