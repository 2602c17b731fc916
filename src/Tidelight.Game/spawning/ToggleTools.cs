using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;
using Tidelight.Game.Devtools;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Spawning;

/// <summary>
/// The testers' panel of a level: pick any character kind and any spawn point of the level, spawn it there (outside
/// the waves: no effect, no counting), pause the game and switch god mode. The panel's widgets are the children of
/// this object; the "QA tools" button (or Q) shows and hides them. I / O choose the kind, K / L the spawn point and J
/// spawns. In the QA level it is always there; in other levels only in a development build with the developer view
/// shown (F3), so a player never meets it.
/// </summary>
public sealed class ToggleTools : Component
{
    public Character? currentSelectedCharacter;
    public GameObject? currentSpawnPosition;
    public readonly List<GameObject> children = [];
    public List<Character> spawnableCharacters = [];
    public List<GameObject> spawnPositions = [];
    public readonly List<string> spawnableNames = [];
    public readonly List<string> spawnablePositionNames = [];
    public bool isToolsOn;
    public bool QAPause;

    /// <summary>The stand-ins of the two drop-downs: the index chosen in each, and the labels that show it.</summary>
    public int characterSelector;
    public int spawnPositionsSelector;
    public UiText? characterLabel;
    public UiText? positionLabel;

    /// <summary>Whether the panel works outside a development build (the QA level's own panel).</summary>
    public bool alwaysOn;

    protected override void OnFirstFrame()
    {
        if (!alwaysOn && !DevelopmentBuild.IsOn(World))
        {
            GameObject.SetActive(false);
            return;
        }
        isToolsOn = false;
        QAPause = false;
        children.Clear();
        foreach (var child in Transform.Children) children.Add(child.GameObject);
        if (spawnPositions.Count == 0)
            foreach (var go in World.Objects.All)
                if (go.Name.StartsWith("Spawn ", StringComparison.Ordinal)) spawnPositions.Add(go);
        spawnableNames.Clear();
        foreach (var c in spawnableCharacters) spawnableNames.Add(c.GameObject.Name);
        spawnablePositionNames.Clear();
        foreach (var p in spawnPositions) spawnablePositionNames.Add(p.Name["Spawn ".Length..]);
        if (spawnableCharacters.Count == 0 || spawnPositions.Count == 0)
        {
            Log.Warning("The QA tools need at least one character and one spawn point; the panel stays off");
            GameObject.SetActive(false);
            return;
        }
        currentSelectedCharacter = spawnableCharacters[0];
        currentSpawnPosition = spawnPositions[0];
        ShowChoices();
    }

    /// <summary>The button that shows the panel; outside the QA level it is there only with the developer view (F3).</summary>
    public GameObject? toggleButton;

    private bool Usable => alwaysOn || DeveloperView.Of(World).Shown;

    protected override void OnUpdate()
    {
        bool usable = Usable;
        if (toggleButton is not null && toggleButton.ActiveSelf != usable) toggleButton.SetActive(usable);
        if (!usable)
        {
            if (isToolsOn) ToggleToolsButton();
            return;
        }
        var input = World.Input;
        if (input.WasPressed(Key.Q)) ToggleToolsButton();
        if (!isToolsOn) return;
        if (input.WasPressed(Key.I)) Choose(ref characterSelector, -1, spawnableCharacters.Count, CharacterChanged);
        if (input.WasPressed(Key.O)) Choose(ref characterSelector, +1, spawnableCharacters.Count, CharacterChanged);
        if (input.WasPressed(Key.K)) Choose(ref spawnPositionsSelector, -1, spawnPositions.Count, SpawnPositionChanged);
        if (input.WasPressed(Key.L)) Choose(ref spawnPositionsSelector, +1, spawnPositions.Count, SpawnPositionChanged);
        if (input.WasPressed(Key.J)) SpawnCharacter();
    }

    public void ToggleToolsButton()
    {
        isToolsOn = !isToolsOn;
        foreach (var child in children) child.SetActive(isToolsOn);
    }

    public void CharacterChanged()
    {
        currentSelectedCharacter = spawnableCharacters[Math.Clamp(characterSelector, 0, spawnableCharacters.Count - 1)];
        ShowChoices();
    }

    public void SpawnPositionChanged()
    {
        currentSpawnPosition = spawnPositions[Math.Clamp(spawnPositionsSelector, 0, spawnPositions.Count - 1)];
        ShowChoices();
    }

