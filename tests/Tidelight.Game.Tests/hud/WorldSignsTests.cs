/*
 * Runs the warning signs and speech bubbles in a headless world. Each test builds a DemonFixture,
 * sets up an icon spawner on its boat, raises events on the EventBus and steps the host before
 * looking at which icons exist and where they stand. The tests use the spawner only for its
 * offsets and its id check; they ask for signs through events, so it has to be in place before the
 * first event. Durations are checked from outside, by stepping a known time and counting the
 * living icons.
 */
using Tidelight.Game.Content;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Tests.Characters;

namespace Tidelight.Game.Tests.Hud;

public class WorldSignsTests
{
    /// <summary>
    /// The two heights differ so that a sign placed with the wrong list entry shows in its
    /// position: iconID 0 stands 2 above its walker, iconID 1 stands 3.5 above. The length of two
    /// also matters to the test of an id past the end of the list.
    /// </summary>
    private static IconSpawner Spawner(DemonFixture f)
    {
        var spawner = WorldSigns.Spawner(f.boat.GameObject);
        spawner.demonWalkerOffset = [new Vector3(0f, 2f, 0f), new Vector3(0f, 3.5f, 0f)];
        return spawner;
    }

    /// <summary>
    /// Counts icons of all kinds together, bubbles included, and leaves out those already
    /// destroyed. The list is a snapshot, so it has to be taken again after each step.
    /// </summary>
    private static List<IconBase> Signs() => Find.All<IconBase>().Where(s => s.IsAlive).ToList();

    [Fact]
    public void Two_walkers_get_a_sign_each_at_their_own_offset_and_a_demon_takes_its_sign_with_it()
    {
        using var f = new DemonFixture();
        var spawner = Spawner(f);
        var first = f.Demon<DemonWalker>(new Vector3(5f, 0f, 0f), d => d.iconID = 0);
        var second = f.Demon<DemonWalker>(new Vector3(-5f, 0f, 0f), d => d.iconID = 1);
        // The number in the event repeats the iconID given to that demon, so both name the same
        // offset entry.
        EventBus.TriggerEvent(first, new GamePlayEvent.DemonStartTargetingBoatEvent<DemonWalker>(first, 0));
        EventBus.TriggerEvent(second, new GamePlayEvent.DemonStartTargetingBoatEvent<DemonWalker>(second, 1));
        f.host.Step(2);

        var signs = Signs();
        Assert.Equal(2, signs.Count);
        var overFirst = signs.Single(s => s.target == first.GameObject);
        var overSecond = signs.Single(s => s.target == second.GameObject);
        // The walker's position is read after the steps, so the check holds even if it has moved.
        // The comparison has no tolerance: the sign must have been placed from the walker's
        // position of the same frame.
        Assert.Equal(first.Transform.Position + new Vector3(0f, 2f, 0f), overFirst.Transform.Position);
        Assert.Equal(second.Transform.Position + new Vector3(0f, 3.5f, 0f), overSecond.Transform.Position);

        EngineObject.Destroy(first.GameObject);
        // The sign is looked at one step after its demon is destroyed, so it has a single frame in
        // which to follow.
        f.host.Step();
        Assert.False(overFirst.IsAlive);
        Assert.True(overSecond.IsAlive);
        Assert.Single(Signs());
        _ = spawner;
    }

    [Fact]
    public void A_warning_goes_by_itself_after_its_time_and_a_repeated_warning_keeps_one_sign()
    {
        using var f = new DemonFixture();
        Spawner(f);
        var walker = f.Demon<DemonWalker>(new Vector3(5f, 0f, 0f));
        EventBus.TriggerEvent(walker, new GamePlayEvent.DemonStartTargetingBoatEvent<DemonWalker>(walker, 0));
        f.host.StepSeconds(2f);
        EventBus.TriggerEvent(walker, new GamePlayEvent.DemonStartTargetingBoatEvent<DemonWalker>(walker, 0));
        f.host.StepSeconds(2f);
        // Its time started again with the second warning: 4 s after the first it is still up, alone.
        Assert.Single(Signs());
        // This brings the clock to 5.2 s after the first warning and 3.2 s after the second. With
        // the check at 4 s, that puts a sign's time above 2 s and at no more than 3.2 s, so a sign
        // that had not started again would have been gone by the 4 s check.
        f.host.StepSeconds(1.2f);
        Assert.Empty(Signs());
    }

