using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Beam;

namespace Tidelight.Game.Content.Showcase;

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
