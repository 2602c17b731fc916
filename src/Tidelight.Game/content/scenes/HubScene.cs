/*
 * Assembles the split-screen role choice from code: one quay with its two role places, keeper and
 * backdrop under a single root object, which the hub manager then copies for the second player.
 * BuildParts runs the whole sequence and the private helpers each make one piece of it. Whatever
 * both players must see has to hang under the root before the copy is made, while the cameras,
 * avatars, canvas, context and pointer router stay outside it. The screen texts come from
 * HubScreens once both keepers exist, because each half's subtitles follow that half's own keeper.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Hub;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The hub: a quay at night where the two players choose who rows and who keeps the light. The screen is split, one half
/// per player; each walks a figure along their own copy of the quay (player one with A and D, player two with the arrows,
/// either with their pad or by dragging) to the lighthouse's place at the left end or the boat's at the right, and taps it
/// (both keys together, the pad's A, or a click). When both places are taken the map opens. The keeper stands in the
/// middle and talks to whoever taps him.
/// </summary>
public static class HubScene
{
    public const string Name = "Hub";

    /// <summary>Height of the quay's boards.</summary>
    public const float Deck = 0.32f;

    /// <summary>Where the figures walk (local z of the hub).</summary>
    public const float WalkLine = 0.2f;

    /// <summary>
    /// Distance of the role places from the hub's centre: the lighthouse's is at x = -3.4 and the
    /// boat's at 3.4. The avatars' walking range is derived from it, one unit further out on each
    /// side, so moving the places moves the limits too.
    /// </summary>
    public const float PositionX = 3.4f;

    /// <summary>
    /// Worn by the avatar's hat, glow and name tag and by the title in the player's header, so
    /// figure and text match; the coat uses the same colour at 55 percent.
    /// </summary>
    public static readonly Rgba PlayerOneColour = new(0.96f, 0.56f, 0.5f, 1f);
    public static readonly Rgba PlayerTwoColour = new(0.62f, 0.9f, 0.56f, 1f);

    /// <summary>The keeper's conversations: for each player, the conversations' line counts, in order.</summary>
    private static readonly (string Chain, int[] Lines)[] Conversations = [("one", [3, 3, 2]), ("two", [3, 3, 2])];

    /// <summary>
    /// Boat, Lighthouse and Keeper are the ones under the first root, not their counterparts in
    /// player two's copy. Those are reached through Hub, as BuildParts does for the keeper with
    /// Sync.
    /// </summary>
    public sealed record Parts(HubInstanceManager Hub, HubContext Context, HubAvatar Player1, HubAvatar Player2, Camera Camera1, Camera Camera2,
        SelectPlayerPosition Boat, SelectPlayerPosition Lighthouse, TalkableNPC Keeper, HubTapRouter Router, GameObject Canvas);

    public static void Build(Scene scene) => BuildParts();

    /// <summary>
    /// Builds in dependency order: wait screens before the role places that hold them, cameras
    /// before the avatars that refer to them, and the manager's four references before it makes the
    /// copy. Code that needs handles to the finished hub calls this directly, since Build drops the
    /// result.
    /// </summary>
    public static Parts BuildParts()
    {
        var lit = Models.Lit();
        // The fixed seed gives the same planks and rocks on each run. Quay draws from it first,
        // one number per plank, and Backdrop carries on with the same generator, so an extra draw
        // in Quay also changes the islet and the rocks.
        var random = new Random(24);
        Models.Moonlight(0.8f, 0.012f);
        Models.Sea(new Vector3(-45f, 0f, -60f), 90f, 120f, 90, 110, 0.5f);

        var canvas = new GameObject("Hub Canvas");
        canvas.AddComponent<Canvas>().Shrink = true;
        var ui = canvas.Transform;

        // The two viewports are given as fractions of the window: the left one covers 0 to 0.5
        // across, the right one 0.5 to 1. The texts placed at 0.25 and 0.75 are centred on these
        // halves and have to move with them.
        var camera1 = PlayerCamera(HubInteractable.Player1CameraName, new ViewportRect(0f, 0f, 0.5f, 1f));
        var camera2 = PlayerCamera("Player2Camera", new ViewportRect(0.5f, 0f, 0.5f, 1f));
        camera1.GameObject.Tag = Camera.MainCameraTag;

        var root = new GameObject("Hub");
        Quay(root.Transform, lit, random);
        // Both role places receive both wait screens, because either player can take either place.
        var wait1 = WaitScreen(ui, 0.25f, "Player1 Wait");
        var wait2 = WaitScreen(ui, 0.75f, "Player2 Wait");
        var lighthouse = RolePosition(root.Transform, lit, SelectPlayerPosition.PlayerPosition.Lighthouse, -PositionX, wait1, wait2);
        var boat = RolePosition(root.Transform, lit, SelectPlayerPosition.PlayerPosition.Boat, PositionX, wait1, wait2);
        var keeper = Keeper(root.Transform, lit);
        Backdrop(root.Transform, lit, random);

        // The avatars have no parent, so they are not among the things the root holds when it is
        // copied. They start at x = -1.9 and 1.9, and with a radius of 0.35 they reach 1.55
        // inwards and 2.25 outwards, clear of the keeper's trigger, which ends at 1, and of the
        // role triggers, which begin at 2.4.
        var player1 = Avatar(HubInteractable.Player1Name, 1, new Vector3(-1.9f, Deck, WalkLine), PlayerOneColour, lit, camera1.GameObject);
        var player2 = Avatar("Player2", 2, new Vector3(1.9f, Deck, WalkLine), PlayerTwoColour, lit, camera2.GameObject);

        var manager = root.AddComponent<HubInstanceManager>();
        manager.player1Cam = camera1;
        manager.player2Cam = camera2;
        manager.player1 = player1.GameObject;
        manager.player2 = player2.GameObject;
        // Made last: it copies what the hub holds now.
        manager.BuildCopy();

        var context = new GameObject("Hub Context").AddComponent<HubContext>();
        var router = new GameObject("Hub Pointers").AddComponent<HubTapRouter>();
        router.hub = manager;
        router.groundHeight = Deck;
        router.halves = [Half(camera1, player1, 1), Half(camera2, player2, 2)];

        HubScreens.Build(canvas, camera1, camera2);
        // The second keeper is looked up by the first one's object name, so this works only after
        // BuildCopy. If no counterpart were found, the null would throw here, while the hub is
        // being built.
        var keeperCopy = manager.Sync(keeper.GameObject.Name, 1)!.GetComponent<TalkableNPC>()!;
        // The signs of player two's copy speak to player two.
        foreach (var sign in manager.player2Hub!.GetComponentsInChildren<PositionSign>()) sign.viewer = HubInteractable.Player.PLAYER2;
        HubScreens.Subtitles(ui, 0.25f, "Player1 Keeper", keeper);
        HubScreens.Subtitles(ui, 0.75f, "Player2 Keeper", keeperCopy);
        return new Parts(manager, context, player1, player2, camera1, camera2, boat, lighthouse, keeper, router, canvas);
    }

    /// <summary>
    /// Ties one camera to the avatar it shows and lets that avatar be dragged. The limits are read
    /// from the avatar, so Avatar must have set them already: x runs from -4.4 to 4.4, and the
    /// vector's second component holds z, from 0.2 - 0.9 = -0.7 to 0.2 + 1.1 = 1.3, which stays on
    /// the boards.
    /// </summary>
    private static HubTapRouter.Half Half(Camera camera, HubAvatar avatar, int copy)
    {
        var drag = avatar.GameObject.AddComponent<MoveObjectToTouch>();
        drag.movedObject = avatar.GameObject;
        drag.minimum = new Vector2(avatar.minX, WalkLine - 0.9f);
        drag.maximum = new Vector2(avatar.maxX, WalkLine + 1.1f);
        return new HubTapRouter.Half { camera = camera, drag = drag, copy = copy };
    }

    private static Camera PlayerCamera(string name, ViewportRect rect)
    {
        var go = new GameObject(name);
        // Player two's camera is placed the same way 10 units along the copy's axis, so this one stays within 8 units of
        // the hub's centre: the other copy then lies behind each camera.
        go.Transform.Position = new Vector3(0f, 7f, -8.2f);
        // From 7 up to a point 0.5 up and 9.6 further along z, the view tilts down by about 34
        // degrees.
        go.Transform.LookAt(new Vector3(0f, 0.5f, 1.4f));
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClipPlane = 300f;
        camera.BackgroundColor = Models.Night;
        camera.Rect = rect;
        // The fit gets the field of view as its base value, so the camera's own 58 degrees must be
        // set before this point.
        var fit = go.AddComponent<HubCameraFit>();
        fit.camera = camera;
        fit.baseFieldOfView = camera.FieldOfView;
        return camera;
    }

    private static void Quay(Transform hub, Material lit, Random random)
    {
        var b = new MeshBuilder();
        const float length = 14f, near = -1.6f, far = 2.9f;
        int planks = 10;
        // The boards span 4.5 units in z, so ten planks get 0.45 each. Every box is made 0.04
        // narrower, which leaves the gaps between them; the first plank is centred at -1.6 + 0.225
        // = -1.375.
        float width = (far - near) / planks;
        for (int i = 0; i < planks; i++)
        {
            float shade = 0.8f + 0.3f * (float)random.NextDouble();
            var wood = new Rgba(Models.Wood.R * shade, Models.Wood.G * shade, Models.Wood.B * shade);
            // A box is placed by its centre, so a plank 0.12 thick sits 0.06 below Deck and its
            // top is exactly the height the avatars stand on.
            b.AddBox(new Vector3(length, 0.12f, width - 0.04f), wood, MeshBuilder.Place(new Vector3(0f, Deck - 0.06f, near + width * (i + 0.5f))));
        }
        // Posts go in at x = -6.5, -4, -1.5, 1, 3.5 and 6, a pair at each. A cylinder is placed by
        // its base, so they rise from Deck - 1.2, below the water, to Deck + 0.4, and their heads
        // stand out above the boards.
        for (float x = -length / 2f + 0.5f; x <= length / 2f; x += 2.5f)
            foreach (float z in (ReadOnlySpan<float>)[near + 0.15f, far - 0.15f])
                b.AddCylinder(0.16f, 0.14f, 1.6f, 7, Models.DarkWood, MeshBuilder.Place(new Vector3(x, Deck - 1.2f, z)));
        // A low rail along the back, and bollards to moor the boat.
        b.AddBox(new Vector3(length, 0.08f, 0.08f), Models.DarkWood, MeshBuilder.Place(new Vector3(0f, Deck + 0.7f, far - 0.1f)));
        // The uprights are 0.7 tall and centred at Deck + 0.35, so they reach from the boards to
        // the rail at Deck + 0.7. Changing the rail's height means changing both numbers here.
        for (float x = -length / 2f + 0.5f; x <= length / 2f; x += 3f)
            b.AddBox(new Vector3(0.08f, 0.7f, 0.08f), Models.DarkWood, MeshBuilder.Place(new Vector3(x, Deck + 0.35f, far - 0.1f)));
        Models.Spawn("Quay", b.ToMesh("Quay"), lit, Vector3.Zero, hub);

        // Lanterns on posts at both ends and by the keeper.
        foreach (float x in (ReadOnlySpan<float>)[-6.4f, -1.9f, 1.9f, 6.4f])
        {
            var post = new MeshBuilder();
            post.AddBox(new Vector3(0.1f, 1.9f, 0.1f), Models.Iron, MeshBuilder.Place(new Vector3(0f, 0.95f, 0f)));
            post.AddBox(new Vector3(0.26f, 0.32f, 0.26f), new Rgba(0.18f, 0.16f, 0.12f), MeshBuilder.Place(new Vector3(0f, 2.05f, 0f)));
            var lamp = Models.Spawn("Lantern Post", post.ToMesh("Lantern Post"), lit, Vector3.Zero, hub);
            // Set as a local position so that the post stands on the boards relative to its hub;
            // the glow is a child of the post and sits at the centre of the lamp box, 2.05 above
            // its foot.
            lamp.Transform.LocalPosition = new Vector3(x, Deck, 2.55f);
            Models.Spawn("Lantern Glow", Models.GlowSphere(0.5f), Models.Glow("Lantern Glow", Models.Warm, 0.55f), Vector3.Zero, lamp.Transform)
                .Transform.LocalPosition = new Vector3(0f, 2.05f, 0f);
        }
        // Crates and a coil of rope.
        var crates = new MeshBuilder();
        crates.AddBox(new Vector3(0.7f, 0.6f, 0.6f), new Rgba(0.42f, 0.28f, 0.15f), MeshBuilder.Place(new Vector3(-2.7f, Deck + 0.3f, 2.3f), new Vector3(0f, 12f, 0f)));
        // The lower crate is 0.6 tall, so its top is at Deck + 0.6. This one is 0.45 tall and
        // centred at Deck + 0.83, which puts its underside at Deck + 0.605, just clear of the
        // faces below.
        crates.AddBox(new Vector3(0.5f, 0.45f, 0.5f), new Rgba(0.36f, 0.24f, 0.12f), MeshBuilder.Place(new Vector3(-2.6f, Deck + 0.83f, 2.3f), new Vector3(0f, -8f, 0f)));
        crates.AddCylinder(0.35f, 0.35f, 0.14f, 10, new Rgba(0.62f, 0.55f, 0.38f), MeshBuilder.Place(new Vector3(2.8f, Deck + 0.07f, 2.2f)));
        Models.Spawn("Crates", crates.ToMesh("Crates"), lit, Vector3.Zero, hub);
    }

    /// <summary>
    /// Makes one role's place: the component that holds the choice, its marker, a model, a sign and
    /// a trigger. The kind decides the colour, the names, the sign's text key and which model
    /// stands behind the ring; everything is parented to the place, so it moves as one.
    /// </summary>
    private static SelectPlayerPosition RolePosition(Transform hub, Material lit, SelectPlayerPosition.PlayerPosition kind, float x,
        GameObject wait1, GameObject wait2)
    {
        bool boat = kind == SelectPlayerPosition.PlayerPosition.Boat;
        var colour = boat ? ControlPanel.BoatColour : ControlPanel.LighthouseColour;
        var go = new GameObject(boat ? "Boat Position" : "Lighthouse Position", hub);
        go.Transform.LocalPosition = new Vector3(x, Deck, WalkLine);
        var position = go.AddComponent<SelectPlayerPosition>();
        position.position = kind;
        position.player1WaitForScreen = wait1;
        position.player2WaitForScreen = wait2;

        // A ring painted on the boards, glowing in the role's colour.
        var ring = new MeshBuilder();
        ring.AddCylinder(0.85f, 0.85f, 0.02f, 24, colour.WithAlpha(1f), MeshBuilder.Place(new Vector3(0f, 0.01f, 0f)));
        // The base colour is black, so the ring's look comes from the emission, 55 percent of the
        // role's colour, and hardly depends on the moonlight.
        Models.Spawn("Marker", ring.ToMesh("Marker"), new Material(ShaderKind.Lit, "Marker") { Color = Rgba.Black, Emission = new Rgba(colour.R * 0.55f, colour.G * 0.55f, colour.B * 0.55f) },
            Vector3.Zero, go.Transform).Transform.LocalPosition = Vector3.Zero;
        Models.Spawn("Marker Glow", Models.GlowSphere(1f), Models.Glow("Marker Glow", colour, 0.16f), Vector3.Zero, go.Transform)
            .Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);

        if (boat)
        {
            var model = Models.Boat(lit, Vector3.Zero, 0f);
            model.Transform.SetParent(go.Transform, keepWorld: false);
            // The place itself is at deck height, so -Deck brings the boat back to the level of
            // the sea and the further 0.1 sets it a little into the water. Its z is 0.2 + 3.9 =
            // 4.1 in the hub, beyond the quay's edge at 2.9.
            model.Transform.LocalPosition = new Vector3(0f, -Deck - 0.1f, 3.9f);
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        }
        else
        {
            var model = Models.Lighthouse(lit, Vector3.Zero);
            model.Transform.SetParent(go.Transform, keepWorld: false);
            model.Transform.LocalPosition = new Vector3(0f, 0f, 1.9f);
            model.Transform.LocalScale = new Vector3(0.3f);
            // The glow hangs from the place and not from the model, so the model's scale does not
            // reach it. The lamp's height is therefore multiplied by the same 0.3 by hand, and the
            // two have to change together.
            Models.Spawn("Lamp Glow", Models.GlowSphere(0.5f), Models.Glow("Lamp Glow", Models.Warm, 0.7f), Vector3.Zero, go.Transform)
                .Transform.LocalPosition = new Vector3(0f, Models.LampPosition.Y * 0.3f, 1.9f);
        }
        var sign = go.AddComponent<PositionSign>();
        sign.position = position;
        sign.freeKey = boat ? "hub.position.boat" : "hub.position.lighthouse";
        sign.freeColour = colour.WithAlpha(1f);
        sign.sign = Label(go.Transform, "Sign", Texts.Get(sign.freeKey), new Vector3(0f, 2.7f, 0.6f), 0.3f, sign.freeColour);

        var trigger = new GameObject(go.Name + " Trigger", go.Transform);
        trigger.Transform.LocalPosition = Vector3.Zero;
        // Two units wide, so the boat's trigger covers x from 2.4 to 4.4. The keeper's ends at 1,
        // and the 1.4 between them is wider than an avatar's 0.7, so one avatar cannot touch both
        // at once.
        trigger.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2.2f);
        trigger.AddComponent<HubTrigger>();
        return position;
    }

    private static TalkableNPC Keeper(Transform hub, Material lit)
    {
        var go = new GameObject("Keeper", hub);
        go.Transform.LocalPosition = new Vector3(0f, Deck, 1.7f);
        var model = Models.Keeper(lit, go.Transform);
        model.Transform.LocalScale = new Vector3(1.7f);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Hides the crank on the hub's keeper; a model without that part is simply left as it is.
        model.Transform.Find(Models.Parts.Crank)?.GameObject.SetActive(false);
        Models.Spawn("Keeper Lantern", Models.GlowSphere(0.35f), Models.Glow("Keeper Lantern", Models.Warm, 0.5f), Vector3.Zero, go.Transform)
            .Transform.LocalPosition = new Vector3(0.45f, 0.75f, -0.2f);

        var npc = go.AddComponent<TalkableNPC>();
        // The line is written here and shown in the talking player's half of the screen (see HubScreens.Subtitles): over
        // his head it would stand against the lanterns' glow.
        npc.textField = Label(go.Transform, "Keeper Line", "", new Vector3(0f, 2.35f, -0.4f), 0.26f, new Rgba(0.96f, 0.94f, 0.86f, 1f));
        // Only the text is made invisible and its object stays active, whereas the exclamation
        // mark below starts with its whole object switched off.
        npc.textField.Visible = false;
        var mark = Label(go.Transform, "Keeper Exclamation", "!", new Vector3(0f, 2.2f, 0f), 0.7f, WorldSigns.WarningAmber);
        npc.exclamationMark = mark.GameObject;
        mark.GameObject.SetActive(false);
        foreach (var (chain, lines) in Conversations)
        {
            // Any chain not named "one" lands in the second list. The line counts must agree with
            // the text table: the second line of player one's first conversation is read from the
            // key keeper.one.1.2.
            var list = chain == "one" ? npc.maleDialogue : npc.femaleDialogue;
            for (int c = 0; c < lines.Length; c++)
                list.Add(new NPCDialogue($"keeper.{chain}.{c + 1}",
                    Enumerable.Range(1, lines[c]).Select(l => HubScreens.Wrap(Texts.Get($"keeper.{chain}.{c + 1}.{l}"), 46))));
        }
        var trigger = new GameObject("Keeper Trigger", go.Transform);
        // The keeper stands at z = 1.7, so WalkLine - 1.7 moves the trigger back from him to the
        // line where the avatars walk.
        trigger.Transform.LocalPosition = new Vector3(0f, 0f, WalkLine - 1.7f);
        trigger.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1.4f);
        trigger.AddComponent<HubTrigger>();
        return npc;
    }

    /// <summary>What the players see beyond the quay: the lighthouse on its islet, rocks, the open sea.</summary>
    private static void Backdrop(Transform hub, Material lit, Random random)
    {
        // Each piece is built at the origin, then parented without keeping its world position and
        // placed locally, so it lies relative to the hub it belongs to. Islet, tower and lamp
        // share x = 7 and z = 34 and must be moved together.
        var islet = Models.Islet(random, lit, Vector3.Zero, 1.4f);
        islet.Transform.SetParent(hub, keepWorld: false);
        islet.Transform.LocalPosition = new Vector3(7f, 0f, 34f);
        var tower = Models.Lighthouse(lit, Vector3.Zero);
        tower.Transform.SetParent(hub, keepWorld: false);
        tower.Transform.LocalPosition = new Vector3(7f, 0.6f, 34f);
        Models.Spawn("Far Lamp", Models.GlowSphere(1.6f), Models.Glow("Far Lamp", Models.Warm, 0.8f), Vector3.Zero, hub)
            .Transform.LocalPosition = new Vector3(7f, 0.6f + Models.LampPosition.Y, 34f);
        (Vector3 At, Vector3 Scale, RockShape Shape)[] rocks =
        [
            (new(-9f, 0f, 14f), new(1.6f, 1.2f, 1.4f), RockShape.Stack),
            (new(-16f, 0f, 26f), new(2.6f, 1.6f, 2f), RockShape.Boulder),
            (new(14f, 0f, 18f), new(1.8f, 1f, 1.6f), RockShape.Slab),
        ];
        foreach (var (at, scale, shape) in rocks)
        {
            var rock = Models.Rock(random, lit, Vector3.Zero, scale, shape);
            rock.Transform.SetParent(hub, keepWorld: false);
            rock.Transform.LocalPosition = at;
        }
    }

    private static HubAvatar Avatar(string name, int player, Vector3 at, Rgba colour, Material lit, GameObject camera)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // Kinematic, so the avatar is moved by code and not by gravity or collisions.
        go.AddComponent<RigidBody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.35f;
        // The body and glow hang from this inner object and the name tag from the outer one, so
        // turning or shifting the figure leaves the tag where it is.
        var figure = new GameObject(name + " Figure", go.Transform);
        var b = new MeshBuilder();
        var coat = new Rgba(colour.R * 0.55f, colour.G * 0.55f, colour.B * 0.55f);
        b.AddBox(new Vector3(0.16f, 0.5f, 0.18f), new Rgba(0.12f, 0.11f, 0.12f), MeshBuilder.Place(new Vector3(-0.12f, 0.25f, 0f)));
        b.AddBox(new Vector3(0.16f, 0.5f, 0.18f), new Rgba(0.12f, 0.11f, 0.12f), MeshBuilder.Place(new Vector3(0.12f, 0.25f, 0f)));
        b.AddCylinder(0.3f, 0.24f, 0.65f, 9, coat, MeshBuilder.Place(new Vector3(0f, 0.48f, 0f)));
        b.AddBox(new Vector3(0.1f, 0.5f, 0.1f), coat, MeshBuilder.Place(new Vector3(-0.33f, 0.85f, 0f), new Vector3(0f, 0f, -8f)));
        b.AddBox(new Vector3(0.1f, 0.5f, 0.1f), coat, MeshBuilder.Place(new Vector3(0.33f, 0.85f, 0f), new Vector3(0f, 0f, 8f)));
        b.AddSphere(0.19f, 9, 6, Models.Skin, MeshBuilder.Place(new Vector3(0f, 1.3f, 0f)));
        b.AddCylinder(0.22f, 0.2f, 0.12f, 9, colour, MeshBuilder.Place(new Vector3(0f, 1.44f, 0f)));
        b.AddCylinder(0.3f, 0.3f, 0.03f, 9, colour, MeshBuilder.Place(new Vector3(0f, 1.39f, 0f)));
        Models.Spawn(name + " Body", b.ToMesh(name + " Body"), lit, Vector3.Zero, figure.Transform).Transform.LocalPosition = Vector3.Zero;
        Models.Spawn(name + " Glow", Models.GlowSphere(0.7f), Models.Glow(name + " Glow", colour, 0.18f), Vector3.Zero, figure.Transform)
            .Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        // At two heights, so the tags stay readable when the two stand side by side.
        Label(go.Transform, name + " Tag", Texts.Get(player == 1 ? "hub.player.one" : "hub.player.two"), new Vector3(0f, player == 1 ? 1.95f : 2.25f, 0f), 0.24f, colour);

        var avatar = go.AddComponent<HubAvatar>();
        avatar.player = player;
        avatar.minX = -PositionX - 1f;
        avatar.maxX = PositionX + 1f;
        avatar.playerCamera = camera;
        avatar.figure = figure.Transform;
        return avatar;
    }

    private static WorldText Label(Transform parent, string name, string text, Vector3 at, float size, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var label = go.AddComponent<WorldText>();
        label.Text = text;
        label.Size = size;
        label.Color = colour;
        return label;
    }

    /// <summary>
    /// Starts hidden; the role places hold the reference through which it can be shown. The offset
    /// of 266 from the top puts it below the keeper's subtitle box, which ends at 236.
    /// </summary>
    private static GameObject WaitScreen(Transform ui, float x, string name)
    {
        var go = new GameObject(name, ui);
        go.AddComponent<UiElement>().Place(new Vector2(x, 1f), new Vector2(0f, -266f), new Vector2(420f, 50f));
        Hud.HudStyle.PlateImage(go);
        var line = Hud.HudStyle.Label(go.Transform, name + " Text", Texts.Get("hub.wait"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f), 22f,
            Hud.HudStyle.Title);
        line.RaycastTarget = false;
        go.SetActive(false);
        return go;
    }
}
