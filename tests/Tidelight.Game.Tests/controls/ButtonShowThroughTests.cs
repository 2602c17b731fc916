/*
 * Loads level 0-1 headlessly and checks that an on-screen button turns partly see-through while
 * the boat lies behind it, then returns to its starting look once the boat has left. The boat is
 * teleported to the sea point under the button's centre, so no rowing is involved.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Tests.Cameras;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Controls;

public sealed class ButtonShowThroughTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    [Fact]
    public void A_button_fades_while_the_boat_is_under_it_and_comes_back_when_it_has_gone()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(3);
        // Collect comes before ScreenCenter is read, with the same screen size that SeaAt is given
        // further down.
        UiSystem.Of(host.World).Collect([], host.Input.ScreenSize);
        var button = Find.All<TouchButton>().Single(b => b.GameObject.Name == "BoatRight");
        var look = button.GetComponent<HeldButtonLook>()!;
        var ring = button.GetComponent<UiImage>()!;
        float shown = ring.Color.A;
        Assert.Equal(1f, look.opacity);

        var boat = Find.First<BoatController>()!;
        var under = SeaView.SeaAt(Camera.Main!, button.GetComponent<UiElement>()!.ScreenCenter, host.Input.ScreenSize);
        boat.rigid!.Teleport(under, 0f);
        host.Step(8);
        Assert.True(look.opacity < 0.8f, $"opacity {look.opacity:0.00} with the boat under the button");
        Assert.True(ring.Color.A < shown, "the ring did not fade");

        boat.rigid.Teleport(new Vector3(-4f, 0f, 8f), 0f);
        host.StepSeconds(1f);
        Assert.Equal(1f, look.opacity);
        // The ring is compared to three decimals, the opacity exactly.
        Assert.Equal(shown, ring.Color.A, 3);
    }
}
