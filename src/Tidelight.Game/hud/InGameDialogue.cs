using System.Collections;
using System.Numerics;
using System.Text;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Text;

namespace Tidelight.Game.Hud;

/// <summary>
/// The two subtitle boxes of a level, one for each character: the boat's (Teskra) on the boat player's side and the
/// lighthouse's (Orvel) on the lighthouse player's. A line opens its box and closes it by itself after the given
/// time; a new line replaces the one shown at once and starts the time again.
/// </summary>
/// <remarks>
/// How to speak through it, from any component of a scene that has the boxes (every level has; another scene adds
/// them with <see cref="Build"/> on its canvas):
/// <code>
/// InGameDialogue.instance?.BoatText(Texts.Get("dialogue.tutorial.row"), 4f);
/// InGameDialogue.instance?.LighthouseText(Texts.Get("dialogue.tutorial.turn"), 4f);
/// InGameDialogue.SayBoat("dialogue.tutorial.row", 4f);      // the same, by catalogue key
/// </code>
/// Lines come from the text catalogue (<c>dialogue.json</c>, one key per line, in both languages). <see cref="instance"/>
/// is the scene's first pair of boxes, empty once they are destroyed; a second pair logs a warning and takes no lines.
/// </remarks>
public sealed class InGameDialogue : Component
{
    public const string MultipleWarning = "Multiple dialogue systems in scene!";

    /// <summary>About how many letters fit on one line of a box; longer lines are broken in two at a space.</summary>
    public const int LineLetters = 34;

    public UiText? boatText;
    public UiText? lighthouseText;
    public Animator? boatTextAnim;
    public Animator? lighthouseTextAnim;
    public Sequence? boatClose;
    public Sequence? lighthouseClose;

    /// <summary>The scene's dialogue boxes, or null when there are none (or they were destroyed).</summary>
    public static InGameDialogue? instance
    {
        get
        {
            if (!GameWorld.HasCurrent) return null;
#pragma warning disable RS0030 // a static front end for game code reaches the current world
            var shown = GameWorld.Current.GetSystem<Slot>()?.current;
#pragma warning restore RS0030
            return shown is not null && shown.IsAlive ? shown : null;
        }
    }

    protected override void OnFirstFrame()
    {
        if (instance is not null && instance != this)
        {
            Log.Warning(MultipleWarning, this);
            return;
        }
        var slot = World.GetSystem<Slot>() ?? World.AddSystem(new Slot());
        slot.current = this;
    }

    protected override void OnDestroy()
    {
        if (World.GetSystem<Slot>() is { } slot && slot.current == this) slot.current = null;
    }

    /// <summary>Shows <paramref name="text"/> in the boat's box for <paramref name="time"/> seconds of game time.</summary>
    public void BoatText(string text, float time) => boatClose = Show(boatText, boatTextAnim, boatClose, text, time);

    /// <summary>Shows <paramref name="text"/> in the lighthouse's box for <paramref name="time"/> seconds of game time.</summary>
    public void LighthouseText(string text, float time) => lighthouseClose = Show(lighthouseText, lighthouseTextAnim, lighthouseClose, text, time);

    /// <summary>The boat's line under catalogue <paramref name="key"/>, if the scene has boxes.</summary>
    public static void SayBoat(string key, float time) => instance?.BoatText(Texts.Get(key), time);

    /// <summary>The lighthouse's line under catalogue <paramref name="key"/>, if the scene has boxes.</summary>
    public static void SayLighthouse(string key, float time) => instance?.LighthouseText(Texts.Get(key), time);

    private Sequence Show(UiText? field, Animator? box, Sequence? pending, string text, float time)
    {
        var boxObject = box?.GameObject ?? field?.GameObject;
        if (boxObject is not null && !boxObject.ActiveSelf) boxObject.SetActive(true);
        if (field is not null) field.Text = Wrap(text, LineLetters);
        box?.SetTrigger("Open");
        if (pending is not null) StopSequence(pending);
        return StartSequence(Close(box, time));
    }

    private static IEnumerator Close(Animator? box, float time)
    {
        yield return Wait.Seconds(time);
        if (box is null || !box.IsAlive) yield break;
        box.ResetTrigger("Open");
        box.SetTrigger("Close");
    }

    /// <summary>The line broken at the space nearest its middle when it is longer than <paramref name="letters"/>.</summary>
    public static string Wrap(string text, int letters)
    {
        if (text.Length <= letters || text.Contains('\n')) return text;
        int middle = text.Length / 2, best = -1;
        for (int d = 0; d < middle; d++)
        {
            if (middle - d > 0 && text[middle - d] == ' ') { best = middle - d; break; }
            if (middle + d < text.Length && text[middle + d] == ' ') { best = middle + d; break; }
        }
        if (best < 0) return text;
        return new StringBuilder(text.Length).Append(text, 0, best).Append('\n').Append(text, best + 1, text.Length - best - 1).ToString();
    }

    /// <summary>The boxes' state machine: closed, and open from an "Open" until a "Close".</summary>
    public static AnimatorController BoxController()
    {
        var controller = new AnimatorController("Dialogue Box");
        controller.AddTrigger("Open").AddTrigger("Close");
        // A "Close" left over from before (a close asked while already closed) would shut the next box at once.
        var closed = controller.AddState("Closed").AddHook(() => new Devtools.ResetAnimTriggers("Close"));
        var open = controller.AddState("Open");
        closed.AddTransition(open).WhenTrigger("Open");
        open.AddTransition(open).WhenTrigger("Open");
        open.AddTransition(closed).WhenTrigger("Close");
        return controller;
    }

