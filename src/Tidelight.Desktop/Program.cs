using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tidelight.Desktop;
using Tidelight.Desktop.Input;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Menus;
using Tidelight.Game.Sound;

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
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (StartupChecks.BadPaths(options) is { } badPath)
{
    Console.Error.WriteLine(badPath);
    return 2;
}
// A replay brings its own start: scene, step, settings and seed; with --headless it needs no window at all.
Tidelight.Engine.Input.Replays.Replay? replay = null;
if (options.ReplayPath is { } replayFile)
{
    replay = Recording.Open(replayFile, out string replayProblem);
    if (replay is null)
    {
        Console.Error.WriteLine(replayProblem);
        return 2;
    }
    if (options.Headless)
    {
        Console.WriteLine(ReplayRun.PlayHeadless(replay));
        return 0;
    }
    options = options with { FixedDelta = replay.Header.Step, Scene = replay.Header.Scene };
    autoplay = ReplayRun.RolesOf(replay.Header);
}
// A recorded run steps its clock by a fixed sixtieth of a second, so it replays frame for frame.
if (options.RecordPath is not null) options = options with { FixedDelta = options.FixedDelta ?? 1f / 60f };
if (StartupChecks.MissingDisplay() is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    Console.Error.WriteLine(StartupChecks.NoDisplayHint);
    return 1;
}
// The program works from the screenshot folder (see ScreenshotFolder), so paths given relative to where it was
// started are made whole first.
options = options with
{
    ScreenshotPath = options.ScreenshotPath is { } s ? Path.GetFullPath(s) : null,
    PrefsPath = options.PrefsPath is { } p ? Path.GetFullPath(p) : null,
    AudioOutPath = options.AudioOutPath is { } a ? Path.GetFullPath(a) : null,
};

// The player's preferences and the log beside them, held for the whole run and saved however it ends.
using var session = SaveSession.Start(options.PrefsPath);
using var stopSignals = new StopSignals();

// A replay plays with the settings it was recorded with, in memory: the player's file is not touched.
var world = new GameWorld { Preferences = replay is null ? session.Store : ReplayRun.PreferencesOf(replay.Header) };
GameWorld.Current = world;
GameScenes.Register(world.Scenes);
// A stored setting out of its range is brought back into it (with a warning naming it) before anything reads it.
GameSettings.Sanitize();
GameSettings.Apply(world);
// A level loads behind a short fade in real-time play; a run stepped by --fixed-dt (or a recording) loads at once,
// and a replay as its recording did.
if (replay is not null ? ReplayRun.CurtainOf(replay.Header) > 0f : options.FixedDelta is null) Tidelight.Game.Level.SceneChangeContext.CoverLevelLoads(world);
if (options.Dev)
{
    DeveloperView.Of(world).Shown = true;
    DevelopmentBuild.Of(world).Asked = true;
}
// A run with a fixed step is a reproducible one (screenshots, sound files, gold images): its random numbers start from
// a fixed seed too. Any other run draws a new seed, which a recording keeps.
const int ReproducibleSeed = 20270102;
int runSeed = replay?.Header.Seed ?? (options.FixedDelta is not null ? ReproducibleSeed : Environment.TickCount);
Autoplay.Of(world).Roles = autoplay;
Autoplay.Of(world).Seed = runSeed;
var audioSystem = GameAudio.Install(world, CharacterKinds.Sounds);
// So is the game's code compiled, ahead of play, so the first seconds of a level do not stop for the compiler.
JitWarmup.Start(typeof(GameScenes).Assembly, typeof(GameWorld).Assembly, typeof(JitWarmup).Assembly, JitWarmup.Library("Aether.Physics2D"));
// The bank is synthesized on a worker thread while the window opens and the title shows; no frame waits for it.
audioSystem.PrepareBank(KelpSoundbank.Name);
// The renderer's own bench scene comes after the game's.
world.Scenes.Register(RenderCheckScene.Name, RenderCheckScene.Build);
string? sceneName = StartupChecks.FindScene(world.Scenes.BuildList.Select(entry => entry.Name), options.Scene ?? GameScenes.Default);
if (sceneName is null)
{
    var nearest = StartupChecks.NearestScenes(world.Scenes.BuildList.Select(entry => entry.Name), options.Scene ?? "");
    Console.Error.WriteLine(nearest.Count > 0
        ? $"Unknown scene '{options.Scene}'. Did you mean {string.Join(" or ", nearest)}? Known scenes:"
        : $"Unknown scene '{options.Scene}'. Known scenes:");
    foreach (var entry in world.Scenes.BuildList) Console.Error.WriteLine($"  {entry.Name}");
    return 2;
}

