using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The screens between levels, plain for now: a title, a line of text and a button (or a row of them) that goes on.
/// The preload scene holds the start-up that sends a run to the start screen or the opening screen.
/// </summary>
public static class StandInScenes
{
    public static readonly Rgba TitleColour = Hud.HudStyle.Title;
    public static readonly Rgba LineColour = Hud.HudStyle.LineColour;

    /// <summary>Seconds the opening screen stays up before the map.</summary>
    public const float FloodLightWait = 3f;

    public static void Register(SceneSystem scenes)
    {
        Add(scenes, SceneChangeContext.PreloadScene, _ => Preload());
        Add(scenes, SceneChangeContext.StartScreen, StartScreenScene.Build);
        Add(scenes, SceneChangeContext.FloodLight, _ => FloodLight());
        Add(scenes, SceneChangeContext.LevelSelect, LevelSelectScene.Build);
        Add(scenes, SceneChangeContext.Tapestry, TapestryScene.Build);
        Add(scenes, SceneChangeContext.Credits, _ => CreditsScene.Build());
        // The testers' level: every kind of place to spawn at, nothing that ends it, the spawn panel always there.
        Add(scenes, SceneChangeContext.QATestLevel, LevelScene.Build);
    }

    private static void Add(SceneSystem scenes, string name, Action<Scene> build) => GameScenes.Add(scenes, name, build);

    private static Transform Canvas(string canvasName)
    {
        var canvas = new GameObject(canvasName);
        canvas.AddComponent<Canvas>();
        return canvas.Transform;
    }

    /// <summary>
    /// The night sea behind the screens' text: the lighthouse low on the right, its keeper cranking and its beam
    /// searching the water beyond, a few rocks, the swell rolling in.
    /// </summary>
    internal static Transform Backdrop(string canvasName)
    {
        var random = new Random(11);
        var lit = Models.Lit();
        Models.NightCamera(new Vector3(-12f, 8f, -20f), new Vector3(-11f, 3f, 2f), 50f);
        Models.Moonlight();
        Models.Sea(new Vector3(-70f, 0f, -35f), 140f, 120f, 110, 95);
        ShowcaseScene.SweepingLighthouse(random, lit, heading: 20f, centreYaw: -45f, sweepAngle: 35f, period: 20f);
        (Vector3 At, Vector3 Scale, RockShape Shape)[] rocks =
        [
            (new(-11f, 0f, 9f), new(1.5f, 1.2f, 1.4f), RockShape.Stack),
            (new(7f, 0f, 14f), new(1.8f, 1f, 1.6f), RockShape.Slab),
            (new(-20f, 0f, 22f), new(2.4f, 1.5f, 2f), RockShape.Boulder),
            (new(-4f, 0f, -6f), new(0.8f, 0.5f, 0.8f), RockShape.Cluster),
        ];
        foreach (var (at, scale, shape) in rocks) Models.Rock(random, lit, at, scale, shape);
        return Canvas(canvasName);
    }

    private static void Preload()
    {
        // Up only while start-up decides where the run goes, so no sea is built for it.
        Models.NightCamera(new Vector3(0f, 5f, -10f), Vector3.Zero, 50f);
        var root = Canvas("Preload Canvas");
        MenuButton.TextLocalized(root, "Loading", "common.title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 80f), 56f, TitleColour);
        new GameObject("Game Start Up").AddComponent<GameStartUp>();
    }

    private static void FloodLight()
    {
        // Every later run opens on the light, then the menu.
        Screen("common.title", "screens.floodLight.line", "screens.goOn", SceneChangeContext.GoToStartScreen);
        var flood = new GameObject("Flood Light").AddComponent<FloodLightScreen>();
        flood.waitTime = FloodLightWait;
        flood.toStartScreen = true;
    }

    /// <summary>A title, a line and one button, which Enter presses too: the catalogue's keys of the three texts (the line's {0} … from <paramref name="lineValues"/>).</summary>
    public static Transform Screen(string titleKey, string lineKey, string buttonKey, Action goOn, params object?[] lineValues)
    {
        var root = Backdrop(titleKey + " Canvas");
        MenuButton.TextLocalized(root, "Title", titleKey, new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(900f, 80f), 56f, TitleColour);
        MenuButton.TextLocalized(root, "Line", lineKey, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(1000f, 40f), 24f, LineColour, lineValues);
        if (buttonKey.Length > 0)
            MenuButton.BuildLocalized(root, "Go On", buttonKey, new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(320f, 64f), Key.Enter, goOn);
        return root;
    }
}
