/*
 * Checks when a TouchButton presses and releases its control, using the real canvas and a
 * recording controller. Touches are queued before a frame and handled in it, while switching a
 * button or its object off releases the control at once, without a frame. A press belongs to the
 * finger that made it, wherever that finger is lifted. The last test turns the panel to show that
 * hit testing and drawing both follow the element's transform.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using static Tidelight.Game.Tests.Controls.ControlsFixture;

namespace Tidelight.Game.Tests.Controls;

public class TouchButtonTests
{
    /// <summary>
    /// Skips the calls logged before the mark and cuts the frame prefix, so "1:LeftButtonUp"
    /// becomes "LeftButtonUp".
    /// </summary>
    private static List<string> CallsAfter(ControlsFixture f, int mark) => f.controller.calls.Skip(mark).Select(c => c[(c.IndexOf(':') + 1)..]).ToList();

    [Theory]
    [InlineData("deactivate the object")]
    [InlineData("disable the button")]
    public void Switching_off_a_held_button_releases_its_control_once(string way)
    {
        using var f = new ControlsFixture();
        f.Frame(0, () => f.host.Input.Touch(1, LeftSpot));
        Assert.True(f.controller.leftButtonDown);
        Assert.True(f.left.IsHeld);

        int mark = f.controller.calls.Count;
        if (way == "deactivate the object") f.left.GameObject.SetActive(false);
        else f.left.Enabled = false;
        // No frame has run since the switch-off, so the release must happen inside the call
        // itself, and no wind-down call can be in the log yet.
        Assert.False(f.controller.leftButtonDown);
        Assert.Equal(["LeftButtonUp"], CallsAfter(f, mark));

        // Back on and lifted: the old finger no longer belongs to the button.
        f.left.GameObject.SetActive(true);
        // Both switches are turned back on, whichever of them the row had used.
        f.left.Enabled = true;
        f.Frame(1, () => f.host.Input.Lift(1, LeftSpot));
        // 20 frames outlast the 16 of a 0.25 s phase, so the controller has come to rest.
        f.host.Step(20);
        Assert.DoesNotContain("LeftButtonDown", CallsAfter(f, mark));
        Assert.Single(CallsAfter(f, mark), "LeftButtonUp");
        Assert.Equal(Controller.ControllerState.Idle, f.controller.currentState);
        Assert.Equal(Rgba.White, f.left.GetComponent<UiImage>()!.Tint);
    }

    [Fact]
    public void Switching_off_an_idle_button_still_runs_its_release_list()
    {
        using var f = new ControlsFixture();
        int released = 0;
        f.right.OnRelease.AddListener(() => released++);
        // The button was never pressed, so listeners of OnRelease have to cope with a release that
        // has no press before it.
        f.right.GameObject.SetActive(false);
        Assert.Equal(1, released);
        Assert.False(f.controller.rightButtonDown);
    }

    [Fact]
    public void Lifting_after_sliding_off_releases_the_pressed_button_only()
    {
        using var f = new ControlsFixture();
        f.Frame(0, () => f.host.Input.Touch(1, LeftSpot));
        var image = f.left.GetComponent<UiImage>()!;
        Assert.Equal(f.left.pressedTint, image.Tint);
        f.Frame(1, () =>
        {
            // The finger is over the right button when it lifts, yet the release goes to the left
            // one, where the press began.
            f.host.Input.Drag(1, RightSpot);
            f.host.Input.Lift(1, RightSpot);
        });
        Assert.False(f.controller.leftButtonDown);
        Assert.DoesNotContain(f.controller.calls, c => c.Contains("RightButton"));
        Assert.Equal(Rgba.White, image.Tint);
    }

    [Fact]
    public void Two_fingers_hold_both_buttons_at_once()
    {
        using var f = new ControlsFixture();
        f.Frame(0, () => f.host.Input.Touch(1, LeftSpot));
        f.Frame(1, () => f.host.Input.Touch(2, RightSpot));
        f.Frame(2);
        Assert.Equal(Controller.ControllerState.BothButtonsPressed, f.controller.currentState);
        // The left finger lifts while the right one stays, so the controller goes straight from
        // both buttons to rotating clockwise, with no new wind-up.
        f.Frame(3, () => f.host.Input.Lift(1, LeftSpot));
        Assert.Equal(Controller.ControllerState.Rotating, f.controller.currentState);
        Assert.Equal(Controller.Direction.CLOCKWISE, f.controller.lastDirection);
        Assert.True(f.controller.rightButtonDown);
        Assert.False(f.controller.leftButtonDown);
    }

    [Fact]
    public void A_half_turned_panel_swaps_where_the_buttons_are()
    {
        using var f = new ControlsFixture();
        var panel = f.panel.Transform;
        // A half turn about the screen centre maps (x, y) to (1280 - x, 720 - y): the right
        // button's centre moves from (1180, 670) to (100, 50), and nothing is left under
        // RightSpot.
        panel.Rotate(panel.Forward, 180f);
        // Each button moves to the opposite side and edge: the bottom-right one now sits top-left.
        f.Frame(0, () =>
        {
            f.host.Input.Touch(1, RightSpot);
            f.host.Input.Touch(2, new Vector2(100, 50));
        });
        Assert.True(f.controller.rightButtonDown);
        Assert.False(f.controller.leftButtonDown);
        Assert.Equal(["0:RightButtonDown"], f.controller.calls.Where(c => c.Contains("Button")));

        // Drawn there too (centre 100, 50), upside down.
        var commands = new List<UiDrawCommand>();
        UiSystem.Of(f.host.World).Collect(commands);
        // The left button was created first, so the right one is the second to be drawn.
        var drawn = commands[1];
        // The position is the corner of the unrotated rectangle: centre (100, 50) minus half of
        // the 100 x 100 size gives (50, 0).
        Assert.True(Vector2.Distance(new Vector2(50, 0), drawn.Position) < 1e-3f, drawn.Position.ToString());
        // Half a turn may be reported as 180 or -180, which look the same.
        Assert.Equal(180f, MathF.Abs(drawn.Rotation), 3);
        Assert.Equal(UiDrawKind.RoundedRectangle, drawn.Kind);
    }
}