    /// <summary>
    /// The two boxes on <paramref name="canvasRoot"/>, low in the middle of the screen between the players' buttons,
    /// each on its player's side; <paramref name="boatOnLeft"/> when the boat player sits on the left.
    /// </summary>
    /// <remarks>
    /// Given the buttons' panel as <paramref name="buttons"/>, the boxes stand on it, so a swap of roles (the panel
    /// turned half a turn) takes each box to its player's new side; they stay upright.
    /// </remarks>
    public static InGameDialogue Build(GameObject canvasRoot, bool boatOnLeft = false, UiElement? buttons = null)
    {
        var go = new GameObject("In Game Dialogue", canvasRoot.Transform);
        var dialogue = go.AddComponent<InGameDialogue>();
        var parent = buttons?.Transform ?? canvasRoot.Transform;
        (dialogue.lighthouseTextAnim, dialogue.lighthouseText) = Box(parent, "Lighthouse Dialogue", !boatOnLeft, HudStyle.LighthouseColour,
            "hud.speaker.lighthouse", buttons);
        (dialogue.boatTextAnim, dialogue.boatText) = Box(parent, "Boat Dialogue", boatOnLeft, HudStyle.BoatColour, "hud.speaker.boat", buttons);
        return dialogue;
    }

    /// <summary>Width and height of one box in canvas units, and its distance from the bottom edge.</summary>
    public static readonly Vector2 BoxSize = new(284f, 84f);

    public const float BoxBottom = 186f;

    /// <summary>Half the gap between the two boxes, so each stands over its player's panel.</summary>
    public const float Gap = 14f;

    private static (Animator, UiText) Box(Transform parent, string name, bool left, Rgba colour, string speakerKey, UiElement? turned)
    {
        var box = new GameObject(name, parent);
        // Placed by its centre, so turning it upright again keeps it in its place.
        box.AddComponent<UiElement>().Place(new Vector2(0.5f, 0f), new Vector2((Gap + BoxSize.X / 2f) * (left ? -1f : 1f), BoxBottom + BoxSize.Y / 2f), BoxSize);
        if (turned is not null) box.AddComponent<KeepUpright>().turned = turned;
        var plate = box.AddComponent<UiImage>();
        plate.Shape = UiShape.RoundedRectangle;
        plate.Roundness = 0.25f;
        plate.Color = HudStyle.Plate;
        plate.RaycastTarget = false;
        var rim = new GameObject(name + " Rim", box.Transform);
        rim.AddComponent<UiElement>().Place(new Vector2(left ? 1f : 0f, 0.5f), new Vector2(left ? -3f : 3f, 0f), new Vector2(6f, BoxSize.Y - 16f));
        var rimImage = rim.AddComponent<UiImage>();
        rimImage.Shape = UiShape.RoundedRectangle;
        rimImage.Roundness = 1f;
        rimImage.Color = colour.WithAlpha(1f);
        rimImage.RaycastTarget = false;
        var speaker = HudStyle.Label(box.Transform, name + " Speaker", "", new Vector2(0.5f, 1f), new Vector2(0f, -13f), new Vector2(BoxSize.X - 24f, 18f), 15f,
            colour.WithAlpha(1f), left ? TextAlign.Right : TextAlign.Left);
        Menus.LocalizedButton.Attach(speaker, speakerKey);
        var text = HudStyle.Label(box.Transform, name + " Text", "", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(BoxSize.X - 28f, 48f), 18f,
            HudStyle.Ink, TextAlign.Left);
        var anim = box.AddComponent<Animator>();
        anim.Controller = BoxController();
        box.AddComponent<DialogueBoxLook>().graphics = [plate, rimImage, speaker, text];
        box.SetActive(false);
        return (anim, text);
    }

    /// <summary>Holds the scene's boxes for <see cref="instance"/>; one per world, so nothing outlives its world.</summary>
    private sealed class Slot : IWorldSystem
    {
        public InGameDialogue? current;
    }
}

/// <summary>A dialogue box's fade: in on opening, out on closing, and hidden once closed.</summary>
public sealed class DialogueBoxLook : Component
{
    public UiGraphic[] graphics = [];
    public float fadeSeconds = 0.18f;

    private Animator? anim;
    private float[] alphas = [];
    private float shown;

    protected override void OnEnable()
    {
        shown = 0f;
        Apply(0f);
    }

    protected override void OnLateUpdate()
    {
        bool open = anim is not null && (anim.CurrentStateName == "Open" || anim.IsTriggerSet("Open"));
        float target = open ? 1f : 0f;
        if (shown == target)
        {
            if (!open) GameObject.SetActive(false);
            return;
        }
        shown = MathUtil.MoveTowards(shown, target, Time.UnscaledDelta / MathF.Max(fadeSeconds, 1e-3f));
        Apply(shown);
    }

    private void Apply(float share)
    {
        anim ??= GetComponent<Animator>();
        if (alphas.Length != graphics.Length)
        {
            // The colours as built are the open look.
            alphas = new float[graphics.Length];
            for (int i = 0; i < graphics.Length; i++) alphas[i] = graphics[i].Color.A;
        }
        for (int i = 0; i < graphics.Length; i++) graphics[i].Color = graphics[i].Color.WithAlpha(alphas[i] * share);
    }
}
