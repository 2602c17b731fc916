using Tidelight.Engine.Core;

namespace Tidelight.Engine.Hosting;

/// <summary>
/// Runs one whole frame of a world in its order, the same for every host: the world's frame (pending scene load, input,
/// first-frame hooks, fixed steps, every-frame hooks, sequences, after-every-frame hooks), then
/// <see cref="AfterUpdate"/>, the draw list (<see cref="Renderer"/>, which on the desktop also swaps the buffers),
/// <see cref="AfterDraw"/>, the end of the frame (end-of-frame waits, deferred destruction) and last
/// <see cref="Audio"/>. The headless host and the desktop program both run their frames through it; the desktop
/// hangs its own keys, screenshots and sound device on the hooks.
/// </summary>
public sealed class FrameDriver(GameWorld world, IRenderer? renderer = null)
{
    public GameWorld World { get; } = world;

    /// <summary>Draws the frame; draws nothing unless a host gives one.</summary>
    public IRenderer Renderer { get; set; } = renderer ?? new NullRenderer();

    /// <summary>Called after the world's updates, before drawing: the host's own keys, what it asks of the next picture.</summary>
    public Action<GameWorld>? AfterUpdate { get; set; }

    /// <summary>Called after drawing, before the end of the frame: what the host does with the picture.</summary>
    public Action<GameWorld>? AfterDraw { get; set; }

    /// <summary>Called last, with the frame's raw length: the host feeds its sound device.</summary>
    public Action<float>? Audio { get; set; }

    /// <summary>Runs one frame <paramref name="delta"/> seconds long, with the world made current for it.</summary>
    public void Frame(float delta)
    {
#pragma warning disable RS0030 // the frame driver is what makes its world the current one
        GameWorld.Current = World;
#pragma warning restore RS0030
        World.RunFrame(delta);
        AfterUpdate?.Invoke(World);
        Renderer.Render(World);
        AfterDraw?.Invoke(World);
        World.EndFrame();
        Audio?.Invoke(delta);
    }
}
