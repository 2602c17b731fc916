using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;

namespace Tidelight.Game.Content;

/// <summary>
/// The harbour at night: a calm sea, the striped lighthouse on its islet turned and focused by the lighthouse player,
/// its beam notched behind the rocks, a rowing boat with its own small lantern for the boat player, and drifting
/// spirits. The scene the program opens with until the levels exist.
/// </summary>
public static class HarbourScene
{
    public const string Name = "Harbour";

    /// <summary>Where the beam points when the harbour opens, in degrees clockwise from +z.</summary>
    public const float StartHeading = 35f;

    /// <summary>How far out the boat may row before the sea turns it back.</summary>
    public const float SeaRadius = 30f;

    public const string LighthouseHint = "Lighthouse: A / D turn the beam, both focus it";
    public const string BoatHint = "Boat: Left / Right row and turn, both row ahead";

    /// <summary>What the harbour is made of, for a scene that builds on it.</summary>
    public sealed record Parts(LighthouseAssembly.Parts Lighthouse, BoatPaddler Boat, ControlPanel.Panel Panel);

    public static void Build(Scene scene) => BuildParts();

    public static Parts BuildParts()
    {
        var random = new Random(7);
        var lit = Models.Lit();

        Models.NightCamera(new Vector3(0f, 25f, -23f), new Vector3(0f, 0f, 3f), 45f);
        Models.Moonlight();

        Models.Sea(new Vector3(-70f, 0f, -40f), 140f, 130f, 110, 100);
        Models.Islet(random, lit, Vector3.Zero);
        var lighthouse = LighthouseAssembly.Build(lit, Vector3.Zero, StartHeading);
        var boat = BoatStandIn.Build(lit, new Vector3(7.5f, 0f, 8.5f), -35f, SeaRadius);
        Rock(random, lit, new Vector3(-12f, 0f, 7f), new Vector3(2.2f, 1.4f, 1.8f));
        Rock(random, lit, new Vector3(-13.5f, 0f, 9f), new Vector3(1f, 0.7f, 1.1f));
        Rock(random, lit, new Vector3(14f, 0f, -3f), new Vector3(1.8f, 1.1f, 2.1f), RockShape.Slab);
        Rock(random, lit, new Vector3(-7f, 0f, -8f), new Vector3(1.3f, 0.8f, 1.2f), RockShape.Cluster);
        Rock(random, lit, new Vector3(19f, 0f, 18f), new Vector3(2.6f, 1.6f, 2.2f), RockShape.Stack);
        Rock(random, lit, new Vector3(-21f, 0f, 20f), new Vector3(3f, 1.8f, 2.4f));
        Models.Spirit(new Vector3(-6f, 0.9f, 13f), motes: false);
        Models.Spirit(new Vector3(11f, 0.9f, 21f), motes: false);
        Models.Spirit(new Vector3(-16f, 0.9f, -1f), motes: false);

        var panel = ControlPanel.Build();
        ControlPanel.Bind(lighthouse.Controller, panel.LighthouseLeft, panel.LighthouseRight);
        ControlPanel.Bind(boat, panel.BoatLeft, panel.BoatRight);
        ControlPanel.BindKeys(lighthouse.Controller, Key.A, Key.D, gamepad: 0);
        ControlPanel.BindKeys(boat, Key.Left, Key.Right, gamepad: 1);
        // Who does what, until the tutorial and the menus can say it: each on their own side, a line apart, so the two
        // never run into each other however narrow the window.
        ControlPanel.Hint(panel.CanvasRoot, "Lighthouse Hint", LighthouseHint, new Vector2(0f, 1f), new Vector2(24f, -18f), 430f,
            ControlPanel.LighthouseColour.WithAlpha(0.95f));
        ControlPanel.Hint(panel.CanvasRoot, "Boat Hint", BoatHint, new Vector2(1f, 1f), new Vector2(-24f, -50f), 430f,
            ControlPanel.BoatColour.WithAlpha(0.95f));
        ControllerOverlay.Build(panel.CanvasRoot, ("Lighthouse", lighthouse.Controller, ControlPanel.LighthouseColour),
            ("Boat", boat, ControlPanel.BoatColour));
        return new Parts(lighthouse, boat, panel);
    }

    /// <summary>A rock the boat bumps into and the beam is notched behind.</summary>
    private static void Rock(Random random, Material lit, Vector3 position, Vector3 scale, RockShape shape = RockShape.Boulder)
    {
        var rock = Models.Rock(random, lit, position, scale, shape);
        rock.Layer = GameLayers.Rock;
        // The mesh is jittered by a third either way; the footprint follows its average size.
        float radius = 0.95f * MathF.Max(scale.X, scale.Z);
        rock.AddComponent<SphereCollider>().Radius = radius;
        rock.AddComponent<HideableObject>();
        rock.AddComponent<NavObstacle>().SetCircle(radius);
    }
}
