/*
 * Tests the rules for choosing roles on the small hub of HubFixture, where avatars are placed by
 * hand and taps are called directly. Walking into a position's trigger volume lists the player as
 * close, a tap then claims the position, and walking off releases it. Once both roles are held,
 * the rower is stored and the map opens. Further tests cover linked positions, how avatars are
 * told apart by name, triggers without an interactable, and the switching of stored roles.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;
using Tidelight.Game.Hub;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Hub;

public sealed class RoleSelectionTests
{
    // Steps: "1>boat" walks player one to the boat, "2>away" walks player two off, "1!boat" taps the boat through player
    // one's camera.
    [Theory]
    [InlineData("1>boat 1!boat 2>lighthouse 2!lighthouse", 1, "SelectBoatEvent(PLAYER1) SelectLighthouseEvent(PLAYER2)")]
    [InlineData("2>lighthouse 2!lighthouse 1>boat 1!boat", 1, "SelectLighthouseEvent(PLAYER2) SelectBoatEvent(PLAYER1)")]
    [InlineData("2>boat 2!boat 1>lighthouse 1!lighthouse", 2, "SelectBoatEvent(PLAYER2) SelectLighthouseEvent(PLAYER1)")]
    // A tap from outside the volume does nothing; the one at the position does.
    [InlineData("1!boat 1>boat 1!boat 2!lighthouse 2>lighthouse 2!lighthouse", 1, "SelectBoatEvent(PLAYER1) SelectLighthouseEvent(PLAYER2)")]
    // Walking away gives the boat up; then the other player takes it.
    [InlineData("1>boat 1!boat 1>away 2>boat 2!boat 1>lighthouse 1!lighthouse", 2,
        "SelectBoatEvent(PLAYER1) CancelBoatSelectEvent(PLAYER1) SelectBoatEvent(PLAYER2) SelectLighthouseEvent(PLAYER1)")]
    // A position held by one player is refused to the other, and tapping again while holding it repeats the choice.
    [InlineData("1>boat 1!boat 2>boat 2!boat 1!boat", 0, "SelectBoatEvent(PLAYER1) SelectBoatEvent(PLAYER1)")]
    public void Both_roles_taken_store_who_rows_and_open_the_map(string steps, int boatPlayer, string events)
    {
        using var hub = new HubFixture();
        foreach (string step in steps.Split(' '))
        {
            var avatar = step[0] == '1' ? hub.player1 : hub.player2;
            var camera = step[0] == '1' ? hub.camera1 : hub.camera2;
            // A step splits by position: "2>lighthouse" gives player '2', action '>' and place
            // "lighthouse". For "away" the position below falls through to the lighthouse, which
            // does no harm because a walk does not use it.
            string where = step[2..];
            var position = where == "boat" ? hub.boat : hub.lighthouse;
            if (step[1] == '>') hub.Walk(avatar, where == "boat" ? 5f : where == "lighthouse" ? -5f : 0f, away: where == "away");
            else position.TapThrough(camera);
        }
        Assert.Equal(events, string.Join(" ", hub.heard));
        // Gives a change of scene requested by the last tap a frame to take effect.
        hub.host.Step();
        if (boatPlayer == 0)
        {
            // With one role still open nothing may be stored, so the key must be absent rather
            // than zero.
            Assert.False(Prefs.HasKey(SaveLoadContext.BoatPlayerKey));
            Assert.Equal("Hub", SceneManager.ActiveScene.Name);
        }
        else
        {
            Assert.Equal(boatPlayer, Prefs.GetInt(SaveLoadContext.BoatPlayerKey));
            Assert.Equal(SceneChangeContext.LevelSelect, SceneManager.ActiveScene.Name);
        }
    }

    [Fact]
    public void The_wait_screen_shows_while_a_player_holds_a_position_and_the_counterpart_in_the_other_copy_is_held_too()
    {
        using var hub = new HubFixture();
        // Stands at x = 40, far from the volumes at 5 and -5, so an avatar can be close to one
        // boat only. The link is set in both directions because each side asks the other who holds
        // the role.
        var copy = HubFixture.Position("Boat Position", SelectPlayerPosition.PlayerPosition.Boat, 40f);
        hub.boat.counterpart = copy;
        copy.counterpart = hub.boat;
        hub.host.Step();
        hub.Walk(hub.player1, 5f);
        Assert.True(hub.boat.Interact(HubInteractable.Player.PLAYER1));
        Assert.True(hub.boat.player1WaitForScreen!.ActiveSelf);
        Assert.False(hub.boat.player2WaitForScreen!.ActiveSelf);

        // Player two walks their own copy: the boat there reads as held and refuses them.
        hub.Walk(hub.player2, 40f);
        Assert.Equal([HubInteractable.Player.PLAYER2], copy.playersClose);
        // Nobody has tapped the copy; its holder comes from the linked boat.
        Assert.Equal(HubInteractable.Player.PLAYER1, copy.Holder);
        Assert.False(copy.Interact(HubInteractable.Player.PLAYER2));

        // Leaving the volume frees the boat in both halves, so the same call that was refused
        // above now succeeds.
        hub.Walk(hub.player1, 0f, away: true);
        Assert.False(hub.boat.player1WaitForScreen.ActiveSelf);
        Assert.True(copy.Interact(HubInteractable.Player.PLAYER2));
        Assert.True(copy.player2WaitForScreen!.ActiveSelf);
    }

    /// <summary>
    /// The comparison is exact and case-sensitive, and every other name tried here counts as player
    /// two. A renamed player one avatar would therefore act for the wrong player.
    /// </summary>
    [Theory]
    [InlineData("Player1", HubInteractable.Player.PLAYER1)]
    [InlineData("player1", HubInteractable.Player.PLAYER2)]
    [InlineData("Player1 (copy)", HubInteractable.Player.PLAYER2)]
    public void Only_an_avatar_named_exactly_Player1_is_player_one(string name, HubInteractable.Player expected)
    {
        using var hub = new HubFixture();
        var avatar = HubFixture.Avatar(name, new Vector3(5f, 0f, 0f));
        hub.host.Step(2);
        Assert.Equal([expected], hub.boat.playersClose);
        // Moving out of the volume must remove the entry again, whichever player the name was read
        // as.
        avatar.Transform.Position = new Vector3(0f, 0f, 9f);
        hub.host.Step(2);
        Assert.Empty(hub.boat.playersClose);
    }

    [Fact]
    public void A_trigger_without_an_interactable_warns_once_and_ignores_players()
    {
        using var hub = new HubFixture();
        var lines = new List<LogEntry>();
        void OnLine(LogEntry e) => lines.Add(e);
        Log.LineWritten += OnLine;
        try
        {
            var parent = new GameObject("Bare Rock");
            var trigger = new GameObject("Rock Trigger", parent.Transform);
            trigger.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            trigger.AddComponent<HubTrigger>();
            // Placed at the origin, inside the rock's 2 x 2 x 2 volume, and kept there for three
            // frames, so a warning repeated per frame would fail the single match below.
            HubFixture.Avatar(HubInteractable.Player1Name, Vector3.Zero);
            hub.host.Step(3);
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
        Assert.Single(lines, e => e.Level == LogLevel.Warning && e.Message == "No interactable found on Bare Rock");
    }

    /// <summary>
    /// Columns are the stored value, the value after the switch, the value the event carries and
    /// whether player one then rows. A stored 1 becomes 2 and the event tells 1; with nothing
    /// stored the event tells 0 and 1 is written. The unknown 7 is also told as 0, not as 7.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0, true)]
    [InlineData(1, 2, 1, false)]
    [InlineData(2, 1, 2, true)]
    // A value no build writes reads as player two rowing, with a warning.
    [InlineData(7, 1, 0, true)]
    public void Switching_roles_stores_the_other_rower_and_tells_the_value_before(int? stored, int after, int published, bool playerOneRowsAfter)
    {
        using var hub = new HubFixture();
        if (stored is int s) Prefs.SetInt(SaveLoadContext.BoatPlayerKey, s);
        var one = new GameObject("Roles 1").AddComponent<DisplayPlayerRoles>();
        one.player = HubInteractable.Player.PLAYER1;
        var two = new GameObject("Roles 2").AddComponent<DisplayPlayerRoles>();
        two.player = HubInteractable.Player.PLAYER2;
        var button = new GameObject("Switch").AddComponent<SwitchRoleButton>();
        button.player1 = one;
        button.player2 = two;
        // Nullable, so that an event that never arrives differs from one that carries 0.
        int? told = null;
        EventBus.AddListener<UIEvent.SwitchedRolesEvent>((_, e) => told = e.boatPlayer, true);
        // The displays and the button get a frame to start before the switch is made.
        hub.host.Step();

        button.Switch();
        Assert.Equal(after, Prefs.GetInt(SaveLoadContext.BoatPlayerKey));
        Assert.Equal(published, told);
        Assert.Equal(playerOneRowsAfter, one.ShowsBoat);
        // The two displays must disagree, since exactly one player rows.
        Assert.Equal(!playerOneRowsAfter, two.ShowsBoat);
    }
}