    [Fact]
    public void A_chargers_sign_is_up_from_the_start_of_its_wind_up_through_its_dash_and_goes_when_it_recovers()
    {
        using var f = new DemonFixture(boatAt: new Vector3(0f, 0f, 26f));
        Spawner(f);
        var charger = f.Demon<DemonCharger>(new Vector3(0f, 0f, 20f), c =>
        {
            // The boat is 6 away (z 26 against z 20), inside this radius of 8, so the charger
            // begins its wind-up without having to come closer.
            c.aggroRadius = 8f;
            c.chargeSpeed = 20f;
            c.afterBoatChargeDistance = 4f;
            c.chargeThreshold = 0.5f;
            c.chargeWindUpDuration = 2.5f;
            c.afterChargeRecoveryDuration = 0.5f;
            c.UILayerMask = LayerMask.FromLayers(8, 9);
            c.collisionLayerMask = LayerMask.FromLayers(8);
            // Without acceleration the agent cannot gather speed from rest, which keeps the
            // charger at its starting distance until the dash.
            c.GetComponent<Tidelight.Engine.Navigation.NavAgent>()!.Acceleration = 0f;
        });
        f.host.Step(2);
        Assert.Equal(DemonCharger.DemonState.windUp, charger.demonState);
        var sign = Assert.Single(Signs());
        Assert.Equal(charger.GameObject, sign.target);
        // Longer than the sign's own time would last from the wind-up alone, yet it is still up as the dash begins.
        while (charger.demonState == DemonCharger.DemonState.windUp)
        {
            // Checked before every step of the wind-up, so a sign that went out and was put up
            // again would fail here, as this is the first sign's own reference.
            Assert.True(sign.IsAlive);
            f.host.Step();
        }
        Assert.True(sign.IsAlive);
        Assert.Single(Signs());
        // Forty steps is a ceiling. A dash that has not ended by then fails on the state check
        // below instead of looping on.
        for (int i = 0; i < 40 && charger.demonState == DemonCharger.DemonState.charging; i++) f.host.Step();
        Assert.Equal(DemonCharger.DemonState.afterCharge, charger.demonState);
        // One step is far less than the 0.5 s recovery, so this shows the sign going as the
        // recovery begins and not when it ends.
        f.host.Step();
        Assert.Empty(Signs());
    }

    [Fact]
    public void A_tanks_approach_puts_up_the_same_sign_until_the_tank_is_gone()
    {
        using var f = new DemonFixture();
        Spawner(f);
        var tank = f.Demon<DemonTank>(new Vector3(0f, 0f, 40f));
        EventBus.TriggerEvent(tank, new GamePlayEvent.TankerEnterFarProximityEvent(tank));
        // Ten seconds is well past the time a walker's warning lasts, so a tank's sign that ran on
        // the same clock would be gone here.
        f.host.StepSeconds(10f);
        var sign = Assert.Single(Signs());
        Assert.Equal(tank.GameObject, sign.target);
        // Spawner changes only the walker offsets, so a newly made IconSpawner still gives the
        // tank offset in use.
        Assert.Equal(tank.Transform.Position + new IconSpawner().demonTankOffset[0], sign.Transform.Position);
        EngineObject.Destroy(tank.GameObject);
        f.host.Step();
        Assert.Empty(Signs());
    }

