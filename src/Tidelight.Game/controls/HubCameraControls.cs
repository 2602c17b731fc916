/*
 * Slides a camera along X while one button is held: after the wind-up, the base sequence calls a
 * rotate override every frame, and both share one clamped step.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Controls;

/// <summary>Pans a camera sideways with the two buttons, no further than <see cref="maxLeft"/> and <see cref="maxRight"/>.</summary>
public sealed class HubCameraControls : Controller
{
    public float maxLeft = -10f;
    public float maxRight = 10f;
    public float moveSpeed = 2f;
    public Camera? playerCamera;

    protected override void OnCreate()
    {
        playerCamera ??= GetComponent<Camera>();
        if (playerCamera is null) Log.Warning("No camera detected on camera controls!", this);
    }

    /// <summary>
    /// Skips the base method, so panning does not set currentState to Rotating.
    /// </summary>
    public override void RotateLeft() => Pan(-moveSpeed * Time.Delta);

    public override void RotateRight() => Pan(moveSpeed * Time.Delta);

    private void Pan(float dx)
    {
        if (playerCamera is null || !playerCamera) return;
        var t = playerCamera.Transform;
        var p = t.Position;
        p.X += dx;
        // Checks only the limit ahead: with the defaults, from 15 a left step moves back
        // gradually, a right step snaps to 10.
        if (dx < 0f && p.X < maxLeft) p.X = maxLeft;
        if (dx > 0f && p.X > maxRight) p.X = maxRight;
        t.Position = p;
    }
}
