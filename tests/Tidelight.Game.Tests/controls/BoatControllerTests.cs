using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Tests.Controls;

public sealed class BoatControllerTests
{
    // Pressed before frame 1, the wind-up (16 frames of 1/64 s) ends in frame 16 with the first stroke; one
    // paddleDuration (64 frames) later comes the next.
    private const int FirstStroke = 16;

    [Fact]
    public void Holding_one_button_strokes_after_the_wind_up_then_once_a_paddle_duration()
    {
        using var f = new BoatFixture();
        var strokes = f.Run(200, new() { [1] = f.boat.RightButtonDown });
        Assert.Equal([FirstStroke, FirstStroke + 64, FirstStroke + 128], strokes);
        Assert.True(f.OnAll("PaddleRight"));
        Assert.True(f.OnNone("PaddleLeft"));
        Assert.True(f.boat.rightPaddling);
        // The right stroke pushes at the right oar: forward, and turning to the left.
        Assert.True(Vector3.Dot(f.rigid.Velocity, Vector3.UnitZ) > 0f);
        Assert.True(f.rigid.AngularVelocity < 0f);

        f.Run(210, new() { [201] = f.boat.RightButtonUp });
        Assert.True(f.OnNone("PaddleRight"));
        Assert.Contains("201:BoatStopMovingEvent", f.events);
    }

    [Fact]
    public void A_tap_shorter_than_the_wind_up_makes_no_stroke_and_stops_in_the_frame_it_is_noticed()
    {
        using var f = new BoatFixture();
        var strokes = f.Run(40, new() { [1] = f.boat.LeftButtonDown, [6] = f.boat.LeftButtonUp });
        Assert.Empty(strokes);
        Assert.Equal(["1:BoatControlLeftDownEvent", "6:BoatControlLeftUpEvent", "6:BoatStopMovingEvent"], f.events);
        Assert.Equal(Controller.ControllerState.Idle, f.boat.currentState);
    }

    [Fact]
    public void Both_buttons_make_a_straight_stroke_at_the_centre_every_paddle_duration()
    {
        using var f = new BoatFixture();
        var strokes = f.Run(100, new() { [1] = () => { f.boat.LeftButtonDown(); f.boat.RightButtonDown(); } });
        // Both at once skip the wind-up: the first stroke comes in the first frame.
        Assert.Equal([1, 65], strokes);
        Assert.True(f.OnAll("PaddleLeft") && f.OnAll("PaddleRight"));
        Assert.Equal(0f, f.rigid.AngularVelocity, 4);
        // Two strokes of 10 × 1.5 on a body of mass 10.
        Assert.Equal(2f * 10f * 1.5f / 10f, f.rigid.Velocity.Length(), 3);
    }

    [Fact]
    public void Switching_from_right_to_left_keeps_the_rhythm_and_switches_the_right_paddle_off_at_once()
    {
        using var f = new BoatFixture();
        var firstLeftStep = new List<bool>();
        var strokes = f.Run(120, new()
        {
            [1] = f.boat.RightButtonDown,
            [40] = () => { f.boat.RightButtonUp(); f.boat.LeftButtonDown(); },
        });
        Assert.Equal([FirstStroke, FirstStroke + 64], strokes);
        Assert.True(f.OnNone("PaddleRight"));
        Assert.True(f.OnAll("PaddleLeft"));
        Assert.False(f.boat.rightPaddling);
    }

