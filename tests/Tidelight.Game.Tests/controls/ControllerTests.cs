/*
 * Replays short input scripts against a recording controller and compares the whole frame-tagged
 * call log with the expected one, so an extra, missing or reordered call fails the test. The
 * theory steps the fixture one frame at a time, and Apply turns each script action into touches on
 * the on-screen buttons or switches the controller off. Touches are queued before a frame and
 * reach the controller through the button listeners while that frame runs. A separate test stops
 * the game clock to show that the wind-up depends on it.
 */
using Tidelight.Game.Controls;
using static Tidelight.Game.Controls.Controller;
using static Tidelight.Game.Tests.Controls.ControlsFixture;

namespace Tidelight.Game.Tests.Controls;

/// <summary>
/// With 1/64 s frames a 0.25 s wind-up lasts 16 frames: a press in frame 5 gives WindUpStop in
/// frame 21. In the rows that wind down completely, WindDownStop falls in frame 16 after a press in
/// frame 0, whether the release came in frame 0, 2 or 3.
/// </summary>
public class ControllerTests
{
    /// <summary>
    /// AtWindUpStop is compared only when a row gives it. The row that switches buttons needs it:
    /// on entry to WindUpStop the direction is still the left button's, and only by the end of the
    /// run has it become the right one's.
    /// </summary>
    public record Case(string Name, float WindUpTime, string Script, string Expected, ControllerState State, Direction LastDirection,
        Direction? AtWindUpStop = null)
    {
        /// <summary>
        /// Keeps the test name short, since a record would otherwise print all its members, scripts
        /// included.
        /// </summary>
        public override string ToString() => Name;
    }

    // Script: "frame action..." groups split by ';'. L+/L- touch and lift the left button (pointer 1), R+/R- the right
    // one (pointer 2), C- disables the controller. Expected: "frame[-last] Call..." groups, every call made in that frame.
    public static TheoryData<Case> Cases =>
    [
        new("tap in one frame", 0.25f, "0 L+ L-",
            "0 LeftButtonDown WindUpStart WindUpStep LeftButtonUp; 1 WindUpStop WindDownStart WindDownStep; 2-15 WindDownStep; 16 WindDownStop",
            ControllerState.Idle, Direction.COUNTERCLOCKWISE),
        new("both buttons before the first resume", 0.25f, "0 L+ R+; 3 L- R-",
            "0 LeftButtonDown WindUpStart WindUpStep RightButtonDown; 1 WindUpStop BothButtonPressed; 2 BothButtonPressed; " +
            "3 LeftButtonUp RightButtonUp WindDownStart WindDownStep; 4-15 WindDownStep; 16 WindDownStop",
            ControllerState.Idle, Direction.COUNTERCLOCKWISE),
        new("no wind-up time", 0f, "0 R+; 2 R-",
            "0 RightButtonDown WindUpStart WindUpStop RotateRight; 1 RotateRight; 2 RightButtonUp WindDownStart WindDownStep; " +
            "3-15 WindDownStep; 16 WindDownStop",
            ControllerState.Idle, Direction.CLOCKWISE),
        new("pressing again during the wind-down starts a new turn at once", 0.25f, "0 L+ L-; 5 R+",
            "0 LeftButtonDown WindUpStart WindUpStep LeftButtonUp; 1 WindUpStop WindDownStart WindDownStep; 2-4 WindDownStep; " +
            "5 RightButtonDown WindDownStop WindUpStart WindUpStep; 6-20 WindUpStep; 21 WindUpStop RotateRight; 22 RotateRight",
            ControllerState.Rotating, Direction.CLOCKWISE),
        new("switching buttons during the wind-up keeps winding up", 0.25f, "0 L+; 3 L- R+",
            "0 LeftButtonDown WindUpStart WindUpStep; 1-2 WindUpStep; 3 LeftButtonUp RightButtonDown WindUpStep; 4-15 WindUpStep; " +
            "16 WindUpStop RotateRight",
            ControllerState.Rotating, Direction.CLOCKWISE, Direction.COUNTERCLOCKWISE),
        new("second button during the wind-up ends it early", 0.25f, "0 R+; 2 L+",
            "0 RightButtonDown WindUpStart WindUpStep; 1 WindUpStep; 2 LeftButtonDown WindUpStop BothButtonPressed; 3 BothButtonPressed",
            ControllerState.BothButtonsPressed, Direction.CLOCKWISE),
        new("disabling the controller releases both buttons and winds down", 0.25f, "0 L+ R+; 3 C-",
            "0 LeftButtonDown WindUpStart WindUpStep RightButtonDown; 1 WindUpStop BothButtonPressed; 2 BothButtonPressed; " +
            "3 LeftButtonUp RightButtonUp WindDownStart WindDownStep; 4-15 WindDownStep; 16 WindDownStop",
            ControllerState.Idle, Direction.COUNTERCLOCKWISE),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Button_sequence_runs_the_phase_operations_in_order(Case c)
    {
        using var f = new ControlsFixture(c.WindUpTime);
        // Ranges become one entry per frame in the recorder's own form, so "2-4 WindDownStep"
        // stands for 2:WindDownStep, 3:WindDownStep and 4:WindDownStep.
        var expected = StepScript.Expand(c.Expected);
        // A finished sequence is run a little longer to show that nothing else follows.
        int lastFrame = expected.Max(StepScript.FrameOf) + (c.State == ControllerState.Idle ? 3 : 0);
        // A run that ends with a button held must stop at the last listed frame, because the held
        // state logs another call in each further frame.
        StepScript.Parse(c.Script).Run(lastFrame, f.Frame, action => Apply(f, action));
        Assert.Equal(expected, f.controller.calls);
        Assert.Equal(c.State, f.controller.currentState);
        Assert.Equal(c.LastDirection, f.controller.lastDirection);
        if (c.AtWindUpStop is { } direction) Assert.Equal(direction, f.controller.directionAtWindUpStop);
    }

    [Fact]
    public void Button_sequence_measures_from_the_game_clock()
    {
        using var f = new ControlsFixture();
        f.Frame(0, () => f.host.Input.Touch(1, LeftSpot));
        float start = f.controller.buttonsPressedStartTime;
        // The press is stamped with the time of the frame that handled it, which is still the
        // current time after the step.
        Assert.Equal(f.host.World.Time.Now, start);
        Tidelight.Engine.Core.Time.TimeScale = 0f;
        // 39 frames are more than twice the 16 that the wind-up takes at normal speed.
        for (int frame = 1; frame < 40; frame++) f.Frame(frame);
        // Paused: the wind-up keeps stepping but never runs out.
        Assert.Equal(ControllerState.WindUp, f.controller.currentState);
        Assert.Equal(start, f.controller.buttonsPressedStartTime);
    }

    private static void Apply(ControlsFixture f, string action)
    {
        // The pointer numbers must stay distinct and match between touch and lift, so that two
        // fingers can hold both buttons independently.
        switch (action)
        {
            case "L+": f.host.Input.Touch(1, LeftSpot); break;
            case "L-": f.host.Input.Lift(1, LeftSpot); break;
            case "R+": f.host.Input.Touch(2, RightSpot); break;
            case "R-": f.host.Input.Lift(2, RightSpot); break;
            case "C-": f.controller.Enabled = false; break;
            // A mistyped action fails the test instead of passing as a frame without input.
            default: throw new ArgumentException(action);
        }
    }
}
