using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tidelight.Desktop;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;

// The playthrough bot's option belongs to the game; the rest are the program's.
var programArgs = Autoplay.TakeOption(args, out var autoplay, out string autoplayError);
if (programArgs is null)
{
    Console.Error.WriteLine(autoplayError);
    return 2;
}
var options = DesktopOptions.Parse(programArgs, out string error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
DesktopOptions.Current = options;

// The player's preferences and the log beside them, held for the whole run and saved however it ends.
using var session = SaveSession.Start(options.PrefsPath);
Prefs.Current = session.Store;
using var stopSignals = new StopSignals();

var world = new GameWorld();
GameWorld.Current = world;
GameScenes.Register(world.Scenes);
if (options.Dev) DeveloperView.Of(world).Shown = true;
Autoplay.Of(world).Roles = autoplay;
// The renderer's own bench scene comes after the game's.
world.Scenes.Register(RenderCheckScene.Name, RenderCheckScene.Build);
string sceneName = options.Scene ?? GameScenes.Default;
if (world.Scenes.IndexOf(sceneName) < 0)
{
    Console.Error.WriteLine($"Unknown scene '{sceneName}'. Known scenes:");
    foreach (var entry in world.Scenes.BuildList) Console.Error.WriteLine($"  {entry.Name}");
    return 2;
}

if (!OpenWindow())
{
    Console.Error.WriteLine("Could not open a window with OpenGL 3.3: is a display and a graphics driver available?");
    return 1;
}

using (var fonts = new FontSet())
using (var renderer = new SceneRenderer(fonts))
{
    var input = new RaylibInput();
    world.InputSource = input;
    renderer.UiSources.Add(new WorldUi());
    world.Scenes.Load(sceneName);

    var stats = options.FrameStats ? new FrameStats(options.Frames ?? 3600) : null;
    var screenshots = new RaylibScreenshots(Environment.CurrentDirectory);
    long frame = 0;
    while (true)
    {
        stats?.BeginFrame();
        if (Raylib.WindowShouldClose() || stopSignals.StopRequested())
        {
            // Closing the window still leaves the asked-for picture of the last frame.
            if (options.ScreenshotPath is { } last)
            {
                renderer.CaptureNextFrame(last);
                renderer.Render(world);
            }
            break;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            string keyShot = Path.Combine(Environment.CurrentDirectory, $"tidelight-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            if (!screenshots.TakeAs(keyShot)) renderer.CaptureNextFrame(keyShot);
        }
        bool lastFrame = options.Frames is { } n && frame + 1 >= n;
        if (lastFrame && options.ScreenshotPath is { } path) renderer.CaptureNextFrame(path);

        float dt = options.FixedDelta ?? Raylib.GetFrameTime();
        world.RunFrame(dt);
        stats?.MarkUpdated();
        renderer.Render(world);
        world.EndFrame();
        stats?.EndFrame(renderer.CpuDoneTimestamp, renderer.DriverTicks, renderer.DrawnLastFrame, renderer.CulledLastFrame);

        if (frame == 0)
        {
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.Error.WriteLine($"first frame after {sinceStart.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms");
        }
        frame++;
        if (lastFrame) break;
    }
    if (stats is not null) Console.WriteLine(stats.Summary());
}
Raylib.CloseWindow();
// The session saves as it closes; a session ended by a signal exits with that signal's conventional status.
return stopSignals.ExitCode;

static bool OpenWindow()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    // Some drivers (virtual displays among them) have no multisampled visual: then open without MSAA.
    foreach (var flags in new[] { ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint, ConfigFlags.VSyncHint })
    {
        Raylib.SetConfigFlags(flags | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Tidelight");
        if (Raylib.IsWindowReady())
        {
            if ((flags & ConfigFlags.Msaa4xHint) == 0) Log.Warning("Opened the window without multisampling");
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(640, 360);
            return true;
        }
        Log.Warning($"Could not open a window with {flags}");
    }
    return false;
}
