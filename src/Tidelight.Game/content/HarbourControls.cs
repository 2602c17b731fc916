using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Content;

/// <summary>
/// Turns the harbour's beam with the lighthouse player's two buttons: an eased start during the wind-up, a
/// steady turn while held, an eased stop during the wind-down; both buttons narrow the beam into a bright
/// ray. A stand-in for the lighthouse's own controller until the level scenes have it.
/// </summary>
public sealed class BeamSweeper : Controller
{
    public float turnSpeed = 70f;
    public float focusWidth = 0.35f;
    private float speedFactor;
    private float width = 1f;

    protected override void OnUpdate()
    {
        // The beam widens again whenever it is not focused.
        float target = currentState == ControllerState.BothButtonsPressed ? focusWidth : 1f;
        width = MathUtil.MoveTowards(width, target, 4f * Time.Delta);
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(width, scale.Y, scale.Z);
    }

    public override void WindUpStart()
    {
        base.WindUpStart();
        speedFactor = 0f;
    }

    public override void WindUpStep()
    {
        speedFactor = windUpTime > 0f ? MathUtil.Clamp01((Time.Now - buttonsPressedStartTime) / windUpTime) : 1f;
        Turn(lastDirection);
    }

    public override void RotateRight()
    {
        base.RotateRight();
        speedFactor = 1f;
        Turn(Direction.CLOCKWISE);
    }

    public override void RotateLeft()
    {
        base.RotateLeft();
        speedFactor = 1f;
        Turn(Direction.COUNTERCLOCKWISE);
    }

    public override void WindDownStart()
    {
        base.WindDownStart();
        // A full wind-down after a long hold: measure it from the release.
        buttonsPressedStartTime = Time.Now;
    }

    public override void WindDownStep()
    {
        speedFactor = windDownTime > 0f ? 1f - MathUtil.Clamp01((Time.Now - buttonsPressedStartTime) / windDownTime) : 0f;
        Turn(lastDirection);
    }

    private void Turn(Direction direction)
    {
        float sign = direction == Direction.CLOCKWISE ? 1f : -1f;
        Transform.Rotate(Vector3.UnitY, sign * turnSpeed * speedFactor * Time.Delta);
    }
}

/// <summary>
/// Rows the harbour's boat with the boat player's two buttons: one button turns it while it glides on, both
/// give a forward stroke. A stand-in for the boat's own controller until the level scenes have it.
/// </summary>
public sealed class BoatRower : Controller
{
    public float strokeSpeed = 4f;
    public float turnSpeed = 60f;
    public float drag = 1.2f;
    public float seaRadius = 30f;
    private float speed;

    protected override void OnUpdate()
    {
        speed = MathF.Max(0f, speed - drag * speed * Time.Delta);
        var next = Transform.Position + Transform.Forward * speed * Time.Delta;
        // Keep the boat on the visible sea.
        var flat = new Vector2(next.X, next.Z);
        if (flat.Length() > seaRadius) flat = Vector2.Normalize(flat) * seaRadius;
        Transform.Position = new Vector3(flat.X, next.Y, flat.Y);
    }

    public override void BothButtonPressed()
    {
        base.BothButtonPressed();
        speed = MathUtil.MoveTowards(speed, strokeSpeed, 6f * Time.Delta);
    }

    public override void RotateRight()
    {
        base.RotateRight();
        Row(1f);
    }

    public override void RotateLeft()
    {
        base.RotateLeft();
        Row(-1f);
    }

    private void Row(float sign)
    {
        Transform.Rotate(Vector3.UnitY, sign * turnSpeed * Time.Delta);
        speed = MathUtil.MoveTowards(speed, strokeSpeed * 0.5f, 3f * Time.Delta);
    }
}
