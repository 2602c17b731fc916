using System.Globalization;
using System.Numerics;
using System.Reflection;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Menus;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Devtools;

/// <summary>
/// The developer's overlay at the top left: god mode, the build's version, commit and branch, the frame rate, the
/// renderer's draw calls and the spawner's line, with the developer's buttons under it. It is shown with the developer view (F3, or from the start
/// with <c>--dev</c>) in a development build and switches itself off in a release run. The text is rebuilt only when
/// what it shows changes (the frame rate is taken as an average four times a second), so an idle overlay costs nothing.
/// While the path display is on, every agent's path ahead is drawn on the sea.
/// </summary>
public sealed class DevBuildGameSceneUI : Component
{
    public const string NotSpecified = "<not specified>";
    public const string NoBranchWarning = "No injected branchname (normal on non-build computers))";
    public const string NoCommitWarning = "No injected commit hash (normal on non-build computers))";
    private const float RefreshSeconds = 0.25f;
    private static readonly Rgba PathColour = new(1f, 0.35f, 0.9f, 1f);

    public string text = "";
    public string currentCommitHash = NotSpecified;
    public string currentBranchName = NotSpecified;

    /// <summary>The label the text is shown in, and the panel it sits on (shown and hidden with the developer view).</summary>
    public UiText? label;
    public GameObject? panel;

    private bool shownGodMode;
    private string shownSpawner = "";
    private int shownFps = -1;
    private int shownDrawCalls = -1;
    private float fpsTime;
    private int fpsFrames;
    private float sinceRefresh;

    protected override void OnCreate()
    {
        EventBus.AddListener<UIEvent.ToggleGodMode>(OnUpdateText, false);
        string? branch = Resources.LoadText("branch.txt");
        if (branch is not null) currentBranchName = branch.Trim();
        else Log.Warning(NoBranchWarning);
        string? commit = Resources.LoadText("commit.txt");
        if (commit is not null) currentCommitHash = commit.Trim();
        else Log.Warning(NoCommitWarning);
    }

    protected override void OnDestroy() => EventBus.RemoveListener<UIEvent.ToggleGodMode>(OnUpdateText, false);

    protected override void OnFirstFrame()
    {
        if (!DevelopmentBuild.IsOn(World))
        {
            GameObject.SetActive(false);
            return;
        }
        BuildText();
    }

    /// <summary>The text as the overlay shows it, before the frame rate and the spawner's line.</summary>
    public void BuildText()
    {
        shownGodMode = DevBuildOnlyObjects.GodMode(World);
        text = "GodMode is: " + (shownGodMode ? "True" : "False") + "\nBuild Version is: " + Version + "\nCommit Hash: " + currentCommitHash +
            "\nCommit Branch: " + currentBranchName;
        shownFps = -1;
    }

    public static string Version { get; } =
        typeof(DevBuildGameSceneUI).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";

    private void OnUpdateText(object? sender, UIEvent.ToggleGodMode e) => BuildText();

    protected override void OnUpdate()
    {
        bool visible = DeveloperView.Of(World).Shown;
        if (panel is not null && panel.ActiveSelf != visible) panel.SetActive(visible);
        if (DevBuildOnlyObjects.Of(World).showPaths) DrawPaths();
        if (!visible) return;

        float dt = World.Time.UnscaledDelta;
        fpsTime += dt;
        fpsFrames++;
        sinceRefresh += dt;
        if (sinceRefresh < RefreshSeconds) return;
        sinceRefresh = 0f;
        int fps = fpsTime > 0f ? (int)MathF.Round(fpsFrames / fpsTime) : 0;
        fpsTime = 0f;
        fpsFrames = 0;
        if (DevBuildOnlyObjects.GodMode(World) != shownGodMode) BuildText();
        string spawner = World.Objects.FindFirst<Spawner>()?.spawnerTime ?? "";
        int drawCalls = RenderRegistry.Of(World).DrawCallsLastFrame;
        if (fps == shownFps && spawner == shownSpawner && drawCalls == shownDrawCalls) return;
        shownFps = fps;
        shownSpawner = spawner;
        shownDrawCalls = drawCalls;
        if (label is not null)
            label.Text = text + "\nCurrent FPS: " + fps.ToString(CultureInfo.InvariantCulture) + "   Draw calls: " + drawCalls.ToString(CultureInfo.InvariantCulture) +
                "\n" + spawner;
    }

    private void DrawPaths()
    {
        foreach (var go in World.Objects.All)
            if (go.ActiveInHierarchy && go.GetComponent<NavAgent>() is { } agent) agent.DrawPath(PathColour);
    }

