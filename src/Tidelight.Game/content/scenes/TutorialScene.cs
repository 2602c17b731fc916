using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Timeline;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Hub;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Story;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The tutorial on top of level 0-0: the highlights over the four buttons and the keys, the instruction texts, the
/// players' panels, the join panel, the test spirit, and the two cut-scenes — the keeper lighting the lamp, the rower
/// setting out and the first demon rising; then, after the test, the two of them at the landing.
/// </summary>
public static class TutorialScene
{
    /// <summary>Where the test spirit waits: out on the water, well clear of the landing.</summary>
    public static readonly Vector3 SpiritPlace = new(9f, 0f, 11f);

    /// <summary>Where the first demon of the intro rises.</summary>
    public static readonly Vector3 DemonRises = new(0f, 0f, 21f);

    public static TutorialContext Attach(LevelScene.Parts parts)
    {
        parts.Score.decidesOutcome = false;
        var canvas = StoryScenes.Canvas();
        var buttons = Find.ByName("Touch Buttons")?.Transform ?? canvas;

        var holder = new GameObject("Tutorial");
        holder.SetActive(false);
        var director = holder.AddComponent<TimelineDirector>();
        var tutorial = holder.AddComponent<TutorialContext>();
        tutorial.director = director;
        tutorial.spawner = parts.Spawner;
        tutorial.score = parts.Score;
        // A won tutorial is a whole one: the map shows it so, not as a partial win.
        if (parts.Score.GetComponent<WinLossContext>() is { } record) record.recordsWhole = true;
        tutorial.boat = parts.Boat.Controller;
        tutorial.lighthouse = parts.Lighthouse.Controller;

        tutorial.lighthouseLeftControl = Find.ByName("LighthouseLeft");
        tutorial.lighthouseRightControl = Find.ByName("LighthouseRight");
        tutorial.boatLeftControl = Find.ByName("BoatLeft");
        tutorial.boatRightControl = Find.ByName("BoatRight");
        // The keys of the player who holds each role (they change over when player one rows).
        var (lhA, lhD) = PlayerDevices.KeysOf(PlayerRoles.LighthousePlayer);
        var (boatL, boatR) = PlayerDevices.KeysOf(PlayerRoles.RowingPlayer);
        string lhLeftKey = JoinButtons.KeyName(lhA), lhRightKey = JoinButtons.KeyName(lhD);
        string boatLeftKey = JoinButtons.KeyName(boatL), boatRightKey = JoinButtons.KeyName(boatR);
        tutorial.lighthouseLeftHighlight = Highlight(buttons, "Lighthouse Left Highlight", new Vector2(0, 0), new Vector2(105, 105), lhLeftKey, ControlPanel.LighthouseColour);
        tutorial.lighthouseRightHighlight = Highlight(buttons, "Lighthouse Right Highlight", new Vector2(0, 0), new Vector2(265, 105), lhRightKey, ControlPanel.LighthouseColour);
        tutorial.boatLeftHighlight = Highlight(buttons, "Boat Left Highlight", new Vector2(1, 0), new Vector2(-265, 105), boatLeftKey, ControlPanel.BoatColour);
        tutorial.boatRightHighlight = Highlight(buttons, "Boat Right Highlight", new Vector2(1, 0), new Vector2(-105, 105), boatRightKey, ControlPanel.BoatColour);

        tutorial.lighthouseUIAnim = PlayerPanel(buttons, "Lighthouse Panel", new Vector2(0, 0), new Vector2(185, 105), "tutorial.lighthouse",
            lhLeftKey + "  ·  " + lhRightKey, ControlPanel.LighthouseColour);
        tutorial.boatUIAnim = PlayerPanel(buttons, "Boat Panel", new Vector2(1, 0), new Vector2(-185, 105), "tutorial.boat", boatLeftKey + "  ·  " + boatRightKey,
            ControlPanel.BoatColour);
        // The keys drive nobody until both players have joined and the boat's controller is switched on.
        if (Find.First<KeyboardInput>() is { } keys) holder.AddComponent<KeysFollowTheBoat>().keys = keys;
        tutorial.lighthouseTutText = Instruction(buttons, "Lighthouse Instruction", new Vector2(0, 0), new Vector2(185, 255), ControlPanel.LighthouseColour);
        tutorial.boatTutText = Instruction(buttons, "Boat Instruction", new Vector2(1, 0), new Vector2(-185, 255), ControlPanel.BoatColour);

        var templates = WaveTemplates.Build();
        tutorial.tutorialSpirit = (Characters.Spirit)templates[WaveTemplates.Floater];
        var place = new GameObject("Tutorial Spirit Place");
        place.Transform.Position = SpiritPlace;
        tutorial.tutorialSpiritLocation = place.Transform;

        var join = JoinPanel(canvas);
        tutorial.introCutScene = Intro(director, parts, canvas, join);
        tutorial.outroCutscene = Outro(director, parts);
        SkipOnPause(canvas);

        var bot = Find.First<PlaythroughBot>();
        if (bot is not null)
        {
            var drill = new GameObject("Tutorial Bot").AddComponent<TutorialBot>();
            drill.tutorial = tutorial;
            drill.bot = bot;
        }
        holder.SetActive(true);
        return tutorial;
    }

