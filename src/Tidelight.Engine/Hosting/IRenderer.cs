using Tidelight.Engine.Core;

namespace Tidelight.Engine.Hosting;

/// <summary>Draws a world after its frame has run; the desktop implements it, headless runs draw nothing.</summary>
public interface IRenderer
{
    void Render(GameWorld world);
}

/// <summary>A renderer that draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(GameWorld world) { }
}
