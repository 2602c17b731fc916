/*
 * Checks the playground scene: walkers finding their way round the rocks to the lighthouse, the
 * boat rowed by its two keys, and the mouse picker. Both tests begin with LoadPlayground, which
 * registers the game's scenes, loads this one and runs two frames, and then drive the world
 * through the host's steps and input. Distances to the lighthouse are taken on the water plane
 * from the world's origin, by way of Flat.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Content;
using Tidelight.Game.Content.Showcase;

namespace Tidelight.Game.Tests.Content;

public class PlaygroundSceneTests
{
    /// <summary>
    /// The caller disposes of the host. The name is checked here, so a failed load shows up before
    /// any test looks for objects.
    /// </summary>
    private static HeadlessHost LoadPlayground()
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(PlaygroundScene.Name);
        host.Step(2);
        Assert.Equal(PlaygroundScene.Name, host.World.Scenes.Active.Name);
        return host;
    }

    /// <summary>
    /// Anything with a NavAgent counts as a walker; the first test compares their number with the
    /// scene's own figure.
    /// </summary>
    private static List<GameObject> Walkers() => [.. Find.All<NavAgent>().Select(a => a.GameObject)];

    [Fact]
    public void Walkers_close_in_on_the_lighthouse_around_the_rocks()
    {
        using var host = LoadPlayground();
        var walkers = Walkers();
        Assert.Equal(PlaygroundScene.WalkerCount, walkers.Count);
        var before = walkers.Select(w => Flat(w.Transform.Position).Length()).ToArray();
        var rocks = Find.All<NavObstacle>().Where(o => o.GameObject.Name == "Rock").Select(o => o.GetComponent<SphereCollider>()!).ToList();
        Assert.InRange(rocks.Count, 6, 8);
        // The colliders were fetched with a null-forgiving mark, so this catches a rock without
        // one before it is used.
        Assert.All(rocks, Assert.NotNull);
        // Every walker has drawn its path for the frame (read before the frame's end ages the lines away).
        DebugLines.Clear();
        // The frame is run and ended in two calls so that the lines can be counted in between;
        // ending it must leave none.
        host.World.RunFrame(host.FrameDelta);
        Assert.InRange(DebugLines.Lines.Count, PlaygroundScene.WalkerCount, int.MaxValue);
        host.World.EndFrame();
        Assert.Empty(DebugLines.Lines);

        // Looks at every walker after every frame, so even a brief cut through a rock is caught,
        // not just a bad final place.
        for (int frame = 0; frame < 300; frame++)
        {
            host.Step();
            foreach (var w in walkers)
                foreach (var rock in rocks)
                    Assert.False(rock.ContainsPoint(w.Transform.Position), $"{w.Name} inside a rock at frame {frame}");
        }

        for (int i = 0; i < walkers.Count; i++)
        {
            float after = Flat(walkers[i].Transform.Position).Length();
            // At least 5 units nearer than at the start: a walker that began at 30 must end below
            // 25, yet outside the tower.
            Assert.True(after < before[i] - 5f, $"{walkers[i].Name}: {before[i]:0.0} -> {after:0.0}");
            Assert.True(after > PlaygroundScene.LighthouseRadius, $"{walkers[i].Name} inside the lighthouse");
        }
    }

    [Fact]
    public void Both_boat_keys_row_ahead_and_the_mouse_picks_what_it_points_at()
    {
        using var host = LoadPlayground();
        var boat = Find.ByName("Boat")!;
        var start = boat.Transform.Position;
        // Taken before rowing, because the strokes turn the boat and the movement is judged
        // against its first heading.
        var forward = boat.Transform.Forward;
        host.Input.Press(Key.Left);
        host.Input.Press(Key.Right);
        host.StepSeconds(1.5f);
        host.Input.Release(Key.Left);
        host.Input.Release(Key.Right);
        host.Step();
        var moved = boat.Transform.Position - start;
        // The rowing boat's strokes swing it a little either way; it goes mostly ahead.
        float ahead = Vector3.Dot(moved, forward);
        Assert.True(ahead > 1f, $"moved {moved}");
        // The vector (Z, 0, -X) lies at right angles to forward on the water: forward (0, 0, 1)
        // gives (1, 0, 0). Drift to either side may be up to 0.4 of the way ahead, so 2 units
        // ahead allow 0.8.
        Assert.True(MathF.Abs(Vector3.Dot(moved, Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X)))) < 0.4f * ahead, $"moved {moved}");

        var picker = Find.ByName("Mouse Picker")!.GetComponent<MousePicker>()!;
        var screen = host.Input.ScreenSize;
        // The camera looks at the tower from above: the screen centre falls on it, the top edge on open water.
        host.Input.Drag(0, screen * 0.5f);
        host.Step();
        Assert.Equal("LightHouse", picker.Picked?.Name);
        // The point must lie on the tower's outside: away from its axis and no farther out than
        // its radius, with a little slack.
        Assert.InRange(Flat(picker.HitPoint).Length(), 0.5f, PlaygroundScene.LighthouseRadius + 0.1f);
        Assert.Equal(picker.HitPoint, Find.ByName("Pick Marker")!.Transform.Position);

        // Five pixels from the top edge, as screen Y grows downwards.
        host.Input.Drag(0, new Vector2(screen.X * 0.5f, 5f));
        host.Step();
        Assert.Null(picker.Picked);
        // With nothing picked there is still a hit point, on the water at height 0 to three
        // decimals.
        Assert.Equal(0f, picker.HitPoint.Y, 3);
    }

    /// <summary>
    /// Drops the height, so a walker's or hit point's height does not add to its distance.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
