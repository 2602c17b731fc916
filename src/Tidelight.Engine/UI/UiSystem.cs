using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;

namespace Tidelight.Engine.UI;

/// <summary>
/// The world's UI: lays out every enabled <see cref="Canvas"/>, routes pointers to widgets and collects the
/// frame's draw commands. One per world, added by the first canvas; reach it with
/// <c>UiSystem.Of(world)</c> (or <c>world.GetSystem&lt;UiSystem&gt;()</c>, null while no canvas was ever
/// made). The backend calls <see cref="Collect(List{UiDrawCommand}, Vector2)"/> after the frame has run and
/// paints the commands in order on top of the 3D view.
/// </summary>
/// <remarks>
/// Pointers: a pointer going down is given to the top-most widget under it, that is the nearest
/// <see cref="IPointerTarget"/> component on or above the top-most object that catches pointers there
/// (an enabled raycast graphic, or a pointer target without graphics). That widget stays pressed by the
/// pointer: moves reach its <see cref="IDragHandler"/>, and the pointer's going up reaches its
/// <see cref="IPointerUpHandler"/> wherever the pointer is by then. A pressed widget that is disabled,
/// deactivated or destroyed is released: the pointer's later events no longer reach it. Widgets that
/// react to their own disabling call <see cref="Release"/> from their disable hook so that a disable and
/// re-enable within one frame also releases them.
/// </remarks>
public sealed class UiSystem : IWorldSystem, IUiDrawSource
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Node> nodes = [];
    private readonly Dictionary<int, PointerData> pointers = [];
    private int registrations;
    private Vector2 screenSize = new(1280f, 720f);
    private bool layoutValid;
    private Vector2 layoutScreen;

    private UiSystem()
    {
    }

    /// <summary>The world's UI system, added to the world if it has none yet.</summary>
    public static UiSystem Of(GameWorld world) => world.GetSystem<UiSystem>() ?? world.AddSystem(new UiSystem());

    /// <summary>The enabled canvases, in draw order as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Multiplies every text's font size (the players' text size setting); 1 draws texts as authored.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The screen size of the last input frame; <see cref="Collect(List{UiDrawCommand})"/> lays out for it.</summary>
    public Vector2 ScreenSize => screenSize;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registration = ++registrations;
        canvases.Add(canvas);
        layoutValid = false;
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        layoutValid = false;
    }

    /// <summary>Appends this frame's draw commands for the last known screen size.</summary>
    public void Collect(List<UiDrawCommand> into) => Collect(into, screenSize);

    void IUiDrawSource.CollectDrawCommands(List<UiDrawCommand> commands) => Collect(commands);

    /// <summary>Appends this frame's draw commands in window pixels, back to front; allocates nothing once the lists have grown.</summary>
    public void Collect(List<UiDrawCommand> into, Vector2 screen)
    {
        Layout(screen);
        for (int n = 0; n < nodes.Count; n++)
        {
            var node = nodes[n];
            var components = node.Object.Components;
            ScreenRect rect = default;
            bool rectReady = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not UiGraphic graphic || !graphic.IsAlive || !graphic.IsActiveAndEnabled) continue;
                if (!rectReady)
                {
                    rect = ToScreenRect(node);
                    // The text size setting travels beside the rectangle's scale: texts read it, drawings in canvas units
                    // (the sea chart, the tapestry's sketches) keep their size and place.
                    if (TextScale != 1f && TextScale > 0f) rect = rect with { TextScale = TextScale };
                    rectReady = true;
                }
                try
                {
                    graphic.AddCommands(into, rect);
                }
                catch (Exception e)
                {
                    Log.Exception(e, graphic);
                }
            }
        }
        layoutValid = false;
    }

    /// <summary>The widget a pointer going down at this window point would press, or null.</summary>
    public Component? HitTest(Vector2 screenPoint)
    {
        layoutValid = false;
        return Pick(screenPoint);
    }

    /// <summary>Hit test on this input frame's layout; handlers that ran since invalidate it.</summary>
    private Component? Pick(Vector2 screenPoint)
    {
        if (!layoutValid || layoutScreen != screenSize) Layout(screenSize);
        layoutValid = true;
        for (int n = nodes.Count - 1; n >= 0; n--)
        {
            var node = nodes[n];
            if (!Catches(node, screenPoint)) continue;
            return TargetFrom(node);
        }
        return null;
    }

    /// <summary>Forgets every press on <paramref name="widget"/>: its pointers' later events no longer reach it.</summary>
    public void Release(Component widget)
    {
        foreach (var pointer in pointers.Values)
            if (ReferenceEquals(pointer.Pressed, widget)) pointer.Pressed = null;
    }

    /// <summary>True while some pointer holds <paramref name="widget"/> pressed.</summary>
    public bool IsPressed(Component widget)
    {
        foreach (var pointer in pointers.Values)
            if (ReferenceEquals(pointer.Pressed, widget) && Holds(widget)) return true;
        return false;
    }

    void IWorldSystem.Input(InputState input)
    {
        screenSize = input.ScreenSize;
        layoutValid = false;
        foreach (var pointer in pointers.Values)
            if (pointer.Pressed is { } pressed && !Holds(pressed)) pointer.Pressed = null;

        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: Down(Pointer(e.PointerId), e.Position); break;
                case InputEventKind.PointerMove: Move(Pointer(e.PointerId), e.Position); break;
                case InputEventKind.PointerUp: Up(Pointer(e.PointerId), e.Position); break;
            }
        }
    }

    private PointerData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var pointer))
        {
            pointer = new PointerData(id);
            pointers[id] = pointer;
        }
        return pointer;
    }

    private void Down(PointerData pointer, Vector2 position)
    {
        // A down without the up before it (a lost device event) still ends the old press first.
        if (pointer.Pressed is not null) Up(pointer, position);
        pointer.Position = pointer.PressPosition = position;
        pointer.Delta = Vector2.Zero;
        var target = Pick(position);
        if (target is null) return;
        pointer.Pressed = target;
        if (target is IPointerDownHandler handler)
        {
            try
            {
                handler.OnPointerDown(pointer);
            }
            catch (Exception e)
            {
                Log.Exception(e, target);
            }
        }
        layoutValid = false;
    }

    private void Move(PointerData pointer, Vector2 position)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        if (pointer.Pressed is not { } pressed) return;
        if (!Holds(pressed))
        {
            pointer.Pressed = null;
            return;
        }
        if (pressed is not IDragHandler handler) return;
        try
        {
            handler.OnDrag(pointer);
        }
        catch (Exception e)
        {
            Log.Exception(e, pressed);
        }
        layoutValid = false;
    }

    private void Up(PointerData pointer, Vector2 position)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        if (pointer.Pressed is not { } pressed) return;
        if (Holds(pressed) && pressed is IPointerUpHandler handler)
        {
            try
            {
                handler.OnPointerUp(pointer);
            }
            catch (Exception e)
            {
                Log.Exception(e, pressed);
            }
            layoutValid = false;
        }
        pointer.Pressed = null;
    }

    private static bool Holds(Component widget) => widget.IsAlive && widget.IsActiveAndEnabled;

    private static bool Catches(in Node node, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(node.ToScreen, out var toLocal)) return false;
        if (node.RectSize.X <= 0f || node.RectSize.Y <= 0f) return false;
        var unit = (Vector2.Transform(screenPoint, toLocal) - node.RectMin) / node.RectSize;
        if (unit.X < 0f || unit.Y < 0f || unit.X > 1f || unit.Y > 1f) return false;

        bool hasGraphic = false, hasTarget = false;
        var components = node.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled) continue;
            if (c is UiGraphic { RaycastTarget: true } graphic)
            {
                if (graphic.HitsUnit(unit, node.RectSize)) return true;
                hasGraphic = true;
            }
            else if (c is IPointerTarget)
            {
                hasTarget = true;
            }
        }
        return hasTarget && !hasGraphic;
    }

    private static Component? TargetFrom(in Node node)
    {
        for (var t = node.Object.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is IPointerTarget && c.IsAlive && c.IsActiveAndEnabled) return c;
            }
            if (t == node.Root) break;
        }
        return null;
    }

    private static ScreenRect ToScreenRect(in Node node)
    {
        var m = node.ToScreen;
        var center = Vector2.Transform(node.RectMin + node.RectSize * 0.5f, m);
        float xLength = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float yLength = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var size = new Vector2(node.RectSize.X * xLength, node.RectSize.Y * yLength);
        float rotation = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        return new ScreenRect(center - size * 0.5f, size, rotation, yLength);
    }

    private void Layout(Vector2 screen)
    {
        layoutScreen = screen;
        nodes.Clear();
        SortCanvases();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsAlive || !canvas.IsActiveAndEnabled) continue;
            float scale = canvas.ScaleFor(screen);
            var root = canvas.Transform;
            // Canvas units have y up from the bottom-left corner; window pixels have y down from the top-left.
            var toScreen = new Matrix3x2(scale, 0f, 0f, -scale, 0f, screen.Y);
            nodes.Add(new Node(canvas.GameObject, root, toScreen, Vector2.Zero, screen / scale));
            int rootIndex = nodes.Count - 1;
            for (int i = 0; i < root.ChildCount; i++) Visit(root.GetChild(i), rootIndex);
        }
    }

    private void Visit(Transform transform, int parentIndex)
    {
        var go = transform.GameObject;
        if (!go.ActiveInHierarchy || go.IsBeingDestroyed) return;
        if (go.GetComponent<Canvas>() is not null) return;
        var parent = nodes[parentIndex];
        var element = go.GetComponent<UiElement>();
        if (element is not null && !element.Enabled) return;

        Vector2 size, pivotPosition, rectMin;
        if (element is null)
        {
            size = parent.RectSize;
            pivotPosition = parent.RectMin + size * 0.5f;
            rectMin = -size * 0.5f;
        }
        else
        {
            var span = element.AnchorMax - element.AnchorMin;
            size = span * parent.RectSize + element.SizeDelta;
            var anchorPoint = parent.RectMin + (element.AnchorMin + span * element.Pivot) * parent.RectSize;
            pivotPosition = anchorPoint + element.AnchoredPosition;
            rectMin = -element.Pivot * size;
        }
        var linear = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation);
        var local = new Matrix3x2(linear.M11, linear.M12, linear.M21, linear.M22, pivotPosition.X, pivotPosition.Y);
        var toScreen = local * parent.ToScreen;
        if (element is not null)
        {
            element.LocalToScreen = toScreen;
            element.RectMin = rectMin;
            element.RectSize = size;
        }
        nodes.Add(new Node(go, parent.Root, toScreen, rectMin, size));
        int index = nodes.Count - 1;
        for (int i = 0; i < transform.ChildCount; i++) Visit(transform.GetChild(i), index);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(item, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.registration < b.registration;

    private readonly record struct Node(GameObject Object, Transform Root, Matrix3x2 ToScreen, Vector2 RectMin, Vector2 RectSize);
}
