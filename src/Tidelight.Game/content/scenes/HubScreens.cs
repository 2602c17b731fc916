/*
 * Lays the hub's flat interface over the split view: a header, role plate and device line for each
 * half, and a column of buttons in the middle. Build creates the widgets and hands them to the
 * components that fill them in, so several labels start out empty. Subtitles is called separately
 * for each keeper, after the hub has been copied, and Wrap breaks the keeper's lines before they
 * are stored. Horizontal positions are fractions of the canvas, with 0.25 and 0.75 as the centres
 * of the two halves.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Hub;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The hub's screen texts over the two halves: each player's name and keys at the top of their half, the role each had
/// last time and their devices at the bottom, and in the middle the buttons to switch the roles, to swap or reset the
/// pads and to go to the map with the roles as they stand.
/// </summary>
public static class HubScreens
{
    /// <summary>
    /// The role displays and the device view are made before the buttons, because the switch button
    /// refers to both displays and the pad buttons call methods of the view.
    /// </summary>
    public static void Build(GameObject canvas, Camera camera1, Camera camera2)
    {
        var ui = canvas.Transform;
        var divider = new GameObject("Divider", ui);
        divider.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(4f, 440f), new Vector2(0.5f, 1f));
        var bar = divider.AddComponent<UiImage>();
        bar.Color = new Rgba(0.55f, 0.62f, 0.7f, 0.55f);
        // The bar is only decoration, so it is kept from catching clicks meant for what lies
        // behind it.
        bar.RaycastTarget = false;

        Header(ui, 0.25f, "Player1", "hub.player.one", "hub.help.one", HubScene.PlayerOneColour);
        Header(ui, 0.75f, "Player2", "hub.player.two", "hub.help.two", HubScene.PlayerTwoColour);
        var roles1 = Roles(ui, 0.25f, "Player1 Role", HubInteractable.Player.PLAYER1);
        var roles2 = Roles(ui, 0.75f, "Player2 Role", HubInteractable.Player.PLAYER2);

        var view = canvas.AddComponent<DeviceView>();
        view.player1Line = Line(ui, "Player1 Devices", 0.25f, 26f);
        view.player2Line = Line(ui, "Player2 Devices", 0.75f, 26f);

        // The four middle buttons are stacked at heights 80, 132, 186 and 240. Each is 44 high,
        // which leaves gaps of 8 to 10, so a taller button or another row means moving its
        // neighbours.
        var switcher = CentreButton(ui, "Switch Roles", 186f);
        var button = switcher.AddComponent<SwitchRoleButton>();
        button.player1 = roles1;
        button.player2 = roles2;
        button.key = Key.Tab;
        // CentreButton leaves its label without text, and this key names the text that belongs on
        // it.
        button.TextKey = "hub.switch";
        MenuButton.Build(ui, "Map With Last Roles", Texts.Get("hub.skip"), new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(300f, 44f), Key.Enter,
            SceneChangeContext.GoToLevelSelect).label!.FontSize = 18f;
        MenuButton.Build(ui, "Swap Pads", Texts.Get("hub.devices.swap"), new Vector2(0.5f, 0f), new Vector2(0f, 132f), new Vector2(240f, 44f), Key.F5,
            view.Swap).label!.FontSize = 18f;
        MenuButton.Build(ui, "Reset Pads", Texts.Get("hub.devices.reset"), new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(240f, 44f), Key.F6,
            view.ResetPads).label!.FontSize = 18f;
    }

    /// <summary>The box in one half where the keeper's line to that half's player shows.</summary>
    public static void Subtitles(Transform ui, float x, string name, TalkableNPC keeper)
    {
        // Hangs by its top edge at 118, just under the header, which starts at 16 and is 92 high
        // and so ends at 108.
        var box = new GameObject(name + " Box", ui);
        box.AddComponent<UiElement>().Place(new Vector2(x, 1f), new Vector2(0f, -118f), new Vector2(560f, 118f), new Vector2(0.5f, 1f));
        HudStyle.PlateImage(box);
        HudStyle.Label(box.Transform, name + " Speaker", Texts.Get("hub.keeper"), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(530f, 22f), 18f,
            HudStyle.Title, TextAlign.Left);
        var line = HudStyle.Label(box.Transform, name + " Line", "", new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(530f, 78f), 21f, HudStyle.Ink,
            TextAlign.Left);
        // Added to the box's parent and not to the box, so hiding the box does not switch off the
        // object that carries the component. The canvas therefore gets one of these per keeper.
        var subtitles = box.Transform.Parent!.GameObject.AddComponent<KeeperSubtitles>();
        subtitles.keeper = keeper;
        subtitles.box = box;
        subtitles.line = line;
        box.SetActive(false);
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="letters"/> letters at spaces.</summary>
    public static string Wrap(string text, int letters)
    {
        // With a limit of 6, "row to the light" becomes "row to", "the" and "light": the first two
        // words need 3 + 1 + 2 = 6, which still fits, and adding "the" would need 10. A word
        // longer than the limit is not cut but gets a line of its own, and an empty text comes
        // back empty.
        var result = new System.Text.StringBuilder(text.Length + 4);
        int lineStart = 0;
        foreach (string word in text.Split(' '))
        {
            // The first test keeps a break from being put before a line's first word; the 1 in the
            // second counts the space that would join the word to the line.
            if (result.Length > lineStart && result.Length - lineStart + 1 + word.Length > letters)
            {
                result.Append('\n');
                // Taken after the break is appended, so the break itself does not count towards
                // the new line's length.
                lineStart = result.Length;
            }
            else if (result.Length > lineStart) result.Append(' ');
            result.Append(word);
        }
        return result.ToString();
    }

    private static void Header(Transform ui, float x, string name, string titleKey, string helpKey, Rgba colour)
    {
        var plate = new GameObject(name + " Header", ui);
        plate.AddComponent<UiElement>().Place(new Vector2(x, 1f), new Vector2(0f, -16f), new Vector2(470f, 92f), new Vector2(0.5f, 1f));
        HudStyle.PlateImage(plate);
        HudStyle.Label(plate.Transform, name + " Title", Texts.Get(titleKey), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(440f, 40f), 32f, colour);
        HudStyle.Label(plate.Transform, name + " Help", Texts.Get(helpKey), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(440f, 28f), 19f, HudStyle.Ink);
    }

    /// <summary>
    /// Only wires the widgets together; the role's name starts empty, and the display component
    /// holds the label and both dots.
    /// </summary>
    private static DisplayPlayerRoles Roles(Transform ui, float x, string name, HubInteractable.Player player)
    {
        var plate = new GameObject(name, ui);
        plate.AddComponent<UiElement>().Place(new Vector2(x, 0f), new Vector2(0f, 70f), new Vector2(260f, 40f));
        HudStyle.PlateImage(plate);
        var display = plate.AddComponent<DisplayPlayerRoles>();
        display.player = player;
        display.boat = Dot(plate.Transform, name + " Boat", ControlPanel.BoatColour);
        display.lighthouse = Dot(plate.Transform, name + " Lighthouse", ControlPanel.LighthouseColour);
        // Shifted 14 to the right to make room for the dot. Both dots have the same place at the
        // plate's left end, so the display reads clearly only with one of them showing.
        display.roleName = HudStyle.Label(plate.Transform, name + " Text", "", new Vector2(0.5f, 0.5f), new Vector2(14f, 0f), new Vector2(200f, 30f), 20f,
            HudStyle.Ink);
        return display;
    }

    private static UiImage Dot(Transform parent, string name, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(22f, 22f));
        var dot = go.AddComponent<UiImage>();
        dot.Shape = UiShape.Circle;
        dot.Color = colour.WithAlpha(1f);
        dot.RaycastTarget = false;
        return dot;
    }

    /// <summary>
    /// Returns the text and not its plate, since the device view needs only the label to write to.
    /// </summary>
    private static UiText Line(Transform ui, string name, float x, float y)
    {
        var plate = new GameObject(name, ui);
        plate.AddComponent<UiElement>().Place(new Vector2(x, 0f), new Vector2(0f, y), new Vector2(420f, 32f));
        HudStyle.PlateImage(plate);
        var text = HudStyle.Label(plate.Transform, name + " Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 26f), 17f, HudStyle.Dim);
        return text;
    }

    /// <summary>
    /// Makes just the face and a stretched, empty label; the caller adds the component that gives
    /// the button its behaviour.
    /// </summary>
    private static GameObject CentreButton(Transform ui, string name, float y)
    {
        var go = new GameObject(name, ui);
        go.AddComponent<UiElement>().Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(240f, 44f));
        var face = go.AddComponent<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.Roundness = 0.35f;
        face.Color = MenuButton.Face;
        var text = new GameObject(name + " Text", go.Transform);
        text.AddComponent<UiElement>().Stretch();
        var label = text.AddComponent<UiText>();
        label.FontSize = 20f;
        label.Color = MenuButton.Ink;
        return go;
    }
}
