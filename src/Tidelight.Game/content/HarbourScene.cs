using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Game.Controls;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Content;

/// <summary>
/// The harbour at night: a calm sea, the striped lighthouse on its islet with the warm beam sweeping the water, a
/// rowing boat with its own small lantern, a few rocks and drifting spirits. A stand-in scene until levels exist.
/// </summary>
public static class HarbourScene
{
    public const string Name = "Harbour";


    public static void Build(Scene scene)
    {
        var random = new Random(7);
        var lit = new Material(ShaderKind.Lit, "Lit");

        Models.NightCamera(new Vector3(0f, 25f, -23f), new Vector3(0f, 0f, 3f), 45f);
        Models.Moonlight();

        Models.Sea(new Vector3(-70f, 0f, -40f), 140f, 130f, 110, 100);
        Models.Islet(random, lit, Vector3.Zero);
        AddLighthouse(lit);
        Models.Boat(lit, new Vector3(7.5f, 0f, 8.5f), -35f);
        Models.Rock(random, lit, new Vector3(-12f, 0f, 7f), new Vector3(2.2f, 1.4f, 1.8f));
        Models.Rock(random, lit, new Vector3(-13.5f, 0f, 9f), new Vector3(1f, 0.7f, 1.1f));
        Models.Rock(random, lit, new Vector3(14f, 0f, -3f), new Vector3(1.8f, 1.1f, 2.1f), RockShape.Slab);
        Models.Rock(random, lit, new Vector3(-7f, 0f, -8f), new Vector3(1.3f, 0.8f, 1.2f), RockShape.Cluster);
        Models.Rock(random, lit, new Vector3(19f, 0f, 18f), new Vector3(2.6f, 1.6f, 2.2f), RockShape.Stack);
        Models.Rock(random, lit, new Vector3(-21f, 0f, 20f), new Vector3(3f, 1.8f, 2.4f));
        Models.Spirit(new Vector3(-6f, 0.9f, 13f), motes: false);
        Models.Spirit(new Vector3(11f, 0.9f, 21f), motes: false);
        Models.Spirit(new Vector3(-16f, 0.9f, -1f), motes: false);
        AddControls();
    }

    /// <summary>The four on-screen buttons, the keys and pads, and the play-testing overlay.</summary>
    private static void AddControls()
    {
        var beam = Find.ByName("Light Beam")!.GetComponent<BeamSweeper>()!;
        var boatObject = Find.ByName("Boat")!;
        var rower = boatObject.AddComponent<BoatRower>();

        var panel = ControlPanel.Build();
        ControlPanel.Bind(beam, panel.LighthouseLeft, panel.LighthouseRight);
        ControlPanel.Bind(rower, panel.BoatLeft, panel.BoatRight);

        var keys = new GameObject("Keyboard And Pads");
        var lighthouseKeys = keys.AddComponent<KeyButtonBinding>();
        lighthouseKeys.controller = beam;
        lighthouseKeys.leftKey = Key.A;
        lighthouseKeys.rightKey = Key.D;
        lighthouseKeys.gamepad = 0;
        var boatKeys = keys.AddComponent<KeyButtonBinding>();
        boatKeys.controller = rower;
        boatKeys.leftKey = Key.Left;
        boatKeys.rightKey = Key.Right;
        boatKeys.gamepad = 1;

        ControllerOverlay.Build(panel.CanvasRoot, ("Lighthouse", beam, ControlPanel.LighthouseColour), ("Boat", rower, ControlPanel.BoatColour));
    }


    internal static GameObject AddLighthouse(Material lit)
    {
        var tower = Models.Lighthouse(lit, Vector3.Zero);
        Models.LightBeam(tower.Transform, 35f).AddComponent<BeamSweeper>();
        return tower;
    }

}
