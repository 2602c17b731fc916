using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using Tidelight.Game.Tests.Characters;

namespace Tidelight.Game.Tests.Cameras;

public sealed class MidwayCamTests : IDisposable
{
    private readonly List<LogEntry> log = [];

    // A camera looking straight down onto the sea: its forward axis points down.
    private static readonly Quaternion Down = Rotations.FromEuler(90f, 0f, 0f);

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
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Down)) < 1e-5f);
        var fit = MidwayCam.Frame(minX, maxX, 0f, 0f, Vector3.Zero, 3f, 3f, 1f, 60f, aspect, 10f, 25f, Down);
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
                camObject.Transform.LocalRotation = Down;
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
        var fit = MidwayCam.Frame(-2f, 16f, -1f, 4f, Vector3.Zero, 3f, 3f, 1f, 60f, 1.5f, 10f, 25f, Down);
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

    /// <summary>Where <paramref name="point"/> lands in the camera's view: -1 to 1 across and up inside it.</summary>
    private static Vector2 InView(Camera camera, Vector3 point, Vector2 screen)
    {
        var c = Vector3.Transform(point, camera.WorldToCameraMatrix);
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Vector2(c.X / (c.Z * tanV * camera.GetAspect(screen)), c.Y / (c.Z * tanV));
    }

    private static HeadlessHost Waves(int width, int height)
    {
        var host = new HeadlessHost(1f / 60f);
        host.Input.ScreenSize = new Vector2(width, height);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(WavesScene.Name);
        host.Step(2);
        return host;
    }

    private static void AssertInView(Camera camera, Vector3 point, Vector2 screen, string what, bool clearOfButtons = false)
    {
        var v = InView(camera, point, screen);
        Assert.True(MathF.Abs(v.X) <= 1f && MathF.Abs(v.Y) <= 1f, $"{what} at {point} is out of the picture ({v.X:0.00}, {v.Y:0.00})");
        // The players' buttons and their labels fill the bottom corners: about 15 % of the width and 20 % of the height.
        if (clearOfButtons)
            Assert.False(MathF.Abs(v.X) > 0.7f && v.Y < -0.6f, $"{what} at {point} is under the players' buttons ({v.X:0.00}, {v.Y:0.00})");
    }

    public static TheoryData<int, int, float, float> Edges()
    {
        var data = new TheoryData<int, int, float, float>();
        foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
            for (int i = 0; i < 8; i++)
            {
                // The corners and the middles of the four edges.
                float a = i * MathF.PI / 4f;
                data.Add(w, h, MathF.Round(MathF.Sin(a), 3), MathF.Round(MathF.Cos(a), 3));
            }
        return data;
    }

    /// <summary>
    /// The wave test's tilted camera, with the boat half a metre beyond the edges of the play area it is held in (as a
    /// boat overshoots them) and the wave's spirits and demons spread over the sea: the boat and the whole lighthouse,
    /// lamp and all, are in the picture once the camera has settled, and neither sits under the players' buttons. The view reaches less far to the south than a
    /// view from straight above would, and at 800×600 the play area is the narrower one of that window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void The_boat_at_the_edges_of_its_play_area_and_the_lighthouse_are_both_in_the_picture(int width, int height, float east, float north)
    {
        using var host = Waves(width, height);
        var screen = new Vector2(width, height);
        var boat = Find.First<BoatController>()!;
        var lighthouse = Find.First<LightHouseController>()!.Transform.Position;
        float percent = boat.cameraBoundsPercent;
        var edge = new Vector3(
            MathF.Sign(east) * (percent * (MathF.Abs(lighthouse.X) + 0.5f * MidwayCam.totalXDistance) + 0.5f), 0f,
            MathF.Sign(north) * (percent * (MathF.Abs(lighthouse.Z) + 0.5f * MidwayCam.totalZDistance) + 0.5f));
        var rigid = boat.GetComponent<Tidelight.Engine.Physics.RigidBody>()!;
        for (int i = 0; i < 300; i++)
        {
            boat.Transform.Position = edge;
            rigid.Velocity = Vector3.Zero;
            host.Step();
        }
        var camera = Camera.Main!;
        AssertInView(camera, boat.Transform.Position, screen, "the boat", clearOfButtons: true);
        AssertInView(camera, lighthouse, screen, "the lighthouse's foot", clearOfButtons: true);
        AssertInView(camera, lighthouse + Models.LampPosition, screen, "the lamp");
    }

    /// <summary>Rowing straight out for a minute, the boat stops at the bound and stays in the picture all the way.</summary>
    [Theory]
    [InlineData(0f, 1280, 720)]
    [InlineData(0f, 800, 600)]
    [InlineData(90f, 800, 600)]
    [InlineData(200f, 1280, 720)]
    public void Rowing_out_for_a_minute_the_boat_is_held_at_the_bound_and_stays_in_the_picture(float heading, int width, int height)
    {
        using var host = Waves(width, height);
        var screen = new Vector2(width, height);
        var boat = Find.First<BoatController>()!;
        boat.Transform.Position = Vector3.Transform(new Vector3(0f, 0f, 7f), Rotations.AngleAxis(heading, Vector3.UnitY));
        boat.Transform.Rotation = Rotations.AngleAxis(heading, Vector3.UnitY);
        // The beam turned away, so that it does not blind the rower.
        Find.First<LightHouseController>()!.lightBeamController!.Transform.Rotation = Rotations.AngleAxis(heading + 180f, Vector3.UnitY);
        host.Step();
        host.Input.Press(Key.Left);
        host.Input.Press(Key.Right);
        float limitX = boat.cameraBoundsPercent * 0.5f * MidwayCam.totalXDistance, limitZ = boat.cameraBoundsPercent * 0.5f * MidwayCam.totalZDistance;
        float farthest = 0f;
        var camera = Camera.Main!;
        for (int i = 0; i < 60 * 60; i++)
        {
            host.Step();
            var p = boat.Transform.Position;
            farthest = MathF.Max(farthest, p.Length());
            Assert.True(MathF.Abs(p.X) < limitX + 1f && MathF.Abs(p.Z) < limitZ + 1f, $"the boat got to {p} (bounds {limitX:0.0}, {limitZ:0.0})");
            AssertInView(camera, p, screen, "the boat");
            AssertInView(camera, Vector3.Zero, screen, "the lighthouse");
        }
        Assert.True(farthest > MathF.Min(limitX, limitZ) - 1f, $"the boat rowed only {farthest:0.0} out");
    }

    [Theory]
    [InlineData(20f, 0f, 3f, 0f, 0f)]      // past the east bound, rowing out: the outward speed goes
    [InlineData(20f, 0f, -3f, 1f, -3f)]    // past it, rowing back in: kept
    [InlineData(-20f, 16f, -2f, 2f, 0f)]   // past the west and north bounds: both outward parts go
    [InlineData(5f, 5f, 3f, 3f, 3f)]       // inside: kept
    public void Past_a_bound_the_boat_keeps_no_speed_outwards(float x, float z, float vx, float vz, float expectedVx)
    {
        // Bounds of 0.9 × half of 40 × 30: 18 across, 13.5 up and down.
        var held = BoatController.HeldInBounds(new Vector3(x, 0f, z), new Vector3(vx, 0f, vz), Vector3.Zero, 0.9f, 40f, 30f);
        Assert.Equal(expectedVx, held.X);
        Assert.Equal(MathF.Abs(z) > 13.5f && vz * z > 0f ? 0f : vz, held.Z);
    }
}
