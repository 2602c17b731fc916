using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Controls;

public sealed class PlayerDevicesTests : IDisposable
{
    public void Dispose() => Prefs.UseInMemory();

    // Steps: "+0:Red" plugs a pad named Red at index 0, "-0" unplugs index 0, "swap", "reset". Expected: each player's
    // pad as "index:name" ("-" for none).
    [Theory]
    [InlineData("+0:Red +1:Blue", "0:Red 1:Blue")]
    // Unplugged and plugged back at another index, in any order: each pad goes back to its player.
    [InlineData("+0:Red +1:Blue -0 -1 +0:Blue +1:Red", "1:Red 0:Blue")]
    [InlineData("+0:Red +1:Blue -1 -0 +0:Red +1:Blue", "0:Red 1:Blue")]
    [InlineData("+0:Red +1:Blue -0 +0:Blue", "0:Blue 1:Blue")]
    // Two pads of one model keep their players while plugged; a lost one goes back to the player who lost one first.
    [InlineData("+0:Pad +1:Pad -1 +2:Pad", "0:Pad 2:Pad")]
    [InlineData("+0:Pad +1:Pad -0 -1 +1:Pad +0:Pad", "1:Pad 0:Pad")]
    // A third pad is left out; a new pad goes to a player whose own is gone.
    [InlineData("+0:Red +1:Blue +2:Green", "0:Red 1:Blue")]
    [InlineData("+0:Red +1:Blue -0 +2:Green", "2:Green 1:Blue")]
    [InlineData("+0:Red +1:Blue swap", "1:Blue 0:Red")]
    [InlineData("+0:Red +1:Blue swap -0 +3:Red", "1:Blue 3:Red")]
    [InlineData("+0:Red +1:Blue swap reset", "0:Red 1:Blue")]
    public void Each_player_keeps_their_own_pad_by_its_name(string steps, string expected)
    {
        using var host = new HeadlessHost();
        host.Step();
        var devices = PlayerDevices.Of(host.World);
        foreach (string step in steps.Split(' '))
        {
            if (step == "swap") devices.Swap();
            else if (step == "reset") devices.Reset(host.World.Input.ConnectedPads);
            else if (step[0] == '+') host.Input.PlugPad(step[1] - '0', step[3..]);
            else host.Input.UnplugPad(step[1] - '0');
            host.Step();
        }
        string Pad(int player) => devices.PadOf(player) < 0 ? "-" : $"{devices.PadOf(player)}:{devices.PadNameOf(player)}";
        Assert.Equal(expected, $"{Pad(1)} {Pad(2)}");
    }

    private static HeadlessHost Level(int? boatPlayer)
    {
        var host = new HeadlessHost();
        Prefs.UseInMemory();
        if (boatPlayer is int b) Prefs.SetInt(SaveLoadContext.BoatPlayerKey, b);
        host.Input.PlugPad(0, "Red");
        host.Input.PlugPad(1, "Blue");
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load("0-1");
        host.Step(2);
        return host;
    }

    [Theory]
    [InlineData(null, false, 0, "lighthouse")]
    [InlineData(null, false, 1, "boat")]
    // The roles switched: player one's pad rows.
    [InlineData(1, false, 0, "boat")]
    // The pads swapped: the second pad is player one's now.
    [InlineData(null, true, 1, "lighthouse")]
    [InlineData(1, true, 1, "boat")]
    public void A_pad_drives_the_role_of_the_player_who_holds_it(int? boatPlayer, bool swapped, int pad, string expected)
    {
        using var host = Level(boatPlayer);
        if (swapped) PlayerDevices.Of(host.World).Swap();
        var boat = Find.First<BoatController>()!;
        var lighthouse = Find.First<LightHouseController>()!;
        host.Input.Enqueue(InputEvent.PadDown(pad, GamepadButton.DpadRight));
        host.Step();
        Assert.Equal(expected, boat.rightButtonDown ? "boat" : lighthouse.rightButtonDown ? "lighthouse" : "none");
        host.Input.Enqueue(InputEvent.PadUp(pad, GamepadButton.DpadRight));
        host.Step();
        Assert.False(boat.rightButtonDown || lighthouse.rightButtonDown);
    }

    [Theory]
    [InlineData(null, 1, "boat", "Key:Right")]
    [InlineData(null, 1, "boat", "pad:1")]
    [InlineData(1, 0, "boat", "Key:A")]
    [InlineData(null, 0, "lighthouse", "Key:D")]
    public void A_pad_unplugged_in_a_level_stops_it_naming_the_player_until_that_player_presses_a_button(int? boatPlayer, int pad, string role,
        string resume)
    {
        using var host = Level(boatPlayer);
        var stop = Find.First<PadDisconnectPause>()!;
        var boat = Find.First<BoatController>()!;
        // Held when the pad goes: it lets go at once.
        host.Input.Enqueue(InputEvent.PadDown(pad, GamepadButton.DpadLeft));
        host.Step();
        host.Input.Enqueue(InputEvent.PadUp(pad, GamepadButton.DpadLeft));
        host.Input.UnplugPad(pad);
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(stop.message!.ActiveSelf);
        Assert.StartsWith($"Pad of the {role} player disconnected", stop.messageText!.Text);
        Assert.False(boat.leftButtonDown || Find.First<LightHouseController>()!.leftButtonDown);

        // The other player's keys do not bring the game back.
        var (otherLeft, _) = PlayerDevices.KeysOf(PlayerDevices.Of(host.World).PlayerOfPad(1 - pad));
        host.Input.Press(otherLeft);
        host.Step();
        host.Input.Release(otherLeft);
        host.Step();
        Assert.Equal(0f, Time.TimeScale);

        if (resume.StartsWith("pad", StringComparison.Ordinal))
        {
            host.Input.PlugPad(3, pad == 0 ? "Red" : "Blue");
            host.Step();
            Assert.Equal(0f, Time.TimeScale);
            host.Input.Enqueue(InputEvent.PadDown(3, GamepadButton.FaceDown));
        }
        else host.Input.Press(Enum.Parse<Key>(resume[4..]));
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(stop.message.ActiveSelf);
    }
}