    private static TutorialButton Highlight(Transform parent, string name, Vector2 anchor, Vector2 position, string key, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(anchor, position, new Vector2(176, 176));
        var ring = go.AddComponent<UiImage>();
        ring.Shape = UiShape.Circle;
        ring.RaycastTarget = false;
        ring.Color = colour.WithAlpha(0f);
        var anim = go.AddComponent<Animator>();
        anim.Controller = StoryAnimations.Highlight;

        var inner = new GameObject(name + " Inner Circle", go.Transform);
        inner.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        var dot = inner.AddComponent<UiImage>();
        dot.Shape = UiShape.Circle;
        dot.RaycastTarget = false;
        dot.Color = Rgba.White.WithAlpha(0.85f);

        var keyObject = new GameObject(name + " Key", go.Transform);
        keyObject.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), new Vector2(0f, 22f), new Vector2(170, 34));
        var label = keyObject.AddComponent<UiText>();
        label.Text = Texts.Format("tutorial.keyLeft", key);
        label.FontSize = 24f;
        label.Color = colour.WithAlpha(0f);

        var look = go.AddComponent<TutorialHighlightLook>();
        look.anim = anim;
        look.ring = ring;
        look.keyLabel = label;
        look.colour = colour.WithAlpha(1f);
        var highlight = go.AddComponent<TutorialButton>();
        highlight.anim = anim;
        highlight.innerCircle = inner;
        return highlight;
    }

    /// <summary>A player's panel: a plate behind their two buttons with the role and its keys, opened when they join.</summary>
    /// <summary>Canvas units between a role's plate under the buttons and the player's panel.</summary>
    private const float PlateGap = 8f;

    private static Animator PlayerPanel(Transform parent, string name, Vector2 anchor, Vector2 position, string role, string keys, Rgba colour)
    {
        var go = new GameObject(name, parent);
        // As wide as the player's pair of buttons, ending short of the player's panel beside them.
        float width = 2f * (Hud.PlayerPanels.Side - PlateGap - MathF.Abs(position.X));
        go.AddComponent<UiElement>().Place(anchor, position + new Vector2(0f, -70f), new Vector2(width, 40));
        var plate = go.AddComponent<UiImage>();
        plate.Shape = UiShape.RoundedRectangle;
        plate.Roundness = 0.5f;
        plate.RaycastTarget = false;
        plate.Color = new Rgba(0.02f, 0.04f, 0.07f, 0.7f);
        var textObject = new GameObject(name + " Keys", go.Transform);
        textObject.AddComponent<UiElement>().Stretch();
        var text = textObject.AddComponent<UiText>();
        // The role's name follows the language; the keys are the same in both.
        Menus.LocalizedButton.Attach(text, role + "Keys", keys);
        text.FontSize = 20f;
        text.Color = colour.WithAlpha(1f);
        var anim = go.AddComponent<Animator>();
        anim.Controller = StoryAnimations.Panel;
        go.AddComponent<UiStateFader>().anim = anim;
        return anim;
    }

    private static UiText Instruction(Transform parent, string name, Vector2 anchor, Vector2 position, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(anchor, position, new Vector2(420, 44));
        var text = go.AddComponent<UiText>();
        text.FontSize = 30f;
        text.Color = colour.WithAlpha(1f);
        var anim = go.AddComponent<Animator>();
        anim.Controller = StoryAnimations.Text;
        go.AddComponent<UiStateFader>().anim = anim;
        return text;
    }

    /// <summary>The join panel shown after the intro: one join button for each role, pressed by a tap or by that player's keys or pad.</summary>
    private static GameObject JoinPanel(Transform canvas)
    {
        var panel = new GameObject("Join Panel", canvas);
        panel.AddComponent<UiElement>().Stretch();
        MenuButton.Text(panel.Transform, "Join Title", Texts.Get("tutorial.join"), new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(600f, 60f), 48f,
            StandInScenes.TitleColour);
        var join = panel.AddComponent<TutorialJoin>();
        // Each on its player's side, as the players' buttons are.
        bool boatOnLeft = PlayerRoles.PlayerOneRows;
        join.lighthouseButton = JoinButtons.Build(panel.Transform, JoinGameButton.Role.Lighthouse, new Vector2(0.5f, 0.5f), new Vector2(boatOnLeft ? 190f : -190f, 0f));
        join.boatButton = JoinButtons.Build(panel.Transform, JoinGameButton.Role.Boat, new Vector2(0.5f, 0.5f), new Vector2(boatOnLeft ? -190f : 190f, 0f));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>On the pause panel, for players who have won the tutorial before: skip the rest of it and go to the map.</summary>
    private static void SkipOnPause(Transform canvas)
    {
        if (SaveLoadContext.LoadLevelProgress(0, 0) == 0) return;
        var panel = Find.First<Hud.PauseMenu>()?.panel;
        if (panel is null) return;
        MenuButton.Build(panel.Transform, "Skip", Texts.Get("tutorial.skip") + " (S)", new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(320f, 52f),
            Key.S, SceneChangeContext.GoToLevelSelect);
    }

    /// <summary>
    /// The intro, 16 seconds: the keeper cranks and the lamp lights, the rower rows out from the landing, and out on
    /// the water the first demon rises; then a cut to black, and the join panel.
    /// </summary>
    private static TimelineAsset Intro(TimelineDirector director, LevelScene.Parts parts, Transform canvas, GameObject join)
    {
        const float end = 16f;
        var (rig, camera, look) = StoryScenes.CameraRig("Intro");
        director.SetBinding("Intro Camera", camera);
        director.SetBinding("Intro Look", look);
        director.SetBinding("Keeper", parts.Lighthouse.Keeper.GameObject);
        director.SetBinding("Lamp Light", parts.Lighthouse.Shaft);
        if (parts.Lighthouse.Deformer.lighthouseBeamLocator is { } onTheWater) director.SetBinding("Beam On The Water", onTheWater.GameObject);
        director.SetBinding("Join Panel", join);

        var demon = new GameObject("First Demon");
        demon.Transform.Position = DemonRises + new Vector3(0f, -2.6f, 0f);
        demon.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Models.WalkerModel(demon.Transform);
        demon.SetActive(false);
        director.SetBinding("First Demon", demon);

        var black = StoryScenes.Black(canvas, "Cut To Black");
        black.AddComponent<TutorialFadeOut>();
        director.SetBinding("Cut To Black", black);

        float lampY = Models.LampPosition.Y;
        var boatAt = parts.Boat.Controller.Transform.Position;
        var timeline = new TimelineAsset("Tutorial Intro") { Duration = end };
        timeline.Add(new ActivationTrack("Intro Camera") { PostPlayback = PostPlayback.Inactive }.Active(0f, end));
        timeline.Add(StoryScenes.Path("Intro Camera",
            (0f, new(-3.2f, lampY + 0.6f, -4.6f)), (4f, new(-2.6f, lampY + 1.4f, -6.5f)),
            (5.5f, boatAt + new Vector3(-6f, 4.5f, -7f)), (9.5f, boatAt + new Vector3(-7f, 5.5f, -2f)),
            (11f, new(-4f, 4.5f, 8f)), (end, new(-3f, 3.5f, 11f))));
        timeline.Add(StoryScenes.Path("Intro Look",
            (0f, Models.LampPosition), (4f, Models.LampPosition + new Vector3(0f, -0.5f, 0f)),
            (5.5f, boatAt), (9.5f, boatAt + new Vector3(-2f, 0f, 6f)),
            (11f, DemonRises + new Vector3(0f, 1f, 0f)), (end, DemonRises + new Vector3(0f, 1.2f, 0f))));
        timeline.Add(new AnimatorParameterTrack("Keeper").Bool(0.4f, "CrankRight", true).Bool(2.4f, "CrankRight", false));
        timeline.Add(new ActivationTrack("Lamp Light") { PostPlayback = PostPlayback.Active }.Active(2.5f, end + 1f));
        timeline.Add(new ActivationTrack("Beam On The Water") { PostPlayback = PostPlayback.Active }.Active(2.5f, end + 1f));
        timeline.Add(new ActivationTrack("First Demon") { PostPlayback = PostPlayback.Inactive }.Active(10.2f, end));
        timeline.Add(StoryScenes.Path("First Demon", (10.4f, DemonRises + new Vector3(0f, -2.6f, 0f)), (13f, DemonRises)));
        timeline.Add(new ActivationTrack("Cut To Black") { PostPlayback = PostPlayback.Inactive }.Active(15.2f, end));
        timeline.Add(new ActivationTrack("Join Panel") { PostPlayback = PostPlayback.Active }.Active(end - 0.01f, end + 1f));

        var body = parts.Boat.Body;
        var boat = parts.Boat.Controller;
        var paddles = parts.Boat.Model.GetComponentsInChildren<Animator>(includeInactive: true);
        if (parts.Boat.Model.GetComponent<Animator>() is { } own && !paddles.Contains(own)) paddles.Add(own);
        paddles.RemoveAll(a => !a.HasParameter("PaddleLeft"));
        var rowing = new CallbackTrack();
        foreach (float stroke in (ReadOnlySpan<float>)[6f, 7.1f, 8.2f])
            rowing.At(stroke, _ =>
            {
                foreach (var a in paddles) { a.SetBool("PaddleLeft", true); a.SetBool("PaddleRight", true); }
                if (body) body.AddImpulse(boat.Transform.Forward * (boat.rotationForce * boat.forwardMultiplier));
            });
        rowing.At(9.2f, _ =>
        {
            foreach (var a in paddles) { a.SetBool("PaddleLeft", false); a.SetBool("PaddleRight", false); }
        });
        timeline.Add(rowing);
        timeline.Add(new CallbackTrack()
            .Line(0.5f, boat: false, "tutorial.keeperLamp", 2.6f)
            .Line(3f, boat: false, "tutorial.keeperLit", 2.2f)
            .Line(5.6f, boat: true, "tutorial.rowerSetsOut", 4f)
            .Line(10.6f, boat: true, "tutorial.rowerDemon", 2.4f)
            .Line(13f, boat: false, "tutorial.keeperDemon", 3f));
        _ = rig;
        return timeline;
    }

    /// <summary>The outro, 8 seconds: the camera comes round the landing to the keeper and the rower, who speak.</summary>
    private static TimelineAsset Outro(TimelineDirector director, LevelScene.Parts parts)
    {
        const float end = 8f;
        var (_, camera, look) = StoryScenes.CameraRig("Outro");
        director.SetBinding("Outro Camera", camera);
        director.SetBinding("Outro Look", look);
        float lampY = Models.LampPosition.Y;
        var timeline = new TimelineAsset("Tutorial Outro") { Duration = end };
        timeline.Add(new ActivationTrack("Outro Camera") { PostPlayback = PostPlayback.Inactive }.Active(0f, end));
        timeline.Add(StoryScenes.Path("Outro Camera", (0f, new(7f, 4f, -7f)), (4f, new(-2f, 5f, -9f)), (end, new(-9f, 9f, -6f))));
        timeline.Add(StoryScenes.Path("Outro Look", (0f, new(0f, lampY - 1f, 0f)), (4f, new(0f, lampY, 0f)), (end, new(0f, 2f, 6f))));
        timeline.Add(new AnimatorParameterTrack("Keeper").Bool(0.5f, "CrankLeft", true).Bool(2f, "CrankLeft", false));
        director.SetBinding("Keeper", parts.Lighthouse.Keeper.GameObject);
        timeline.Add(new CallbackTrack()
            .Line(0.3f, boat: false, "tutorial.outroKeeper", 3.6f)
            .Line(4f, boat: true, "tutorial.outroRower", 3.8f));
        return timeline;
    }
}