    public static TheoryData<int, int> Releases => new()
    {
        // Frames between the last stroke and the release, and the frame of the stop after the release is noticed.
        { 96, 0 },   // 1.5 s after the stroke: at once
        { 6, 10 },   // about 0.1 s after: 0.25 s after the stroke, 0.15 s later
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void The_wind_down_is_measured_from_the_last_stroke(int afterStroke, int stopDelay)
    {
        using var f = new BoatFixture();
        int release = FirstStroke + afterStroke;
        f.Run(release + 30, new() { [1] = f.boat.RightButtonDown, [release] = f.boat.RightButtonUp });
        int stop = f.events.Where(e => e.EndsWith(":BoatStopMovingEvent")).Select(e => int.Parse(e.Split(':')[0])).Single();
        Assert.Equal(release + stopDelay, stop);
    }

    [Fact]
    public void While_lit_there_is_no_stroke_the_paddles_rest_and_the_carried_spirit_is_told()
    {
        using var f = new BoatFixture();
        var spirit = new GameObject("Passenger").AddComponent<TestSpirit>();
        f.collisions.spirit = spirit;
        f.Run(30, new() { [1] = f.boat.RightButtonDown });
        Assert.True(f.OnAll("PaddleRight"));

        f.boat.StartedHitByLight();
        Assert.True(f.OnAll("HitByLight"));
        Assert.True(f.OnNone("PaddleRight"));
        Assert.Equal(Controller.ControllerState.Idle, f.boat.currentState);
        Assert.True(spirit.isBeingHitByLight);
        var strokes = f.Run(300);
        Assert.Empty(strokes);

        f.boat.StoppedHitByLight();
        Assert.True(f.OnNone("HitByLight"));
        Assert.False(spirit.isBeingHitByLight);
        Assert.Equal(["BoatHitByLightStartEvent", "BoatHitByLightStopEvent"],
            f.events.Where(e => e.Contains("HitByLight")).Select(e => e.Split(':')[1]));
        // The hold goes on and the strokes come back.
        Assert.NotEmpty(f.Run(400));
    }

    [Fact]
    public void A_speed_above_the_limit_is_cut_to_the_limit_in_the_next_physics_step()
    {
        using var f = new BoatFixture();
        f.rigid.Velocity = new Vector3(30f, 0f, 40f);
        f.host.Step(2);
        Assert.Equal(20f, f.rigid.Velocity.Length(), 3);
        Assert.Equal(0.6f, f.rigid.Velocity.X / 20f, 3);
    }

    public static TheoryData<Vector3, Vector3, bool> Bounds => new()
    {
        // The play area is 20 by 20: with the lighthouse at the origin the boat may go 9 units out.
        { Vector3.Zero, new Vector3(8.9f, 0f, 0f), false },
        { Vector3.Zero, new Vector3(-9.1f, 0f, 0f), true },
        { Vector3.Zero, new Vector3(0f, 0f, 9.1f), true },
        // A lighthouse 30 units out widens the bounds to 0.9 × (30 + 10) = 36 on either side of the origin ...
        { new Vector3(30f, 0f, 0f), new Vector3(35.9f, 0f, 0f), false },
        { new Vector3(30f, 0f, 0f), new Vector3(36.1f, 0f, 0f), true },
        // ... and so does one on the negative side, which by the signed coordinate would give 0.9 × (−30 + 10) < 0.
        { new Vector3(-30f, 0f, 0f), new Vector3(-25f, 0f, 0f), false },
        { new Vector3(-30f, 0f, 0f), new Vector3(35.9f, 0f, 0f), false },
        { new Vector3(-30f, 0f, 0f), new Vector3(-36.1f, 0f, 0f), true },
        { new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, -30f), false },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void The_bounds_widen_with_the_distance_of_the_lighthouse_from_the_origin(Vector3 lighthouse, Vector3 boat, bool outside) =>
        Assert.Equal(outside, BoatController.IsOutOfBounds(boat, lighthouse, 0.9f, 20f, 20f));

    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(-30f, -48f)]
    public void A_boat_out_of_bounds_is_pushed_towards_the_lighthouse_until_it_is_back_inside(float lighthouseX, float boatX)
    {
        using var f = new BoatFixture(new Vector3(lighthouseX, 0f, 0f));
        MidwayCam.totalXDistance = 20f;
        MidwayCam.totalZDistance = 20f;
        f.rigid.Teleport(new Vector3(boatX, 0f, 0f), 0f);
        float bound = 0.9f * (MathF.Abs(lighthouseX) + 10f);
        f.host.Step(2);
        float towards = MathF.Sign(lighthouseX - boatX);
        Assert.True(f.rigid.Velocity.X * towards > 0f);
        for (int i = 0; i < 2000 && MathF.Abs(f.boat.Transform.Position.X) > bound; i++) f.host.Step();
        Assert.True(MathF.Abs(f.boat.Transform.Position.X) <= bound);
        // Inside again, nothing pushes: the boat glides on at the speed it has.
        f.host.Step(2);
        var glide = f.rigid.Velocity;
        f.host.Step(5);
        Assert.Equal(glide.X, f.rigid.Velocity.X, 4);
    }

    [Fact]
    public void Creation_registers_the_boat_lists_its_state_machines_and_sets_the_rowing_speed()
    {
        using var f = new BoatFixture(configure: b => b.paddleDuration = 0.8f);
        Assert.Same(f.boat, CurrentCharacterList.boatPlayer);
        Assert.Equal([f.anim, f.oars], f.boat.allAnim);
        Assert.Same(f.boat.allAnim, f.collisions.allAnim);
        Assert.Equal(1.25f, f.anim.GetFloat("Speed"), 4);
        Destroy(f.boat.GameObject);
        f.host.Step();
        Assert.Null(CurrentCharacterList.boatPlayer);
    }

    [Fact]
    public void Death_fires_Die_everywhere_and_turns_the_effect_to_face_the_last_bump()
    {
        var template = GameObject.CreateTemplate("Wreck");
        template.AddComponent<Wreck>();
        using var f = new BoatFixture(configure: b => b.deathAnim = template);
        f.anim.SetFloat("CollisionX", 1f);
        f.anim.SetFloat("CollisionY", 0f);
        EventBus.TriggerEvent(null, new PlayerEvent.BoatDiedEvent());
        EventBus.TriggerEvent(null, new PlayerEvent.BoatDiedEvent());
        Assert.True(f.anim.IsTriggerSet("Die") && f.oars.IsTriggerSet("Die"));
        var wreck = Assert.Single(Find.All<Wreck>()).Transform;
        Assert.Equal(f.boat.Transform.Position, wreck.Position);
        Assert.Equal(1f, wreck.Forward.X, 4);
    }

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);
}

/// <summary>A spirit that only tracks the beam's notifications.</summary>
internal sealed class TestSpirit : Spirit
{
}

internal sealed class Wreck : Component;
