using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Hud;

namespace Tidelight.Game.Content;

/// <summary>
/// Builds the on-screen control panel of a level: the four touch buttons "LighthouseLeft", "LighthouseRight",
/// "BoatLeft" and "BoatRight" at the bottom corners, each player's pair on their own side. The panel root
/// stretches over the screen, so turning it half a turn puts every button on the opposite side and edge.
/// </summary>
public static class ControlPanel
{
    public static readonly Rgba LighthouseColour = HudStyle.LighthouseColour;
    public static readonly Rgba BoatColour = HudStyle.BoatColour;

    /// <summary>The canvas root and the panel under it that holds the four buttons.</summary>
    public sealed record Panel(GameObject CanvasRoot, GameObject Buttons, TouchButton LighthouseLeft, TouchButton LighthouseRight,
        TouchButton BoatLeft, TouchButton BoatRight);

    public static Panel Build(string canvasName = "Control Canvas")
    {
        var canvasRoot = new GameObject(canvasName);
        // Scaled to fit, so at any window shape the two players' buttons keep their corners and stay apart.
        canvasRoot.AddComponent<Canvas>().Shrink = true;
        var panel = new GameObject("Touch Buttons", canvasRoot.Transform);
        panel.AddComponent<UiElement>().Stretch();

        var lhLeft = Button(panel, "LighthouseLeft", new Vector2(0, 0), new Vector2(105, 105), "<", LighthouseColour);
        var lhRight = Button(panel, "LighthouseRight", new Vector2(0, 0), new Vector2(265, 105), ">", LighthouseColour);
        var boatLeft = Button(panel, "BoatLeft", new Vector2(1, 0), new Vector2(-265, 105), "<", BoatColour);
        var boatRight = Button(panel, "BoatRight", new Vector2(1, 0), new Vector2(-105, 105), ">", BoatColour);
        Label(panel, "Lighthouse Label", "screens.controls.lighthouse", new Vector2(0, 0), new Vector2(185, 190), LighthouseColour);
        Label(panel, "Boat Label", "screens.controls.boat", new Vector2(1, 0), new Vector2(-185, 190), BoatColour);
        return new Panel(canvasRoot, panel, lhLeft, lhRight, boatLeft, boatRight);
    }

    private static TouchButton Button(GameObject panel, string name, Vector2 anchor, Vector2 position, string glyph, Rgba colour)
    {
        var go = new GameObject(name, panel.Transform);
        go.AddComponent<UiElement>().Place(anchor, position, new Vector2(136, 136));
        var ring = go.AddComponent<UiImage>();
        ring.Shape = UiShape.Circle;
        ring.Color = colour.WithAlpha(0.28f);
        var button = go.AddComponent<TouchButton>();
        // The held look comes from HeldButtonLook, which also follows keys and pads.
        button.pressedTint = Rgba.White;

        var face = new GameObject(name + " Face", go.Transform);
        face.AddComponent<UiElement>().Stretch(10);
        var faceImage = face.AddComponent<UiImage>();
        faceImage.Shape = UiShape.Circle;
        faceImage.Color = new Rgba(0.04f, 0.07f, 0.12f, 0.72f);
        faceImage.RaycastTarget = false;

        var text = new GameObject(name + " Glyph", go.Transform);
        text.AddComponent<UiElement>().Stretch();
        var glyphText = text.AddComponent<UiText>();
        glyphText.Text = glyph;
        glyphText.FontSize = 64;
        glyphText.Color = colour.WithAlpha(1f);
        return button;
    }

    private static void Label(GameObject panel, string name, string key, Vector2 anchor, Vector2 position, Rgba colour)
    {
        var go = new GameObject(name, panel.Transform);
        go.AddComponent<UiElement>().Place(anchor, position, new Vector2(300, 30));
        var label = go.AddComponent<UiText>();
        Menus.LocalizedButton.Attach(label, key);
        label.FontSize = 20;
        label.Color = colour.WithAlpha(0.9f);
    }

