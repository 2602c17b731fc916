using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Content.Showcase;

/// <summary>
/// Casts the mouse into the scene every frame: the nearest collider the ray meets, or the sea where it meets
/// nothing. A marker sits at the hit point and the label names what was hit.
/// </summary>
public sealed class MousePicker : Component
{
    // Nothing in the scene stands taller than this, so the ray is only tested below it.
    private const float Ceiling = 10f;

    public Transform? marker;
    public UiText? label;

    /// <summary>The last mouse position in window pixels; the screen centre until the mouse moves.</summary>
    public Vector2? mouse;

    private readonly List<RaycastHit> hits = [];
    private string shownName = "";

    /// <summary>The object under the mouse in the last frame, or null over open water.</summary>
    public GameObject? Picked { get; private set; }

    public Vector3 HitPoint { get; private set; }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.PointerId == 0 && e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown) mouse = e.Position;
        }
        var camera = Camera.Main;
        if (camera is null) return;
        var screen = input.ScreenSize;
        var rect = camera.Rect.Clamped();
        // The camera rectangle counts from the bottom; picking counts pixels from the top.
        var view = new PickCamera(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView,
            rect.X * screen.X, (1f - rect.Y - rect.Height) * screen.Y, rect.Width * screen.X, rect.Height * screen.Y);
        var ray = Picking.ScreenPointToRay(view, mouse ?? screen * 0.5f);
        Pick(ray);
        if (marker is not null) marker.Position = HitPoint;
        string name = Picked is { } picked ? picked.Name : "Water";
        if (label is not null && name != shownName)
        {
            shownName = name;
            label.Text = "Under the mouse: " + name;
        }
    }

    private void Pick(in PickRay ray)
    {
        Picked = null;
        if (!Picking.HitSea(ray, out var sea))
        {
            HitPoint = ray.GetPoint(50f);
            return;
        }
        HitPoint = sea;
        // The physics queries are flat: cast along the ray's shadow from where it comes down below the
        // tallest object to where it meets the sea, and keep the first hit the ray is low enough to touch.
        var start = ray.Origin;
        if (ray.Origin.Y > Ceiling && ray.Direction.Y < 0f) start = ray.GetPoint((Ceiling - ray.Origin.Y) / ray.Direction.Y);
        var flat = new Vector2(sea.X - start.X, sea.Z - start.Z);
        float length = flat.Length();
        if (length < 1e-4f) return;
        PhysicsWorld.Current.RaycastAll(start, ray.Direction, hits, length);
        float best = float.MaxValue;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            float height = start.Y + (sea.Y - start.Y) * (hit.Distance / length);
            var (bottom, top) = (hit.Collider.Bounds.Min.Y, hit.Collider.Bounds.Max.Y);
            if (height < bottom || hit.Distance >= best) continue;
            var point = new Vector3(hit.Point.X, height, hit.Point.Z);
            if (height > top)
            {
                // Entering above the top: it still lands on the top if it comes down to it within the footprint.
                float drop = (height - top) / MathF.Max(start.Y - sea.Y, 1e-4f) * length;
                var down = new Vector2(hit.Point.X, hit.Point.Z) + flat / length * drop;
                var onTop = new Vector3(down.X, top, down.Y);
                if (!hit.Collider.ContainsPoint(onTop)) continue;
                point = onTop;
            }
            best = hit.Distance;
            Picked = hit.GameObject;
            HitPoint = point;
        }
    }
}