var screenshotFolder = new ScreenshotFolder(
    ScreenshotFolder.Choose(options.PrefsPath, PreferencesLocation.DefaultPath(), Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)),
    () => DateTime.Now);
if (screenshotFolder.Ensure()) Environment.CurrentDirectory = screenshotFolder.Path;

if (!OpenWindow())
{
    Console.Error.WriteLine("Could not open a window with OpenGL 3.3: is a display and a graphics driver available?");
    return 1;
}

int exitCode = 0;
using (var fonts = new FontSet())
using (var renderer = new SceneRenderer(fonts, instancing: !options.NoInstancing))
using (var audio = DesktopAudio.Start(audioSystem, options.Mute, options.AudioOutPath, options.AudioRealtime))
{
    using var input = new RaylibInput { LogEvents = options.LogInput };
    // Every run keeps its last minutes of input, for a bug report (F9) or a crash; --record writes the whole run.
    var history = new Tidelight.Engine.Input.Replays.InputHistory();
    using var recorder = new Tidelight.Engine.Input.Replays.InputRecorder(input, history);
    var replayInput = replay is null ? null : new Tidelight.Engine.Input.Replays.InputReplay(replay);
    world.InputSource = replayInput ?? (Tidelight.Engine.Input.IInputSource)recorder;
    float recordStep = options.FixedDelta ?? 1f / 60f;
    ReplayRun.SeedRun(world, runSeed, (scene, seed) => history.Restart(ReplayRun.Header(scene.Name, seed, recordStep, autoplay, world.Scenes.Curtain.Seconds), recorder.Frame + 1));
    string replayFolder = session.LogPath is { } logPath ? Path.GetDirectoryName(logPath)! : screenshotFolder.Path;
    AppDomain.CurrentDomain.UnhandledException += (_, _) => Recording.SaveHistory(history, replayFolder, "crash-replay");
    if (options.RecordPath is { } recordFile)
        recorder.RecordTo(new StreamWriter(recordFile), ReplayRun.Header(sceneName, runSeed, recordStep, autoplay, world.Scenes.Curtain.Seconds));
    renderer.BetweenPasses = input.ReadBetweenPasses;
    var notice = new Notice();
    renderer.UiSources.Add(new WorldUi());
    renderer.UiSources.Add(notice);
    var screenshotKey = new ScreenshotKey(screenshotFolder, notice);
    var saves = new SaveWatch(session.Store, notice);
    var levelWatch = options.Watch ? new LevelWatch(world) : null;
    // A file this session cannot write is told now, once, not first at the end of an evening's play.
    if (replay is null && session.Store.ReadOnlyReason is { } unsaved)
    {
        Log.Warning($"Your progress will not be saved: {unsaved.TrimEnd('.')}.");
        notice.Show(Tidelight.Game.Text.Texts.Format("play.progressNotSaved", unsaved.TrimEnd('.')), 12f);
    }
    else if (replay is null && session.Store.KeptAsidePath is { } keptAs)
    {
        // A file that could not be read starts the game afresh: the player must not think their evening's play lost.
        notice.Show(Tidelight.Game.Text.Texts.Format("polish.savedGameUnreadable", Path.GetFileName(keptAs)), 15f);
    }
    saves.SaveOnDisplayLoss();
    // A sound file is the same on every run only if the bank is there from the first frame.
    if (options.AudioOutPath is not null) audioSystem.WaitForPreparedBanks();
    // A level is played unseen in a world of its own before the first frame, so that its code is compiled before the
    // player's first frame of it. It must come before this world loads anything: the game's event hub and character
    // lists are the run's, and the scratch world's scene changes would reach a scene of this world. The real world
    // plays the same with or without it.
    if (!options.NoWarmup) WarmUp(PlayWarmup.LevelFor(sceneName));
    world.Scenes.Load(sceneName);

    var stats = options.FrameStats ? new FrameStats(options.Frames ?? 3600) : null;
    long frame = 0;
    bool fullscreenShown = false, followFullscreen = !options.Windowed, lastStoredFullscreen = GameSettings.Fullscreen;
    bool lastFrame = false;
    string? keyShot = null;
    bool replayEnded = false;
    var driver = new FrameDriver(world, renderer)
    {
        AfterUpdate = w =>
        {
            if (replayInput is null && w.Input.WasPressed(Key.F9) && Recording.SaveHistory(history, replayFolder, "replay") is { } saved)
                notice.Show(Tidelight.Game.Text.Texts.Format("replay.saved", saved), 6f);
            if (replayInput is { Finished: true } && !replayEnded)
            {
                Console.WriteLine(ReplayRun.Describe(w, replayInput.Frame));
                replayEnded = true;
            }
            // The program's own keys come through the same events as the game's, so a tap shorter than a frame counts.
            // F11 and the settings' switch both set the stored choice, and the window follows it; --windowed opens in a
            // window whatever is stored, until the choice is changed.
            bool storedFullscreen = GameSettings.Fullscreen;
            if (w.Input.WasPressed(Key.F11)) GameSettings.Fullscreen = storedFullscreen = !fullscreenShown;
            if (storedFullscreen != lastStoredFullscreen) followFullscreen = true;
            lastStoredFullscreen = storedFullscreen;
            if (followFullscreen && storedFullscreen != fullscreenShown)
            {
                Raylib.ToggleBorderlessWindowed();
                fullscreenShown = storedFullscreen;
            }
            keyShot = screenshotKey.BeforeRender(w.Input.WasPressed(Key.F12), Raylib.IsKeyDown(KeyboardKey.LeftControl));
            if (keyShot is not null) renderer.CaptureNextFrame(keyShot);
            if (lastFrame && options.ScreenshotPath is { } path) renderer.CaptureNextFrame(path);
            stats?.MarkUpdated();
            notice.Screen = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            notice.Advance(Raylib.GetFrameTime());
        },
        AfterDraw = _ =>
        {
            if (lastFrame && options.ScreenshotPath is { } asked && !SavedAsked(renderer, asked)) exitCode = 1;
            else if (keyShot is not null) screenshotKey.AfterRender(renderer.CaptureSaved);
        },
        Audio = audio.Frame,
    };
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
                if (!SavedAsked(renderer, last)) exitCode = 1;
            }
            break;
        }
        lastFrame = options.Frames is { } n && frame + 1 >= n;
        float dt = replayInput?.NextDelta ?? options.FixedDelta ?? Raylib.GetFrameTime();
        recorder.NoteDelta(dt);
        driver.Frame(dt);
        if (frame == options.LongFrame) audio.LongFrame();
        if (replayEnded) break;
        saves.Frame(Raylib.GetFrameTime());
        levelWatch?.Frame(Raylib.GetFrameTime());
        stats?.EndFrame(renderer.CpuDoneTimestamp, renderer.DriverTicks, renderer.DrawnLastFrame, renderer.CulledLastFrame, renderer.DrawCallsLastFrame,
            renderer.CpuDoneThreadTime, DriverClock.ThreadNanoseconds);

        if (frame == 0)
        {
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.Error.WriteLine($"first frame after {sinceStart.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms");
        }
        frame++;
        if (lastFrame) break;
    }
    if (stats is not null) Console.WriteLine(stats.Summary());
    // Where a recorded run ended, to set beside its replay's.
    if (options.RecordPath is not null) Console.WriteLine(ReplayRun.Describe(world, recorder.Frame));
    screenshotKey.Finish();
    if (!saves.Finish() && exitCode == 0) exitCode = SaveWatch.ExitStatus;
}
Raylib.CloseWindow();
// The session saves as it closes; a session ended by a signal exits with that signal's conventional status, one whose
// asked-for picture could not be saved with 1.
return stopSignals.ExitCode != 0 ? stopSignals.ExitCode : exitCode;