/// <summary>Closes the join panel a moment after both players have pressed their join buttons.</summary>
public sealed class TutorialJoin : Component
{
    public JoinGameButton? lighthouseButton, boatButton;
    private bool closing;

    protected override void OnUpdate()
    {
        if (closing || lighthouseButton is null || boatButton is null || !lighthouseButton.joined || !boatButton.joined) return;
        closing = true;
        StartSequence(Close());
    }

    private System.Collections.IEnumerator Close()
    {
        yield return Wait.Seconds(0.8f);
        GameObject.SetActive(false);
    }
}

/// <summary>
/// Keeps the players' keys off while the tutorial has the boat's controller switched off (before both have joined), so
/// a key pressed to join neither rows nor turns the beam.
/// </summary>
public sealed class KeysFollowTheBoat : Component
{
    public KeyboardInput? keys;
    public TutorialContext? tutorial;

    protected override void OnCreate() => tutorial ??= GetComponent<TutorialContext>();

    protected override void OnUpdate()
    {
        if (keys is null || !keys || tutorial is null || tutorial.boat is null) return;
        bool on = tutorial.boat.Enabled;
        if (keys.Enabled != on) keys.Enabled = on;
    }
}

/// <summary>
/// The bot's part in the tutorial: it joins for the roles it plays and holds what each drill asks for; once the drills
/// are done it hands over to the ordinary bot.
/// </summary>
public sealed class TutorialBot : Component
{
    public TutorialContext? tutorial;
    public PlaythroughBot? bot;

