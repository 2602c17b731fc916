/*
 * Builds the two join buttons on a canvas, sends one key, pad button or click, and checks which
 * join event is published and which button counts as joined. The stored boat player decides whose
 * input belongs to which button; with nothing stored, player one joins the lighthouse and player
 * two the boat.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Hub;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Hub;

public sealed class JoinGameButtonTests
{
    [Theory]
    [InlineData(null, "A", "LighthouseJoinedEvent")]
    [InlineData(null, "Right", "BoatJoinedEvent")]
    [InlineData(1, "D", "BoatJoinedEvent")]
    [InlineData(1, "Left", "LighthouseJoinedEvent")]
    [InlineData(null, "pad0", "LighthouseJoinedEvent")]
    [InlineData(null, "pad1", "BoatJoinedEvent")]
    [InlineData(null, "click boat", "BoatJoinedEvent")]
    [InlineData(null, "Enter", "")]
    public void Each_players_keys_pad_or_a_click_join_the_role_they_hold(int? boatPlayer, string press, string expected)
    {
        EventBus.ResetForTests();
        using var host = new HeadlessHost();
        Prefs.UseInMemory();
        // Stored before the buttons are built, so they start with the role already in place. A
        // null leaves the key absent.
        if (boatPlayer is int b) Prefs.SetInt(SaveLoadContext.BoatPlayerKey, b);
        JoinGameButton boat = null!, lighthouse = null!;
        host.LoadNow("Joining", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            lighthouse = JoinButtons.Build(canvas.Transform, JoinGameButton.Role.Lighthouse, new Vector2(0.25f, 0.5f), Vector2.Zero);
            boat = JoinButtons.Build(canvas.Transform, JoinGameButton.Role.Boat, new Vector2(0.75f, 0.5f), Vector2.Zero);
        });
        host.Input.PlugPad(0, "Pad");
        host.Input.PlugPad(1, "Pad");
        host.Step();
        // Listening begins after the buttons' first frame, so the list holds just what the press
        // causes.
        var heard = new List<string>();
        EventBus.AddListener<GameStateEvent>((_, e) => heard.Add(e.GetType().Name), true);
        try
        {
            // The digit after "pad" is the pad's index: "pad1" gives '1' - '0' = 1, player two's
            // pad. The click hits the boat button, anchored at three quarters of a 1280 x 720
            // screen: 0.75 * 1280 = 960 and 0.5 * 720 = 360.
            if (press.StartsWith("pad", StringComparison.Ordinal)) host.Input.Enqueue(InputEvent.PadDown(press[3] - '0', GamepadButton.FaceDown));
            else if (press == "click boat") host.Input.Touch(0, new Vector2(960f, 360f));
            else host.Input.Press(Enum.Parse<Key>(press));
            host.Step();
        }
        finally
        {
            EventBus.ResetForTests();
            Prefs.UseInMemory();
        }
        Assert.Equal(expected, string.Join(" ", heard));
        Assert.Equal(expected == "BoatJoinedEvent", boat.joined);
        Assert.Equal(expected == "LighthouseJoinedEvent", lighthouse.joined);
    }
}