static void WarmUp(string level)
{
    var warm = PlayWarmup.Run(level);
    Log.Info(string.Create(CultureInfo.InvariantCulture,
        $"Warm-up play of {level}: {warm.Milliseconds:0} ms, {warm.Frames} frames, {warm.Compiled} methods compiled meanwhile"));
}

static bool SavedAsked(SceneRenderer renderer, string path)
{
    if (renderer.CaptureSaved) Log.Info($"Screenshot saved to {path}");
    return renderer.CaptureSaved;
}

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
            FitToMonitor();
            return true;
        }
        Log.Warning($"Could not open a window with {flags}");
    }
    return false;
}

// On a screen smaller than the window (800x600, a small laptop's), shrink the window to the screen, so that no part of
// the picture, the players' buttons in the bottom corners among them, lies beyond its edges.
static void FitToMonitor()
{
    int monitor = Raylib.GetCurrentMonitor();
    int width = Raylib.GetMonitorWidth(monitor), height = Raylib.GetMonitorHeight(monitor);
    if (width <= 0 || height <= 0 || (width >= Raylib.GetScreenWidth() && height >= Raylib.GetScreenHeight())) return;
    Raylib.SetWindowSize(Math.Max(640, Math.Min(width, Raylib.GetScreenWidth())), Math.Max(360, Math.Min(height, Raylib.GetScreenHeight())));
    Raylib.SetWindowPosition(0, 0);
    Log.Info($"The screen is {width}x{height}: the window is made to fit it");
}
