using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.UI;

/// <summary>
/// A view over a taller content element, scrolled vertically: 1 shows the top of the content, 0 its bottom. The
/// content is kept anchored to the view's top edge and moved up as the position goes down.
/// </summary>
public sealed class UiScrollView : Component
{
    private float position = 1f;

    public UiElement? Content { get; set; }

    /// <summary>1 at the top, 0 at the bottom; kept within those.</summary>
    public float VerticalNormalizedPosition
    {
        get => position;
        set
        {
            position = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            Apply();
        }
    }

    protected internal override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (Content is null || !Content) return;
        var view = GetComponent<UiElement>();
        float viewHeight = view is not null ? view.RectSize.Y : 0f;
        float range = MathF.Max(0f, Content.SizeDelta.Y - viewHeight);
        // Only the vertical is the view's: the content keeps its own across (a point, or stretched over the view).
        Content.AnchorMin = new Vector2(Content.AnchorMin.X, 1f);
        Content.AnchorMax = new Vector2(Content.AnchorMax.X, 1f);
        Content.Pivot = new Vector2(Content.Pivot.X, 1f);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, (1f - position) * range);
    }
}
