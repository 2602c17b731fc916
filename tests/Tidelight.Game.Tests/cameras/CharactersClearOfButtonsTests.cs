using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Spawning;
using Tidelight.Game.Tests.Characters;
using Tidelight.Game.Tests.Content;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Cameras;

/// <summary>
/// A level's framing camera with the tower, the boat and one demon placed on the sea (the level's own waves held back):
/// where the camera can, it frames the demon out of the band of the buttons at the bottom; where it cannot, the demon
/// lies under a button and that button fades so it shows through.
/// </summary>
public sealed class CharactersClearOfButtonsTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    public static TheoryData<string, float, float, float, float, string?> Layouts => new()
    {
        // What the layout is, the boat's x and z, the demon's x and z (the tower stands at the origin, the south nearest
        // the camera), and for a demon the camera cannot frame out, the button it is put under once the view has settled.
        { "a demon south-east of the islet, the boat west of it", -6f, 0f, 5f, -5f, null },
        { "a demon south-west of the islet, the boat beside it", -3f, 3f, -4f, -8f, null },
        { "a demon just south, the boat north", -4f, 8f, 4f, -5f, null },
        { "a demon far south-east, the boat west", -5f, 2f, 12f, -7f, null },
        { "a demon south-west, the boat north-east", 3f, 5f, -10f, -7f, null },
        { "the boat far north, a demon under the lighthouse's left button", 0f, 24f, 0f, 0f, "LighthouseLeft" },
        { "the boat far north, a demon under the boat's right button", 0f, 24f, 0f, 0f, "BoatRight" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_demon_in_the_buttons_band_is_framed_out_of_it_where_the_camera_can_and_shows_through_where_it_cannot(string layout,
        float boatX, float boatZ, float demonX, float demonZ, string? under)
    {
        var host = Level();
        var boat = Find.First<BoatController>()!;
        var camera = Camera.Main!;
        var screen = host.Input.ScreenSize;
        var demon = new GameObject("Probe").AddComponent<ProbeDemon>();
        var at = new Vector3(demonX, 0f, demonZ);
        TouchButton? button = null;
        if (under is not null)
        {
            // Let the view settle on the boat far out, then put the demon where the button stands over the sea.
            demon.GameObject.SetActive(false);
            Hold(host, boat, new Vector3(boatX, 0f, boatZ), demon, at, 240);
            UiSystem.Of(host.World).Collect([], screen);
            button = Find.All<TouchButton>().Single(b => b.GameObject.Name == under);
            at = SeaView.SeaAt(camera, button.GetComponent<UiElement>()!.ScreenCenter, screen);
            demon.GameObject.SetActive(true);
        }
        Hold(host, boat, new Vector3(boatX, 0f, boatZ), demon, at, 240);
        UiSystem.Of(host.World).Collect([], screen);
        var cam = Find.First<MidwayCam>()!;
        // The band the camera keeps characters out of: that share of the lower half of the picture.
        float band = -(1f - cam.bottomInset);
        var v = SeaView.InView(camera, at, screen);
        output.WriteLine($"{layout}: the demon at ({v.X:0.00}, {v.Y:0.00}), the band below {band:0.00}");
        Assert.True(SeaView.InView(camera, boat.Transform.Position, screen).Y >= band - 0.01f, $"{layout}: the boat is under the buttons");
        if (button is null)
        {
            Assert.True(MathF.Abs(v.X) <= 1f && v.Y >= band - 0.01f && v.Y <= 1f, $"{layout}: the demon at ({v.X:0.00}, {v.Y:0.00}) is not clear of the band below {band:0.00}");
            return;
        }
        Assert.True(v.Y < band, $"{layout}: the camera framed the demon out after all ({v.X:0.00}, {v.Y:0.00})");
        var look = button.GetComponent<HeldButtonLook>()!;
        Assert.True(look.opacity < 0.8f, $"{layout}: {under} over the demon did not fade ({look.opacity:0.00})");
        // The other player's buttons, across the picture, stay as they are.
        string otherSide = under!.StartsWith("Boat", StringComparison.Ordinal) ? "Lighthouse" : "Boat";
        foreach (var other in Find.All<HeldButtonLook>().Where(l => l.GameObject.Name.StartsWith(otherSide, StringComparison.Ordinal)))
            Assert.Equal(1f, other.opacity);
    }

    private static HeadlessHost Level()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(2);
        // The level's own waves held back and its first spirit taken off: what is on the sea is what the test puts there.
        foreach (var spawner in Find.All<Spawner>()) spawner.Enabled = false;
        foreach (var character in CurrentCharacterList.currentCharacters.Concat(CurrentCharacterList.currentlySpawningCharacters).ToList())
            EngineObject.Destroy(character.GameObject);
        host.Step();
        Assert.Empty(CurrentCharacterList.currentCharacters);
        return host;
    }

    private static void Hold(HeadlessHost host, BoatController boat, Vector3 boatAt, ProbeDemon demon, Vector3 demonAt, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            boat.rigid!.Teleport(boatAt, 0f);
            demon.Transform.Position = demonAt;
            host.Step();
        }
    }

    /// <summary>A demon coming and going every second sets the view neither breathing in and out nor sliding to and fro.</summary>
    [Theory]
    // South-west of the islet, where the view must slide to keep it clear of the buttons.
    [InlineData(-4f, -8f)]
    // Out to the east, where the view must stand farther off to keep it in.
    [InlineData(17f, 3f)]
    public void A_demon_coming_and_going_keeps_the_view_calm(float demonX, float demonZ)
    {
        var host = Level();
        var boat = Find.First<BoatController>()!;
        var camera = Camera.Main!;
        var rig = Find.First<MidwayCam>()!.Transform;
        var demon = new GameObject("Probe").AddComponent<ProbeDemon>();
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        Vector3 first = default;
        float wander = 0f;
        for (int i = 0; i < 60 * 14; i++)
        {
            // There for half of each second, gone for the other half.
            demon.GameObject.SetActive(i % 60 < 30);
            Hold(host, boat, new Vector3(-3f, 0f, 3f), demon, new Vector3(demonX, 0f, demonZ), 1);
            if (i < 60 * 10) continue;
            if (i == 60 * 10) first = rig.Position;
            float height = camera.Transform.LocalPosition.Y;
            lowest = MathF.Min(lowest, height);
            highest = MathF.Max(highest, height);
            wander = MathF.Max(wander, Vector3.Distance(rig.Position, first));
        }
        output.WriteLine($"camera height {lowest:0.00}..{highest:0.00}, the rig wandered {wander:0.00} m");
        Assert.True(highest - lowest < 0.5f, $"the view breathes from {lowest:0.00} to {highest:0.00} m");
        Assert.True(wander < 0.5f, $"the view wanders {wander:0.00} m");
    }
}
