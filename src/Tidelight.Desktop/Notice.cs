using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Desktop;

/// <summary>A short line shown at the top of the window for a few seconds, e.g. where a screenshot went.</summary>
internal sealed class Notice : IUiDrawSource
{
    private const float ShownSeconds = 4f;
    private const float FadeSeconds = 0.5f;
    private string? text;
    private float left;

    /// <summary>The window size in pixels, for placing the line.</summary>
    public Vector2 Screen { get; set; } = new(1280, 720);

    public void Show(string line, float seconds = ShownSeconds)
    {
        text = line;
        left = seconds;
    }

    /// <summary>Counts real time, so the line goes away even while the game is paused.</summary>
    public void Advance(float seconds)
    {
        if (text is null) return;
        left -= seconds;
        if (left <= 0f) text = null;
    }

    public void CollectDrawCommands(List<UiDrawCommand> commands)
    {
        if (text is null) return;
        float alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        float size = Math.Clamp(Screen.Y / 40f, 14f, 28f);
        var box = new Vector2(Screen.X - 2f * size, size * 1.6f);
        var at = new Vector2(size, size * 0.6f);
        commands.Add(new UiDrawCommand(UiDrawKind.RoundedRectangle, at, box, new Rgba(0.02f, 0.04f, 0.08f, 0.75f * alpha), Roundness: 0.4f));
        commands.Add(new UiDrawCommand(UiDrawKind.Text, at, box, new Rgba(0.95f, 0.92f, 0.82f, alpha), Text: text, FontSize: size));
    }
}
