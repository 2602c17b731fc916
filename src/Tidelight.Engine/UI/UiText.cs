namespace Tidelight.Engine.UI;

/// <summary>
/// A line of text in the object's rectangle. Font size is in reference pixels and scales with the canvas.
/// Text does not catch pointers unless <see cref="UiGraphic.RaycastTarget"/> is set, so labels never block buttons.
/// </summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    protected internal override void AddCommands(List<UiDrawCommand> into, in ScreenRect rect)
    {
        if (string.IsNullOrEmpty(Text)) return;
        into.Add(new UiDrawCommand(UiDrawKind.Text, rect.TopLeft, rect.Size, Color, rect.Rotation, Text, FontSize * rect.PixelsPerUnit * rect.TextScale, Align));
    }
}
