using System.Collections;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Controls;

/// <summary>
/// Base of everything driven by a left and a right button. Turns the presses into a timed machine: a
/// wind-up when one button goes down, a steady phase repeated every frame while buttons are held (turn
/// one way, the other way, or the special action with both), and a wind-down after both are released.
/// Subclasses move their object by overriding the phase operations.
/// </summary>
public abstract class Controller : Component
{
    public enum ControllerState { Idle = 0, WindUp = 1, Rotating = 2, WindDown = 3, BothButtonsPressed = 4 }

    /// <summary>The right button turns clockwise, the left counter-clockwise.</summary>
    public enum Direction { CLOCKWISE = 0, COUNTERCLOCKWISE = 1 }

    public float windUpTime = 0.25f;
    public float windDownTime = 0.25f;
    public bool leftButtonDown;
    public bool rightButtonDown;
    public ControllerState currentState = ControllerState.Idle;
    public Direction lastDirection = Direction.CLOCKWISE;

    /// <summary>Game time the current phase started; the wind-down is measured from it too.</summary>
    public float buttonsPressedStartTime;

    public virtual void LeftButtonDown()
    {
        leftButtonDown = true;
        if (currentState == ControllerState.Idle) StartSequence(ButtonsPressed());
    }

    public virtual void LeftButtonUp() => leftButtonDown = false;

    public virtual void RightButtonDown()
    {
        rightButtonDown = true;
        if (currentState == ControllerState.Idle) StartSequence(ButtonsPressed());
    }

    public virtual void RightButtonUp() => rightButtonDown = false;

    public virtual bool GetLeftButtonPress() => leftButtonDown;

    public virtual bool GetRightButtonPress() => rightButtonDown;

    /// <summary>The button sequence: start, wind-up, hold, wind-down, and back to start while a button is down.</summary>
    public virtual IEnumerator ButtonsPressed()
    {
        while (true)
        {
            if (!leftButtonDown && !rightButtonDown) yield break;
            lastDirection = rightButtonDown ? Direction.CLOCKWISE : Direction.COUNTERCLOCKWISE;
            buttonsPressedStartTime = Time.Now;

            if (!(leftButtonDown && rightButtonDown))
            {
                WindUpStart();
                while (Time.Now - buttonsPressedStartTime < windUpTime)
                {
                    WindUpStep();
                    yield return null;
                    if (leftButtonDown == rightButtonDown) break;
                }
                WindUpStop();
            }

            while (leftButtonDown || rightButtonDown)
            {
                if (leftButtonDown && rightButtonDown) BothButtonPressed();
                else if (rightButtonDown) RotateRight();
                else RotateLeft();
                yield return null;
            }
            WindDownStart();

            while (Time.Now - buttonsPressedStartTime < windDownTime)
            {
                WindDownStep();
                yield return null;
                if (leftButtonDown || rightButtonDown) break;
            }
            WindDownStop();
            currentState = ControllerState.Idle;
        }
    }

    public virtual void WindUpStart() => currentState = ControllerState.WindUp;

    public virtual void WindUpStep() { }

    public virtual void WindUpStop() { }

    public virtual void BothButtonPressed() => currentState = ControllerState.BothButtonsPressed;

    public virtual void RotateRight()
    {
        currentState = ControllerState.Rotating;
        lastDirection = Direction.CLOCKWISE;
    }

    public virtual void RotateLeft()
    {
        currentState = ControllerState.Rotating;
        lastDirection = Direction.COUNTERCLOCKWISE;
    }

    public virtual void WindDownStart() => currentState = ControllerState.WindDown;

    public virtual void WindDownStep() { }

    public virtual void WindDownStop() { }

    protected override void OnDisable()
    {
        LeftButtonUp();
        RightButtonUp();
    }
}
