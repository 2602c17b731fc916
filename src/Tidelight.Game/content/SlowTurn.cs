using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Content;

/// <summary>Sways its object about the vertical axis, so the placeholder harbour is not a still picture.</summary>
public sealed class SlowTurn : Component
{
    public float amplitude = 25f;
    public float period = 12f;
    private float startYaw;

    protected override void OnCreate() => startYaw = Transform.LocalEulerAngles.Y;

    protected override void OnUpdate()
    {
        float yaw = startYaw + amplitude * MathF.Sin(MathF.Tau * Time.Now / period);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, yaw, e.Z);
    }
}
