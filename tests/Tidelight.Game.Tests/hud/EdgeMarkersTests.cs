using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Hud;
using Tidelight.Game.Spawning;
using Tidelight.Game.Tests.Characters;
using Tidelight.Game.Tests.Cameras;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Hud;

/// <summary>
/// What the players cannot see gets a mark at the edge of the open picture: a character beyond the picture's edge or
/// under the panels and buttons, never one in the open.
/// </summary>
public sealed class EdgeMarkersTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    /// <summary>The shown marks' centres in window pixels (y down), with their dots' colours.</summary>
    private static List<(Vector2 At, Rgba Colour)> Marks(Vector2 screen)
    {
        var markers = Find.First<EdgeMarkers>()!;
        var marks = new List<(Vector2, Rgba)>();
        foreach (var mark in markers.marks.Where(m => m.GameObject.ActiveSelf))
        {
            var p = mark.AnchoredPosition;
            var face = mark.Transform.GetChild(1).GameObject.GetComponent<Engine.UI.UiImage>()!;
            marks.Add((new Vector2(p.X, screen.Y - p.Y), face.Color));
        }
        return marks;
    }

    [Theory]
    // Where the demon is put once the view has settled (the boat far north, so the camera cannot frame the south out):
    // a point of the picture, or the sea far east, out of it; and where its mark must stand, if any.
    [InlineData("under the lighthouse's panel", 486f, 640f, "above")]
    [InlineData("under the boat's right button", 1175f, 615f, "above")]
    [InlineData("far out east", float.NaN, 0f, "right")]
    [InlineData("in the open south of the tower", 640f, 450f, null)]
    public void A_demon_out_of_sight_gets_a_mark_where_it_would_come_into_the_open(string where, float x, float y, string? edge)
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(2);
        foreach (var spawner in Find.All<Spawner>()) spawner.Enabled = false;
        foreach (var character in CurrentCharacterList.currentCharacters.Concat(CurrentCharacterList.currentlySpawningCharacters).ToList())
            EngineObject.Destroy(character.GameObject);
        var boat = Find.First<BoatController>()!;
        var camera = Camera.Main!;
        var screen = host.Input.ScreenSize;
        for (int i = 0; i < 240; i++)
        {
            boat.rigid!.Teleport(new Vector3(0f, 0f, 24f), 0f);
            host.Step();
        }
        Assert.Empty(Marks(screen));

        var demon = new GameObject("Probe").AddComponent<ProbeDemon>();
        var at = float.IsNaN(x) ? new Vector3(80f, 0f, 0f) : SeaView.SeaAt(camera, new Vector2(x, y), screen);
        for (int i = 0; i < 30; i++)
        {
            boat.rigid!.Teleport(new Vector3(0f, 0f, 24f), 0f);
            demon.Transform.Position = at;
            host.Step();
        }
        var marks = Marks(screen);
        if (edge is null)
        {
            Assert.True(marks.Count == 0, $"{where}: a demon in the open got a mark at {marks.FirstOrDefault().At}");
            return;
        }
        var mark = Assert.Single(marks);
        Assert.Equal(EdgeMarkers.DemonColour, mark.Colour);
        var pixel = SeaView.Pixel(camera, demon.Transform.Position, screen);
        if (edge == "above")
        {
            // Straight above it, clear of the panels and the buttons (their tops stand some 175 px above the bottom).
            Assert.InRange(mark.At.X, pixel.X - 2f, pixel.X + 2f);
            Assert.InRange(mark.At.Y, 480f, 545f - EdgeMarkers.PointReach);
        }
        else
        {
            Assert.InRange(mark.At.X, screen.X - 2f * (EdgeMarkers.PointReach + EdgeMarkers.PointSize), screen.X - EdgeMarkers.PointReach);
            Assert.InRange(mark.At.Y, 60f, 545f);
        }
    }

    [Fact]
    public void A_spirit_drifting_south_beyond_the_view_is_marked_until_it_comes_into_sight()
    {
        // Nobody at the keys in 0-2: the camera frames the north, where the boat, a spirit and the demons are, and the
        // spirit that comes in the south at 4 s drifts below the picture's edge.
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-2");
        host.StepSeconds(20f);
        var camera = Camera.Main!;
        var screen = host.Input.ScreenSize;
        var south = CurrentCharacterList.currentCharacters.OfType<Spirit>().Single(s => s.Transform.Position.Z < -8f);
        var pixel = SeaView.Pixel(camera, south.Transform.Position, screen);
        Assert.True(pixel.Y > screen.Y, $"the spirit is in sight at {pixel}");
        var mark = Assert.Single(Marks(screen), m => m.Colour == EdgeMarkers.SpiritColour);
        Assert.InRange(mark.At.X, pixel.X - 2f, pixel.X + 2f);
        Assert.InRange(mark.At.Y, 480f, 545f);

        // The beam turned onto it out of sight: it is marked in the flame's colour.
        var beam = Find.First<LightHouseController>()!.lightBeamController!.Transform;
        var p = south.Transform.Position;
        beam.EulerAngles = new Vector3(0f, MathF.Atan2(p.X, p.Z) * MathUtil.Rad2Deg, 0f);
        host.Step(3);
        Assert.True(south.isBeingHitByLight, "the beam is not on the spirit");
        Assert.Single(Marks(screen), m => m.Colour == EdgeMarkers.BurningColour);

        south.Transform.Position = SeaView.SeaAt(camera, new Vector2(640f, 420f), screen);
        host.Step(2);
        Assert.DoesNotContain(Marks(screen), m => m.Colour == EdgeMarkers.SpiritColour);
    }
}