    /// <summary>The chosen character at the chosen point, facing its way; not part of any wave.</summary>
    public Character? SpawnCharacter()
    {
        if (currentSelectedCharacter is null || currentSpawnPosition is null || !currentSpawnPosition) return null;
        var at = currentSpawnPosition.Transform;
        return Instantiate(currentSelectedCharacter, at.Position, at.Rotation);
    }

    public void Pause()
    {
        QAPause = !QAPause;
        World.Time.TimeScale = QAPause ? 0f : 1f;
    }

    public void QAMapGodMode()
    {
        var switches = DevBuildOnlyObjects.Of(World);
        switches.godMode = !switches.godMode;
    }

    private static void Choose(ref int index, int step, int count, Action changed)
    {
        if (count == 0) return;
        index = ((index + step) % count + count) % count;
        changed();
    }

    private void ShowChoices()
    {
        if (characterLabel is not null) characterLabel.Text = "Kind: " + spawnableNames[characterSelector] + "  (I / O)";
        if (positionLabel is not null) positionLabel.Text = "At: " + spawnablePositionNames[spawnPositionsSelector] + "  (K / L)";
    }

    /// <summary>The panel under <paramref name="canvasRoot"/>, offering <paramref name="templates"/> at the level's spawn points.</summary>
    public static ToggleTools Build(Transform canvasRoot, IEnumerable<Character> templates, bool alwaysOn)
    {
        var holder = new GameObject("QA Tools", canvasRoot);
        holder.AddComponent<UiElement>().Place(new Vector2(1f, 0.5f), new Vector2(-12f, 40f), new Vector2(300f, 300f), new Vector2(1f, 0.5f));
        var tools = holder.AddComponent<ToggleTools>();
        holder.AddComponent<DeveloperText>();
        tools.alwaysOn = alwaysOn;
        tools.spawnableCharacters = templates.ToList();
        var toggle = MenuButton.Build(canvasRoot, "QA Tools Button", "QA tools (Q)", new Vector2(1f, 0.5f), new Vector2(-84f, 200f), new Vector2(150f, 32f),
            Key.None, tools.ToggleToolsButton);
        toggle.label!.FontSize = 15f;
        toggle.GameObject.AddComponent<DeveloperText>();
        tools.toggleButton = toggle.GameObject;
        toggle.GameObject.SetActive(alwaysOn);

        var plate = new GameObject("QA Panel", holder.Transform);
        plate.AddComponent<UiElement>().Stretch();
        var face = plate.AddComponent<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.Roundness = 0.08f;
        face.Color = new Rgba(0.02f, 0.04f, 0.08f, 0.8f);
        face.RaycastTarget = false;
        tools.characterLabel = MenuButton.Text(plate.Transform, "QA Kind", "", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(280f, 26f), 16f, MenuButton.Ink);
        tools.positionLabel = MenuButton.Text(plate.Transform, "QA Place", "", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(280f, 26f), 16f, MenuButton.Ink);
        (string Name, string Text, float X, float Y, Action Act)[] buttons =
        [
            ("QA Kind Back", "<", -110f, -60f, () => Choose(ref tools.characterSelector, -1, tools.spawnableCharacters.Count, tools.CharacterChanged)),
            ("QA Kind On", ">", 110f, -60f, () => Choose(ref tools.characterSelector, +1, tools.spawnableCharacters.Count, tools.CharacterChanged)),
            ("QA Place Back", "<", -110f, -128f, () => Choose(ref tools.spawnPositionsSelector, -1, tools.spawnPositions.Count, tools.SpawnPositionChanged)),
            ("QA Place On", ">", 110f, -128f, () => Choose(ref tools.spawnPositionsSelector, +1, tools.spawnPositions.Count, tools.SpawnPositionChanged)),
            ("QA Spawn", "Spawn (J)", 0f, -180f, () => tools.SpawnCharacter()),
            ("QA Pause", "Pause", -70f, -230f, tools.Pause),
            ("QA God Mode", "God mode", 70f, -230f, tools.QAMapGodMode),
        ];
        foreach (var (name, text, x, y, act) in buttons)
        {
            var b = MenuButton.Build(plate.Transform, name, text, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(text.Length > 2 ? 130f : 44f, 34f), Key.None, act);
            b.label!.FontSize = 16f;
        }
        plate.SetActive(false);
        return tools;
    }
}
