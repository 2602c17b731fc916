/*
 * Checks the live count, position and look of particles after a set number of frames in a headless
 * world. Setup starts a host with 0.1 s frames, lets the test configure a template and returns a
 * live copy, which the test reads between steps. A particle has age zero in the frame it is born
 * and first ages and moves in the next one; the expected numbers rest on that. The allocation test
 * calls Simulate itself rather than stepping the host.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Particles;

namespace Tidelight.Engine.Tests.Particles;

public class ParticleSystemTests : IDisposable
{
    // The world each test starts; it is shut down when the test ends.
    private HeadlessHost? started;

    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so a single field
    /// can hold the host.
    /// </summary>
    public void Dispose() => started?.Dispose();

    /// <summary>
    /// configure runs on the template, so its settings reach the returned system through
    /// Instantiate; what a test sets afterwards goes to the live copy.
    /// </summary>
    private (HeadlessHost, ParticleSystem) Setup(Action<ParticleSystem> configure)
    {
        var host = started = new HeadlessHost(0.1f);
        GameRandom.Seed(7);
        host.LoadNow("P", _ => { });
        var template = GameObject.CreateTemplate("fx");
        var ps = template.AddComponent<ParticleSystem>();
        // A motionless point source leaves a particle's place to the system and its modules.
        // configure runs later and can override both settings.
        ps.StartSpeed = 0f;
        ps.Shape.Kind = ShapeKind.Point;
        configure(ps);
        return (host, EngineObject.Instantiate(ps));
    }

    /// <summary>
    /// At 10/s each frame gives one particle. With a life of 0.35 s the first is aged 0.3 in frame
    /// 4 and 0.4 in frame 5, so it dies as the fifth is born and the count stays at 4. A burst at
    /// 0.3 shows in frame 4, as frame 1 starts from time 0.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, int[]> Counts => new()
    {
        // Counts after frames 1..6 of 0.1 s.
        { "rate 10/s, life 0.35 s", p => { p.EmissionRate = 10f; p.StartLifetime = 0.35f; }, [1, 2, 3, 4, 4, 4] },
        { "burst at 0 and at 0.3", p => { p.EmissionRate = 0f; p.StartLifetime = 1f; p.Bursts.Add(new(0f, 5)); p.Bursts.Add(new(0.3f, 2)); }, [5, 5, 5, 7, 7, 7] },
        { "non-looping 0.2 s cycle", p => { p.Looping = false; p.Duration = 0.2f; p.EmissionRate = 10f; p.StartLifetime = 0.25f; }, [1, 2, 2, 1, 0, 0] },
        { "looping burst repeats each cycle", p => { p.Duration = 0.3f; p.EmissionRate = 0f; p.StartLifetime = 10f; p.Bursts.Add(new(0f, 3)); }, [3, 3, 3, 6, 6, 6] },
        { "pool caps the count", p => { p.MaxParticles = 4; p.EmissionRate = 0f; p.Bursts.Add(new(0f, 50)); }, [4, 4, 4, 4, 4, 4] },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Lifetimes_rate_and_bursts_give_the_live_count(string _, Action<ParticleSystem> configure, int[] expected)
    {
        var (host, ps) = Setup(configure);
        var counts = new int[expected.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            host.Step();
            counts[i] = ps.ParticleCount;
        }
        Assert.Equal(expected, counts);
    }

    [Fact]
    public void Stop_lets_particles_live_out_clear_removes_them_and_play_restarts()
    {
        var (host, ps) = Setup(p => { p.EmissionRate = 10f; p.StartLifetime = 0.35f; });
        host.Step(3);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        host.Step();
        // Aged 0.3, 0.2 and 0.1 now, all under 0.35; three more frames take the youngest to 0.4.
        Assert.Equal(3, ps.ParticleCount);
        host.Step(3);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        Assert.True(ps.IsPlaying);
        host.Step(2);
        Assert.Equal(2, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Non_looping_system_stops_playing_after_its_last_particle()
    {
        var (host, ps) = Setup(p => { p.Looping = false; p.Duration = 0.2f; p.EmissionRate = 10f; p.StartLifetime = 0.25f; });
        host.Step(2);
        Assert.True(ps.IsPlaying);
        // The 0.2 s cycle is used up, yet two particles live on; the later one passes 0.25 s in
        // frame 5.
        Assert.False(ps.IsEmitting);
        host.Step(3);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Velocity_over_lifetime_moves_particles_in_world_space_and_follows_new_multipliers()
    {
        var (host, ps) = Setup(p => { p.EmissionRate = 0f; p.StartLifetime = 10f; p.Bursts.Add(new(0f, 1)); });
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        ps.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f); // a local-space module would be turned; a world one is not
        var vol = ps.VelocityOverLifetime;
        vol.Enabled = true;
        vol.Space = SimulationSpace.World;
        // With the curves held at 1, each multiplier is the speed itself.
        vol.X = vol.Y = vol.Z = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
        vol.XMultiplier = 2f;
        vol.YMultiplier = 0f;
        vol.ZMultiplier = 1f;
        host.Step(); // emitted at the system's position
        Assert.Equal(new Vector3(5f, 0f, 0f), ps.Particles[0].Position);
        // Ten frames make 1 s, so x goes from 5 to 7 and z from 0 to 1.
        host.Step(10);
        AssertClose(new Vector3(7f, 0f, 1f), ps.Particles[0].Position);

        vol.XMultiplier = 0f;
        vol.YMultiplier = 0.1f;
        vol.ZMultiplier = 0f;
        host.Step(10);
        AssertClose(new Vector3(7f, 0.1f, 1f), ps.Particles[0].Position);
    }

    [Fact]
    public void Local_space_particles_follow_the_system_and_lifetime_fades_colour_and_size()
    {
        var (host, ps) = Setup(p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.Bursts.Add(new(0f, 1));
            p.ColorOverLifetime.Enabled = true;
            p.SizeOverLifetime.Enabled = true;
        });
        host.Step(6); // born in frame 1, aged 0.5 s
        ps.Transform.Position = new Vector3(0f, 3f, 0f);
        host.Step();
        var view = ps.Particles[0];
        AssertClose(new Vector3(0f, 3f, 0f), view.Position);
        // At age 0.6 of a 1 s life, 0.4 is left: size 2 × 0.4 and alpha 1 × 0.4.
        Assert.Equal(0.8f, view.Size, 3);
        Assert.Equal(0.4f, view.Color.A, 3);
    }

    [Fact]
    public void Warm_frames_allocate_nothing()
    {
        var (host, ps) = Setup(p => { p.EmissionRate = 200f; p.StartLifetime = 1f; p.StartSpeed = 3f; p.Shape.Kind = ShapeKind.Cone; p.GravityModifier = 1f; });
        ps.VelocityOverLifetime.Enabled = true;
        ps.VelocityOverLifetime.YMultiplier = 1f;
        for (int i = 0; i < 30; i++) ps.Simulate(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ps.Simulate(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 200 a second living 1 s settle near 200, and the 130 frames cover 2.6 s, so births and
        // deaths balance by now.
        Assert.InRange(ps.ParticleCount, 190, 210);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
