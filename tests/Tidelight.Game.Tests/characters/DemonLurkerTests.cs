using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Tests.Characters;

public class DemonLurkerTests
{

    /// <summary>A rock of <paramref name="radius"/> that registers as a hiding place.</summary>
    private static GameObject Rock(string name, Vector3 at, float radius = 1f, bool collider = true)
    {
        var rock = new GameObject(name);
        rock.Transform.Position = at;
        if (collider) rock.AddComponent<SphereCollider>().Radius = radius;
        rock.AddComponent<HideableObject>();
        return rock;
    }

    /// <summary>A lurker with the beam pointing along +z from the lighthouse at the origin.</summary>
    private static (DemonLurker Lurker, Transform Beam) Lurker(DemonFixture f, Vector3 at, float angle = 20f)
    {
        var beam = new GameObject("Beam").Transform;
        beam.Position = new Vector3(0f, 3f, 0f);
        var lurker = f.Demon<DemonLurker>(at, l =>
        {
            l.anim!.Controller = DemonFixture.Parameters().AddBool("Hiding");
            l.angleFromLigthToMeForHiding = angle;
            l.raycastLenght = 6f;
            l.aggroRadius = 4f;
        });
        lurker.rotatingLightHouse = beam;
        return (lurker, beam);
    }

    private static void PointBeam(Transform beam, float degrees) => beam.LocalEulerAngles = new Vector3(0f, degrees, 0f);

    [Theory]
    // The spot is where a ray from beyond the rock, cast back at the lighthouse, enters it: its far side.
    [InlineData(0f, 10f, 1f, 0f, 11f)]
    [InlineData(-6f, 8f, 2f, -7.2f, 9.6f)]
    // The rock's height is left out of the direction, so the spot lies level with the rock's centre.
    [InlineData(8f, 0f, 1.5f, 9.5f, 0f)]
    public void The_hiding_spot_is_on_the_far_side_of_the_rock_from_the_lighthouse(float x, float z, float radius, float ex, float ez)
    {
        using var f = new DemonFixture();
        var rock = Rock("Rock", new Vector3(x, 0f, z), radius);
        var (lurker, _) = Lurker(f, new Vector3(20f, 0f, -20f));
        f.host.Step();
        var spot = lurker.FindHidingSpot(rock.Transform);
        Assert.Equal(ex, spot.X, 2);
        Assert.Equal(ez, spot.Z, 2);
    }

    [Fact]
    public void A_hiding_place_with_no_body_of_its_own_is_itself_the_spot()
    {
        using var f = new DemonFixture();
        var marker = Rock("Hiding Place", new Vector3(-3f, 0f, 12f), 1f, collider: false);
        var (lurker, _) = Lurker(f, new Vector3(20f, 0f, -20f));
        f.host.Step();
        using var log = new LogCapture();
        Assert.Equal(new Vector3(-3f, 0f, 12f), lurker.FindHidingSpot(marker.Transform));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(5f)]   // wider than the ray's reach from beyond it
    public void A_rock_the_ray_cannot_meet_logs_the_error_and_sends_the_lurker_to_the_origin(float radius)
    {
        using var f = new DemonFixture();
        var rock = Rock("Big Rock", new Vector3(0f, 0f, 12f), radius);
        var (lurker, _) = Lurker(f, new Vector3(20f, 0f, -20f));
        lurker.raycastLenght = 1f;
        f.host.Step();
        using var log = new LogCapture();
        Assert.Equal(Vector3.Zero, lurker.FindHidingSpot(rock.Transform));
        Assert.Contains("Lurker failed to find hiding place for hideout: Big RockCheck Raycast length", log.Lines);
    }

