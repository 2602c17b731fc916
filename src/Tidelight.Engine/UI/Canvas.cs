using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.UI;

/// <summary>
/// Root of a screen-space UI: the objects below it are laid out in canvas units scaled from a reference
/// resolution and drawn on top of the 3D view. Creating a canvas adds the world's <see cref="UiSystem"/>
/// (which routes pointers and collects the draw commands) if it is not there yet, so scenes never add it
/// themselves. While enabled and active the canvas is registered with that system; canvases with a higher
/// <see cref="SortOrder"/> are drawn over and hit before lower ones.
/// </summary>
public sealed class Canvas : Component
{
    internal int registration;

    /// <summary>The screen size the layout is authored for, in pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the width, 1 with the height, values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>
    /// Scale by the smaller of the width and height ratios instead of <see cref="MatchWidthOrHeight"/>, so the
    /// canvas is never smaller than the reference resolution in canvas units: a layout that fits the reference fits
    /// every window, each element keeping its corner and shrinking with the window.
    /// </summary>
    public bool Shrink { get; set; }

    /// <summary>Draw and hit order between canvases; equal orders keep the order the canvases were enabled in.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit for a screen of this size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        var reference = ReferenceResolution;
        if (!(screenSize.X > 0f && screenSize.Y > 0f && reference.X > 0f && reference.Y > 0f)) return 1f;
        if (Shrink) return MathF.Min(screenSize.X / reference.X, screenSize.Y / reference.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logWidth = MathF.Log2(screenSize.X / reference.X);
        float logHeight = MathF.Log2(screenSize.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>The canvas's own rectangle in canvas units for a screen of this size.</summary>
    public Vector2 SizeFor(Vector2 screenSize) => screenSize / ScaleFor(screenSize);

    protected internal override void OnCreate() => UiSystem.Of(World);

    protected internal override void OnEnable() => UiSystem.Of(World).Register(this);

    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.Unregister(this);
}
