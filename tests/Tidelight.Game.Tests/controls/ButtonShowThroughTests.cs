using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Controls;

public sealed class ButtonShowThroughTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    /// <summary>The point of the sea (y = 0) seen at <paramref name="pixel"/>.</summary>
    private static Vector3 SeaAt(Camera camera, Vector2 pixel, Vector2 screen)
    {
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3((pixel.X / screen.X * 2f - 1f) * tanV * camera.GetAspect(screen), (1f - pixel.Y / screen.Y * 2f) * tanV, 1f);
        var direction = Vector3.Transform(local, camera.Transform.Rotation);
        var from = camera.Transform.Position;
        return from + direction * (-from.Y / direction.Y);
    }

    [Fact]
    public void A_button_fades_while_the_boat_is_under_it_and_comes_back_when_it_has_gone()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(3);
        UiSystem.Of(host.World).Collect([], host.Input.ScreenSize);
        var button = Find.All<TouchButton>().Single(b => b.GameObject.Name == "BoatRight");
        var look = button.GetComponent<HeldButtonLook>()!;
        var ring = button.GetComponent<UiImage>()!;
        float shown = ring.Color.A;
        Assert.Equal(1f, look.opacity);

        var boat = Find.First<BoatController>()!;
        var under = SeaAt(Camera.Main!, button.GetComponent<UiElement>()!.ScreenCenter, host.Input.ScreenSize);
        boat.rigid!.Teleport(under, 0f);
        host.Step(8);
        Assert.True(look.opacity < 0.8f, $"opacity {look.opacity:0.00} with the boat under the button");
        Assert.True(ring.Color.A < shown, "the ring did not fade");

        boat.rigid.Teleport(new Vector3(-4f, 0f, 8f), 0f);
        host.StepSeconds(1f);
        Assert.Equal(1f, look.opacity);
        Assert.Equal(shown, ring.Color.A, 3);
    }
}
