/*
 * Runs scenes headless at many window sizes and gathers layout problems as text, so one failure
 * lists them together. For each size the host is stepped, then Check collects the UI, groups its
 * elements into widgets with their parts, and compares their boxes in screen pixels. Widgets
 * decides what counts as one piece, and ScreenBox turns an element's rectangle into an upright
 * box. A separate test measures the gap between the two players' buttons in very narrow windows.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Tests.Content;

/// <summary>
/// Lays out every scene's canvases at the window sizes the program allows (its minimum is 640×360) and checks what a
/// player would see: nothing off screen, no two pieces of the UI on top of each other, every line of text no taller
/// than its box, and each on-screen button catching the pointer at its own centre.
/// </summary>
public class CanvasLayoutTests
{
    public static readonly TheoryData<string> Scenes =
        new([HarbourScene.Name, BeamRangeScene.Name, PlaygroundScene.Name, ShowcaseScene.Name, ShowcaseScene.CrowdName, HubScene.Name]);

    private static readonly Vector2[] Sizes =
    [
        new(640, 360), new(800, 600), new(1280, 720), new(1920, 1080), new(3440, 1440),
        // Shapes the window can also be dragged to.
        new(700, 700), new(640, 1080), new(720, 1280), new(1280, 400),
    ];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Nothing_overlaps_or_leaves_the_screen_at_any_allowed_size(string scene)
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(scene);
        host.Step(2);
        var ui = UiSystem.Of(host.World);
        var commands = new List<UiDrawCommand>();
        var problems = new List<string>();

        foreach (var size in Sizes)
        {
            // The step after the new size lets the scene's own scripts react to it before anything
            // is measured. The same host serves all the sizes, so the layout must also adapt from
            // one shape to the next.
            host.Input.ScreenSize = size;
            host.Step();
            Check(ui, commands, size, problems);
        }
        // A problem found twice at the same size is printed once; the size in the text keeps the
        // others apart.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>What a player would see wrong on the screen as laid out for <paramref name="size"/>, added to <paramref name="problems"/>.</summary>
    internal static void Check(UiSystem ui, List<UiDrawCommand> commands, Vector2 size, List<string> problems, string state = "")
    {
        // The caller's list is reused from size to size, so it is emptied first. Collecting for
        // this size comes before the boxes are read, since they must belong to the same layout.
        commands.Clear();
        ui.Collect(commands, size);
        var widgets = Widgets();
        string at = $"{size.X}x{size.Y}{state}";
        foreach (var (element, parts) in widgets)
        {
            var box = ScreenBox(element);
            // Half a pixel is forgiven for rounding: in a window 640 wide, a right edge at 640.4
            // passes and one at 640.6 is reported.
            if (box.Min.X < -0.5f || box.Min.Y < -0.5f || box.Max.X > size.X + 0.5f || box.Max.Y > size.Y + 0.5f)
                problems.Add($"{at}: {element.GameObject.Name} reaches off screen ({box})");
            foreach (var part in parts)
            {
                if (!box.Contains(ScreenBox(part), 1f)) problems.Add($"{at}: {part.GameObject.Name} sticks out of {element.GameObject.Name}");
                if (part.GetComponent<UiText>() is { } text) CheckTextHeight(text, part, at, problems);
            }
            if (element.GetComponent<UiText>() is { } own) CheckTextHeight(own, element, at, problems);
        }
        // Starting j after i compares each pair once and no widget with itself. Parts are left
        // out, since a label is meant to lie on its own button.
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
                if (ScreenBox(widgets[i].Element).Overlaps(ScreenBox(widgets[j].Element)))
                    problems.Add($"{at}: {widgets[i].Element.GameObject.Name} overlaps {widgets[j].Element.GameObject.Name}");

        foreach (var button in Find.All<TouchButton>())
        {
            // The hub's things are tapped in the world, not on the canvas.
            if (!button.IsActiveAndEnabled || button.GetComponent<UiElement>() is not { } element) continue;
            var centre = element.ScreenCenter;
            // The hit must be this very button. Anything lying over it that catches the pointer
            // would be returned instead, and is named in the message.
            var hit = ui.HitTest(centre);
            if (!ReferenceEquals(hit, button)) problems.Add($"{at}: the centre of {button.GameObject.Name} presses {(hit as Component)?.GameObject.Name ?? "nothing"}");
        }
    }

    internal static IReadOnlyList<Vector2> AllowedSizes => Sizes;

    [Fact]
    public void The_two_players_buttons_stay_apart_however_narrow_the_window()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(HarbourScene.Name);
        host.Step(2);
        var ui = UiSystem.Of(host.World);
        var commands = new List<UiDrawCommand>();
        // The taller shapes go beyond the sizes above, to press the two groups together as far as
        // a narrow window can.
        foreach (var size in new Vector2[] { new(640, 360), new(640, 2000), new(900, 1600) })
        {
            host.Input.ScreenSize = size;
            host.Step();
            commands.Clear();
            ui.Collect(commands);
            var lighthouse = ScreenBox(Find.ByName("LighthouseRight")!.GetComponent<UiElement>()!);
            var boat = ScreenBox(Find.ByName("BoatLeft")!.GetComponent<UiElement>()!);
            // A finger's width at least between them, in pixels of this window.
            float gap = boat.Min.X - lighthouse.Max.X;
            // The gap is measured against the button itself, so it scales with the layout: a
            // button 80 pixels wide needs 40 beside it. Overlapping buttons give a negative gap
            // and fail too.
            Assert.True(gap >= lighthouse.Size.X * 0.5f, $"{size}: only {gap} px between the lighthouse's and the boat's buttons");
        }
    }

    private static void CheckTextHeight(UiText text, UiElement element, string at, List<string> problems)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        // Font size and box height are both in the element's own units, before the screen
        // transform, so the comparison does not depend on the window's scale.
        if (text.FontSize > element.RectSize.Y + 0.5f)
            problems.Add($"{at}: the text of {element.GameObject.Name} ({text.FontSize}) is taller than its box ({element.RectSize.Y})");
    }

    /// <summary>
    /// The pieces of the UI placed on the screen: the elements right under a canvas, or under a panel stretched over a
    /// canvas, each with the elements below it as its parts.
    /// </summary>
    private static List<(UiElement Element, List<UiElement> Parts)> Widgets()
    {
        var result = new List<(UiElement, List<UiElement>)>();
        foreach (var canvas in Find.All<Canvas>())
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var child in canvas.Transform.Children) Collect(child, result);
        }
        return result;

        // An inactive object, or one without an enabled UiElement, ends the search there, and its
        // children are not looked at. A full panel is passed through, so its children count as
        // widgets of their own, however deeply such panels are nested.
        static void Collect(Transform t, List<(UiElement, List<UiElement>)> into)
        {
            if (!t.GameObject.ActiveInHierarchy || t.GameObject.GetComponent<UiElement>() is not { Enabled: true } element) return;
            if (IsFullPanel(element))
            {
                foreach (var child in t.Children) Collect(child, into);
                return;
            }
            var parts = new List<UiElement>();
            Parts(t, parts);
            into.Add((element, parts));
        }

        // Parts of every depth go into one flat list, so each is checked against the widget's box
        // and not against its direct parent's.
        static void Parts(Transform t, List<UiElement> into)
        {
            foreach (var child in t.Children)
            {
                if (!child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<UiElement>() is not { Enabled: true } part) continue;
                into.Add(part);
                Parts(child, into);
            }
        }
    }

    /// <summary>
    /// The panel must fill its parent exactly and carry no graphic. One that draws something is
    /// seen by the player, so it counts as a widget itself.
    /// </summary>
    private static bool IsFullPanel(UiElement e) =>
        e.AnchorMin == Vector2.Zero && e.AnchorMax == Vector2.One && e.SizeDelta == Vector2.Zero && e.GetComponent<UiGraphic>() is null;

    /// <summary>
    /// Box is private to this class, so callers elsewhere get its corners as a plain tuple.
    /// </summary>
    internal static (Vector2 Min, Vector2 Max) ScreenBounds(UiElement e)
    {
        var b = ScreenBox(e);
        return (b.Min, b.Max);
    }

    /// <summary>
    /// All four corners are transformed because a turned or mirrored element can have any of them
    /// outermost. A 10 by 10 square turned by 45 degrees gets a box about 14.1 wide.
    /// </summary>
    private static Box ScreenBox(UiElement e)
    {
        var m = e.LocalToScreen;
        var a = Vector2.Transform(e.RectMin, m);
        var b = Vector2.Transform(e.RectMin + e.RectSize, m);
        var c = Vector2.Transform(e.RectMin + new Vector2(e.RectSize.X, 0f), m);
        var d = Vector2.Transform(e.RectMin + new Vector2(0f, e.RectSize.Y), m);
        return new Box(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;

        /// <summary>
        /// Boxes that touch, or share no more than half a pixel, count as apart. One ending at 100
        /// and one starting at 99.6 pass, because 99.6 is not below 99.5; a start at 99.4 overlaps.
        /// </summary>
        public bool Overlaps(Box o) => Min.X < o.Max.X - 0.5f && o.Min.X < Max.X - 0.5f && Min.Y < o.Max.Y - 0.5f && o.Min.Y < Max.Y - 0.5f;

        public bool Contains(Box o, float slack) =>
            o.Min.X >= Min.X - slack && o.Min.Y >= Min.Y - slack && o.Max.X <= Max.X + slack && o.Max.Y <= Max.Y + slack;
    }
}
