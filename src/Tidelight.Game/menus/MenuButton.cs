using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Menus;

/// <summary>
/// A plain button of the menus and overlays: a press on it (pointer or touch), or a tap of its key, runs its action
/// list. Only an active button hears its key, so a hidden overlay's keys do nothing.
/// </summary>
public sealed class MenuButton : Component, IPointerDownHandler
{
    public ActionList OnClick = new();

    /// <summary>The keyboard key that presses the button too, or <see cref="Key.None"/>.</summary>
    public Key key = Key.None;

    public UiText? label;

    public void OnPointerDown(PointerData pointer) => OnClick.Invoke();

    protected override void OnUpdate()
    {
        if (key != Key.None && GameWorld.Current.Input.WasPressed(key)) OnClick.Invoke();
    }

    public static readonly Rgba Face = new(0.06f, 0.1f, 0.16f, 0.92f);
    public static readonly Rgba Ink = new(0.93f, 0.9f, 0.8f, 1f);

    /// <summary>A button with its text, <paramref name="anchor"/>-placed under <paramref name="parent"/>.</summary>
    public static MenuButton Build(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Key key, Action onClick)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(anchor, position, size);
        var face = go.AddComponent<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.Roundness = 0.35f;
        face.Color = Face;
        var button = go.AddComponent<MenuButton>();
        button.key = key;
        button.OnClick.AddListener(onClick);
        var textObject = new GameObject(name + " Text", go.Transform);
        textObject.AddComponent<UiElement>().Stretch();
        var label = textObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = 24f;
        label.Color = Ink;
        button.label = label;
        return button;
    }

    /// <summary>A button whose text is the catalogue's <paramref name="key"/> in the players' language, following every change of it.</summary>
    public static MenuButton BuildLocalized(Transform parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, Key shortcut, Action onClick)
    {
        var button = Build(parent, name, "", anchor, position, size, shortcut, onClick);
        LocalizedButton.Attach(button.label!, key);
        return button;
    }

    /// <summary>A line of the catalogue's <paramref name="key"/> in the players' language (its {0} … from <paramref name="values"/>).</summary>
    public static UiText TextLocalized(Transform parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Rgba colour,
        params object?[] values)
    {
        var label = Text(parent, name, "", anchor, position, size, fontSize, colour);
        LocalizedButton.Attach(label, key, values);
        return label;
    }

    /// <summary>A line of text, <paramref name="anchor"/>-placed under <paramref name="parent"/>.</summary>
    public static UiText Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(anchor, position, size);
        var label = go.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        return label;
    }
}