    [Fact]
    public void Both_bubbles_of_a_speaker_go_with_one_stop_and_the_other_speakers_stay()
    {
        using var f = new DemonFixture();
        Spawner(f);
        // The start is raised twice on purpose: each one adds a bubble, and the single stop
        // further down must clear both.
        EventBus.TriggerEvent(null, new GamePlayEvent.TeskraStartsTalkingEvent());
        EventBus.TriggerEvent(null, new GamePlayEvent.TeskraStartsTalkingEvent());
        EventBus.TriggerEvent(null, new GamePlayEvent.OrvelStartsTalkingEvent());
        f.host.Step();
        Assert.Equal(2, Find.All<BoatSpeachIcon>().Count);
        f.MoveBoat(new Vector3(3f, 0f, 90f));
        f.host.Step();
        var bubble = Find.First<BoatSpeachIcon>()!;
        // The offset is added to the boat's position as it is, and the bubble has no parent. It
        // follows by having its position set each frame, so it has to be checked after a step.
        Assert.Equal(f.boat.Transform.Position + bubble.positionOffset, bubble.Transform.Position);
        Assert.Null(bubble.Transform.Parent);

        EventBus.TriggerEvent(null, new GamePlayEvent.TeskraStopsTalkingEvent());
        f.host.Step();
        Assert.Empty(Find.All<BoatSpeachIcon>());
        Assert.Single(Find.All<LightHouseIcon>());
        EventBus.TriggerEvent(null, new GamePlayEvent.OrvelStopsTalkingEvent());
        f.host.Step();
        Assert.Empty(Signs());
    }

    [Fact]
    public void An_icon_id_with_no_offset_is_named_at_load_and_the_sign_still_shows()
    {
        using var f = new DemonFixture();
        var spawner = Spawner(f);
        var template = GameObject.CreateTemplate("Big Walker");
        var big = template.AddComponent<DemonWalker>();
        // The list has two entries, so 0 and 1 are the valid ids and 4 is past its end. The check
        // reads the template itself; no demon has to be spawned for the error to be found.
        big.iconID = 4;
        var errors = spawner.CheckIconIds([big]);
        Assert.Equal(["Big Walker: The walker warning sign has no offset for iconID 4 (its list has 2 entries)"], errors);

        var walker = f.Demon<DemonWalker>(new Vector3(5f, 0f, 0f), d => d.iconID = 4);
        EventBus.TriggerEvent(walker, new GamePlayEvent.DemonStartTargetingBoatEvent<DemonWalker>(walker, 4));
        f.host.Step();
        // An id outside the list falls back on entry 0, so this sign stands 2 above the walker.
        Assert.Equal(walker.Transform.Position + spawner.demonWalkerOffset[0], Assert.Single(Signs()).Transform.Position);
    }

    /// <summary>Puts up a chase warning over its demon from inside the frame's updates, as a demon does.</summary>
    private sealed class WarnsDuringUpdate : Component
    {
        public DemonWalker? walker;

        protected override void OnUpdate()
        {
            // The field doubles as a one-shot switch: it is cleared once the warning is raised, so
            // later frames do nothing.
            if (walker is null) return;
            EventBus.TriggerEvent(walker, new GamePlayEvent.DemonStartTargetingBoatEvent<DemonWalker>(walker, 0));
            walker = null;
        }
    }

    /// <summary>
    /// Three yaws are tried because a sign that took over its demon's turn might face the right way
    /// at one of them by chance, but not at all three.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(90f)]
    public void A_warning_put_up_during_a_frame_faces_the_camera_in_that_very_frame(float demonYaw)
    {
        using var f = new DemonFixture();
        Spawner(f);
        var camera = new GameObject("Camera") { Tag = Tidelight.Engine.Rendering.Camera.MainCameraTag }.AddComponent<Tidelight.Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(0f, 20f, -20f);
        // The camera looks down at 45°, so a sign that is merely upright cannot pass either: its
        // forward would give a dot product of about 0.71 at best.
        camera.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0f, -1f, 1f)), Vector3.UnitY);
        var walker = f.Demon<DemonWalker>(new Vector3(5f, 0f, 0f));
        walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, demonYaw * MathF.PI / 180f);
        f.host.Step();
        // The warner is added between two steps, so its event is raised inside the second one, and
        // that same frame is the one checked.
        new GameObject("Warner").AddComponent<WarnsDuringUpdate>().walker = walker;
        f.host.Step();

        // The frame that put the sign up is the one drawn with it: the sign must already be face on, not turned as its demon is.
        var sign = Assert.Single(Signs());
        // A dot product above 0.999 allows the two directions to differ by about 2.5°.
        Assert.True(Vector3.Dot(sign.Transform.Forward, camera.Transform.Forward) > 0.999f,
            $"the sign looks along {sign.Transform.Forward}, the camera along {camera.Transform.Forward}");
    }
}
