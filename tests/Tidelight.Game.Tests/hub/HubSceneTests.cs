/*
 * Runs the built hub scene on a headless host, feeds it simulated keys and touches, and checks the
 * figures, role positions, shadows and cameras after stepping frames. Player one walks the hub
 * itself and player two a copy of it, so a check on player two's side goes through the counterpart
 * of a hub object. The constructor builds a new scene for each test, and input takes effect only
 * when the host is stepped. Event listeners and preferences are process-wide, so they are reset
 * both before and after a test.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Hub;
using Tidelight.Game.Level;
using Tidelight.Game.Text;

namespace Tidelight.Game.Tests.Hub;

public sealed class HubSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HubScene.Parts hub;

    /// <summary>
    /// Listeners and preferences are cleared before the scene loads, so that its objects start
    /// without a stored role. The map is registered as an empty scene, which gives the change of
    /// scene after both choices something to load. BuildParts runs inside the load callback, hence
    /// the nullable local that is copied to the field afterwards.
    /// </summary>
    public HubSceneTests()
    {
        EventBus.ResetForTests();
        Prefs.UseInMemory();
        host.World.Scenes.Register(SceneChangeContext.LevelSelect, _ => { });
        HubScene.Parts? parts = null;
        host.LoadNow(HubScene.Name, _ => parts = HubScene.BuildParts());
        hub = parts!;
        host.Step(2);
    }

    public void Dispose()
    {
        host.Dispose();
        EventBus.ResetForTests();
        Prefs.UseInMemory();
    }

    private void Hold(Key key, float seconds)
    {
        host.Input.Press(key);
        host.StepSeconds(seconds);
        host.Input.Release(key);
        host.StepSeconds(0.3f);
    }

    /// <summary>
    /// Pressing both walking keys of one player together is that player's tap: A with D for player
    /// one, Left with Right for player two. The keys go down before the same step, so neither is
    /// seen alone first.
    /// </summary>
    private void Both(Key a, Key b)
    {
        host.Input.Press(a);
        host.Input.Press(b);
        host.Step(3);
        host.Input.Release(a);
        host.Input.Release(b);
        host.StepSeconds(0.3f);
    }

    [Fact]
    public void Both_players_walk_their_own_copy_with_their_keys_and_choose_then_the_map_opens_with_player_one_rowing()
    {
        Hold(Key.D, 1.4f);
        Hold(Key.Left, 1.4f);
        Assert.InRange(hub.Player1.Transform.LocalPosition.X, 2.6f, 4.4f);
        Assert.InRange(hub.Player2.Transform.LocalPosition.X, -4.4f, -2.6f);
        Assert.Equal([HubInteractable.Player.PLAYER1], hub.Boat.playersClose);
        // Player two walks left in the copy, so the lighthouse they reach is the counterpart of
        // the hub's own, not hub.Lighthouse.
        var copyLighthouse = hub.Lighthouse.counterpart!;
        Assert.Equal([HubInteractable.Player.PLAYER2], copyLighthouse.playersClose);
        // Each figure walks its own copy only: no volume of the other copy sees it.
        Assert.Empty(hub.Boat.counterpart!.playersClose);
        Assert.Empty(hub.Lighthouse.playersClose);

        Both(Key.A, Key.D);
        Assert.Equal(HubInteractable.Player.PLAYER1, hub.Boat.playerInteracting);
        Assert.True(hub.Boat.player1WaitForScreen!.ActiveSelf);
        // Player two's copy of the boat's sign says it is taken; player one's still names the role.
        string Sign(SelectPlayerPosition p) => p.GetComponent<PositionSign>()!.sign!.Text;
        Assert.Equal(Texts.Get("hub.position.taken"), Sign(hub.Boat.counterpart!));
        Assert.Equal(Texts.Get("hub.position.boat"), Sign(hub.Boat));
        Assert.Equal(SceneChangeContext.Hub, SceneManager.ActiveScene.Name);
        // The second role completes the choice. Until then the hub must stay the active scene,
        // which the assertion above checks.
        Both(Key.Left, Key.Right);
        host.Step();
        Assert.Equal(1, Prefs.GetInt(SaveLoadContext.BoatPlayerKey));
        Assert.Equal(SceneChangeContext.LevelSelect, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_copy_holds_every_hub_object_once_each_player_once_and_the_shadows_follow()
    {
        var copy = hub.Hub.player2Hub!.Transform;
        Assert.Equal(hub.Hub.Transform.ChildCount + 1, copy.ChildCount);   // player two's figure walks there
        foreach (string name in new[] { "Boat Position", "Lighthouse Position", "Keeper" })
            Assert.NotNull(hub.Hub.Sync(name, 1)?.GetComponent<HubInteractable>());
        Assert.Same(hub.Boat, hub.Boat.counterpart!.counterpart);

        // Matches by prefix, so a shadow whose name carries a suffix is counted too. The hub holds
        // only player two's shadow, while the copy holds player one's shadow and player two's real
        // figure, which accounts for its one extra child.
        int Figures(Transform root, string name) => root.Children.Count(c => c.GameObject.Name.StartsWith(name, StringComparison.Ordinal));
        Assert.Equal((1, 1), (Figures(hub.Hub.Transform, "Player2"), Figures(copy, "Player1")));
        Assert.Equal((0, 1), (Figures(hub.Hub.Transform, "Player1"), Figures(copy, "Player2")));

        // Player two's view of the copy is player one's view of the hub.
        var c1 = hub.Camera1.Transform;
        var c2 = hub.Camera2.Transform;
        // The two cameras stand at different world positions, so each is converted to the local
        // space of its own half before they are compared.
        Assert.True(Vector3.Distance(hub.Hub.Transform.InverseTransformPoint(c1.Position), copy.InverseTransformPoint(c2.Position)) < 1e-3f);

        Hold(Key.D, 0.5f);
        host.Step();
        var shadow = hub.Hub.shadowPlayer1!.Transform;
        // The shadow has another parent than the figure, so only local positions can match.
        Assert.Equal(hub.Player1.Transform.LocalPosition, shadow.LocalPosition);
        // A collider on a shadow could set off the triggers of the half it stands in and list a
        // player who is not there.
        Assert.Empty(hub.Hub.shadowPlayer1.GetComponentsInChildren<Tidelight.Engine.Physics.Collider>(true));
    }

    [Fact]
    public void A_sync_of_an_object_without_a_counterpart_warns()
    {
        var lines = new List<LogEntry>();
        void OnLine(LogEntry e) => lines.Add(e);
        // The log event is static, so the handler is removed in the finally block even when an
        // assertion throws; otherwise it would go on collecting lines from later tests.
        Log.LineWritten += OnLine;
        try
        {
            Assert.Null(hub.Hub.Sync("Quay", 1));
            Assert.Null(hub.Hub.Sync("Nothing", 2));
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
        Assert.Equal(2, lines.Count(e => e.Level == LogLevel.Warning && e.Message == HubInstanceManager.SyncWarning));
    }

    [Fact]
    public void A_click_on_a_role_position_in_a_half_is_that_halfs_players_tap_and_a_drag_walks_the_figure()
    {
        // Player two drags their figure to the lighthouse's place in their half, then clicks it.
        var screen = host.Input.ScreenSize;
        var camera = hub.Camera2;
        // Projects a world point to pixels in player two's half, the right one. Dividing by depth
        // times the tangent of half the field of view gives -1 to 1 across the half, and y is
        // flipped because pixels count downwards. On a 1280 x 720 screen w is 640, so a point on
        // the camera's axis lands at (640 + 320, 360) = (960, 360). The point must lie in front of
        // the camera, since local.Z is the divisor.
        Vector2 ScreenOf(Vector3 world)
        {
            var local = Vector3.Transform(world, camera.WorldToCameraMatrix);
            float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            float w = screen.X * 0.5f, h = screen.Y, aspect = w / h;
            return new Vector2(w + (1f + local.X / (local.Z * tan * aspect)) * w / 2f, (1f - local.Y / (local.Z * tan)) * h / 2f);
        }
        var copyLighthouse = hub.Lighthouse.counterpart!;
        var figure = hub.Player2.Transform;
        host.Input.Touch(3, ScreenOf(figure.Position));
        // The touch gets a frame of its own before the finger moves, so the press is seen on the
        // figure and the movement as a drag from it.
        host.Step();
        host.Input.Drag(3, ScreenOf(copyLighthouse.Transform.TransformPoint(new Vector3(0.3f, 0f, 0f))));
        host.Step();
        host.Input.Lift(3, Vector2.Zero);
        host.Step(3);
        Assert.InRange(figure.LocalPosition.X, -3.8f, -2.8f);
        Assert.Equal([HubInteractable.Player.PLAYER2], copyLighthouse.playersClose);

        host.Input.Touch(0, ScreenOf(copyLighthouse.Transform.Position));
        host.Step();
        host.Input.Lift(0, Vector2.Zero);
        host.Step();
        Assert.Equal(HubInteractable.Player.PLAYER2, copyLighthouse.playerInteracting);
        Assert.True(hub.Context.lighthouseSelected);
    }

    [Fact]
    public void Walking_the_hub_allocates_nothing_from_frame_to_frame()
    {
        // Back and forth past the keeper and the two places, two seconds each way. A press starts its button's sequence
        // and showing or hiding the keeper's mark activates an object, each an allocation of its own once per press or
        // visit; the frames measured are those between, both players walking, the triggers, shadows and texts at work.
        int frame = 0;
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // One cycle is 240 frames: keys change at phases 0 and 120 only. The counter lives
                // outside the function, so successive calls continue the same walk.
                int phase = frame % 240;
                if (phase == 0) { host.Input.Release(Key.A); host.Input.Release(Key.Right); host.Input.Press(Key.D); host.Input.Press(Key.Left); }
                if (phase == 120) { host.Input.Release(Key.D); host.Input.Release(Key.Left); host.Input.Press(Key.A); host.Input.Press(Key.Right); }
                host.Step();
            }
        }
        // Four whole cycles warm everything up, and 26 more frames pass the key change at frame
        // 960. The measured frames are then 986 to 1015, phases 26 to 55, with no key change among
        // them.
        Walk(960 + 26);
        Assert.True(hub.Keeper.exclamationMark!.ActiveSelf);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Walk(30);
        // The difference is taken before the assertion, so that nothing the assertion allocates is
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Walk(40);
        Assert.False(hub.Keeper.exclamationMark.ActiveSelf);
    }

    [Theory]
    [InlineData(800f, 600f)]
    [InlineData(640f, 480f)]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    public void Each_figure_stays_in_its_half_at_both_ends_of_its_walk_however_narrow_the_window(float width, float height)
    {
        host.Input.ScreenSize = new Vector2(width, height);
        foreach (var (avatar, camera) in new[] { (hub.Player1, hub.Camera1), (hub.Player2, hub.Camera2) })
            foreach (var x in new[] { avatar.minX, avatar.maxX })
            {
                var p = avatar.Transform.LocalPosition;
                avatar.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
                host.Step();
                float aspect = camera.GetAspect(host.Input.ScreenSize);
                // Multiplying by pi / 360 halves the angle and converts it to radians in one go.
                float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
                foreach (var side in new[] { -0.35f, 0.35f })
                {
                    // Tests both sides of the figure, 0.35 from its centre, turned with its parent
                    // so that the offset runs along the walk.
                    var world = avatar.Transform.Position + Vector3.Transform(new Vector3(side, 0.5f, 0f), avatar.Transform.Parent?.Rotation ?? Quaternion.Identity);
                    var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
                    // Zero is the middle of the half and -1 and 1 are its edges, so a magnitude
                    // below 1 means the point is visible there.
                    float across = local.X / (local.Z * tan * aspect);
                    Assert.True(MathF.Abs(across) < 1f, $"{avatar.GameObject.Name} at x {x} is off its half at {width}x{height} ({across:0.00})");
                }
            }
    }
}
