using System.Globalization;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Menus;

/// <summary>
/// A slider of the settings: a track with its filled part and a knob, a label on the left and the value on the right.
/// A press or a drag on the track sets the value where the pointer is; left and right (keys, pad) step it when it has
/// the focus. Every change is handed to <see cref="onValueChanged"/>.
/// </summary>
public sealed class MenuSlider : Component, IPointerDownHandler, IDragHandler, IMenuItem
{
    public float minValue;
    public float maxValue = 100f;

    /// <summary>What one step of the keys or the pad moves the value by.</summary>
    public float step = 5f;

    /// <summary>The value's text is the value followed by this (" %").</summary>
    public string unit = " %";

    public Action<float>? onValueChanged;

    public UiImage? track;
    public UiElement? fill;
    public UiElement? knob;
    public UiText? valueText;
    public UiText? label;

    /// <summary>The row behind the slider, lit while it has the focus.</summary>
    public UiImage? row;

    private float value;
    private bool focused;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Shows <paramref name="v"/> without telling anyone (the start value read from the preferences).</summary>
    public void SetWithoutNotify(float v) => Set(v, notify: false);

    public bool CanFocus => true;

    public void SetFocused(bool on)
    {
        focused = on;
        if (track is not null) track.Color = focused ? MenuButton.FocusFace : TrackColour;
        if (label is not null) label.Color = focused ? MenuButton.FocusFace : MenuButton.Ink;
        if (row is not null) row.Color = focused ? FocusRow : IdleRow;
    }

    public void Choose() { }

    public bool Adjust(int direction)
    {
        Value = MathF.Round((value + direction * step) / step) * step;
        return true;
    }

    public void OnPointerDown(PointerData pointer)
    {
        GetComponentInParent<MenuNavigator>()?.FocusOn(this);
        SetFrom(pointer.Position);
    }

    public void OnDrag(PointerData pointer) => SetFrom(pointer.Position);

    private void SetFrom(Vector2 screen)
    {
        var element = GetComponent<UiElement>();
        if (element is null || !Matrix3x2.Invert(element.LocalToScreen, out var toLocal) || element.RectSize.X <= 0f) return;
        var local = Vector2.Transform(screen, toLocal);
        float t = Math.Clamp((local.X - element.RectMin.X) / element.RectSize.X, 0f, 1f);
        Value = MathF.Round(minValue + t * (maxValue - minValue));
    }

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, minValue, maxValue);
        bool changed = v != value;
        value = v;
        Show();
        if (notify && changed) onValueChanged?.Invoke(v);
    }

    private void Show()
    {
        float t = maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        if (fill is not null) fill.AnchorMax = new Vector2(t, 1f);
        if (knob is not null) knob.AnchorMin = knob.AnchorMax = new Vector2(t, 0.5f);
        if (valueText is not null) valueText.Text = MathF.Round(value).ToString(CultureInfo.InvariantCulture) + unit;
    }

    public static readonly Rgba TrackColour = new(0.2f, 0.26f, 0.34f, 0.95f);
    public static readonly Rgba IdleRow = new(0.06f, 0.1f, 0.16f, 0.5f);
    public static readonly Rgba FocusRow = new(0.98f, 0.82f, 0.45f, 0.22f);
    public static readonly Rgba FillColour = new(0.45f, 0.82f, 0.86f, 0.95f);

    /// <summary>
    /// A slider row under <paramref name="parent"/>: the catalogue's <paramref name="labelKey"/> on the left, the track in
    /// the middle, the value on the right, over <paramref name="size"/> (canvas units) at <paramref name="position"/>.
    /// </summary>
    public static MenuSlider Build(Transform parent, string name, string labelKey, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float step)
    {
        var row = new GameObject(name, parent);
        row.AddComponent<UiElement>().Place(anchor, position, size);
        var rowImage = row.AddComponent<UiImage>();
        rowImage.Shape = UiShape.RoundedRectangle;
        rowImage.Roundness = 0.35f;
        rowImage.Color = IdleRow;
        rowImage.RaycastTarget = false;
        var label = MenuButton.TextLocalized(row.Transform, name + " Label", labelKey, new Vector2(0f, 0.5f), new Vector2(size.X * 0.22f, 0f),
            new Vector2(size.X * 0.4f, size.Y), 22f, MenuButton.Ink);
        label.Align = TextAlign.Left;

        var trackObject = new GameObject(name + " Track", row.Transform);
        trackObject.AddComponent<UiElement>().Place(new Vector2(0f, 0.5f), new Vector2(size.X * 0.61f, 0f), new Vector2(size.X * 0.36f, 14f));
        var track = trackObject.AddComponent<UiImage>();
        track.Shape = UiShape.RoundedRectangle;
        track.Roundness = 1f;
        track.Color = TrackColour;
        var slider = trackObject.AddComponent<MenuSlider>();

        var fillObject = new GameObject(name + " Fill", trackObject.Transform);
        var fill = fillObject.AddComponent<UiElement>();
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.Pivot = Vector2.Zero;
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fillObject.AddComponent<UiImage>();
        fillImage.Shape = UiShape.RoundedRectangle;
        fillImage.Roundness = 1f;
        fillImage.Color = FillColour;
        fillImage.RaycastTarget = false;

        var knobObject = new GameObject(name + " Knob", trackObject.Transform);
        var knob = knobObject.AddComponent<UiElement>().Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(28f, 28f));
        var knobImage = knobObject.AddComponent<UiImage>();
        knobImage.Shape = UiShape.Circle;
        knobImage.Color = MenuButton.Ink;
        knobImage.RaycastTarget = false;

        var valueText = MenuButton.Text(row.Transform, name + " Value", "", new Vector2(1f, 0.5f), new Vector2(-size.X * 0.08f, 0f),
            new Vector2(size.X * 0.15f, size.Y), 22f, MenuButton.Ink);
        valueText.Align = TextAlign.Right;

        slider.minValue = min;
        slider.maxValue = max;
        slider.step = step;
        slider.track = track;
        slider.fill = fill;
        slider.knob = knob;
        slider.valueText = valueText;
        slider.label = label;
        slider.row = rowImage;
        slider.Set(min, notify: false);
        return slider;
    }
}
