using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;

namespace Tidelight.Game.Controls;

/// <summary>
/// Rows a physical boat until the boat's own controller is built: each button pulls the oar on the far side, so the
/// boat turns towards the button held, and both pull it straight ahead. The pushes are impulses at the oarlocks, so
/// rocks and demons push back. Beyond <see cref="seaRadius"/> (when set) the sea pushes it gently back.
/// </summary>
public sealed class BoatPaddler : Controller
{
    public float strokeForce = 12f;
    public float oarReach = 1.5f;

    /// <summary>How far from the origin the boat may row before it is pushed back; 0 for no limit.</summary>
    public float seaRadius;

    public float pushBack = 4f;

    private RigidBody? body;

    protected override void OnEnable() => body = GetComponent<RigidBody>();

    protected override void OnFixedStep()
    {
        if (body is null || seaRadius <= 0f) return;
        var p = Transform.Position;
        var flat = new Vector2(p.X, p.Z);
        float beyond = flat.Length() - seaRadius;
        if (beyond <= 0f) return;
        var inward = -Vector2.Normalize(flat) * MathF.Min(beyond, 2f) * pushBack;
        body.AddForce(new Vector3(inward.X, 0f, inward.Y) * body.Mass);
    }

    public override void BothButtonPressed()
    {
        base.BothButtonPressed();
        Pull(1f);
        Pull(-1f);
    }

    public override void RotateRight()
    {
        base.RotateRight();
        Pull(-1f);
    }

    public override void RotateLeft()
    {
        base.RotateLeft();
        Pull(1f);
    }

    // side: +1 the right oar, -1 the left one.
    private void Pull(float side)
    {
        if (body is null) return;
        var forward = Transform.Forward;
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var oarlock = body.WorldCenterOfMass + right * side * oarReach;
        body.AddImpulseAtPosition(forward * (strokeForce * 0.5f * Time.Delta), oarlock);
    }
}
