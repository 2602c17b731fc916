using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Spawning;
using Tidelight.Game.Water;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Content;

/// <summary>
/// The harbour at night, the rowing player's practice: the striped lighthouse on its islet turned and focused by the
/// lighthouse player, its beam notched behind the rocks; the rowing boat, rowed with the boat player's two buttons;
/// spirits floating on the waves, more of them coming out of the sea as time goes on. Row into a spirit to take it
/// on board and bring it to the lighthouse's landing to rescue it; mind the beam, which blinds the rower. The camera
/// frames it all and shakes when the boat knocks hard against a rock or the shore.
/// </summary>
public static class HarbourScene
{
    public const string Name = "Harbour";

    /// <summary>The harbour with fifty spirits on the water, for measuring a full sea.</summary>
    public const string BusyName = "HarbourBusy";

    /// <summary>Where the beam points when the harbour opens, in degrees clockwise from +z.</summary>
    public const float StartHeading = 35f;

    /// <summary>How far out from the lighthouse the boat hands a spirit over.</summary>
    public const float LandingRadius = Stage.LandingRadius;

    public const string LighthouseHint = "screens.practice.lighthouseHint";
    public const string BoatHint = "screens.practice.boatHint";

    /// <summary>Where the first spirits float, and where the time table brings the later ones.</summary>
    public static readonly Vector2[] FloaterSpots = [new(-2.5f, 14.5f), new(-10f, 12f), new(12f, 14f), new(-15f, -3f), new(15f, -9f)];

    public static readonly (float Time, Vector2 Spot)[] LaterSpirits =
        [(12f, new(-4f, 19f)), (24f, new(20f, 4f)), (36f, new(-19f, 8f)), (48f, new(6f, -15f)), (60f, new(-12f, -13f)), (75f, new(17f, 17f))];

    /// <summary>What the harbour is made of, for a scene that builds on it.</summary>
    public sealed record Parts(LighthouseAssembly.Parts Lighthouse, RowingBoat.Assembly Boat, ControlPanel.Panel Panel, MidwayCam Framing,
        CameraShake Shake, RescueCounter Counter);

    public static void Build(Scene scene) => BuildParts();

