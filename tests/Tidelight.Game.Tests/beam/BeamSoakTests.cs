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
/// Plays the beam range for a long while at 60 frames a second: random holds of one key, the other and both, across
/// every rock, standing still and walking a route between the rocks. No rebuild of the drawn beam may be given up.
/// TIDELIGHT_SOAK_MINUTES sets the game time of each run (ten minutes unless told).
/// </summary>
public class BeamSoakTests(ITestOutputHelper output)
{
    private const string WalkingRange = "WalkingBeamRange";

    // A route on open water between the islet and the ring of rocks, walked over and over.
    private static readonly Vector3[] Route = [new(4f, 0f, 3f), new(-3.5f, 0f, 4.5f), new(-4f, 0f, -3f), new(3.5f, 0f, -4f)];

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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_and_focusing_for_minutes_never_abandons_a_rebuild(bool walking)
    {
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("TIDELIGHT_SOAK_MINUTES"), NumberStyles.Float,
            CultureInfo.InvariantCulture, out float m) ? m : 10f;
        var abandoned = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning && abandoned.Count < 20) abandoned.Add($"{entry.Message} ({Context()})");
        }
        using var host = new HeadlessHost(1f / 60f);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Register(WalkingRange, scene =>
        {
            BeamRangeScene.Build(scene);
            var lighthouse = Find.First<LightHouseController>()!;
            lighthouse.GameObject.AddComponent<Tidelight.Engine.Navigation.NavAgent>().UpdateRotation = false;
            for (int i = 0; i < 400; i++)
            {
                var point = new GameObject("Waypoint " + i);
                point.Transform.Position = Route[i % Route.Length];
                lighthouse.wayPoints.Add(point.Transform);
            }
        });
        host.World.Scenes.Load(walking ? WalkingRange : BeamRangeScene.Name);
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
        output.WriteLine($"{(walking ? "walking" : "standing")}: {frames} frames ({minutes:0.##} min of game time), {rebuilds} rebuilds, " +
            $"{abandoned.Count} problems, walked up to {farthest:0.0} m");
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
