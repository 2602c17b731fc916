/*
 * Checks that game events shake the camera's picture and that it comes to rest exactly where it
 * was. The constructor loads a headless world with a main camera and a CameraShake, running at 50
 * frames a second. A test sets the intensities, triggers an event on the event bus and steps the
 * world through Frames, which returns the largest shift seen. Time is therefore counted in frames
 * of 0.02 s.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using Tidelight.Game.Tests.Characters;

namespace Tidelight.Game.Tests.Cameras;

public sealed class CameraShakeTests : IDisposable
{
    /// <summary>
    /// Differs from the full picture, so a shake that moved the rectangle or reset it to full size
    /// would be noticed in Frames.
    /// </summary>
    private static readonly ViewportRect Resting = new(0.1f, 0.05f, 0.8f, 0.9f);
    private readonly HeadlessHost host = new(1f / 50f);
    private Camera cam = null!;
    private CameraShake shake = null!;

    public CameraShakeTests()
    {
        // A fixed seed makes the random jolts repeat, so the range checks don't depend on luck.
        GameRandom.Seed(3);
        host.LoadNow("Shake", _ =>
        {
            cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Rect = Resting;
            shake = new GameObject("Shake").AddComponent<CameraShake>();
        });
    }

    public void Dispose() => host.Dispose();

    private static void Hit() => EventBus.TriggerEvent(null, new GamePlayEvent.DemonAttackBoatEvent(null!));

    /// <summary>
    /// Runs frames and returns the largest move of the picture seen; the camera's rectangle never moves or shrinks, so
    /// no strip beside the picture is left undrawn.
    /// </summary>
    private float Frames(int count)
    {
        float largest = 0f;
        for (int i = 0; i < count; i++)
        {
            host.Step();
            Assert.Equal(Resting, cam.Rect);
            var s = cam.PictureShift;
            // The larger of the two components, not the length of the shift, so the intensity
            // limits the axes separately.
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
        }
        return largest;
    }

    /// <summary>
    /// Compared exactly: a small remaining offset after a shake counts as a failure.
    /// </summary>
    private bool Still => cam.PictureShift == System.Numerics.Vector2.Zero;

    [Fact]
    public void One_hit_jolts_the_picture_within_its_intensity_for_the_duration_then_puts_it_back_exactly()
    {
        shake.shakeWhenBoatHit = 0.3f;
        Hit();
        // No frame has run yet, so the event itself must make the first jolt.
        Assert.False(Still);
        // Nine frames are 0.18 s and the shake still runs; two more make 0.22 s and it must be
        // over. The lower bound proves that the picture moved at all.
        Assert.InRange(Frames(9), 0.01f, 0.3f);
        Assert.False(Still);
        Frames(2);
        Assert.True(Still);
        Assert.Equal(0f, shake.shakeIntensity);
    }

    [Fact]
    public void Overlapping_shakes_add_up_and_only_the_last_to_end_restores_the_rectangle()
    {
        shake.shakeWhenBoatHit = 0.2f;
        Hit();
        Frames(5);
        Hit();
        Assert.Equal(0.4f, shake.shakeIntensity, 5);
        // The first shake is now 11 frames old and the second 6, so one share of 0.2 has been
        // taken off the sum of 0.4.
        Frames(6);
        // The first has ended, the second runs on alone.
        Assert.Equal(0.2f, shake.shakeIntensity, 5);
        Assert.False(Still);
        Frames(6);
        Assert.True(Still);
    }

    [Fact]
    public void A_paused_game_keeps_shaking_and_a_zero_shake_keeps_the_picture_still()
    {
        shake.shakeWhenBoatHit = 0.2f;
        host.World.Time.TimeScale = 0f;
        Hit();
        // Thirty frames are far longer than a normal shake. It must still be running afterwards,
        // so its duration does not count down at time scale 0, and it ends once time runs again.
        Assert.InRange(Frames(30), 0.01f, 0.2f);
        Assert.False(Still);
        host.World.Time.TimeScale = 1f;
        Frames(14);
        Assert.True(Still);

        shake.shakeWhenSpiritKilled = 0f;
        EventBus.TriggerEvent(null, new GamePlayEvent.SpiritDeathEvent(null!));
        Assert.Equal(0f, Frames(12));
    }

    public static TheoryData<int> Events => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_hard_hit_shakes_with_its_own_intensity(int which)
    {
        // The four values differ, so an event wired to the wrong setting gives the wrong sum
        // below; case 2, for example, expects 0.11 + 0.02 = 0.13.
        shake.shakeWhenBoatHit = 0.11f;
        shake.shakeWhenLighthouseHit = 0.12f;
        shake.shakeWhenChargerHit = 0.13f;
        shake.shakeWhenSpiritKilled = 0.14f;
        BaseEvent e = which switch
        {
            0 => new GamePlayEvent.DemonAttackBoatEvent(null!),
            1 => new GamePlayEvent.DemonAttackLHEvent(null!),
            2 => new GamePlayEvent.DemonChargerChargeEnviromentCollisionEvent(),
            _ => new GamePlayEvent.SpiritDeathEvent(null!),
        };
        EventBus.TriggerEvent(null, e);
        Assert.Equal(0.11f + 0.01f * which, shake.shakeIntensity, 5);
    }
}