    /// <summary>
    /// The developer's tools for one scene under a canvas of their own: the root that switches them off in a release
    /// run, the overlay with its buttons (god mode, paths, unlock all, reset, QA level), their keys (F7 god mode, F8 paths,
    /// F10 the QA level) and the unlock-all gesture.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject("Developer Tools");
        root.AddComponent<DevBuildOnlyRoot>();
        root.AddComponent<DeveloperText>();
        root.AddComponent<Canvas>().SortOrder = 900;
        var tools = root.AddComponent<DevBuildTools>();
        root.AddComponent<DebugUnlockedAllLevels>();
        root.AddComponent<DevKeys>().tools = tools;

        var panel = new GameObject("Developer Overlay", root.Transform);
        panel.AddComponent<UiElement>().Place(new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(400f, 300f), new Vector2(0f, 1f));
        var plate = panel.AddComponent<UiImage>();
        plate.Shape = UiShape.RoundedRectangle;
        plate.Roundness = 0.08f;
        plate.Color = new Rgba(0.02f, 0.04f, 0.08f, 0.78f);
        plate.RaycastTarget = false;
        var label = MenuButton.Text(panel.Transform, "Developer Overlay Text", "", new Vector2(0f, 1f), new Vector2(210f, -70f), new Vector2(380f, 130f), 15f,
            new Rgba(0.85f, 0.95f, 0.8f, 1f));
        label.Align = TextAlign.Left;
        var ui = root.AddComponent<DevBuildGameSceneUI>();
        ui.label = label;
        ui.panel = panel;

        (string Name, string Text, Action Act)[] buttons =
        [
            ("God Mode Button", "God mode (F7): ", tools.ToggleGodMode),
            ("Paths Button", "Paths (F8): ", tools.ToggleShowPaths),
            ("Unlock Button", "Unlock all levels", tools.UnlockAllLevels),
            ("Reset Button", "Reset all preferences", tools.ResetAllPreferences),
            ("QA Button", "QA level (F10)", tools.GoToQALevel),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, act) = buttons[i];
            var at = new Vector2(12f + 194f * (i % 2), -150f - 36f * (i / 2));
            var button = MenuButton.Build(panel.Transform, name, caption, new Vector2(0f, 1f), at + new Vector2(92f, -14f), new Vector2(186f, 30f), Key.None, act);
            button.label!.FontSize = 14f;
            if (i == 0) button.label.GameObject.AddComponent<GodModeUIButtonText>();
            if (i == 1) button.label.GameObject.AddComponent<PathShowUIText>();
        }
        panel.SetActive(false);
        return root;
    }
}

/// <summary>The developer's keys, in a development build: F7 god mode, F8 the path display, F10 the QA level.</summary>
public sealed class DevKeys : Component
{
    public DevBuildTools? tools;

    protected override void OnUpdate()
    {
        if (tools is null) return;
        var input = World.Input;
        if (input.WasPressed(Key.F7)) tools.ToggleGodMode();
        if (input.WasPressed(Key.F8)) tools.ToggleShowPaths();
        if (input.WasPressed(Key.F10)) tools.GoToQALevel();
    }
}

/// <summary>A button's text that ends in "True" or "False" for one of the world's switches; it changes only when the switch does.</summary>
public abstract class SwitchText : Component
{
    public UiText? text;
    public string startText = "";
    private int shown = -1;

    protected abstract bool Value { get; }

    protected override void OnCreate()
    {
        text = GameObject.GetComponent<UiText>();
        startText = text?.Text ?? "";
    }

    protected override void OnUpdate()
    {
        bool on = Value;
        if (text is null || shown == (on ? 1 : 0)) return;
        shown = on ? 1 : 0;
        text.Text = startText + (on ? "True" : "False");
    }
}

/// <summary>The god mode button's text.</summary>
public sealed class GodModeUIButtonText : SwitchText
{
    protected override bool Value => DevBuildOnlyObjects.GodMode(World);
}

/// <summary>The path display button's text.</summary>
public sealed class PathShowUIText : SwitchText
{
    protected override bool Value => DevBuildOnlyObjects.Of(World).showPaths;
}

/// <summary>A test object that shuttles between two points at a steady speed.</summary>
public sealed class MoveObjectDebug : Component
{
    public Vector3 pos1;
    public Vector3 pos2;
    public float moveSpeed = 2f;
    public int target;

    protected override void OnFirstFrame() => target = 0;

    protected override void OnUpdate()
    {
        var goal = target == 0 ? pos1 : pos2;
        var at = Transform.Position;
        var to = goal - at;
        float step = moveSpeed * World.Time.Delta;
        float left = to.Length();
        Transform.Position = left <= step ? goal : at + to / left * step;
        if (Transform.Position == goal) target = 1 - target;
    }
}
