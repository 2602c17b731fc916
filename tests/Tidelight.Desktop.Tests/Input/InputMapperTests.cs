using System.Numerics;
using Tidelight.Desktop.Input;
using Tidelight.Engine.Input;

namespace Tidelight.Desktop.Tests.Input;

public class InputMapperTests
{
    private readonly InputMapper mapper = new();
    private readonly List<InputEvent> events = [];

    /// <summary>One frame with a single reading of the devices; returns that frame's events.</summary>
    private List<InputEvent> Frame(DeviceReadings readings)
    {
        events.Clear();
        mapper.Read(readings, events);
        mapper.BeginFrame();
        return [.. events];
    }

    private static DeviceReadings Quiet() => new() { MousePosition = new Vector2(10, 10) };

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_is_down_that_frame_and_up_the_next()
    {
        Frame(Quiet());
        // Only the key queue saw it: the key is up again by the time it is read.
        Assert.Equal([InputEvent.KeyDown(Key.A)], Frame(Quiet().Tapped(Key.A)));
        Assert.Equal([InputEvent.KeyUp(Key.A)], Frame(Quiet()));
        Assert.Empty(Frame(Quiet()));
    }

    [Fact]
    public void Two_taps_of_one_key_in_one_frame_become_two_presses_over_the_next_frames()
    {
        Frame(Quiet());
        var seen = new List<InputEvent>();
        seen.AddRange(Frame(Quiet().Tapped(Key.F12).Tapped(Key.F12)));
        for (int i = 0; i < 4; i++) seen.AddRange(Frame(Quiet()));
        Assert.Equal([InputEvent.KeyDown(Key.F12), InputEvent.KeyUp(Key.F12), InputEvent.KeyDown(Key.F12), InputEvent.KeyUp(Key.F12)], seen);
    }

