using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Content;

namespace Tidelight.Game.Tests.Content;

public class HarbourSceneTests
{
    [Fact]
    public void The_harbour_has_a_main_camera_light_and_drawable_meshes()
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(HarbourScene.Name);
        host.Step(3);

        Assert.Equal(HarbourScene.Name, host.World.Scenes.Active.Name);
        var camera = Camera.Main;
        Assert.NotNull(camera);
        var registry = RenderRegistry.Of(host.World);
        Assert.NotNull(registry.Lighting);
        Assert.NotEmpty(registry.PointLights);
        Assert.True(registry.Renderers.Count >= 10);
        foreach (var renderer in registry.Renderers)
        {
            Assert.NotNull(renderer.Material);
            Assert.True(renderer.Mesh!.IsValid(out string problem), $"{renderer.Mesh.Name}: {problem}");
            // The desktop draws meshes of up to 65535 vertices with 16-bit indices; the sea must stay below that.
            Assert.InRange(renderer.Mesh.VertexCount, 3, ushort.MaxValue);
        }
        Assert.Contains(registry.Renderers, r => r.Material!.Shader == ShaderKind.UnlitAdditive);
        Assert.NotNull(Find.ByName("LightHouse"));
        Assert.NotNull(Find.ByName("Boat"));
    }
}

public class HarbourControlsTests
{
    private static HeadlessHost LoadHarbour()
    {
        var host = new HeadlessHost(1f / 64f);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(HarbourScene.Name);
        host.Step(2);
        return host;
    }

    [Fact]
    public void Keys_turn_the_beam_and_on_screen_buttons_row_the_boat_at_the_same_time()
    {
        var host = LoadHarbour();
        var beam = Find.First<LightHouseController>()!;
        var rower = Find.First<BoatController>()!;
        float yawBefore = Heading(beam);
        int meshVersion = beam.lightDeformer!.mesh!.Version;
        var boatBefore = rower.Transform.Position;

        var ui = UiSystem.Of(host.World);
        ui.Collect([], host.Input.ScreenSize); // lays the buttons out, so their screen centres are known
        var left = Find.ByName("BoatLeft")!.GetComponent<UiElement>()!.ScreenCenter;
        var right = Find.ByName("BoatRight")!.GetComponent<UiElement>()!.ScreenCenter;
        host.Input.Press(Key.D);
        host.Input.Touch(1, left);
        host.Input.Touch(2, right);
        host.Step(40);

        Assert.Equal(Controller.ControllerState.Rotating, beam.currentState);
        Assert.Equal(Controller.Direction.CLOCKWISE, beam.lastDirection);
        Assert.Equal(Controller.ControllerState.BothButtonsPressed, rower.currentState);
        Assert.True(MathUtil.DeltaAngle(yawBefore, Heading(beam)) > 10f);
        // The real beam: its drawn wedge follows the turn.
        Assert.True(beam.lightDeformer.mesh.Version > meshVersion + 30);
        Assert.True(Vector3.Distance(boatBefore, rower.Transform.Position) > 0.5f, $"{Vector3.Distance(boatBefore, rower.Transform.Position)}");
        Assert.True(ui.IsPressed(Find.ByName("BoatLeft")!.GetComponent<TouchButton>()!));

        host.Input.Release(Key.D);
        host.Input.Lift(1, left);
        host.Input.Lift(2, right);
        host.Step(40);
        Assert.Equal(Controller.ControllerState.Idle, beam.currentState);
        Assert.Equal(Controller.ControllerState.Idle, rower.currentState);
        Assert.False(rower.leftButtonDown || rower.rightButtonDown || beam.rightButtonDown);
    }

    [Fact]
    public void The_opening_screen_says_who_does_what_and_F3_toggles_the_developer_overlay()
    {
        var host = LoadHarbour();
        var texts = () => Find.All<UiText>().Select(t => t.Text).ToList();
        Assert.Contains(HarbourScene.LighthouseHint, texts());
        Assert.Contains(HarbourScene.BoatHint, texts());
        Assert.DoesNotContain(texts(), t => t.StartsWith("Lighthouse:  Idle", StringComparison.Ordinal));

        host.Input.Press(Key.F3);
        host.Step();
        host.Input.Release(Key.F3);
        host.Step();
        Assert.Contains("Lighthouse:  Idle  ·  CLOCKWISE  ·  held: none", texts());
        Assert.Contains(HarbourScene.LighthouseHint, texts());

        host.Input.Press(Key.F3);
        host.Step();
        host.Input.Release(Key.F3);
        host.Step();
        Assert.DoesNotContain(texts(), t => t.StartsWith("Lighthouse:  Idle", StringComparison.Ordinal));
    }

    private static float Heading(LightHouseController lighthouse) =>
        MathUtil.SignedAngle(Vector3.UnitZ, lighthouse.lightBeamController!.Transform.Forward, Vector3.UnitY);
}
