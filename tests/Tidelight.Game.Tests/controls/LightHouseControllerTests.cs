/*
 * Drives a LightHouseController by direct button calls and checks its effects: bus events, camera
 * and beam, turning, the keeper's animator and walking between waypoints. Calls handed to the
 * fixture's Frame run in a driver component's update inside that frame, and the frame counter
 * rises only after the step, so each logged event carries the number of the frame it happened in.
 * Anything the lighthouse needs at its start is set through the fixture's configure callback,
 * which runs before the first frame.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Game.Events;

namespace Tidelight.Game.Tests.Controls;

public class LightHouseControllerTests
{
    /// <summary>
    /// Must equal the frame length the fixture gives its host, because the expected angles are
    /// computed from it.
    /// </summary>
    private const float Step = 1f / 64f;

    // Script: "frame calls..." groups split by ';' with L+/L-/R+/R- the button calls made before that frame runs.
    // Expected: every bus event in run order, as "frame:Name" (event names without the "Event" ending).
    public static TheoryData<string, string, string> EventOrders => new()
    {
        { "a press from rest: turning starts before the down event", "0 L+",
            "0:LightHouseStartedTurning 0:LighthouseControlLeftDown" },
        { "a tap: the whole wind-down follows the release", "0 L+ L-",
            "0:LightHouseStartedTurning 0:LighthouseControlLeftDown 0:LighthouseControlLeftUp 17:LightHouseStoppedTurning" },
        { "both buttons together focus once; releasing one ends the focus before its up event", "0 L+ R+; 5 L-",
            "0:LightHouseStartedTurning 0:LighthouseControlLeftDown 0:LighthouseControlRightDown 1:LightHouseStartedFocus " +
            "5:LightHouseStoppedFocus 5:LighthouseControlLeftUp" },
        { "a press during the wind-down stops and restarts the turn in one frame", "0 R+ R-; 5 L+",
            "0:LightHouseStartedTurning 0:LighthouseControlRightDown 0:LighthouseControlRightUp " +
            "5:LighthouseControlLeftDown 5:LightHouseStoppedTurning 5:LightHouseStartedTurning" },
        { "pressing the released button again focuses anew, without a new turn", "0 L+ R+; 3 R-; 4 R+",
            "0:LightHouseStartedTurning 0:LighthouseControlLeftDown 0:LighthouseControlRightDown 1:LightHouseStartedFocus " +
            "3:LightHouseStoppedFocus 3:LighthouseControlRightUp 4:LighthouseControlRightDown 4:LightHouseStartedFocus" },
    };

    [Theory]
    [MemberData(nameof(EventOrders))]
    public void Publishes_its_events_in_order(string name, string script, string expected)
    {
        // The name only labels the row in the test results.
        _ = name;
        using var f = new LightHouseFixture();
        // The script's frame number is dropped because the fixture counts frames itself, also from
        // 0. Running to frame 23 goes past the latest expected event, in frame 17, so a stray
        // later one would show up.
        StepScript.Parse(script).Run(23, (_, before) => f.Frame(before), call => Apply(f, call));
        // The fixture listens for the base event type, so an unexpected event of another kind also
        // breaks the comparison.
        Assert.Equal(expected, string.Join(" ", f.events).Replace("Event", ""));
    }

    [Fact]
    public void Focus_narrows_camera_mesh_and_raises_damage_and_release_restores_all_three()
    {
        using var f = new LightHouseFixture();
        // One frame without input shows the values at rest, which the release must bring back.
        f.Frame();
        Assert.Equal(14f, f.cam.FieldOfView);
        Assert.Equal(14f, f.deformer.lightBeamAngle);

        f.Frame(() => { f.lighthouse.LeftButtonDown(); f.lighthouse.RightButtonDown(); });
        // Focus begins in the frame after the press; the further frames show that holding it
        // neither changes the values nor publishes a second start event.
        for (int i = 0; i < 5; i++) f.Frame();
        Assert.True(f.lighthouse.focused);
        Assert.Equal(10f, f.cam.FieldOfView);
        Assert.Equal(0.1f, f.deformer.lightBeamAngle);
        Assert.Equal(2f, f.beam.focuspower);
        Assert.Single(f.events, e => e.EndsWith(":LightHouseStartedFocusEvent"));
        float pivotYaw = LightHouseFixture.LocalYaw(f.pivot.Transform);

        // Camera, mesh and damage must all be back in the very frame of the release, before the
        // remaining button turns anything.
        f.Frame(f.lighthouse.LeftButtonUp);
        Assert.False(f.lighthouse.focused);
        Assert.Equal(14f, f.cam.FieldOfView);
        Assert.Equal(14f, f.deformer.lightBeamAngle);
        Assert.Equal(1f, f.beam.focuspower);
        // The right button still held turns the beam from the next frame on.
        f.Frame();
        f.Frame();
        // The right button turns towards positive yaw, so the angle has to grow.
        Assert.True(LightHouseFixture.LocalYaw(f.pivot.Transform) > pivotYaw);
        Assert.True(f.deformer.isTurning);
    }

    [Fact]
    public void A_hold_eases_the_lighthouse_in_and_out_by_its_curves_and_turns_the_pivot_steadily_between()
    {
        // Wind-up speeds up linearly, wind-down slows down linearly.
        using var f = new LightHouseFixture(AnimationCurve.Linear(0f, 0f, 1f, 1f), AnimationCurve.Linear(0f, 1f, 1f, 0f),
            lh => lh.rotationSpeed = 8f);
        // The press falls in frame 0, the loop below holds it through frame 39, and the release
        // comes in frame 40. The 30 frames after that outlast the 16 of the wind-down.
        f.Frame(f.lighthouse.LeftButtonDown);
        for (int i = 1; i < 40; i++) f.Frame();
        f.Frame(f.lighthouse.LeftButtonUp);
        for (int i = 0; i < 30; i++) f.Frame();

        // 8 degrees per second over 1/64 s is 0.125 degrees per frame.
        float perFrame = 8f * Step;
        // Wind-up steps at t = 0/16 .. 15/16; wind-down steps at t = 0/16 .. 15/16 of the factor 1 - t.
        float easedIn = 0f, easedOut = 0f;
        // The sums come to 0.125 * 7.5 = 0.9375 degrees in and 0.125 * 8.5 = 1.0625 out, so the
        // lighthouse itself ends at -2 degrees; left is negative.
        for (int k = 0; k < 16; k++)
        {
            easedIn += perFrame * k / 16f;
            easedOut += perFrame * (1f - k / 16f);
        }
        // Frames 16..39 hold (24 steady steps), and the release is noticed in frame 40.
        Assert.Equal(-(easedIn + easedOut), LightHouseFixture.Yaw(f.lighthouse.Transform), 3);
        // 24 * 0.125 gives -3 degrees. The yaw is taken relative to the lighthouse, so the eased
        // turning of the parent doesn't count here.
        Assert.Equal(-24 * perFrame, LightHouseFixture.LocalYaw(f.pivot.Transform), 3);
        Assert.False(f.deformer.isTurning);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Crank_flags_follow_the_buttons_and_an_inactive_keeper_keeps_them(bool keeperActive, bool flagAfterRelease)
    {
        using var f = new LightHouseFixture();
        // The crank flag is the last effect of a press: listeners of the down event still see it off.
        bool? crankWhenHeard = null;
        EventBus.AddListener<GamePlayEvent.LighthouseControlLeftDownEvent>((_, _) => crankWhenHeard = f.keeper.GetBool("CrankLeft"), false);
        f.Frame(() => { f.lighthouse.LeftButtonDown(); f.lighthouse.RightButtonDown(); });
        // The variable starts as null, which Assert.False also rejects, so this proves that the
        // event was heard at all.
        Assert.False(crankWhenHeard);
        Assert.True(f.keeper.GetBool("CrankLeft") && f.keeper.GetBool("CrankRight"));
        // The keeper is switched off between press and release: an active one has its flags
        // cleared, an inactive one keeps them set.
        f.keeper.GameObject.SetActive(keeperActive);
        f.Frame(() => { f.lighthouse.LeftButtonUp(); f.lighthouse.RightButtonUp(); });
        Assert.Equal(flagAfterRelease, f.keeper.GetBool("CrankLeft"));
        Assert.Equal(flagAfterRelease, f.keeper.GetBool("CrankRight"));
    }

    /// <summary>
    /// Zero is the boundary: health of 1 is a hit, while 0 and anything below it is death.
    /// </summary>
    [Theory]
    [InlineData(1, "Hit")]
    [InlineData(0, "Die")]
    [InlineData(-1, "Die")]
    public void Keeper_reacts_to_the_lighthouse_health(int remaining, string trigger)
    {
        using var f = new LightHouseFixture();
        // The lighthouse gets its first frame before the event is raised.
        f.Frame();
        EventBus.TriggerEvent(null, new PlayerEvent.LightHouseHealthChangedEvent(remaining));
        Assert.True(f.keeper.IsTriggerSet(trigger));
        // Exactly one of the two reactions may fire, so a fatal hit must not play the ordinary one
        // as well.
        Assert.False(f.keeper.IsTriggerSet(trigger == "Hit" ? "Die" : "Hit"));
    }

    [Fact]
    public void Walks_its_two_waypoints_in_turn_and_stays_on_the_last()
    {
        Transform first = null!, second = null!;
        // Both waypoints are assigned in the callback, which the fixture's constructor runs before
        // it returns.
        using var f = new LightHouseFixture(configure: lh =>
        {
            lh.GameObject.AddComponent<NavAgent>().Speed = 6f;
            first = new GameObject("Waypoint 1").Transform;
            first.Position = new Vector3(0, 0, 6);
            second = new GameObject("Waypoint 2").Transform;
            second.Position = new Vector3(6, 0, 6);
            lh.wayPoints = [first, second];
        });
        f.Frame();
        var agent = f.lighthouse.navAgent!;
        Assert.True(agent.Enabled);
        // Flat drops the height, so only the position on the ground is compared.
        Assert.Equal(first.Position, LightHouseFixture.Flat(agent.Destination));

        int switchedAt = -1;
        // 400 frames are 6.25 s, enough for 37.5 units at full speed, while the path from the
        // origin over both waypoints is 12 units long.
        for (int i = 0; i < 400; i++)
        {
            f.Frame();
            if (switchedAt < 0 && f.lighthouse.wayPointIndex == 1)
            {
                // Remembers the first frame of the switch only, since the index stays at 1 from
                // then on.
                switchedAt = i;
                // Only once it has nearly arrived at the first.
                Assert.True(Vector3.Distance(first.Position, LightHouseFixture.Flat(f.lighthouse.Transform.Position)) <= 0.5f + 1e-3f);
            }
        }
        // Fails both when the switch never came (-1) and when it came in the loop's first frame,
        // before any real walking.
        Assert.True(switchedAt > 0);
        // The index stays on the last waypoint instead of wrapping round to the first.
        Assert.Equal(1, f.lighthouse.wayPointIndex);
        Assert.Equal(second.Position, LightHouseFixture.Flat(agent.Destination));
        Assert.True(Vector3.Distance(second.Position, LightHouseFixture.Flat(f.lighthouse.Transform.Position)) < 0.1f);
    }

    [Fact]
    public void Without_waypoints_the_agent_is_switched_off()
    {
        // The agent exists but no waypoints are assigned, so it is the lighthouse that has to
        // switch it off.
        using var f = new LightHouseFixture(configure: lh => lh.GameObject.AddComponent<NavAgent>());
        f.Frame();
        Assert.False(f.lighthouse.navAgent!.Enabled);
    }

    private static void Apply(LightHouseFixture f, string call)
    {
        var lh = f.lighthouse;
        switch (call)
        {
            case "L+": lh.LeftButtonDown(); break;
            case "L-": lh.LeftButtonUp(); break;
            case "R+": lh.RightButtonDown(); break;
            case "R-": lh.RightButtonUp(); break;
            // An unknown call in a script stops the test instead of being skipped.
            default: throw new ArgumentException(call);
        }
    }
}
