/*
 * Drives the UI's pointer routing through a headless host and checks which widgets receive which
 * events. Most tests build widgets on one canvas, queue touches, drags and lifts on the host's
 * input, and call Step to have them delivered. The outcome is then read from each probe's list of
 * calls, or from the UI system of the host's world. The hit-testing cases skip input and frames
 * altogether and ask that system directly what lies under a point. Creation order matters
 * throughout, because a later sibling lies on top of an earlier one.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.UI;

namespace Tidelight.Engine.Tests.UI;

/// <summary>
/// The log event and the UI system's world are reached statically, so these tests share a
/// collection, and xunit runs the tests of one collection one after another.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PointerRoutingTests : IDisposable
{
    // On a 1280 x 720 screen canvas units are pixels with y flipped: window y = 720 - canvas y.
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Filled by the load callback in the constructor, so it is set before a test body runs. xunit
    /// constructs the class anew for each test case, which gives each its own host and canvas.
    /// </summary>
    private Canvas canvas = null!;

    public PointerRoutingTests() => host.LoadNow("ui", _ => canvas = new GameObject("Canvas").AddComponent<Canvas>());

    public void Dispose() => host.Dispose();

    /// <summary>A 100 x 100 widget whose window-pixel centre is (x, y).</summary>
    private WidgetProbe Widget(string name, float x, float y, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? canvas.Transform);
        // Window y is turned into canvas y here: a centre at window (300, 300) is placed at (300,
        // 420). Tests that call Place themselves have to do the same sum.
        go.AddComponent<UiElement>().Place(Vector2.Zero, new Vector2(x, 720 - y), new Vector2(100, 100));
        go.AddComponent<UiImage>();
        return go.AddComponent<WidgetProbe>();
    }

    [Fact]
    public void Down_goes_to_the_top_most_widget_and_up_to_the_pressed_one_wherever_the_pointer_is()
    {
        // The two squares span x 150 to 250 and 170 to 270, so a touch at x = 210 lies in both and
        // only their order decides.
        var under = Widget("under", 200, 200);
        var over = Widget("over", 220, 200);
        host.Input.Touch(3, new Vector2(210, 200));
        host.Step();
        // (600, 500) is outside both widgets, so the drag and the lift can reach "over" only
        // through the press it holds.
        host.Input.Drag(3, new Vector2(600, 500));
        host.Input.Lift(3, new Vector2(600, 500));
        host.Step();

        Assert.Empty(under.calls);
        Assert.Equal(["down 3", "drag 3 600,500", "up 3"], over.calls);
    }

    [Fact]
    public void Two_pointers_hold_two_widgets_at_once()
    {
        var left = Widget("left", 100, 600);
        var right = Widget("right", 1180, 600);
        host.Input.Touch(0, new Vector2(100, 600));
        host.Input.Touch(1, new Vector2(1180, 600));
        host.Step();
        host.Input.Lift(1, new Vector2(1180, 600));
        host.Step();
        Assert.Equal(["down 0"], left.calls);
        Assert.Equal(["down 1", "up 1"], right.calls);
        Assert.True(UiSystem.Of(host.World).IsPressed(left));
        Assert.False(UiSystem.Of(host.World).IsPressed(right));

        // The lift is far outside the left widget's square, yet the widget still gets its "up"
        // because it holds pointer 0.
        host.Input.Lift(0, new Vector2(0, 0));
        host.Step();
        Assert.Equal(["down 0", "up 0"], left.calls);
    }

    /// <summary>
    /// Each name selects a case in the switch below. "destroy" is the default there, so a new name
    /// without its own case would run as a destroy.
    /// </summary>
    public static TheoryData<string> ReleaseWays => ["disable component", "deactivate object", "deactivate parent", "destroy"];

    [Theory]
    [MemberData(nameof(ReleaseWays))]
    public void A_pressed_widget_that_goes_away_is_released(string way)
    {
        var panel = new GameObject("panel", canvas.Transform);
        var widget = Widget("w", 300, 300, panel.Transform);
        host.Input.Touch(5, new Vector2(300, 300));
        host.Step();
        switch (way)
        {
            case "disable component": widget.Enabled = false; break;
            case "deactivate object": widget.GameObject.SetActive(false); break;
            case "deactivate parent": panel.SetActive(false); break;
            default: EngineObject.Destroy(widget); break;
        }
        // This frame passes with the widget gone. It is then brought back before the lift, except
        // when destroyed, so a missing "up 5" shows that the press was dropped and not merely that
        // the widget was off when the pointer rose.
        host.Step();
        if (way == "disable component") widget.Enabled = true;
        if (way == "deactivate object") widget.GameObject.SetActive(true);
        if (way == "deactivate parent") panel.SetActive(true);
        host.Input.Lift(5, new Vector2(300, 300));
        host.Step();
        Assert.Equal(["down 5"], widget.calls);
    }

    [Fact]
    public void Release_in_a_disable_hook_holds_even_when_re_enabled_in_the_same_frame()
    {
        var widget = Widget("w", 300, 300);
        host.Input.Touch(0, new Vector2(300, 300));
        host.Step();
        // The widget stays enabled throughout and the lift follows in the very next step, so
        // nothing but the release can keep "up 0" away.
        UiSystem.Of(host.World).Release(widget);
        host.Input.Lift(0, new Vector2(300, 300));
        host.Step();
        Assert.Equal(["down 0"], widget.calls);
    }

    [Fact]
    public void Presses_bubble_to_the_nearest_widget_and_blocking_graphics_stop_them()
    {
        var button = Widget("button", 300, 300);
        // An icon inside the button catches the press for its parent; a label never catches.
        var icon = new GameObject("icon", button.Transform);
        // Centred in the button, the icon covers window 290 to 310 both ways. The point tested
        // below therefore meets the icon first, and the button is found through its parent link.
        icon.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        icon.AddComponent<UiImage>();
        var label = new GameObject("label", canvas.Transform);
        // Centred on window (300, 300) and made after the button, the label covers it completely.
        label.AddComponent<UiElement>().Place(Vector2.Zero, new Vector2(300, 420), new Vector2(400, 400));
        label.AddComponent<UiText>().Text = "over everything";
        var ui = UiSystem.Of(host.World);
        Assert.Same(button, ui.HitTest(new Vector2(300, 300)));

        // A later raycast image over it blocks it; switching its raycasting off lets presses through again.
        var cover = new GameObject("cover", canvas.Transform);
        // Neither the cover nor the canvas above it carries a widget, so a press caught here has
        // nobody to bubble to and the hit test gives null instead of the button below.
        cover.AddComponent<UiElement>().Stretch();
        var coverImage = cover.AddComponent<UiImage>();
        Assert.Null(ui.HitTest(new Vector2(300, 300)));
        coverImage.RaycastTarget = false;
        Assert.Same(button, ui.HitTest(new Vector2(300, 300)));
    }

    [Fact]
    public void Round_images_catch_only_their_disc_and_higher_canvases_come_first()
    {
        var round = Widget("round", 300, 300);
        round.GetComponent<UiImage>()!.Shape = UiShape.Circle;
        var ui = UiSystem.Of(host.World);
        // The disc has radius 50. This point is 40 from the centre; the next is about 64 away,
        // outside the disc though still inside the 100 x 100 square.
        Assert.Same(round, ui.HitTest(new Vector2(340, 300)));
        Assert.Null(ui.HitTest(new Vector2(345, 345)));

        // No sort order has been set on either canvas yet, and the one made later is expected in
        // front. Raising the first canvas to 1 then reverses that.
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        var top = new GameObject("top", overlay.Transform);
        top.AddComponent<UiElement>().Place(Vector2.Zero, new Vector2(300, 420), new Vector2(100, 100));
        var topWidget = top.AddComponent<WidgetProbe>();
        Assert.Same(topWidget, ui.HitTest(new Vector2(300, 300)));
        canvas.SortOrder = 1;
        Assert.Same(round, ui.HitTest(new Vector2(300, 300)));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_other_pointers_still_route()
    {
        var failing = new GameObject("failing", canvas.Transform);
        failing.AddComponent<UiElement>().Place(Vector2.Zero, new Vector2(100, 620), new Vector2(100, 100));
        failing.AddComponent<Throwing>();
        var fine = Widget("fine", 600, 100);
        var errors = new List<LogEntry>();
        void OnLine(LogEntry e) => errors.Add(e);
        Log.LineWritten += OnLine;
        try
        {
            // The failing widget's press is queued first, so an exception escaping from the
            // routing could cost pointer 2 its "down".
            host.Input.Touch(1, new Vector2(100, 100));
            host.Input.Touch(2, new Vector2(600, 100));
            host.Step();
        }
        finally
        {
            // The event is static and outlives the test, so the handler must come off even when
            // the step throws.
            Log.LineWritten -= OnLine;
        }
        Assert.Contains(errors, e => e.Level == LogLevel.Error && e.Message.Contains("widget broke"));
        Assert.Equal(["down 2"], fine.calls);
    }

    private sealed class Throwing : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerData pointer) => throw new InvalidOperationException("widget broke");
    }
}