    protected override void OnUpdate()
    {
        if (tutorial is null || !tutorial || bot is null || !bot) return;
        if (tutorial.stage == TutorialContext.Stage.Intro)
        {
            bot.Enabled = false;
            var join = Find.First<TutorialJoin>();
            if (join is not null && join.GameObject.ActiveInHierarchy)
            {
                if (bot.lighthouse is not null && join.lighthouseButton is { joined: false } lh) lh.JoinLighthouse();
                if (bot.boat is not null && join.boatButton is { joined: false } b) b.JoinBoat();
            }
            return;
        }
        if (tutorial.stage == TutorialContext.Stage.Drills)
        {
            bot.Enabled = false;
            if (bot.lighthouse is { } lh && !tutorial.lighthouseSmart)
                Press(lh, Visible(tutorial.lighthouseLeftHighlight), Visible(tutorial.lighthouseRightHighlight));
            else if (bot.lighthouse is { } done) Press(done, false, false);
            if (bot.boat is { } b && !tutorial.boatSmart) Press(b, Visible(tutorial.boatLeftHighlight), Visible(tutorial.boatRightHighlight));
            else if (bot.boat is { } rested) Press(rested, false, false);
            return;
        }
        if (!bot.Enabled) bot.Enabled = true;
    }

    private static bool Visible(TutorialButton? highlight) => highlight is not null && highlight && highlight.anim is { } a && a.GetBool("Visible");

    private static void Press(Controller controller, bool left, bool right)
    {
        if (left != controller.leftButtonDown)
        {
            if (left) controller.LeftButtonDown();
            else controller.LeftButtonUp();
        }
        if (right != controller.rightButtonDown)
        {
            if (right) controller.RightButtonDown();
            else controller.RightButtonUp();
        }
    }
}