    [Theory]
    [InlineData(19.9f, 0f, true)]
    [InlineData(20f, 0f, false)]    // exactly at the angle: not looked at
    [InlineData(-19.9f, 0f, true)]
    [InlineData(0f, 0f, true)]
    // In line with the beam on the map but high above it: the angle counts in three dimensions.
    [InlineData(0f, 5f, false)]
    public void It_counts_as_looked_at_only_strictly_inside_the_angle_measured_in_three_dimensions(float bearing, float height, bool looked)
    {
        using var f = new DemonFixture();
        float rad = bearing * MathUtil.Deg2Rad;
        var (lurker, _) = Lurker(f, new Vector3(10f * MathF.Sin(rad), height, 10f * MathF.Cos(rad)));
        Assert.Equal(looked, lurker.IsLightHouseLookingAtMe());
    }

    [Fact]
    public void Lit_it_hides_behind_the_nearest_rock_and_keeps_its_spot_unlit_it_heads_for_the_lighthouse_and_the_boat_draws_it_out()
    {
        using var f = new DemonFixture();
        var gone = Rock("Destroyed Rock", new Vector3(2f, 0f, 14f));
        Rock("Near Rock", new Vector3(4f, 0f, 10f));
        Rock("Far Rock", new Vector3(-8f, 0f, 20f));
        var (lurker, beam) = Lurker(f, new Vector3(3f, 0f, 16f));
        EngineObject.Destroy(gone);
        PointBeam(beam, 90f);
        f.host.Step(2);
        Assert.False(lurker.isHiding);
        Assert.False(lurker.anim!.GetBool("Hiding"));
        Assert.True(lurker.agent!.Destination.Length() < 0.5f);

        // The beam swings its way: off to the near rock's far side (the destroyed one is no cover).
        PointBeam(beam, 12f);
        f.host.Step();
        Assert.True(lurker.isHiding);
        Assert.True(lurker.anim.GetBool("Hiding"));
        var spot = lurker.agent.Destination;
        var expected = new Vector3(4f, 0f, 10f) + Vector3.Normalize(new Vector3(4f, 0f, 10f));
        Assert.True(Vector3.Distance(spot, expected) < 0.3f, $"spot {spot}");
        f.host.StepSeconds(1f);
        Assert.Equal(spot, lurker.agent.Destination);
        Assert.Equal(1, Hidings());

        // Unlit it walks to the lighthouse, with no targeting event for it.
        PointBeam(beam, -90f);
        f.host.Step();
        Assert.False(lurker.isHiding);
        Assert.True(lurker.agent.Destination.Length() < 0.5f);
        Assert.DoesNotContain("DemonStartTargetingLightHouseEvent<DemonLurker>", f.events);

        // Lit again and then the boat comes near: out of cover for the boat.
        PointBeam(beam, 15f);
        f.host.Step();
        Assert.True(lurker.isHiding);
        f.MoveBoat(lurker.Transform.Position + new Vector3(2f, 0f, 0f));
        f.host.Step();
        Assert.False(lurker.isHiding);
        Assert.False(lurker.anim.GetBool("Hiding"));
        Assert.True(lurker.isTargetingBoat);
        Assert.Equal(["DemonStartTargetingBoatEvent<DemonLurker>"], f.events.Where(e => e.Contains("Targeting")));

        // The boat leaves while the beam still points at it: it gives up the boat and hides again, silently.
        f.MoveBoat(new Vector3(0f, 0f, 100f));
        f.host.Step();
        Assert.False(lurker.isTargetingBoat);
        Assert.True(lurker.isHiding);
        Assert.Single(f.events, e => e.Contains("Targeting"));
        // Each break for cover is announced once: the first, after the beam came back, after the boat left.
        Assert.Equal(3, Hidings());

        int Hidings() => f.events.Count(e => e == "DemonLurkerStartHidingEvent");
    }

    [Fact]
    public void With_no_hiding_place_it_sets_hiding_and_keeps_the_way_it_was_going()
    {
        using var f = new DemonFixture();
        var (lurker, beam) = Lurker(f, new Vector3(0f, 0f, 12f));
        PointBeam(beam, 90f);
        f.host.Step(2);
        var before = lurker.agent!.Destination;
        PointBeam(beam, 0f);
        f.host.Step();
        Assert.True(lurker.anim!.GetBool("Hiding"));
        Assert.Equal(before, lurker.agent.Destination);
    }
}
