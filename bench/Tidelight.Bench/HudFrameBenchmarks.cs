using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;

namespace Tidelight.Bench;

/// <summary>
/// One headless frame of the busiest wave with the level's HUD and without it (no panels, bar, screens, subtitles or
/// signs), each frame also laying out the UI and building its draw calls as the window does.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private HeadlessHost host = null!;
    private UiSystem ui = null!;
    private readonly List<UiDrawCommand> commands = new(1024);

    [Params(false, true)]
    public bool Hud { get; set; }

    internal HeadlessHost Host => host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        GameRandom.Seed(1);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(WavesScene.BusyName);
        host.Step();
        if (Hud) AddHud();
        else if (Find.First<IconSpawner>() is { } signs) EngineObject.Destroy(signs.GameObject);
        host.Input.Press(Key.D);
        host.Input.Press(Key.Left);
        host.Step(240);
        if (CurrentCharacterList.currentCharacters.Count < 150) throw new InvalidOperationException("The crowd did not fill the sea");
        ui = UiSystem.Of(host.World);
        host.Input.ScreenSize = new Vector2(1920f, 1080f);
    }

    private static void AddHud()
    {
        var canvas = Find.ByName("Control Canvas")!;
        var buttons = Find.ByName("Touch Buttons")!;
        TouchButton Button(string name) => Find.ByName(name)!.GetComponent<TouchButton>()!;
        var panel = new ControlPanel.Panel(canvas, buttons, Button("LighthouseLeft"), Button("LighthouseRight"), Button("BoatLeft"), Button("BoatRight"));
        var rules = new GameObject("Level Rules");
        var score = rules.AddComponent<ScoreContext>();
        score.minimumSpiritsRequired = 0;
        var health = rules.AddComponent<PlayerHealthContext>();
        health.boatHealth = 5;
        health.lightHouseHealth = 5;
        var pause = rules.AddComponent<PauseContext>();
        var boat = Find.First<BoatController>()!.GameObject;
        LevelHudSet.Build(panel, "0-1", 200, 50, score, health, pause, boat, []);
        // Five hearts each, then enough health that the busy wave never ends in a result.
        health.boatHealth = 1_000_000;
        health.lightHouseHealth = 1_000_000;
    }

    [Benchmark(Description = "busiest wave, one frame and its UI")]
    public void Frame()
    {
        host.Step();
        commands.Clear();
        ui.Collect(commands);
    }
}

/// <summary>
/// The HUD's own work in a frame of the busiest wave, apart from the world's: every hook of the HUD's components (its
/// panels, hearts and their state machines, key caps, bar, signs, the spirits' watch) and the laying out and drawing of
/// the whole UI. Without the HUD only the UI that is there anyway is drawn, so the difference is what the HUD costs.
/// The world is stepped only to set the scene up, so the figures hardly wander.
/// </summary>
[MemoryDiagnoser]
public class HudOnlyBenchmarks
{
    private HeadlessHost host = null!;
    private UiSystem ui = null!;
    private readonly List<UiDrawCommand> commands = new(1024);
    private Action[] hooks = [];

    [Params(false, true)]
    public bool Hud { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var frame = new HudFrameBenchmarks { Hud = Hud };
        frame.Setup();
        host = frame.Host;
        ui = UiSystem.Of(host.World);
        var list = new List<Action>();
        if (Hud)
        {
            foreach (var c in Find.All<Component>())
            {
                bool ofHud = c.GetType().Namespace == typeof(PlayerUI).Namespace || c.GetType().Name is "WorldText" or "FacesCamera" or "SignPulse"
                    || (c is Tidelight.Engine.Animation.Animator && c.GetComponentInParent<Canvas>(true) is not null);
                if (!ofHud || !c.IsActiveAndEnabled) continue;
                foreach (string hook in new[] { "OnUpdate", "OnLateUpdate" })
                {
                    var method = c.GetType().GetMethod(hook, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
                    if (method is null || method.DeclaringType == typeof(Component)) continue;
                    list.Add(method.CreateDelegate<Action>(c));
                }
            }
        }
        hooks = [.. list];
        Console.WriteLine($"// HUD hooks run per frame: {hooks.Length}");
    }

    [Benchmark(Description = "the HUD's hooks and the UI of a busy frame")]
    public void HudWork()
    {
        for (int i = 0; i < hooks.Length; i++) hooks[i]();
        commands.Clear();
        ui.Collect(commands);
    }
}
