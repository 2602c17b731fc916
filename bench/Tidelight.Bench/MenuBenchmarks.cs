using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Text;

namespace Tidelight.Bench;

/// <summary>
/// The start screen's menu with the settings page open, each frame followed by the UI pass the desktop makes (layout and
/// draw commands): an idle frame, a frame in which the language switches, and a pair of frames that open and close a page.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    private HeadlessHost host = null!;
    private OpenMainMenu menu = null!;
    private readonly List<UiDrawCommand> commands = new(512);
    private bool danish;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        host = new HeadlessHost();
        Prefs.UseInMemory();
        Prefs.SetString(SaveLoadContext.LanguageKey, TextCatalogue.English);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(SceneChangeContext.StartScreen);
        host.Step(3);
        menu = Find.First<OpenMainMenu>()!;
        menu.ShowMainMenu();
        menu.OpenSoundMenu();
        for (int i = 0; i < 20; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void Frame()
    {
        host.Step();
        commands.Clear();
        UiSystem.Of(host.World).Collect(commands, new Vector2(1280, 720));
    }

    [Benchmark]
    public void IdleMenuFrame() => Frame();

    [Benchmark]
    public void SwitchLanguageFrame()
    {
        danish = !danish;
        string language = danish ? TextCatalogue.Danish : TextCatalogue.English;
        Prefs.SetString(SaveLoadContext.LanguageKey, language);
        EventBus.TriggerEvent(null, new UIEvent.LanguageChangedEvent(language));
        Frame();
    }

    /// <summary>Two frames: the settings page closed (the menu's start page opened), then opened again.</summary>
    [Benchmark]
    public void CloseAndOpenPageFrames()
    {
        menu.CloseSoundMenu();
        Frame();
        menu.OpenSoundMenu();
        Frame();
    }
}
