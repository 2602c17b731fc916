/*
 * Builds a small scene by hand to exercise physics, navigation, controls and mouse picking
 * together. Build sets the navigation bounds, places the tower and the rocks as both colliders and
 * obstacles, and then sends twelve walkers in from a circle round them. The boat is the one thing
 * bound to the control panel; the lighthouse's controls are hidden. Distances matter across the
 * methods: the rocks stand between the walkers' start and the tower, and each goal lies just
 * outside the tower's solid foot.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Content.Showcase;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Content;

/// <summary>
/// A test bed for the engine on the real screen: rocks the boat bumps into, a dozen small demons walking to
/// the lighthouse around them with their paths drawn, and a marker on whatever lies under the mouse.
/// </summary>
public static class PlaygroundScene
{
    public const string Name = "Playground";

    /// <summary>Where the lighthouse stands and how wide its solid foot is.</summary>
    public const float LighthouseRadius = 1.8f;

    public const int WalkerCount = 12;
    /// <summary>
    /// Beyond the farthest rock, at 13, so a walker starts clear of the rocks.
    /// </summary>
    public const float SpawnRadius = 19f;

    // Rocks stand across the demons' straight lines to the tower, so their paths have to bend.
    private static readonly (float Angle, float Distance, Vector3 Scale)[] Rocks =
    [
        (15f, 8f, new Vector3(1.6f, 1.1f, 1.4f)),
        (75f, 9f, new Vector3(1.9f, 1.2f, 1.6f)),
        (135f, 8.5f, new Vector3(1.7f, 1f, 1.5f)),
        (195f, 8f, new Vector3(1.4f, 0.9f, 1.7f)),
        (255f, 9f, new Vector3(1.7f, 1f, 1.3f)),
        (315f, 8f, new Vector3(1.5f, 0.9f, 1.4f)),
        (-20f, 13f, new Vector3(2.4f, 1.4f, 2f)),
    ];

    /// <summary>
    /// The bounds come before the obstacles, and the obstacles before the walkers, so the surface
    /// is laid out by the time an agent gets its destination.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The fixed seed gives the same rocks on each build.
        var random = new Random(11);
        var lit = new Material(ShaderKind.Lit, "Lit");

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 30f, -27f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = new Rgba(0.03f, 0.065f, 0.1f);

        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.LightDirection = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.35f));
        lighting.LightColor = new Rgba(0.7f, 0.76f, 0.9f);
        lighting.LightIntensity = 0.9f;
        lighting.AmbientColor = new Rgba(0.2f, 0.23f, 0.3f);
        lighting.FogDensity = 0.006f;

        // Reaches 30 each way from the centre, which takes in the walkers' circle at 19 and the
        // boat's start.
        NavigationSurface.Current.Bounds = NavRect.FromCenter(0f, 0f, 60f, 60f);

        Models.Sea(new Vector3(-70f, 0f, -45f), 140f, 130f, 110, 100);
        var lighthouse = LighthouseAssembly.Build(lit, Vector3.Zero, 35f);
        var tower = lighthouse.Tower;
        // The collider and the obstacle take the same radius, so paths bend round the foot that
        // bodies really bump into. Change them together.
        lighthouse.Solid.Radius = LighthouseRadius;
        tower.AddComponent<NavObstacle>().SetCircle(LighthouseRadius);

        foreach (var (angle, distance, scale) in Rocks)
        {
            // Angles are measured from +Z towards +X: 75 degrees at distance 9 gives about (8.7,
            // 0, 2.3).
            float a = angle * MathUtil.Deg2Rad;
            var position = new Vector3(MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance);
            var rock = Models.Rock(random, lit, position, scale);
            // The mesh is jittered by a third either way; the footprint follows its average size.
            float radius = 0.95f * MathF.Max(scale.X, scale.Z);
            // The wider of the two horizontal scales counts and the height doesn't: a rock scaled
            // (1.9, 1.2, 1.6) gets 0.95 * 1.9 = 1.8. Collider and obstacle share it, as at the
            // tower.
            var collider = rock.AddComponent<SphereCollider>();
            collider.Radius = radius;
            rock.AddComponent<NavObstacle>().SetCircle(radius);
        }

        var paddler = RowingBoat.Build(lit, new Vector3(-4f, 0f, -14f), 20f, lighthouse.Controller).Controller;

        for (int i = 0; i < WalkerCount; i++)
        {
            // The half step puts the walkers at 15, 45, 75 degrees and so on, which lines up every
            // second one with a rock from the table. The goals lie 2.6 from the tower's centre,
            // just over its radius of 1.8 plus the agent's 0.6, so they can be reached.
            float angle = MathF.Tau * (i + 0.5f) / WalkerCount;
            var outward = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            // Each demon heads for the side of the tower that faces it, so they crowd round it rather than on one spot.
            AddWalker(i, outward * SpawnRadius + new Vector3(0f, 0.45f, 0f), tower.Transform.Position + outward * (LighthouseRadius + 0.8f));
        }

        // Built without binding anything; the boat's pair is then bound by hand, so the lighthouse
        // stays without controls.
        var panel = ControlPanel.Build();
        ControlPanel.Bind(paddler, panel.BoatLeft, panel.BoatRight);
        // Only the boat's pair means anything here.
        panel.LighthouseLeft.GameObject.SetActive(false);
        panel.LighthouseRight.GameObject.SetActive(false);
        // The panel is asked for by name, so this has to follow its building; a missing label is
        // passed over.
        var lighthouseLabel = Find.ByName("Lighthouse Label");
        lighthouseLabel?.SetActive(false);
        ControlPanel.BindPlayer(paddler, 2);

        // The text is left unset here; the picker below gets both it and the marker.
        var label = new GameObject("Picked Label", panel.CanvasRoot.Transform);
        label.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(900f, 44f));
        label.AddComponent<Devtools.DeveloperText>();
        var text = label.AddComponent<UiText>();
        text.FontSize = 28f;
        text.Color = new Rgba(0.95f, 0.92f, 0.8f);

        var marker = Models.Spawn("Pick Marker", MeshBuilder.Sphere(0.3f, 10, 6, Rgba.White),
            new Material(ShaderKind.Lit, "Pick Marker") { Color = new Rgba(1f, 0.3f, 0.2f), Emission = new Rgba(0.9f, 0.25f, 0.15f) }, Vector3.Zero);
        // One picker serves the whole scene, moving a single marker rather than marking each
        // object.
        var picker = new GameObject("Mouse Picker").AddComponent<MousePicker>();
        picker.marker = marker.Transform;
        picker.label = text;
    }

    /// <summary>A small dark blob with two glowing eyes that walks to <paramref name="goal"/>.</summary>
    private static void AddWalker(int index, Vector3 position, Vector3 goal)
    {
        // The index gives the name, counted from 1, and the speed below.
        var walker = new GameObject("Walker " + (index + 1));
        walker.Tag = "Walker";
        walker.Transform.Position = position;
        var body = walker.AddComponent<RigidBody>();
        body.Mass = 0.4f;
        // Keeps knocks from rocks and other walkers from tipping it over.
        body.FreezeRotation = true;
        // Slightly smaller than the agent's radius of 0.6, so a path that just clears a rock
        // leaves the body 0.05 to spare.
        walker.AddComponent<SphereCollider>().Radius = 0.55f;
        var agent = walker.AddComponent<NavAgent>();
        agent.Radius = 0.6f;
        // Four speeds from 2.6 to 2.9 in turn, so index 5 walks at 2.7 and neighbours don't move
        // in step.
        agent.Speed = 2.6f + 0.1f * (index % 4);
        // The agent leaves the body's rotation alone; PathWalker gets the look child instead,
        // which can move without disturbing the collider.
        agent.UpdateRotation = false;
        agent.StoppingDistance = 0.6f;
        agent.Destination = goal;

        var look = new GameObject("Walker Look", walker.Transform);
        look.Transform.LocalPosition = Vector3.Zero;
        // Scales the visible parts only, not the collider: the eyes' 0.36 forward becomes 0.54.
        look.Transform.LocalScale = new Vector3(1.5f);
        var dark = new Material(ShaderKind.Lit, "Walker Skin") { Color = new Rgba(0.09f, 0.05f, 0.1f) };
        var blob = new MeshBuilder();
        // Body and horns go into one mesh, each with its own vertex colour, so a single material
        // and object draw them. The horns mirror each other at 0.2 either side, tilted 20 degrees
        // opposite ways.
        blob.AddSphere(1f, 9, 6, new Rgba(0.16f, 0.1f, 0.17f), MeshBuilder.Place(new Vector3(0f, 0.05f, 0f), scale: new Vector3(0.42f, 0.38f, 0.42f)));
        blob.AddCone(0.09f, 0.22f, 5, new Rgba(0.12f, 0.07f, 0.12f), MeshBuilder.Place(new Vector3(-0.2f, 0.36f, 0f), new Vector3(0f, 0f, 20f)));
        blob.AddCone(0.09f, 0.22f, 5, new Rgba(0.12f, 0.07f, 0.12f), MeshBuilder.Place(new Vector3(0.2f, 0.36f, 0f), new Vector3(0f, 0f, -20f)));
        var shell = Models.Spawn("Walker Body", blob.ToMesh("Walker"), dark, Vector3.Zero, look.Transform);
        // Set relative to the look, so the shell follows the walker wherever it starts.
        shell.Transform.LocalPosition = Vector3.Zero;
        var eyeMaterial = new Material(ShaderKind.Lit, "Walker Eye") { Color = new Rgba(1f, 0.5f, 0.2f), Emission = new Rgba(1f, 0.45f, 0.1f) };
        // Both eyes share this mesh and the material above.
        var eyeMesh = MeshBuilder.Sphere(0.075f, 6, 4, Rgba.White);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = Models.Spawn("Walker Eye", eyeMesh, eyeMaterial, Vector3.Zero, look.Transform);
            eye.Transform.LocalPosition = new Vector3(side * 0.14f, 0.16f, 0.36f);
        }
        // Added last, when the agent and the look are in place.
        var walk = walker.AddComponent<PathWalker>();
        walk.look = look.Transform;
    }
}