    /// <summary>Drives a controller's two buttons from two keys and the d-pad of one gamepad, on the shared "Keyboard And Pads" object.</summary>
    public static KeyButtonBinding BindKeys(Controller controller, Key left, Key right, int gamepad)
    {
        var holder = Find.ByName(KeysObjectName) ?? new GameObject(KeysObjectName);
        var binding = holder.AddComponent<KeyButtonBinding>();
        binding.controller = controller;
        binding.leftKey = left;
        binding.rightKey = right;
        binding.gamepad = gamepad;
        return binding;
    }

    /// <summary>
    /// Drives a controller from player <paramref name="player"/>'s (1 or 2) own keys and hold-or-toggle choice of the
    /// settings, and the d-pad of their pad (the first pad is player one's).
    /// </summary>
    public static KeyButtonBinding BindPlayer(Controller controller, int player)
    {
        var binding = BindKeys(controller, Menus.GameSettings.KeyFor(player, false), Menus.GameSettings.KeyFor(player, true), gamepad: player - 1);
        binding.toggle = Menus.GameSettings.IsToggle(player);
        return binding;
    }

    public const string KeysObjectName = "Keyboard And Pads";

    /// <summary>A line of help from the catalogue's <paramref name="key"/> (its {0} … from <paramref name="values"/>), as <see cref="Hint(GameObject, string, string, Vector2, Vector2, float, Rgba)"/>.</summary>
    public static UiText HintLocalized(GameObject canvasRoot, string name, string key, Vector2 anchor, Vector2 position, float width, Rgba colour, params object?[] values)
    {
        var hint = Hint(canvasRoot, name, "", anchor, position, width, colour);
        Menus.LocalizedButton.Attach(hint, key, values);
        return hint;
    }

    /// <summary>A line of help on the canvas, its <paramref name="anchor"/> corner kept at <paramref name="position"/>.</summary>
    public static UiText Hint(GameObject canvasRoot, string name, string text, Vector2 anchor, Vector2 position, float width, Rgba colour) =>
        HudStyle.Line(canvasRoot, name, text, anchor, position, width, colour);

    /// <summary>
    /// The panel for the two players, wired by the level's input: the lighthouse on the left buttons, player one's keys
    /// (A, D unless rebound in the settings) and pad; the boat on the right buttons, player two's keys (the arrows) and
    /// pad; each pair of keys held or latched as its player chose. When player one rows the boat the keys, the pads and
    /// the two halves of the panel change over on the first frame.
    /// </summary>
    public static Panel ForBothPlayers(Controller lighthouse, Controller boat)
    {
        var panel = Build();
        HeldButtonLook.Follow(panel.LighthouseLeft, lighthouse, HeldButtonLook.Side.Left);
        HeldButtonLook.Follow(panel.LighthouseRight, lighthouse, HeldButtonLook.Side.Right);
        HeldButtonLook.Follow(panel.BoatLeft, boat, HeldButtonLook.Side.Left);
        HeldButtonLook.Follow(panel.BoatRight, boat, HeldButtonLook.Side.Right);
        var input = Find.ByName(KeysObjectName) ?? new GameObject(KeysObjectName);
        var keys = input.AddComponent<KeyboardInput>();
        (keys.a, keys.d, keys.toggleA) = (Menus.GameSettings.KeyFor(1, false), Menus.GameSettings.KeyFor(1, true), Menus.GameSettings.IsToggle(1));
        (keys.left, keys.right, keys.toggleLeft) = (Menus.GameSettings.KeyFor(2, false), Menus.GameSettings.KeyFor(2, true), Menus.GameSettings.IsToggle(2));
        input.AddComponent<LoadPlayerPositions>().touchButtons = panel.Buttons;
        input.AddComponent<TemporaryRuntimeInputAssigner>();
        PadDisconnectPause.Build(panel.CanvasRoot, input);
        return panel;
    }

    /// <summary>Binds a controller's two buttons to a pair of touch buttons, which show when either is held by any means.</summary>
    public static void Bind(Controller controller, TouchButton left, TouchButton right)
    {
        HeldButtonLook.Follow(left, controller, HeldButtonLook.Side.Left);
        HeldButtonLook.Follow(right, controller, HeldButtonLook.Side.Right);
        left.OnPress.AddListener(controller.LeftButtonDown);
        left.OnRelease.AddListener(controller.LeftButtonUp);
        right.OnPress.AddListener(controller.RightButtonDown);
        right.OnRelease.AddListener(controller.RightButtonUp);
    }
}
