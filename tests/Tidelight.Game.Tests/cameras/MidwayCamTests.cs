using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using Tidelight.Game.Tests.Characters;

namespace Tidelight.Game.Tests.Cameras;

public sealed class MidwayCamTests : IDisposable
{
    private readonly List<LogEntry> log = [];

    public MidwayCamTests() => Log.LineWritten += log.Add;

    public void Dispose() => Log.LineWritten -= log.Add;

    public static TheoryData<float, float, float, float, float, float> Framings => new()
    {
        // minX, maxX, aspect, expected centre x, half-extent x, distance; the points lie on z = 0, the anchor at the origin.
        { 0f, 0f, 1.5f, 0f, 0f, 10f },          // the lighthouse alone: h = 1, 0.87 units away, held at the nearest zoom
        { -20f, 20f, 2f, 0f, 20f, 17.75f },     // h = 41 / 2 = 20.5, 20.5 / 2 / tan 30°
        { 0f, 10f, 2f, 3f, 7f, 10f },           // a character 10 to the right pulls the centre only to 3
        { -60f, 60f, 1f, 0f, 60f, 25f },        // too wide: held at the farthest zoom
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void The_centre_is_held_near_the_anchor_and_the_distance_fits_the_spread(float minX, float maxX, float aspect, float cx, float halfX, float distance)
    {
        var fit = MidwayCam.Frame(minX, maxX, 0f, 0f, Vector3.Zero, 3f, 3f, 1f, 60f, aspect, 10f, 25f);
        Assert.Equal(cx, fit.Center.X, 4);
        Assert.Equal(distance, fit.Zoom, 2);
        float expectedHeight = MathF.Max(1f, (2f * halfX + 1f) / aspect);
        Assert.Equal(expectedHeight, fit.ViewHeight, 4);
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host = new(1f / 60f);
        public MidwayCam cam = null!;
        public Camera camera = null!;
        public LightHouseController lighthouse = null!;
        public BoatController boat = null!;

        public Rig(Vector3 boatAt, float aspect = 1.5f)
        {
            host.LoadNow("Framing", _ =>
            {
                lighthouse = new GameObject("Lighthouse").AddComponent<LightHouseController>();
                boat = new GameObject("Boat").AddComponent<BoatController>();
                boat.Transform.Position = boatAt;
                var rig = new GameObject("Rig");
                rig.SetActive(false);
                var camObject = new GameObject("Camera", rig.Transform);
                camObject.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
                camera = camObject.AddComponent<Camera>();
                camera.FieldOfView = 60f;
                camera.Aspect = aspect;
                cam = rig.AddComponent<MidwayCam>();
                cam.cam = camera;
                rig.SetActive(true);
            });
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Creation_publishes_the_play_area_at_the_farthest_zoom_and_removal_clears_it()
    {
        using var rig = new Rig(Vector3.Zero);
        Assert.Equal(28.87f, rig.cam.maxFrustumHeight, 2);
        Assert.Equal(28.87f * 1.5f, rig.cam.maxFrustumWidth, 1);
        Assert.Equal(rig.cam.maxFrustumWidth + 3f, MidwayCam.totalXDistance, 4);
        Assert.Equal(rig.cam.maxFrustumHeight + 3f, MidwayCam.totalZDistance, 4);
        EngineObject.Destroy(rig.cam.GameObject);
        rig.host.Step();
        Assert.Equal(0f, MidwayCam.totalXDistance);
    }

    [Fact]
    public void The_rig_follows_the_middle_of_the_lighthouse_the_boat_and_the_characters()
    {
        using var rig = new Rig(new Vector3(-2f, 0f, 4f));
        // Still spawning for its first second: spawning characters are framed too.
        var far = new GameObject("Far");
        far.Transform.Position = new Vector3(16f, 0f, -1f);
        far.AddComponent<ProbeDemon>();
        rig.host.Step(3);
        // Points span x −2..16 and z −1..4 with the lighthouse at the origin: centre x 7 held to 3, z 1.5.
        Assert.Equal(new Vector3(3f, 0f, 1.5f), rig.cam.Transform.Position);
        var fit = MidwayCam.Frame(-2f, 16f, -1f, 4f, Vector3.Zero, 3f, 3f, 1f, 60f, 1.5f, 10f, 25f);
        Assert.Equal(fit.Zoom, rig.camera.Transform.LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, MidwayCam.centerPos);
    }

    [Fact]
    public void Without_the_lighthouse_the_anchor_follows_the_boat_and_without_both_a_warning_is_logged()
    {
        using var rig = new Rig(new Vector3(30f, 0f, 20f));
        rig.lighthouse.Enabled = false;
        rig.host.Step(2);
        Assert.Equal(new Vector3(30f, 0f, 20f), MidwayCam.centerPos);
        // The boat alone is framed, nearest zoom.
        Assert.Equal(new Vector3(30f, 0f, 20f), rig.cam.Transform.Position);
        Assert.Equal(10f, rig.camera.Transform.LocalPosition.Y, 4);

        rig.boat.Enabled = false;
        var before = rig.cam.Transform.Position;
        rig.host.Step();
        Assert.Contains(log, e => e.Message == "No boat or lighthouse!");
        Assert.Equal(Vector3.Zero, MidwayCam.centerPos);
        // No points at all: the rig stays where it is.
        Assert.Equal(before, rig.cam.Transform.Position);
    }
}
