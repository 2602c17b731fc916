using Tidelight.Engine.Core;
using Tidelight.Engine.Timeline;
using Tidelight.Engine.UI;

namespace Tidelight.Engine.Rendering;

/// <summary>
/// A text label at a point in the world (a line spoken over someone's head). It always faces the screen, shrinks with
/// distance like the scene around it and is drawn over the scene, centred on its object's position (or resting on it
/// with its left or right edge, by <see cref="Align"/>). Several lines are separated by '\n'.
/// </summary>
public sealed class WorldText : Component, ITextTarget
{
    public string Text { get; set; } = "";

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Height of one line in world units.</summary>
    public float Size { get; set; } = 0.5f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Hides the label without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
