/*
 * Checks how a Canvas turns anchored elements into draw commands in window pixels, and how hit
 * testing follows the same geometry. A test calls MakeCanvas for a headless world with one canvas,
 * builds elements under it, steps the host, then reads the commands through Draw. Canvas units
 * count upwards from the bottom left, while the commands' pixels count downwards from the top
 * left, so many expected values subtract from the screen height. The reference size is 1280 x 720,
 * where one unit is one pixel.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.UI;

namespace Tidelight.Engine.Tests.UI;

public class CanvasLayoutTests : IDisposable
{
    // The world each test starts; it is shut down when the test ends.
    private HeadlessHost? started;

    public void Dispose() => started?.Dispose();

    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Call it once per test: started holds a single host, and a second call would drop the first
    /// without disposing it. The canvas is returned straight after LoadNow, which relies on the
    /// callback having run by then.
    /// </summary>
    private (HeadlessHost Host, Canvas Canvas) MakeCanvas(Vector2 screen)
    {
        var host = started = new HeadlessHost();
        host.Input.ScreenSize = screen;
        Canvas canvas = null!;
        host.LoadNow("ui", _ => canvas = new GameObject("Canvas").AddComponent<Canvas>());
        return (host, canvas);
    }

    /// <summary>
    /// Without a pivot the choice is left to Place, which centres the rectangle on its anchor
    /// point, as the label in the anchoring test shows.
    /// </summary>
    private static UiImage Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(anchor, position, size, pivot);
        return go.AddComponent<UiImage>();
    }

    private static List<UiDrawCommand> Draw(HeadlessHost host)
    {
        var commands = new List<UiDrawCommand>();
        UiSystem.Of(host.World).Collect(commands);
        return commands;
    }

    /// <summary>
    /// A NaN coordinate fails too, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>A drawing in canvas units (as the sea chart's islands): one circle of 50 units' radius at its rectangle's centre.</summary>
    private sealed class UnitsDrawing : UiGraphic
    {
        /// <summary>
        /// The radius follows PixelsPerUnit: at a scale of 1.5 it is 75 pixels. If the text size
        /// setting leaked into that factor, the circle would change with it.
        /// </summary>
        protected internal override void AddCommands(List<UiDrawCommand> into, in ScreenRect rect) =>
            into.Add(new UiDrawCommand(UiDrawKind.Circle, rect.Center, new Vector2(50f * rect.PixelsPerUnit), Color));
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(800, 600, 1.5f)]
    public void The_text_size_setting_grows_the_texts_alone_not_what_is_drawn_in_canvas_units(int width, int height, float textScale)
    {
        var (host, canvas) = MakeCanvas(new Vector2(width, height));
        var label = new GameObject("Label", canvas.Transform);
        label.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 60f));
        var text = label.AddComponent<UiText>();
        text.Text = "Tidelight";
        text.FontSize = 20f;
        var art = new GameObject("Art", canvas.Transform);
        art.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        art.AddComponent<UnitsDrawing>();
        host.Step();
        var plain = Draw(host);
        // Set after the first collection and without another step, so the setting has to take
        // effect in the next Collect.
        UiSystem.Of(host.World).TextScale = textScale;
        var scaled = Draw(host);
        float scale = canvas.ScaleFor(new Vector2(width, height));
        // At 1280 x 720 with a text scale of 2 the font is 20 x 1 x 2 = 40 pixels, while the
        // circle's whole command must equal the unscaled one.
        Assert.Equal(20f * scale * textScale, scaled.Single(c => c.Kind == UiDrawKind.Text).FontSize, 3);
        Assert.Equal(plain.Single(c => c.Kind == UiDrawKind.Circle), scaled.Single(c => c.Kind == UiDrawKind.Circle));
    }

    [Theory]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(2560, 720, 1f, 1f)]      // wider screen, matching height: same scale, wider canvas
    [InlineData(2560, 720, 0f, 2f)]      // matching width
    [InlineData(2560, 720, 0.5f, 1.41421356f)] // halfway blends logarithmically
    [InlineData(0, 0, 1f, 1f)]           // a minimised window must not poison the layout with NaN
    public void Scale_follows_the_reference_resolution(float width, float height, float match, float expected)
    {
        var (_, canvas) = MakeCanvas(new Vector2(1280, 720));
        canvas.MatchWidthOrHeight = match;
        // The size is passed in, so the 1280 x 720 screen of the host plays no part. For 2560 x
        // 720 the width ratio is 2 and the height ratio 1; a match of 0.5 gives 2^0.5 x 1^0.5 =
        // 1.4142, where a plain average would give 1.5.
        Assert.Equal(expected, canvas.ScaleFor(new Vector2(width, height)), 4);
    }

    [Fact]
    public void Canvas_brings_the_ui_system_and_is_found()
    {
        var (host, canvas) = MakeCanvas(new Vector2(1280, 720));
        // MakeCanvas adds just the Canvas component, so the system must have come with it.
        var system = host.World.GetSystem<UiSystem>();
        Assert.NotNull(system);
        Assert.Same(system, UiSystem.Of(host.World));
        Assert.Equal([canvas], system.Canvases);
        Assert.Equal([canvas], Find.All<Canvas>());
        // Disabling has to take the canvas off the system's list at once, with no step in between.
        canvas.Enabled = false;
        Assert.Empty(system.Canvases);
    }

    [Fact]
    public void Anchored_rects_land_in_window_pixels()
    {
        var (host, canvas) = MakeCanvas(new Vector2(1920, 1080));
        // Bottom-left anchored, pivot at its own bottom-left: 100 right and 50 up of the corner, 200 x 100.
        Box(canvas.Transform, "corner", new Vector2(0, 0), new Vector2(100, 50), new Vector2(200, 100), Vector2.Zero);
        // Stretched over the canvas with a 10-unit margin.
        var frame = new GameObject("frame", canvas.Transform);
        frame.AddComponent<UiElement>().Stretch(10);
        frame.AddComponent<UiImage>();
        // A text centred in the top-right quarter keeps its font size in reference pixels.
        var label = new GameObject("label", canvas.Transform);
        label.AddComponent<UiElement>().Place(new Vector2(0.75f, 0.75f), Vector2.Zero, new Vector2(100, 40));
        label.AddComponent<UiText>().Text = "Hi";
        host.Step();

        var commands = Draw(host);
        Assert.Equal(3, commands.Count);
        // The scale is 1.5, so the left edge is 100 x 1.5 = 150. The bottom edge lies 75 above the
        // window's bottom and the box is 150 high, which puts its top at 1080 - 75 - 150 = 855.
        // Position is therefore the top-left corner.
        Near(new Vector2(150, 1080 - 75 - 150), commands[0].Position);
        Near(new Vector2(300, 150), commands[0].Size);
        // The margin of 10 units becomes 15 pixels on each side, leaving 1920 - 30 by 1080 - 30.
        Near(new Vector2(15, 15), commands[1].Position);
        Near(new Vector2(1890, 1050), commands[1].Size);
        Assert.Equal(UiDrawKind.Text, commands[2].Kind);
        // The anchor at three quarters is 1440 across and, measured from the top, 270 down. Half
        // of the 150 x 60 pixel rectangle is then taken off.
        Near(new Vector2(1440 - 75, 270 - 30), commands[2].Position);
        // The font size was not set, so this also pins the default: 36 / 1.5 = 24 units.
        Assert.Equal(36f, commands[2].FontSize, 3);
    }

    [Fact]
    public void Hierarchy_order_is_draw_order_and_hidden_parts_are_skipped()
    {
        var (host, canvas) = MakeCanvas(new Vector2(1280, 720));
        var a = Box(canvas.Transform, "a", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var aChild = Box(a.Transform, "a.child", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(5, 5));
        var b = Box(canvas.Transform, "b", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var hiddenObject = Box(canvas.Transform, "inactive", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var disabledImage = Box(canvas.Transform, "disabled image", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var disabledElement = Box(canvas.Transform, "disabled element", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // The image and its own element are enabled; it must vanish because the element above it
        // is disabled.
        Box(disabledElement.Transform, "under disabled element", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        a.Color = new Rgba(1, 0, 0);
        aChild.Color = new Rgba(0, 1, 0);
        b.Color = new Rgba(0, 0, 1);
        hiddenObject.GameObject.SetActive(false);
        disabledImage.Enabled = false;
        disabledElement.GetComponent<UiElement>()!.Enabled = false;
        host.Step();

        // The boxes share one centre, so colour tells them apart. A child comes right after its
        // parent and before the parent's next sibling.
        Assert.Equal([a.Color, aChild.Color, b.Color], Draw(host).Select(c => c.Color));
    }

    [Fact]
    public void Turning_a_panel_turns_its_children_drawing_and_hit_areas()
    {
        var (host, canvas) = MakeCanvas(new Vector2(1280, 720));
        var panel = new GameObject("panel", canvas.Transform);
        // Stretched over the canvas, the panel turns about the canvas centre, so 180 degrees sends
        // a point (x, y) to (1280 - x, 720 - y).
        panel.AddComponent<UiElement>().Stretch();
        var button = Box(panel.Transform, "button", Vector2.Zero, new Vector2(20, 20), new Vector2(100, 50), Vector2.Zero);
        button.GameObject.AddComponent<WidgetProbe>();
        host.Step();
        var before = Draw(host)[0];
        Near(new Vector2(20, 720 - 70), before.Position);
        Assert.IsType<WidgetProbe>(UiSystem.Of(host.World).HitTest(new Vector2(40, 690)));

        panel.Transform.Rotate(panel.Transform.Forward, 180f);
        host.Step();
        var after = Draw(host)[0];
        // The button covered 20 to 120 across and 650 to 700 down; turned, it covers 1160 to 1260
        // and 20 to 70. Position and Size describe the rectangle before its own rotation, which is
        // given separately.
        Near(new Vector2(1280 - 120, 20), after.Position);
        Near(new Vector2(100, 50), after.Size);
        Assert.Equal(180f, MathF.Abs(after.Rotation), 3);
        var ui = UiSystem.Of(host.World);
        // The old point is now empty, and its mirror image (1240, 30) hits the button instead.
        Assert.Null(ui.HitTest(new Vector2(40, 690)));
        Assert.IsType<WidgetProbe>(ui.HitTest(new Vector2(1280 - 40, 30)));
    }

    [Fact]
    public void Collecting_a_warm_frame_allocates_nothing()
    {
        var (host, canvas) = MakeCanvas(new Vector2(1280, 720));
        for (int i = 0; i < 20; i++)
        {
            var image = Box(canvas.Transform, $"b{i}", new Vector2(i / 20f, 0.5f), Vector2.Zero, new Vector2(30, 30));
            image.Shape = UiShape.RoundedRectangle;
            new GameObject("label", image.Transform).AddComponent<UiText>().Text = "label";
        }
        host.Step();
        var commands = new List<UiDrawCommand>();
        var ui = UiSystem.Of(host.World);
        // The two collections before the measurement let buffers grow to size. Clear keeps the
        // list's capacity, so the measured pass need not enlarge it.
        ui.Collect(commands);
        commands.Clear();
        ui.Collect(commands);
        commands.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Collect(commands);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Twenty boxes with one label each make 40 commands, which proves the measured pass did
        // real work.
        Assert.Equal(40, commands.Count);
        Assert.Equal(0, allocated);
    }
}

/// <summary>A widget that records what the routing sends it.</summary>
internal sealed class WidgetProbe : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>
    /// One list for the three kinds of event keeps them in order of arrival. A drag at (12, 34)
    /// ends its entry with "12,34".
    /// </summary>
    public readonly List<string> calls = [];

    public void OnPointerDown(PointerData pointer) => calls.Add($"down {pointer.Id}");

    public void OnPointerUp(PointerData pointer) => calls.Add($"up {pointer.Id}");

    public void OnDrag(PointerData pointer) => calls.Add($"drag {pointer.Id} {pointer.Position.X},{pointer.Position.Y}");
}
