using Tidelight.Engine.Core;
using Tidelight.Engine.Input;

namespace Tidelight.Engine.Hosting;

/// <summary>
/// Runs the real game code with no window: a fresh world made current, scripted input and a manual clock
/// that advances by a fixed delta per frame. The base of every scene test and benchmark. Disposing it shuts
/// the world down (<see cref="GameWorld.Shutdown"/>), so the next host starts from nothing.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameDelta = 1f / 60f)
    {
        FrameDelta = frameDelta;
        // Every headless world starts with empty preferences of its own: nothing of one test's saves reaches the next.
        World = new GameWorld { Preferences = Storage.Preferences.InMemory() };
        Driver = new FrameDriver(World);
        MakeCurrent();
        World.InputSource = Input;
    }

    public GameWorld World { get; }

    /// <summary>Runs the frames, in the same order as the desktop program's.</summary>
    public FrameDriver Driver { get; }

    public SimulatedInput Input { get; } = new();

    public IRenderer Renderer
    {
        get => Driver.Renderer;
        set => Driver.Renderer = value;
    }

    /// <summary>Seconds each frame advances the clock by.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Registers a scene in the build list (if new) and requests it; it is built at the next frame.</summary>
    public void Load(string name, Action<Scene> build)
    {
        if (World.Scenes.IndexOf(name) < 0) World.Scenes.Register(name, build);
        World.Scenes.Load(name);
    }

    /// <summary>Registers, loads and builds a scene at once (one frame runs, so first-frame hooks have run).</summary>
    public Scene LoadNow(string name, Action<Scene> build)
    {
        Load(name, build);
        Step();
        return World.Scenes.Active;
    }

    /// <summary>Runs whole frames through the frame driver: loop, drawing, end of frame.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Driver.Frame(FrameDelta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f)));

    /// <summary>Shuts the world down: every scene destroyed with its hooks, the kept-alive objects too.</summary>
    public void Dispose() => World.Shutdown();

#pragma warning disable RS0030 // the host is what makes its world the current one
    private void MakeCurrent() => GameWorld.Current = World;
#pragma warning restore RS0030
}
