using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Progression;

/// <summary>
/// A level's rune drawn in strokes over its rectangle: a staff with the level's own pattern of twigs, so every running
/// index from 0 to 23 has a rune of its own.
/// </summary>
public sealed class RuneGlyph : UiGraphic
{
    public int rune = -1;
    public float stroke = 0.09f;

    public RuneGlyph() => RaycastTarget = false;

    protected override void AddCommands(List<UiDrawCommand> into, in ScreenRect rect)
    {
        if (rune < 0) return;
        float w = rect.Size.X, h = rect.Size.Y, t = MathF.Max(1f, stroke * MathF.Min(w, h));
        var top = rect.TopLeft + new Vector2(w * 0.5f, h * 0.08f);
        var bottom = rect.TopLeft + new Vector2(w * 0.5f, h * 0.92f);
        into.Add(new UiDrawCommand(UiDrawKind.Line, top, bottom - top, Color, Thickness: t));
        // Five bits: which of the twigs grow, left and right, high and low, and a ring at the foot.
        int bits = rune + 1;
        for (int i = 0; i < 4; i++)
        {
            if ((bits & (1 << i)) == 0) continue;
            bool left = i % 2 == 0;
            float y = h * (i < 2 ? 0.2f : 0.52f);
            var from = rect.TopLeft + new Vector2(w * 0.5f, y);
            var to = rect.TopLeft + new Vector2(w * (left ? 0.18f : 0.82f), y + h * 0.22f);
            into.Add(new UiDrawCommand(UiDrawKind.Line, from, to - from, Color, Thickness: t));
        }
        if ((bits & 16) != 0)
        {
            float r = MathF.Min(w, h) * 0.12f;
            into.Add(new UiDrawCommand(UiDrawKind.Circle, rect.TopLeft + new Vector2(w * 0.5f - r, h * 0.78f - r), new Vector2(r * 2f), Color));
        }
    }
}
