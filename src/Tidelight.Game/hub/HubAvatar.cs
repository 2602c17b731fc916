using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Hub;

/// <summary>
/// A player's figure in the hub, walked along the quay with that player's two keys (or their pad's d-pad): one held walks
/// that way, both together tap whatever the figure stands at (so does the pad's A button).
/// </summary>
public sealed class HubAvatar : Controller
{
    /// <summary>1 or 2: whose keys and pad walk this figure.</summary>
    public int player = 1;

    public float walkSpeed = 3.6f;

    /// <summary>How far along the quay (local x) the figure may walk.</summary>
    public float minX = -7.5f, maxX = 7.5f;

    /// <summary>The camera the player sees their half through; taps come through it.</summary>
    public GameObject? playerCamera;

    /// <summary>The figure that turns to face the way it walks and bobs while walking.</summary>
    public Transform? figure;

    private bool leftByKey, leftByPad, rightByKey, rightByPad, leftHeld, rightHeld, tapped;
    private Key leftKey, rightKey;
    private bool toggle;
    private float speedShare, walked;

    public HubInteractable.Player Player => player == 1 ? HubInteractable.Player.PLAYER1 : HubInteractable.Player.PLAYER2;

    public HubAvatar()
    {
        windUpTime = 0.12f;
        windDownTime = 0.15f;
    }

    // The keys are read once: the settings that choose them are not open while the hub is.
    protected override void OnFirstFrame()
    {
        (leftKey, rightKey) = PlayerDevices.KeysOf(player);
        toggle = Menus.GameSettings.IsToggle(player);
    }

    protected override void OnUpdate()
    {
        int pad = PlayerDevices.Of(World).PadOf(player);
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool down = e.Kind is InputEventKind.KeyDown or InputEventKind.GamepadButtonDown;
            if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
            {
                // In toggle mode (the settings' choice for a player who cannot hold a key) a press latches its side.
                if (e.Key != leftKey && e.Key != rightKey || toggle && !down) continue;
                if (e.Key == leftKey) leftByKey = toggle ? !leftByKey : down;
                else rightByKey = toggle ? !rightByKey : down;
            }
            else if (e.Kind is InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp && pad >= 0 && e.Gamepad == pad)
            {
                if (e.Button == GamepadButton.FaceDown)
                {
                    if (down) Tap();
                    continue;
                }
                int turn = KeyboardInput.Turn(e.Button);
                if (turn < 0) leftByPad = down;
                else if (turn > 0) rightByPad = down;
                else continue;
            }
            else if (e.Kind == InputEventKind.GamepadDisconnected)
            {
                leftByPad = rightByPad = false;
            }
            else continue;
            SetLeft(leftByKey || leftByPad);
            SetRight(rightByKey || rightByPad);
        }
        if (!(leftButtonDown && rightButtonDown)) tapped = false;
    }

    private void SetLeft(bool down)
    {
        if (down == leftHeld) return;
        leftHeld = down;
        if (down) LeftButtonDown();
        else LeftButtonUp();
    }

    private void SetRight(bool down)
    {
        if (down == rightHeld) return;
        rightHeld = down;
        if (down) RightButtonDown();
        else RightButtonUp();
    }

    public override void WindUpStep()
    {
        speedShare = Math.Clamp((Time.Now - buttonsPressedStartTime) / MathF.Max(windUpTime, 1e-3f), 0f, 1f);
        Walk(lastDirection == Direction.CLOCKWISE ? 1f : -1f);
    }

    public override void RotateLeft()
    {
        base.RotateLeft();
        speedShare = 1f;
        Walk(-1f);
    }

    public override void RotateRight()
    {
        base.RotateRight();
        speedShare = 1f;
        Walk(1f);
    }

    public override void WindDownStep()
    {
        speedShare = 1f - Math.Clamp((Time.Now - buttonsPressedStartTime) / MathF.Max(windDownTime, 1e-3f), 0f, 1f);
        Walk(lastDirection == Direction.CLOCKWISE ? 1f : -1f);
    }

    public override void WindDownStop()
    {
        speedShare = 0f;
        if (figure is not null) figure.LocalPosition = new Vector3(0f, 0f, 0f);
    }

    public override void BothButtonPressed()
    {
        base.BothButtonPressed();
        if (tapped) return;
        tapped = true;
        Tap();
    }

    private void Walk(float sign)
    {
        var p = Transform.LocalPosition;
        p.X = Math.Clamp(p.X + sign * walkSpeed * speedShare * Time.Delta, minX, maxX);
        Transform.LocalPosition = p;
        walked += walkSpeed * speedShare * Time.Delta;
        if (figure is not null)
        {
            figure.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sign > 0f ? MathF.PI / 2f : -MathF.PI / 2f);
            figure.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(walked * 3.2f)) * 0.09f, 0f);
        }
    }

    /// <summary>Taps what this figure stands at, as a tap through the player's camera would.</summary>
    public void Tap()
    {
        foreach (var thing in Find.All<PlayerSensitiveHubInteractable>())
            if (thing.playersClose.Contains(Player)) thing.TapBy(Player);
    }
}
