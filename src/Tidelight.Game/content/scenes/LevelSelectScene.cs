/*
 * Builds the level chart in one pass. BuildParts makes the night sea and camera, then the chart
 * with its islands, path layer and level buttons, then the bars at the top and bottom.
 * LevelSelectCamera, on the camera's object, is the hub: it gets the path template, notices, total
 * and start button as they are made, and the navigation and the selection glow both refer to it.
 * LevelsOf is asked once for each area, and that list decides both how many places the island is
 * drawn for and which buttons stand on it.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Progression;

namespace Tidelight.Game.Content;

/// <summary>
/// The level select: a sea chart of the five areas over the night sea, the lighthouse at its left sweeping its beam
/// across, each area's islands in its own colours with its levels' buttons and their bests, the path sewn through the
/// won levels and out to the next one, the spirits rescued over all levels, and the buttons to start, to the tapestry
/// and back to the menu. The levels are the level catalogue's; an area with none yet keeps four places for them.
/// </summary>
public static class LevelSelectScene
{
    /// <summary>
    /// Areas are numbered from 0, so the chart shows 0 to 4. MapArt.Centres is indexed with each of
    /// these and must have an entry for each.
    /// </summary>
    public const int AreaCount = 5;
    /// <summary>
    /// A minimum, not a limit: LevelsOf adds catalogue levels numbered 4 and above as further
    /// places.
    /// </summary>
    public const int PlacesPerArea = 4;

    public static readonly Rgba Ink = new(0.95f, 0.91f, 0.8f);
    public static readonly Rgba Gold = new(1f, 0.82f, 0.45f);
    public static readonly Rgba SpiritColour = new(0.78f, 0.93f, 1f);
    public static readonly Rgba DemonColour = new(1f, 0.52f, 0.42f);

    /// <summary>
    /// The pieces BuildParts has wired together. Areas stands in the order of the area numbers, so
    /// Areas[2] has area 2.
    /// </summary>
    public sealed record Parts(LevelSelectCamera Map, IReadOnlyList<MapArea> Areas, StartGameButton Start, ProgressButton Tapestry, ProgressButton Back,
        LevelSelectNavigation Navigation);

    /// <summary>
    /// Only the scene's world is needed; the returned parts are dropped, since the components
    /// already hold their references to each other.
    /// </summary>
    public static void Build(Scene scene) => BuildParts(scene.World);

    /// <summary>The levels shown for <paramref name="area"/>: the catalogue's, and at least the four places every area has.</summary>
    public static List<int> LevelsOf(LevelCatalogue catalogue, int area)
    {
        // The set sorts the levels and merges those the catalogue shares with the four places.
        // With catalogue levels 2 and 5 the result is 0, 1, 2, 3, 5, so a level's index in the
        // list can differ from its number: level 5 is at index 4.
        var levels = new SortedSet<int>();
        for (int i = 0; i < PlacesPerArea; i++) levels.Add(i);
        foreach (var entry in catalogue.LevelsOf(area)) levels.Add(entry.Level);
        return [.. levels];
    }

    public static Parts BuildParts(GameWorld world)
    {
        // The catalogue comes from the world passed in, so the chart follows the levels that world
        // has.
        var catalogue = LevelCatalogue.Of(world);
        // Areas from 5 up only get a warning. The loops below stop at AreaCount, so their levels
        // get no button.
        foreach (int area in catalogue.Areas)
            if (area >= AreaCount) Log.Warning($"The chart has {AreaCount} areas: the levels of area {area} are not on it");
        var camera = Models.NightCamera(new Vector3(0f, 34f, -16f), new Vector3(0f, 0f, 5f), 55f);
        Models.Moonlight(0.7f);
        Models.Sea(new Vector3(-70f, 0f, -40f), 140f, 120f, 110, 95, 1.2f);
        // The map's fields are filled further down, each once its object exists.
        var map = camera.GameObject.AddComponent<LevelSelectCamera>();

        var canvasObject = new GameObject("Map Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Shrink = true;
        var root = canvasObject.Transform;
        Fill(root, "Shade", new Rgba(0.01f, 0.03f, 0.06f, 0.35f));

        var chart = new GameObject("Chart", root);
        // A fixed sheet of 1280 by 720 units in the middle of the canvas. The beam, the sketches
        // and the glow stretch over their parents, so positions from MapArt are read in chart
        // units rather than screen pixels.
        chart.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        var beam = new GameObject("Lamp Beam", chart.Transform);
        beam.AddComponent<UiElement>().Stretch();
        beam.AddComponent<MapBeam>();
        Sketch(chart.Transform, "Lighthouse", MapArt.Lighthouse());

        // Each area's islands in the colours of its own night, under its name.
        var colours = AreaColours.Load(AreaCount);
        var islands = new GameObject("Islands", chart.Transform).Transform;
        // Filled in the first loop over the areas and read again in the second, so that an island
        // and its buttons are laid out for the same number of places.
        var areaLevels = new List<int>[AreaCount];
        for (int a = 0; a < AreaCount; a++)
        {
            areaLevels[a] = LevelsOf(catalogue, a);
            Sketch(islands, "Island " + a, MapArt.Island(a, areaLevels[a].Count, 31 + a * 7, colours[a]));
            var centre = MapArt.Centres[a];
            // Names alternate to keep neighbours apart: areas 0, 2 and 4 have theirs above the
            // centre, 1 and 3 below it.
            float nameY = centre.Y + (a % 2 == 0 ? 108f : -112f);
            var name = MenuButton.TextLocalized(islands, "Area Name " + a, AreaLook.NameKey(a), Vector2.Zero, new Vector2(centre.X, nameY),
                new Vector2(230f, 26f), 19f, Ink.WithAlpha(0.9f));
            // The middle pivot centres the text box on the point worked out above, so a name stays
            // over its island whatever its length.
            name.GameObject.GetComponent<UiElement>()!.Pivot = new Vector2(0.5f, 0.5f);
        }

        var paths = new GameObject("Paths", chart.Transform).Transform;
        var glow = new GameObject("Selection Glow", paths);
        glow.AddComponent<UiElement>().Stretch();
        glow.AddComponent<MapSelectionGlow>().map = map;
        // A template, not a line on the chart: the map gets it together with the parent for its
        // copies. It stretches like the glow, so that path points can use the same chart units.
        var template = GameObject.CreateTemplate("Level Path");
        template.AddComponent<UiElement>().Stretch();
        var line = template.AddComponent<PathLine>();
        line.Color = Gold;
        map.levelPath = template;
        map.pathParent = paths;

        var areas = new List<MapArea>();
        var areaRoot = new GameObject("Areas", chart.Transform).Transform;
        for (int a = 0; a < AreaCount; a++)
        {
            var areaObject = new GameObject("Area " + a, areaRoot);
            var mapArea = areaObject.AddComponent<MapArea>();
            mapArea.area = a;
            areas.Add(mapArea);
            // The index i is the place on the island and areaLevels[a][i] the level's number. Both
            // are passed because they part ways when the catalogue skips a number.
            for (int i = 0; i < areaLevels[a].Count; i++) LevelButton(areaObject.Transform, a, areaLevels[a][i], i, areaLevels[a].Count, colours[a]);
        }

        // The top: the chart's name and the spirits rescued over every level.
        MenuButton.TextLocalized(root, "Title", "map.title", new Vector2(0f, 1f), new Vector2(250f, -38f), new Vector2(440f, 52f), 38f, Gold);
        MenuButton.TextLocalized(root, "Spirits Label", "map.spirits", new Vector2(1f, 1f), new Vector2(-250f, -38f), new Vector2(260f, 30f), 22f, Ink)
            .Align = TextAlign.Right;
        Icon(root, "Spirits Icon", new Vector2(1f, 1f), new Vector2(-106f, -38f), 10f, SpiritColour);
        var total = MenuButton.Text(root, "Spirits Saved", "", new Vector2(1f, 1f), new Vector2(-40f, -38f), new Vector2(100f, 30f), 26f, SpiritColour);
        total.Align = TextAlign.Left;
        map.spiritsSaved = total;
        var won = MenuButton.TextLocalized(root, "All Won", "map.allwon", new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(900f, 30f), 24f, Gold);
        // This notice and the next stand at the same spot and both start hidden. The map holds the
        // two objects and must show one at a time, or their texts overlap.
        won.GameObject.SetActive(false);
        map.wonGameNotice = won.GameObject;
        var none = MenuButton.TextLocalized(root, "No Level", "map.nolevel", new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(900f, 30f), 22f, Ink);
        none.GameObject.SetActive(false);
        map.noLevelNotice = none.GameObject;

        // The bottom: back to the menu, the tapestry, the hint and the start.
        var (back, backLabel) = BarButton(root, "Menu Button", new Vector2(0f, 0f), new Vector2(110f, 44f), new Vector2(180f, 52f));
        LocalizedButton.Attach(backLabel, "map.menu");
        back.OnClick.AddListener(SceneChangeContext.GoToStartScreen);
        var (tapestry, tapestryLabel) = BarButton(root, "Tapestry Button", new Vector2(0f, 0f), new Vector2(320f, 44f), new Vector2(210f, 52f));
        // BarButton makes the label a child of the button, so the label's parent is the button's
        // own object and the component lands beside its ProgressButton.
        var toTapestry = tapestryLabel.GameObject.Transform.Parent!.GameObject.AddComponent<ToTapestryButton>();
        toTapestry.textField = tapestryLabel;
        MenuButton.TextLocalized(root, "Hint", "map.hint", new Vector2(0.5f, 0f), new Vector2(40f, 44f), new Vector2(520f, 26f), 17f, Ink.WithAlpha(0.75f));
        var (start, startLabel) = BarButton(root, "Start Button", new Vector2(1f, 0f), new Vector2(-140f, 44f), new Vector2(240f, 58f));
        // BarButton has set the face, so it can't be null here. The warmer colour sets the start
        // apart from the other bar buttons.
        start.face!.Color = new Rgba(0.45f, 0.3f, 0.1f, 0.95f);
        var startButton = start.GameObject.AddComponent<StartGameButton>();
        startButton.textField = startLabel;
        // Nothing has been selected while the scene is being built, so the start can't be pressed
        // yet.
        start.interactable = false;
        map.startGameButton = startButton;

        // Added once the tapestry and back buttons exist, because it needs both as well as the
        // map.
        var navigation = camera.GameObject.AddComponent<LevelSelectNavigation>();
        navigation.map = map;
        navigation.tapestryButton = tapestry;
        navigation.backButton = back;
        return new Parts(map, areas, startButton, tapestry, back, navigation);
    }

    /// <summary>
    /// Makes one level's round button with its rings, name and two counts. The place must be below
    /// count; it only positions the button, while the area and level identify what it selects.
    /// </summary>
    private static void LevelButton(Transform area, int a, int level, int place, int count, AreaColours look)
    {
        var go = new GameObject("Level " + LevelUtilities.LevelSceneName(a, level), area);
        go.AddComponent<UiElement>().Place(Vector2.Zero, MapArt.Slot(a, place, count), new Vector2(52f, 52f));
        var face = go.AddComponent<UiImage>();
        face.Shape = UiShape.Circle;
        face.Color = look.Button;
        var button = go.AddComponent<ProgressButton>();
        var selector = go.AddComponent<LevelSelector>();
        selector.area = a;
        selector.level = level;

        // The ring reaches 5 units past the button on each side: 52 + 10 = 62, so its centre is at
        // 31 and a radius of 30 leaves one unit for the thread. A new button size means new
        // numbers here.
        var ringObject = new GameObject("Focus Ring", go.Transform);
        ringObject.AddComponent<UiElement>().Stretch(-5f);
        var ring = ringObject.AddComponent<SketchGraphic>();
        var ringMarks = new SketchBuilder { Stitch = 5f, Gap = 3f, Thread = 3f };
        ringMarks.Ring(new Vector2(31f, 31f), new Vector2(30f), Gold);
        ring.marks = ringMarks.Build();
        button.ring = ring;
        // The rim lies 3 units inside the edge: 52 - 6 = 46, which gives the centre 23 and the
        // radius 22.
        var rim = new GameObject("Rim", go.Transform);
        rim.AddComponent<UiElement>().Stretch(3f);
        var rimMarks = new SketchBuilder { Stitch = 4f, Gap = 3f, Thread = 1.6f };
        rimMarks.Ring(new Vector2(23f, 23f), new Vector2(22f), look.Accent.WithAlpha(0.7f));
        rim.AddComponent<SketchGraphic>().marks = rimMarks.Build();

        MenuButton.Text(go.Transform, "Label", LevelUtilities.LevelSceneName(a, level), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 26f), 19f, Ink);
        Icon(go.Transform, "Spirit Icon", new Vector2(0.5f, 0f), new Vector2(-47f, -13f), 5f, SpiritColour);
        var spirits = MenuButton.Text(go.Transform, "Spirits", "", new Vector2(0.5f, 0f), new Vector2(-20f, -13f), new Vector2(40f, 20f), 16f, SpiritColour);
        spirits.Align = TextAlign.Left;
        Icon(go.Transform, "Demon Icon", new Vector2(0.5f, 0f), new Vector2(6f, -13f), 5f, DemonColour);
        var demons = MenuButton.Text(go.Transform, "Demons", "", new Vector2(0.5f, 0f), new Vector2(33f, -13f), new Vector2(40f, 20f), 16f, DemonColour);
        demons.Align = TextAlign.Left;
        // Both counts are made with empty text and handed to the selector, which holds the level
        // they belong to.
        selector.spiritsSavedField = spirits;
        selector.demonsKilledField = demons;
    }

    /// <summary>
    /// Returns the label empty, so each caller has to give it a text source. The label is 16 units
    /// narrower and 8 lower than the button: 164 by 44 for one of 180 by 52.
    /// </summary>
    private static (ProgressButton Button, UiText Label) BarButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(anchor, position, size);
        var face = go.AddComponent<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.Roundness = 0.35f;
        face.Color = MenuButton.Face;
        var button = go.AddComponent<ProgressButton>();
        button.face = face;
        var label = MenuButton.Text(go.Transform, name + " Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(16f, 8f), 22f, Ink);
        return (button, label);
    }

    /// <summary>
    /// The dot ignores the pointer, so that it can't take a press meant for a button it overlaps.
    /// </summary>
    private static void Icon(Transform parent, string name, Vector2 anchor, Vector2 position, float radius, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(anchor, position, new Vector2(radius * 2f));
        var dot = go.AddComponent<UiImage>();
        dot.Shape = UiShape.Circle;
        dot.Color = colour;
        dot.RaycastTarget = false;
    }

    /// <summary>
    /// Covers its whole parent, so it must let the pointer through or it could block the buttons on
    /// the canvas.
    /// </summary>
    private static void Fill(Transform parent, string name, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Stretch();
        var image = go.AddComponent<UiImage>();
        image.Color = colour;
        image.RaycastTarget = false;
    }

    private static SketchGraphic Sketch(Transform parent, string name, List<SketchMark> marks)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Stretch();
        var sketch = go.AddComponent<SketchGraphic>();
        sketch.marks = marks;
        return sketch;
    }
}

/// <summary>A soft lamplight glow that breathes under the selected level's button.</summary>
public sealed class MapSelectionGlow : UiGraphic
{
    public LevelSelectCamera? map;

    /// <summary>
    /// The graphic is stretched over the chart, far beyond the glow it draws, and would otherwise
    /// catch the pointer there.
    /// </summary>
    public MapSelectionGlow() => RaycastTarget = false;

    protected override void AddCommands(List<UiDrawCommand> into, in ScreenRect rect)
    {
        // Draws nothing without a map, without a selection, or while the selected button is
        // hidden.
        if (map?.currentSelectedLevel is not { } selected || !selected.GameObject.ActiveInHierarchy) return;
        float ppu = rect.PixelsPerUnit;
        var p = selected.MapPosition;
        // MapPosition counts up from the bottom and the screen counts down from the top, so y is
        // turned over. On a chart 720 units tall at 2 pixels a unit, (100, 600) lands 200 pixels
        // right of the top left corner and 240 below it.
        var centre = rect.TopLeft + new Vector2(p.X, rect.Size.Y / ppu - p.Y) * ppu;
        // Swings between 0 and 1, once in about 2.1 seconds.
        float breath = 0.5f + 0.5f * MathF.Sin(Time.Now * 3f);
        for (int i = 0; i < 3; i++)
        {
            // Radii of 44, 56 and 68 units, each growing by up to 6. The faint discs overlap, so
            // the light is strongest in the middle and fades in steps outwards.
            float r = (44f + i * 12f + breath * 6f) * ppu;
            into.Add(new UiDrawCommand(UiDrawKind.Circle, centre - new Vector2(r), new Vector2(r * 2f), new Rgba(1f, 0.8f, 0.4f, 0.09f + 0.04f * breath)));
        }
    }
}
