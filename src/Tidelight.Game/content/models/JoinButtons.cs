using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Hub;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The two players' join buttons as a scene shows them: a card in the role's colour naming the role and the keys that
/// press it; once pressed it lights up and says so. The tutorial waits for both.
/// </summary>
public static class JoinButtons
{
    public static readonly Vector2 Size = new(300f, 120f);

    /// <summary>A join button for <paramref name="role"/>, <paramref name="anchor"/>-placed under <paramref name="parent"/>.</summary>
    public static JoinGameButton Build(Transform parent, JoinGameButton.Role role, Vector2 anchor, Vector2 position)
    {
        bool boat = role == JoinGameButton.Role.Boat;
        var colour = boat ? ControlPanel.BoatColour : ControlPanel.LighthouseColour;
        var go = new GameObject(boat ? "Boat Join" : "Lighthouse Join", parent);
        go.AddComponent<UiElement>().Place(anchor, position, Size);
        var face = go.AddComponent<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.Roundness = 0.3f;
        face.Color = new Rgba(0.04f, 0.07f, 0.12f, 0.86f);

        var title = Line(go, "Role", Texts.Get(boat ? "hub.role.boat" : "hub.role.lighthouse"), new Vector2(0f, 22f), 30f, colour.WithAlpha(1f));
        var button = go.AddComponent<JoinGameButton>();
        button.role = role;
        var (left, right) = PlayerDevices.KeysOf(button.Player);
        var hint = Line(go, "Keys", Texts.Format("hub.join.press", KeyName(left), KeyName(right)), new Vector2(0f, -24f), 20f,
            new Rgba(0.85f, 0.88f, 0.92f, 0.95f));
        button.OnJoined.AddListener(() =>
        {
            face.Color = new Rgba(colour.R * 0.5f, colour.G * 0.5f, colour.B * 0.5f, 0.95f);
            hint.Text = Texts.Get("hub.join.joined");
            title.Color = Rgba.White;
        });
        return button;
    }

    /// <summary>How a key is written on the screen.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        _ => key.ToString(),
    };

    private static UiText Line(GameObject card, string name, string text, Vector2 position, float size, Rgba colour)
    {
        var go = new GameObject(card.Name + " " + name, card.Transform);
        go.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), position, new Vector2(Size.X - 20f, 40f));
        var line = go.AddComponent<UiText>();
        line.Text = text;
        line.FontSize = size;
        line.Color = colour;
        line.RaycastTarget = false;
        return line;
    }
}
