/*
 * Checks that a floating object takes its height, and optionally its tilt, from the waves of the
 * WaterGenerator in its scene, and that paddle events start the splash on their own side. Float
 * builds a sea and a buoy and then stops the clock, so the expected values can be worked out by
 * hand for one fixed time. The formulas in the tests repeat the wave sum for a single wave of
 * amplitude 1 and frequency 1.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Events;
using Tidelight.Game.Water;
using Linear = Tidelight.Game.Water.WaterGenerator.LinearWaveParameters;

namespace Tidelight.Game.Tests.Water;

public sealed class FloatableObjectTests : IDisposable
{
    // The worked wave: amplitude 1, frequency 1, q 0.5, phase 1, travelling along +x.
    private static readonly Linear Worked = new()
    {
        amplitude = 1f, frequency = 1f, q = 0.5f, phase = 1f, normalizedDirection = new Vector2(1f, 0f), enabled = true,
    };

    /// <summary>
    /// A sixty-fourth of a second is exact in binary, so frame times add up without rounding error.
    /// </summary>
    private readonly HeadlessHost host = new(1f / 64f);

    public void Dispose() => host.Dispose();

    /// <summary>A sea with the given linear waves and a floating object; the clock stands still so the waves do.</summary>
    private FloatableObject Float(Linear[] waves, Vector3 at, bool tilt = false, Transform? parent = null)
    {
        // Puts the waves into the generator's slots while the sea is inactive, so it starts with
        // them in place. Worked already holds derived values such as q and phase, which is why
        // ComputeDerivedValues is not called. The array must not be longer than the generator's
        // slots.
        FloatableObject? made = null;
        host.LoadNow("Sea", _ =>
        {
            var sea = new GameObject("Water");
            sea.SetActive(false);
            var water = sea.AddComponent<WaterGenerator>();
            for (int i = 0; i < waves.Length; i++) water.linearWaveParameters[i] = waves[i];
            sea.SetActive(true);
            var go = new GameObject("Buoy", parent?.GameObject.Transform);
            go.Transform.Position = at;
            made = go.AddComponent<FloatableObject>();
            made.twoPointSample = tilt;
        });
        // Set after loading, so the waves stay at whatever time has been reached, and a test reads
        // that time instead of assuming zero.
        host.World.Time.TimeScale = 0f;
        return made!;
    }

    [Fact]
    public void On_a_sea_without_waves_the_object_sits_at_its_offset_upright()
    {
        var buoy = Float([], new Vector3(3f, 7f, -2f), tilt: true);
        host.Step(2);
        Assert.Equal(Vector3.Zero, buoy.finalPoint);
        Assert.Equal(Vector3.UnitY, buoy.normal);
        // The starting height of 7 is dropped: the flat sea is at 0 and the object rides 0.5 above
        // it, while x and z stay as placed.
        Assert.Equal(new Vector3(3f, 0.5f, -2f), buoy.Transform.Position);
        Assert.True(Quaternion.Dot(Quaternion.Identity, buoy.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void The_worked_linear_wave_lifts_the_object_from_the_grid_point_the_wave_carries_to_it()
    {
        var buoy = Float([Worked], Vector3.Zero);
        // Frozen at the time of the first frame.
        host.Step(2);
        float t = host.World.Time.Now;
        // s = S(0, 0); the grid point is P − s; the object rides at S of that point.
        float theta0 = -t;
        // Sideways shift of the wave at the origin, q times amplitude times the cosine of the
        // angle. The water now at the origin came from x = -sx, and with frequency 1 and phase 1
        // its angle is -sx - t.
        float sx = 0.5f * MathF.Cos(theta0);
        float theta = -sx - t;
        Assert.Equal(0.5f * MathF.Cos(theta), buoy.finalPoint.X, 5);
        Assert.Equal(MathF.Sin(theta), buoy.finalPoint.Y, 5);
        Assert.Equal(MathF.Sin(theta) + 0.5f, buoy.Transform.Position.Y, 5);
        // The wave point also has an x shift, but the object takes only the height from it and
        // keeps its own x.
        Assert.Equal(0f, buoy.Transform.Position.X);
    }

    [Fact]
    public void At_time_zero_the_worked_case_gives_the_listed_height()
    {
        var radial = Array.Empty<WaterGenerator.RadialWaveParameters>();
        // The angle is 0 here, so the cosine is 1 and the shift is 0.5 along x. Sampling again at
        // x = -0.5 gives about 0.439 across and -0.479 in height.
        var s = WaterGenerator.WaveDisplacement(radial, [Worked], Vector2.Zero, 0f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), s);
        var final = WaterGenerator.WaveDisplacement(radial, [Worked], new Vector2(-s.X, -s.Z), 0f);
        Assert.Equal(0.5f * MathF.Cos(-0.5f), final.X, 6);
        Assert.Equal(MathF.Sin(-0.5f), final.Y, 6);
    }

    [Fact]
    public void Two_point_sampling_stands_the_object_along_the_normal_and_adds_the_parents_turn()
    {
        var buoy = Float([Worked], new Vector3(0.7f, 0f, 0f), tilt: true);
        // This turn of 50 degrees must be gone afterwards: without a parent the rotation comes
        // from the normal alone.
        buoy.Transform.Rotation = Rotations.FromEuler(0f, 50f, 0f);
        host.Step(2);
        var up = Vector3.Normalize(buoy.normal);
        Assert.True(Vector3.Dot(up, buoy.Transform.Up) > 0.99999f);
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 both count as equal.
        Assert.True(Quaternion.Dot(Rotations.FromToRotation(Vector3.UnitY, buoy.normal), buoy.Transform.Rotation) is > 0.99999f or < -0.99999f);

        var raft = new GameObject("Raft");
        raft.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = new GameObject("Lantern", raft.Transform);
        child.Transform.Position = new Vector3(0.7f, 0f, 0f);
        var riding = child.AddComponent<FloatableObject>();
        riding.twoPointSample = true;
        host.Step(2);
        // In this product the right-hand rotation applies first: the object takes the raft's
        // quarter turn and is then tilted along the normal. Swapping the factors would tilt it in
        // the wrong direction.
        var expected = Rotations.FromToRotation(Vector3.UnitY, riding.normal) * Rotations.FromEuler(raft.Transform.EulerAngles);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, child.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Switching_it_off_puts_back_the_first_frame_height()
    {
        var buoy = Float([Worked], new Vector3(1f, 2f, 3f));
        host.Step(3);
        // Only the height goes back to the 2 it had in the first frame; the new x of 5 is kept.
        buoy.Transform.Position = new Vector3(5f, 9f, 3f);
        buoy.Enabled = false;
        Assert.Equal(new Vector3(5f, 2f, 3f), buoy.Transform.LocalPosition);
    }

    [Fact]
    public void Each_paddle_event_plays_only_its_own_sides_splash()
    {
        ParticleSystem left = null!, right = null!;
        host.LoadNow("Splashes", _ =>
        {
            var boat = new GameObject("Boat");
            // The boat stays inactive until both splashes are assigned and their automatic start
            // is off. Otherwise IsPlaying could be true without any paddle event.
            boat.SetActive(false);
            left = new GameObject("Left", boat.Transform).AddComponent<ParticleSystem>();
            right = new GameObject("Right", boat.Transform).AddComponent<ParticleSystem>();
            left.PlayOnCreate = right.PlayOnCreate = false;
            var splash = boat.AddComponent<WaterSplashContext>();
            splash.splashLeft = left;
            splash.splashRight = right;
            boat.SetActive(true);
        });
        EventBus.TriggerEvent(null, new PlayerEvent.BoatLeftPaddleHitsTheWater());
        Assert.True(left.IsPlaying);
        Assert.False(right.IsPlaying);
        // Stopped by hand, so that the last assertion shows the right paddle did not start it
        // again.
        left.Stop();
        EventBus.TriggerEvent(null, new PlayerEvent.BoatRightPaddleHitsTheWater());
        Assert.True(right.IsPlaying);
        Assert.False(left.IsPlaying);
    }
}
