using System.Globalization;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Beam;

/// <summary>
/// Plays the beam range and the wave test for a long while at 60 frames a second: random holds of one key, the other
/// and both, across every rock, standing still and walking a route between the rocks (in the wave test, round the
/// islet's shore, in and out of it). No rebuild of the drawn beam may be given up.
/// TIDELIGHT_SOAK_MINUTES sets the game time of each run (ten minutes unless told).
/// </summary>
public class BeamSoakTests(ITestOutputHelper output)
{
    private const string Walking = "Walking ";

    // Routes on open water walked over and over: in the beam range between the islet and the ring of rocks; in the
    // wave test round the shore, whose edge the beam's near edge crosses as the lighthouse passes it.
    private static readonly Dictionary<string, Vector3[]> Routes = new()
    {
        [BeamRangeScene.Name] = [new(4f, 0f, 3f), new(-3.5f, 0f, 4.5f), new(-4f, 0f, -3f), new(3.5f, 0f, -4f)],
        [WavesScene.Name] = [new(8f, 0f, 3f), new(-3f, 0f, 8f), new(-8f, 0f, -3f), new(3f, 0f, -8f)],
    };

    /// <summary>
    /// Every heading in hundredths of a degree. The wide beam's outer boundaries used to stop at a rock they grazed,
    /// whose probed corner read a hair wider than the wedge (at 26.64°, 50.86°, 93.11°, 96.25°, 139.66°, 148.33° ...),
    /// leaving an odd far-end point; the focused strip used to hang between the two leaning rocks at 296° and 304.5°
    /// and upload an empty beam.
    /// </summary>
    [Theory]
    [InlineData(14f, 0f, 0f, 0f, 360f)]
    [InlineData(0.1f, -3.53f, 0.51f, -66f, -26f)]
    [InlineData(0.1f, 0.62f, -3.43f, -66f, -26f)]
    [InlineData(0.1f, 3.55f, -0.29f, -66f, -26f)]
    public void Every_heading_across_the_ranges_rocks_rebuilds_the_beam(float halfAngle, float x, float z, float from, float to)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(BeamRangeScene.Name);
        host.Step(2);
        var lighthouse = Find.First<LightHouseController>()!;
        var deformer = lighthouse.lightDeformer!;
        deformer.lightBeamAngle = halfAngle;
        lighthouse.Transform.Position = new Vector3(x, 0f, z);
        var problems = new List<string>();
        float heading = from;
        void Listen(LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning) problems.Add($"{heading:0.00}: {entry.Message}");
        }
        Log.LineWritten += Listen;
        try
        {
            for (int i = 0; heading < to; i++, heading = from + i * 0.01f)
            {
                lighthouse.lightBeamController!.Transform.Rotation = Rotations.AngleAxis(heading, Vector3.UnitY);
                Assert.True(deformer.MakeLightBeam(), $"not rebuilt at {heading:0.00}");
                Assert.True(deformer.mesh!.Triangles.Length > 0, $"an empty beam at {heading:0.00}");
            }
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Frames logged by the wave test's walking soak, as the lighthouse passes its islet's shore (an obstacle, but no
    /// hiding place). With one near corner in the shore and the other just outside, or the near edge across its rim, the
    /// boundary from outside bent round the whole shore and ended on its far side while the one from inside ran through
    /// it (a ray cast from inside a shape does not meet it): one far end, and the rebuild lost. The shore is now drawn
    /// over. Off the islet with the beam across the shore, both boundaries close the lit area along it, and the boulder
    /// beyond used to cast a shadow in the dark, whose far end had no partner: it is in the shade and casts none now.
    /// </summary>
    [Theory]
    [InlineData(-5.2350607f, -1.5744176f, 0.57160896f, 0.82052624f, 0.1f, true)]
    [InlineData(1.2267029f, 4.5797f, -0.9486667f, -0.3162779f, 0.1f, true)]
    [InlineData(-3.2806678f, -4.8914785f, 0.027258577f, 0.9996285f, 14f, true)]
    [InlineData(2.599859f, 5.398021f, -0.04905935f, -0.9987959f, 14f, true)]
    [InlineData(3.5464783f, -5.8832026f, -0.8429993f, 0.53791475f, 14f, false)]
    public void Passing_the_shore_rebuilds_the_beam_over_it_or_up_to_it(float x, float z, float forwardX, float forwardZ, float halfAngle,
        bool overTheShore)
    {
        using var host = new HeadlessHost();
        var problems = new List<LogEntry>();
        Log.LineWritten += problems.Add;
        try
        {
            GameScenes.Register(host.World.Scenes);
            host.World.Scenes.Load(WavesScene.Name);
            host.Step(2);
            var lighthouse = Find.First<LightHouseController>()!;
            var deformer = lighthouse.lightDeformer!;
            deformer.lightBeamAngle = halfAngle;
            lighthouse.Transform.Position = new Vector3(x, 0f, z);
            lighthouse.lightBeamController!.Transform.Rotation =
                Rotations.AngleAxis(MathF.Atan2(forwardX, forwardZ) * MathUtil.Rad2Deg, Vector3.UnitY);
            problems.Clear();

            Assert.True(deformer.MakeLightBeam());
            BeamChecks.AssertMeshFillsLoop(deformer);
            var lamp = new Vector2(x, z);
            float farthest = deformer.mesh!.Vertices.Max(v => Vector2.Distance(lamp, new Vector2(v.X, v.Z)));
            if (overTheShore) Assert.InRange(farthest, LighthouseAssembly.BeamLength, LighthouseAssembly.BeamLength + 2.5f);
            else Assert.InRange(farthest, 2f, 2f * WavesScene.ShoreRadius);
            // Every obstacle is in the physics' queries again.
            Assert.All(Find.All<Tidelight.Engine.Physics.Collider>(), c => Assert.Equal(0, c.SuspendCount));
        }
        finally
        {
            Log.LineWritten -= problems.Add;
        }
        Assert.DoesNotContain(problems, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(BeamRangeScene.Name, false)]
    [InlineData(BeamRangeScene.Name, true)]
    [InlineData(WavesScene.Name, false)]
    [InlineData(WavesScene.Name, true)]
    public void Turning_and_focusing_for_minutes_never_abandons_a_rebuild(string sceneName, bool walking)
    {
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("TIDELIGHT_SOAK_MINUTES"), NumberStyles.Float,
            CultureInfo.InvariantCulture, out float m) ? m : 10f;
        var abandoned = new List<string>();
        int problems = 0;
        void Listen(LogEntry entry)
        {
            if (entry.Level < LogLevel.Warning) return;
            problems++;
            if (abandoned.Count < 20) abandoned.Add($"{entry.Message} ({Context()})");
        }
        using var host = new HeadlessHost(1f / 60f);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Register(Walking + sceneName, scene =>
        {
            if (sceneName == WavesScene.Name) WavesScene.Build(scene);
            else BeamRangeScene.Build(scene);
            var lighthouse = Find.First<LightHouseController>()!;
            lighthouse.GameObject.AddComponent<Tidelight.Engine.Navigation.NavAgent>().UpdateRotation = false;
            var route = Routes[sceneName];
            for (int i = 0; i < 400; i++)
            {
                var point = new GameObject("Waypoint " + i);
                point.Transform.Position = route[i % route.Length];
                lighthouse.wayPoints.Add(point.Transform);
            }
        });
        host.World.Scenes.Load(walking ? Walking + sceneName : sceneName);
        host.Step(2);
        var controller = Find.First<LightHouseController>()!;
        var mesh = controller.lightDeformer!.mesh!;
        string Context() => string.Format(CultureInfo.InvariantCulture, "t={0:0.00}s heading {1:0.000} at ({2:0.00}, {3:0.00}) focused {4}",
            host.World.Time.Now, MathUtil.SignedAngle(Vector3.UnitZ, controller.lightBeamController!.Transform.Forward, Vector3.UnitY),
            controller.Transform.Position.X, controller.Transform.Position.Z, controller.focused);

        var random = new Random(walking ? 29 : 17);
        int frames = (int)(minutes * 60f * 60f), rebuilds = 0, lastVersion = mesh.Version;
        var start = controller.Transform.Position;
        float farthest = 0f;
        Log.LineWritten += Listen;
        try
        {
            int frame = 0;
            while (frame < frames)
            {
                // One key, the other, both (a focus, often after a turn) or neither, for a tenth of a second to two seconds.
                int pick = random.Next(4);
                bool left = pick is 0 or 2, right = pick is 1 or 2;
                if (left) host.Input.Press(Key.A);
                if (right) host.Input.Press(Key.D);
                int hold = 6 + random.Next(115);
                for (int i = 0; i < hold && frame < frames; i++, frame++)
                {
                    host.Step();
                    if (mesh.Version != lastVersion) rebuilds++;
                    lastVersion = mesh.Version;
                }
                host.Input.Release(Key.A);
                host.Input.Release(Key.D);
                farthest = MathF.Max(farthest, Vector3.Distance(start, controller.Transform.Position));
            }
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        output.WriteLine($"{sceneName}, {(walking ? "walking" : "standing")}: {frames} frames ({minutes:0.##} min of game time), {rebuilds} rebuilds, " +
            $"{problems} problems, walked up to {farthest:0.0} m");
        Assert.True(rebuilds > frames / 4, $"only {rebuilds} rebuilds in {frames} frames");
        if (walking) Assert.True(farthest > 3f, $"the lighthouse walked only {farthest:0.0} m");
        // The drawn beam leaves the lamp wherever the lighthouse has walked to: its nearest point lies beside the tower.
        host.Step();
        var tower = controller.Transform.Position;
        float nearest = mesh.Vertices.Min(v => new Vector2(v.X - tower.X, v.Z - tower.Z).Length());
        Assert.InRange(nearest, 0f, 2.5f);
        foreach (var a in abandoned) output.WriteLine(a);
        Assert.Empty(abandoned);
    }
}
