/*
 * Checks how KeyButtonBinding turns keys and one gamepad's d-pad into button calls on a
 * controller, both while held and in toggle mode. Most tests take a bare scene from Bound, queue
 * input, step a frame, and read either the controller's two held flags or the call log of
 * RecordingController. The log is needed where a press and its release fall in one frame and the
 * flags end as they began. One test loads the harbour scene instead, to see the on-screen buttons
 * follow keys and touches.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Tests.Controls;

public class KeyButtonBindingTests
{
    /// <summary>
    /// Binds A and D and pad 1 to the controller's left and right. Pad 1 rather than 0 lets a test
    /// tell the player's own pad from another one.
    /// </summary>
    private static (HeadlessHost Host, RecordingController Controller, KeyButtonBinding Binding) Bound()
    {
        var host = new HeadlessHost(1f / 64f);
        RecordingController controller = null!;
        KeyButtonBinding binding = null!;
        host.LoadNow("Bindings", _ =>
        {
            controller = new GameObject("Lighthouse").AddComponent<RecordingController>();
            binding = new GameObject("Keys").AddComponent<KeyButtonBinding>();
            binding.controller = controller;
            binding.leftKey = Key.A;
            binding.rightKey = Key.D;
            binding.gamepad = 1;
        });
        return (host, controller, binding);
    }

    private static (bool Left, bool Right) Held(Controller c) => (c.leftButtonDown, c.rightButtonDown);

    /// <summary>
    /// In each row the left input comes before the right, in the presses and in the releases; the
    /// test relies on that order when it expects left alone to be held first.
    /// </summary>
    public static readonly TheoryData<string, InputEvent[], InputEvent[]> Devices = new()
    {
        { "keys", [InputEvent.KeyDown(Key.A), InputEvent.KeyDown(Key.D)], [InputEvent.KeyUp(Key.A), InputEvent.KeyUp(Key.D)] },
        {
            "the player's pad", [InputEvent.PadDown(1, GamepadButton.DpadLeft), InputEvent.PadDown(1, GamepadButton.DpadRight)],
            [InputEvent.PadUp(1, GamepadButton.DpadLeft), InputEvent.PadUp(1, GamepadButton.DpadRight)]
        },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Keys_and_the_players_own_pad_hold_and_release_both_buttons(string device, InputEvent[] downs, InputEvent[] ups)
    {
        var (host, controller, _) = Bound();
        host.Input.Enqueue(downs[0]);
        host.Step();
        Assert.Equal((true, false), Held(controller));
        host.Input.Enqueue(downs[1]);
        host.Step();
        Assert.True(Held(controller) == (true, true), device);
        // Both releases are queued for the same frame, so a single step has to handle the two of
        // them.
        host.Input.Enqueue(ups[0]);
        host.Input.Enqueue(ups[1]);
        host.Step();
        Assert.Equal((false, false), Held(controller));
    }

    [Fact]
    public void Another_pad_or_an_unbound_key_does_nothing()
    {
        var (host, controller, _) = Bound();
        host.Input.Enqueue(InputEvent.PadDown(0, GamepadButton.DpadLeft));
        host.Input.Enqueue(InputEvent.KeyDown(Key.Left));
        host.Step();
        Assert.Equal((false, false), Held(controller));
        // The empty log says more than the flags: it also rules out a press that was undone within
        // the frame.
        Assert.Empty(controller.calls);
    }

    [Fact]
    public void A_tap_within_one_frame_presses_and_releases_once()
    {
        var (host, controller, _) = Bound();
        host.Input.Press(Key.D);
        host.Input.Release(Key.D);
        host.Step();
        // The tag is 0 because this test never advances the controller's frame number. The filter
        // leaves out the wind and rotate calls, which lack "Button", and BothButtonPressed.
        Assert.Equal(["0:RightButtonDown", "0:RightButtonUp"], controller.calls.Where(c => c.Contains("Button") && !c.Contains("Pressed")).ToArray());
        Assert.Equal((false, false), Held(controller));
    }

    [Fact]
    public void A_pad_unplugged_while_a_button_is_held_lets_go_of_it()
    {
        var (host, controller, _) = Bound();
        host.Input.Enqueue(new InputEvent(InputEventKind.GamepadConnected, Gamepad: 1));
        host.Input.Enqueue(InputEvent.PadDown(1, GamepadButton.DpadLeft));
        // The pad holds left and the key holds right, so the flags show which source let go after
        // the disconnect.
        host.Input.Press(Key.D);
        host.Step();
        Assert.Equal((true, true), Held(controller));

        // Only the disconnect arrives, no button-up: the pad's button lets go, the key the player holds stays.
        host.Input.Enqueue(new InputEvent(InputEventKind.GamepadDisconnected, Gamepad: 1));
        host.Step();
        Assert.Equal((false, true), Held(controller));

        // Plugged in again, the pad drives the button as before.
        host.Input.Enqueue(new InputEvent(InputEventKind.GamepadConnected, Gamepad: 1));
        host.Input.Enqueue(InputEvent.PadDown(1, GamepadButton.DpadLeft));
        host.Step();
        Assert.True(controller.leftButtonDown);
    }

    [Fact]
    public void A_binding_switched_off_while_keys_are_held_releases_the_buttons()
    {
        var (host, controller, binding) = Bound();
        host.Input.Press(Key.A);
        host.Input.Press(Key.D);
        host.Step();
        // No key-up is ever sent, so the releases can only come from the binding being switched
        // off.
        binding.Enabled = false;
        host.Step();
        Assert.Equal((false, false), Held(controller));
    }

    [Fact]
    public void The_on_screen_button_shows_held_whether_a_key_or_the_pointer_holds_it()
    {
        using var host = new HeadlessHost(1f / 64f);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(HarbourScene.Name);
        host.Step(2);
        var look = Find.ByName("LighthouseLeft")!.GetComponent<HeldButtonLook>()!;
        var boatLook = Find.ByName("BoatRight")!.GetComponent<HeldButtonLook>()!;
        Assert.False(look.ShownHeld);

        host.Input.Press(Key.A);
        host.Step();
        Assert.True(look.ShownHeld);
        Assert.Equal(HeldButtonLook.HeldScale, look.GetComponent<UiElement>()!.Scale.X);
        Assert.NotEqual(look.ringColour, look.ring!.Color);
        host.Input.Release(Key.A);
        host.Step();
        Assert.False(look.ShownHeld);
        Assert.Equal(look.ringColour, look.ring!.Color);

        // Positions are collected before the centre is read, so that the touch lands on the
        // button. The pointer half uses the boat's button, apart from the one the key has just
        // driven.
        UiSystem.Of(host.World).Collect([]);
        var centre = boatLook.GetComponent<UiElement>()!.ScreenCenter;
        host.Input.Touch(3, centre);
        host.Step();
        Assert.True(boatLook.ShownHeld);
        host.Input.Lift(3, centre);
        host.Step();
        Assert.False(boatLook.ShownHeld);
    }

    [Fact]
    public void In_toggle_mode_a_press_holds_until_the_next_press_and_the_controller_sees_a_held_keys_presses_and_releases()
    {
        var (host, controller, binding) = Bound();
        binding.toggle = true;
        InputEvent[] taps =
        [
            InputEvent.KeyDown(Key.A), InputEvent.KeyUp(Key.A),                                         // left latched
            InputEvent.PadDown(1, GamepadButton.DpadRight), InputEvent.PadUp(1, GamepadButton.DpadRight), // right latched
            InputEvent.KeyDown(Key.A), InputEvent.KeyUp(Key.A),                                         // left let go
            InputEvent.PadDown(1, GamepadButton.DpadRight), InputEvent.PadUp(1, GamepadButton.DpadRight), // right let go
        ];
        var held = new List<(bool, bool)>();
        foreach (var tap in taps)
        {
            host.Input.Enqueue(tap);
            host.Step();
            held.Add(Held(controller));
        }
        // One entry for each event: a press flips its own side and the release after it changes
        // nothing, so the states come in equal pairs. The third press, A again, turns (true, true)
        // into (false, true).
        Assert.Equal([(true, false), (true, false), (true, true), (true, true), (false, true), (false, true), (false, false), (false, false)], held);
        // Cuts the frame tag, so "0:LeftButtonDown" becomes "LeftButtonDown", and keeps names
        // ending in Down or Up. Eight events must come out as four calls, a press and a release
        // for each side.
        var presses = controller.calls.Select(c => c[(c.IndexOf(':') + 1)..]).Where(c => c.EndsWith("Down") || c.EndsWith("Up")).ToList();
        Assert.Equal(["LeftButtonDown", "RightButtonDown", "LeftButtonUp", "RightButtonUp"], presses);
    }
}