    /// <summary>The harbour with <paramref name="spirits"/> floating spirits in all.</summary>
    public static void BuildBusy(Scene scene)
    {
        BuildParts();
        var effect = HarbourSpirits.RescueEffect();
        var random = new Random(5);
        for (int i = FloaterSpots.Length; i < 50; i++)
        {
            // Scattered over the framed sea, clear of the islet.
            float angle = (float)random.NextDouble() * MathF.Tau;
            float distance = 8f + 14f * (float)random.NextDouble();
            HarbourSpirits.Floater(new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance), effect);
        }
    }

    public static Parts BuildParts()
    {
        var random = new Random(7);
        var lit = Models.Lit();

        var (framing, camera) = Stage.FramingCamera();
        Models.Moonlight();

        Models.Sea(new Vector3(-45f, 0f, -36f), 90f, 80f, 128, 128);
        Models.Islet(random, lit, Vector3.Zero);
        var lighthouse = LighthouseAssembly.Build(lit, Vector3.Zero, StartHeading);
        Stage.Shore(demons: false);
        Stage.Rock(random, lit, new Vector3(-12f, 0f, 7f), new Vector3(2.2f, 1.4f, 1.8f));
        Stage.Rock(random, lit, new Vector3(-13.5f, 0f, 9f), new Vector3(1f, 0.7f, 1.1f));
        Stage.Rock(random, lit, new Vector3(14f, 0f, -3f), new Vector3(1.8f, 1.1f, 2.1f), RockShape.Slab);
        Stage.Rock(random, lit, new Vector3(-7f, 0f, -8f), new Vector3(1.3f, 0.8f, 1.2f), RockShape.Cluster);
        Stage.Rock(random, lit, new Vector3(19f, 0f, 18f), new Vector3(2.6f, 1.6f, 2.2f), RockShape.Stack);
        Stage.Rock(random, lit, new Vector3(-21f, 0f, 20f), new Vector3(3f, 1.8f, 2.4f));
        Buoy(lit, new Vector3(-4f, 0f, 7f));
        Buoy(lit, new Vector3(8f, 0f, -6f));

        var boat = RowingBoat.Build(lit, new Vector3(-5f, 0f, 9.5f), 30f, lighthouse.Controller);
        var shake = Stage.Shake(framing, chargerHit: 0.01f);
        boat.Controller.GameObject.AddComponent<BumpShake>().shake = shake;
        new GameObject("Practice Keys").AddComponent<SinkTheBoatKey>();

        var effect = HarbourSpirits.RescueEffect();
        foreach (var spot in FloaterSpots) HarbourSpirits.Floater(new Vector3(spot.X, 0f, spot.Y), effect, spawnTime: 0.5f);
        var spawns = new GameObject("Spirit Spawns");
        var table = spawns.AddComponent<TimeBasedSpawning>();
        foreach (var (time, spot) in LaterSpirits)
        {
            var place = new GameObject($"Spirit Spawn {time:0}", spawns.Transform);
            place.Transform.Position = new Vector3(spot.X, 0f, spot.Y);
            table.spawnEnemies.Add(new TimeBasedSpawning.SpawnTimeBasedEnemy { startPosition = place.Transform, time = time, customSpawns = [] });
        }
        var placer = spawns.AddComponent<HarbourSpawns>();
        placer.table = table;
        placer.rescueEffect = effect;

        var panel = ControlPanel.ForBothPlayers(lighthouse.Controller, boat.Controller);
        // Who does what, for those who come to practise: each on their own side, a line apart, so the two
        // never run into each other however narrow the window.
        ControlPanel.HintLocalized(panel.CanvasRoot, "Lighthouse Hint", LighthouseHint, new Vector2(0f, 1f), new Vector2(24f, -18f), 430f,
            ControlPanel.LighthouseColour.WithAlpha(0.95f), KeyBindingButton.KeyName(GameSettings.KeyFor(1, false)), KeyBindingButton.KeyName(GameSettings.KeyFor(1, true)));
        ControlPanel.HintLocalized(panel.CanvasRoot, "Boat Hint", BoatHint, new Vector2(1f, 1f), new Vector2(-24f, -50f), 430f,
            ControlPanel.BoatColour.WithAlpha(0.95f), KeyBindingButton.KeyName(GameSettings.KeyFor(2, false)), KeyBindingButton.KeyName(GameSettings.KeyFor(2, true)));
        var counterText = ControlPanel.Hint(panel.CanvasRoot, "Rescue Counter", "", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 360f,
            Models.SpiritPale.WithAlpha(0.95f));
        var counter = counterText.GameObject.AddComponent<RescueCounter>();
        counter.text = counterText;
        counter.rescued = 0;
        counter.Show();
        ControllerOverlay.Build(panel.CanvasRoot, ("Lighthouse", lighthouse.Controller, ControlPanel.LighthouseColour),
            ("Boat", boat.Controller, ControlPanel.BoatColour));
        return new Parts(lighthouse, boat, panel, framing, shake, counter);
    }

    /// <summary>A red and white buoy riding the swell, leaning with it.</summary>
    private static void Buoy(Material lit, Vector3 position)
    {
        var b = new MeshBuilder();
        b.AddCylinder(0.42f, 0.32f, 0.5f, 10, Models.Red, MeshBuilder.Place(new Vector3(0f, -0.1f, 0f)));
        b.AddCylinder(0.3f, 0.12f, 0.7f, 10, Models.White, MeshBuilder.Place(new Vector3(0f, 0.4f, 0f)));
        b.AddSphere(0.1f, 6, 4, Models.Red, MeshBuilder.Place(new Vector3(0f, 1.12f, 0f)));
        var buoy = Models.Spawn("Buoy", b.ToMesh("Buoy"), lit, position);
        var floatable = buoy.AddComponent<FloatableObject>();
        floatable.yOffset = 0f;
        floatable.twoPointSample = true;
    }

}