    public static TheoryData<Key[]> Bursts => new()
    {
        // Typed faster than a frame: a menu's ↓ ↓ Enter must not become ↓ Enter ↓ (chosen, then moved on the new page).
        new[] { Key.Down, Key.Down, Key.Enter },
        new[] { Key.A, Key.A, Key.A, Key.D },
        new[] { Key.Left, Key.Enter, Key.Left, Key.Escape },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Keys_typed_within_one_frame_reach_the_game_in_the_order_they_came(Key[] typed)
    {
        Frame(Quiet());
        var reading = Quiet();
        foreach (var key in typed) reading = reading.Tapped(key);
        var seen = new List<InputEvent>(Frame(reading));
        for (int i = 0; i < 2 * typed.Length + 2; i++) seen.AddRange(Frame(Quiet()));
        Assert.Equal(typed, seen.Where(e => e.Kind == InputEventKind.KeyDown).Select(e => e.Key));
        // Every press is let go again, and nothing is left held.
        Assert.Equal(typed.Length, seen.Count(e => e.Kind == InputEventKind.KeyUp));
        Assert.All(typed, key => Assert.False(mapper.IsHeld(key)));
    }

    [Fact]
    public void A_held_key_pressed_again_between_readings_is_released_then_pressed()
    {
        Frame(Quiet().Key(Key.D, true).Tapped(Key.D));
        Assert.Equal([InputEvent.KeyUp(Key.D)], Frame(Quiet().Key(Key.D, true).Tapped(Key.D)));
        Assert.Equal([InputEvent.KeyDown(Key.D)], Frame(Quiet().Key(Key.D, true)));
        Assert.Empty(Frame(Quiet().Key(Key.D, true)));
    }

    [Fact]
    public void A_click_seen_by_one_reading_in_the_middle_of_a_frame_lasts_a_frame()
    {
        Frame(Quiet());
        var click = Quiet();
        click.MousePosition = new Vector2(100, 600);
        click.MouseDown = true;
        events.Clear();
        // Read between the passes of a frame: down at one reading, up at the next, both before the frame ends.
        mapper.Read(click, events);
        mapper.Read(new DeviceReadings { MousePosition = new Vector2(100, 600) }, events);
        mapper.BeginFrame();
        Assert.Equal([InputEvent.PointerMove(0, new Vector2(100, 600)), InputEvent.PointerDown(0, new Vector2(100, 600))], events);
        Assert.Equal([InputEvent.PointerUp(0, new Vector2(100, 600))], Frame(new DeviceReadings { MousePosition = new Vector2(100, 600) }));
    }

    [Fact]
    public void Mouse_and_touches_at_once_are_separate_pointers_and_the_mouse_is_not_counted_twice()
    {
        Frame(Quiet());
        var both = Quiet();
        both.MouseDown = true;
        both.MousePosition = new Vector2(50, 60);
        both.Touches.Add((0, new Vector2(500, 400)));
        both.Touches.Add((1, new Vector2(900, 420)));
        var first = Frame(both);
        Assert.Contains(InputEvent.PointerDown(0, new Vector2(50, 60)), first);
        Assert.Contains(InputEvent.PointerDown(1, new Vector2(500, 400)), first);
        Assert.Contains(InputEvent.PointerDown(2, new Vector2(900, 420)), first);

        // One finger lifts; the other moves.
        var next = Quiet();
        next.MouseDown = true;
        next.MousePosition = new Vector2(50, 60);
        next.Touches.Add((1, new Vector2(910, 420)));
        Assert.Equal([InputEvent.PointerUp(1, new Vector2(500, 400)), InputEvent.PointerMove(2, new Vector2(910, 420))], Frame(next));

        // On the desktop the held mouse shows as touch point 0 at the mouse: it stays pointer 0 only.
        var mouseOnly = Quiet();
        mouseOnly.MouseDown = true;
        mouseOnly.MousePosition = new Vector2(50, 60);
        mouseOnly.Touches.Add((0, new Vector2(50, 60)));
        Assert.Equal([InputEvent.PointerUp(2, new Vector2(910, 420))], Frame(mouseOnly));
    }

    [Fact]
    public void A_touch_that_comes_and_goes_between_readings_of_one_frame_still_presses_for_a_frame()
    {
        Frame(Quiet());
        var touch = Quiet();
        touch.Touches.Add((3, new Vector2(300, 300)));
        events.Clear();
        mapper.Read(touch, events);
        mapper.Read(Quiet(), events);
        mapper.BeginFrame();
        Assert.Equal([InputEvent.PointerDown(4, new Vector2(300, 300))], events);
        Assert.Equal([InputEvent.PointerUp(4, new Vector2(300, 300))], Frame(Quiet()));
    }

    [Fact]
    public void An_unplugged_pad_lets_go_of_its_held_buttons_before_it_says_it_is_gone()
    {
        Frame(Quiet());
        var held = Quiet();
        held.PadConnected[1] = true;
        held.PadButtonsDown[1, (int)GamepadButton.DpadLeft] = true;
        Assert.Equal([new InputEvent(InputEventKind.GamepadConnected, Gamepad: 1), InputEvent.PadDown(1, GamepadButton.DpadLeft)], Frame(held));
        Assert.Equal([InputEvent.PadUp(1, GamepadButton.DpadLeft), new InputEvent(InputEventKind.GamepadDisconnected, Gamepad: 1)], Frame(Quiet()));
        Assert.Empty(Frame(Quiet()));
    }

    /// <summary>
    /// Frames of one reading each, written "held/reported presses" (d0 = up and none reported, u1 = up with one press
    /// reported); the expected pointer presses and releases per frame, written D and U.
    /// </summary>
    public static TheoryData<string, string> ReportedClicks => new()
    {
        // The held state never saw it: down this frame, up the next.
        { "u1 u0 u0", "D U -" },
        // The report comes a reading before the held state shows the same press, or after it, or with it; the next
        // quick click still counts.
        { "u1 d0 d0 u0 u1 u0", "D - - U D U" },
        { "d0 d1 u0 u0", "D - U -" },
        { "d1 u0 u1 u0", "D U D U" },
        // Two clicks between two readings: one after the other.
        { "u2 u0 u0 u0", "D U D U" },
        // A late report does not swallow the next quick click.
        { "d0 u1 u1 u0", "D U D U" },
        // Where nothing is reported, the held state is all there is.
        { "d0 d0 u0", "D - U" },
    };

    [Theory]
    [MemberData(nameof(ReportedClicks))]
    public void Reported_clicks_count_once_whether_or_not_the_held_state_shows_them(string readings, string expected)
    {
        Frame(Quiet());
        var seen = new List<string>();
        foreach (var reading in readings.Split(' '))
        {
            var r = Quiet();
            r.MouseDown = reading[0] == 'd';
            r.MousePresses = reading[1] - '0';
            var frame = Frame(r).Where(e => e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp).ToList();
            seen.Add(frame.Count == 0 ? "-" : string.Concat(frame.Select(e => e.Kind == InputEventKind.PointerDown ? "D" : "U")));
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
