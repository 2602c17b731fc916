/*
 * Checks the harbour scene with the scene list registered as the game does it: its lights and beam
 * first, then the controls and the texts on screen. The first class turns the beam by hand and
 * rebuilds its mesh directly, while the second sends keys and touches through the host's input and
 * steps the world so that the controllers react. LoadHarbour gives the second class a scene that
 * has already run two frames, and Heading turns the beam's rotation into an angle that can be
 * compared before and after.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Content;
using Tidelight.Game.Text;

namespace Tidelight.Game.Tests.Content;

public class HarbourSceneTests
{
    [Fact]
    public void The_harbour_has_the_lamp_and_the_lantern_lit_and_its_rocks_notch_the_beam()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(HarbourScene.Name);
        host.Step(3);

        Assert.Equal(HarbourScene.Name, host.World.Scenes.Active.Name);
        var registry = RenderRegistry.Of(host.World);
        // The lamp and lantern are judged by what reaches the renderer: at least one point light,
        // and a renderer with the additive unlit shader.
        Assert.NotEmpty(registry.PointLights);
        Assert.Contains(registry.Renderers, r => r.Material!.Shader == ShaderKind.UnlitAdditive);
        Assert.NotNull(Find.ByName("LightHouse"));
        Assert.NotNull(Find.ByName("Boat"));

        // Over open water the beam is the bare wedge; pointed at the big rock off the west shore it is notched behind it.
        var lighthouse = Find.First<LightHouseController>()!;
        var deformer = lighthouse.lightDeformer!;
        // The rotation is set directly and MakeLightBeam called at once, with no step between, so
        // the controller has no frame in which to turn the beam away again.
        lighthouse.lightBeamController!.Transform.Rotation = Rotations.AngleAxis(160f, Vector3.UnitY);
        Assert.True(deformer.MakeLightBeam());
        // Four vertices are the wedge with nothing in its way; more than four means that a rock
        // has cut into its outline.
        Assert.Equal(4, deformer.mesh!.VertexCount);
        // Headings are measured from the Z axis, so X comes first in Atan2: the point at X -12, Z
        // 7 lies at about -59.7 degrees.
        lighthouse.lightBeamController.Transform.Rotation = Rotations.AngleAxis(MathF.Atan2(-12f, 7f) * MathUtil.Rad2Deg, Vector3.UnitY);
        Assert.True(deformer.MakeLightBeam());
        Assert.True(deformer.mesh.VertexCount > 4, deformer.mesh.ToString());
    }
}

public class HarbourControlsTests
{
    /// <summary>
    /// The caller owns the host and must dispose of it. At 64 frames a second, the 40 steps used
    /// below are 0.625 seconds of play.
    /// </summary>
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
        using var host = LoadHarbour();
        var beam = Find.First<LightHouseController>()!;
        var rower = Find.First<BoatController>()!;
        float yawBefore = Heading(beam);
        // The version must rise by more than 30 over the 40 steps, which a mesh changed only once
        // or twice would not reach.
        int meshVersion = beam.lightDeformer!.mesh!.Version;
        var boatBefore = rower.Transform.Position;

        var ui = UiSystem.Of(host.World);
        ui.Collect([], host.Input.ScreenSize); // lays the buttons out, so their screen centres are known
        var left = Find.ByName("BoatLeft")!.GetComponent<UiElement>()!.ScreenCenter;
        var right = Find.ByName("BoatRight")!.GetComponent<UiElement>()!.ScreenCenter;
        host.Input.Press(Key.D);
        // Each finger has its own number, and the same number has to be lifted later, or that
        // button would stay held.
        host.Input.Touch(1, left);
        host.Input.Touch(2, right);
        host.Step(40);

        Assert.Equal(Controller.ControllerState.Rotating, beam.currentState);
        Assert.Equal(Controller.Direction.CLOCKWISE, beam.lastDirection);
        Assert.Equal(Controller.ControllerState.BothButtonsPressed, rower.currentState);
        // DeltaAngle copes with the jump at 180 degrees: from 175 to -170 is a turn of 15, not of
        // -345.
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
        using var host = LoadHarbour();
        // A function rather than a list, so each call reads the texts as they stand after the
        // latest step.
        var texts = () => Find.All<UiText>().Select(t => t.Text).ToList();
        Assert.Contains(Texts.Format(HarbourScene.LighthouseHint, "A", "D"), texts());
        Assert.Contains(Texts.Format(HarbourScene.BoatHint, "←", "→"), texts());
        Assert.DoesNotContain(texts(), t => t.StartsWith("Lighthouse:  Idle", StringComparison.Ordinal));

        // A whole tap: the key is released and a frame run, so that the next press counts as a new
        // one.
        host.Input.Press(Key.F3);
        host.Step();
        host.Input.Release(Key.F3);
        host.Step();
        Assert.Contains("Lighthouse:  Idle  ·  CLOCKWISE  ·  held: none", texts());
        Assert.Contains(Texts.Format(HarbourScene.LighthouseHint, "A", "D"), texts());

        host.Input.Press(Key.F3);
        host.Step();
        host.Input.Release(Key.F3);
        host.Step();
        Assert.DoesNotContain(texts(), t => t.StartsWith("Lighthouse:  Idle", StringComparison.Ordinal));
    }

    /// <summary>
    /// Signed degrees about the vertical axis from +Z, growing clockwise; compare two of them with
    /// DeltaAngle, not by subtraction.
    /// </summary>
    private static float Heading(LightHouseController lighthouse) =>
        MathUtil.SignedAngle(Vector3.UnitZ, lighthouse.lightBeamController!.Transform.Forward, Vector3.UnitY);
}
