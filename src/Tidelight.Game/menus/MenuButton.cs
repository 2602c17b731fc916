using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Menus;

/// <summary>
/// A plain button of the menus and overlays: a press on it (pointer or touch), or a tap of its key, runs its action
/// list. Only an active button hears its key, so a hidden overlay's keys do nothing. In a menu with a
/// <see cref="MenuNavigator"/> the keyboard and the pads move a focus between the buttons; the focused one is drawn
/// lit. A button that is not interactable is dimmed and does nothing.
/// </summary>
public sealed class MenuButton : Component, IPointerDownHandler, IMenuItem
{
    public ActionList OnClick = new();

    /// <summary>The keyboard key that presses the button too, or <see cref="Key.None"/>.</summary>
    public Key key = Key.None;

    public UiText? label;

    private bool interactable = true;
    private bool focused;
    private bool selected;

    /// <summary>Marks the button as the choice in force (the language spoken now); drawn in the boat's colour unless focused.</summary>
    public bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            ShowState();
        }
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ShowState();
        }
    }

    public bool Focused => focused;

    bool IMenuItem.CanFocus => interactable;

    public void OnPointerDown(PointerData pointer)
    {
        if (!interactable) return;
        GetComponentInParent<MenuNavigator>()?.FocusOn(this);
        OnClick.Invoke();
    }

    public void Choose()
    {
        if (interactable) OnClick.Invoke();
    }

    bool IMenuItem.Adjust(int direction) => false;

    public void SetFocused(bool value)
    {
        focused = value;
        ShowState();
    }

    protected override void OnUpdate()
    {
        if (key != Key.None && interactable && World.Input.WasPressed(key)) OnClick.Invoke();
    }

    private void ShowState()
    {
        var face = GetComponent<UiImage>();
        if (face is not null) face.Color = !interactable ? DimFace : focused ? FocusFace : selected ? SelectedFace : Face;
        if (label is not null) label.Color = !interactable ? DimInk : focused ? FocusInk : Ink;
    }

    public static readonly Rgba Face = new(0.06f, 0.1f, 0.16f, 0.92f);
    public static readonly Rgba Ink = new(0.93f, 0.9f, 0.8f, 1f);
    public static readonly Rgba FocusFace = new(0.98f, 0.82f, 0.45f, 0.97f);
    public static readonly Rgba FocusInk = new(0.05f, 0.07f, 0.12f, 1f);
    public static readonly Rgba SelectedFace = new(0.14f, 0.34f, 0.4f, 0.95f);
    public static readonly Rgba DimFace = new(0.06f, 0.1f, 0.16f, 0.55f);
    public static readonly Rgba DimInk = new(0.6f, 0.6f, 0.6f, 0.6f);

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
