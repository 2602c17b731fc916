using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Hub;

/// <summary>
/// Pointers on the hub's halves: a press on a hub object taps it through the camera of that half (so the tap is that
/// player's); a press anywhere else on the quay takes hold of that half's figure, and dragging moves it along. Pointers
/// the screen's buttons take are left to them.
/// </summary>
public sealed class HubTapRouter : Component
{
    /// <summary>One half of the screen: its camera, the figure walked there and the drag handler that moves it.</summary>
    public sealed class Half
    {
        public Camera? camera;
        public MoveObjectToTouch? drag;
        public int copy;
    }

    public List<Half> halves = [];
    public HubInstanceManager? hub;

    /// <summary>Height of the quay's boards, where pointers meet it.</summary>
    public float groundHeight;

    /// <summary>How near a press must come to a hub object to tap it.</summary>
    public float tapRadius = 1.1f;

    /// <summary>A press this near the half's own figure takes hold of it, whatever stands close by.</summary>
    public float holdRadius = 0.7f;

    private readonly Dictionary<int, Half> dragging = [];
    private readonly List<PlayerSensitiveHubInteractable> things = [];

    protected override void OnFirstFrame()
    {
        things.Clear();
        Find.All<PlayerSensitiveHubInteractable>().ForEach(things.Add);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Down(e.PointerId, e.Position, input.ScreenSize);
                    break;
                case InputEventKind.PointerMove when dragging.TryGetValue(e.PointerId, out var half):
                    if (Ground(half, e.Position, input.ScreenSize, out var point)) half.drag!.OnDrag(point);
                    break;
                case InputEventKind.PointerUp:
                    dragging.Remove(e.PointerId);
                    break;
            }
        }
    }

    private void Down(int pointer, Vector2 position, Vector2 screen)
    {
        dragging.Remove(pointer);
        if (World.GetSystem<UiSystem>()?.HitTest(position) is not null) return;
        var half = HalfAt(position, screen);
        if (half is null || !Ground(half, position, screen, out var point)) return;
        PlayerSensitiveHubInteractable? nearest = null;
        float best = tapRadius * tapRadius;
        foreach (var thing in things)
        {
            if (thing is null || !thing || !thing.IsActiveAndEnabled) continue;
            if (hub is not null && hub.CopyOf(thing.Transform) != half.copy) continue;
            var d = thing.Transform.Position - point;
            float distance = d.X * d.X + d.Z * d.Z;
            if (distance < best)
            {
                best = distance;
                nearest = thing;
            }
        }
        // A press on what the player stands at taps it; one on their figure takes hold of it; one on anything else taps it
        // (which does nothing from afar); the rest of the quay takes hold of the figure too.
        var player = HubInteractable.PlayerOfCamera(half.camera!.GameObject);
        if (nearest is not null && nearest.playersClose.Contains(player))
        {
            nearest.TapThrough(half.camera.GameObject);
            return;
        }
        bool onFigure = false;
        if (half.drag?.movedObject is { } figure && figure)
        {
            var f = figure.Transform.Position - point;
            onFigure = f.X * f.X + f.Z * f.Z < holdRadius * holdRadius;
        }
        if (nearest is not null && !onFigure)
        {
            nearest.TapThrough(half.camera.GameObject);
            return;
        }
        if (half.drag is null) return;
        dragging[pointer] = half;
        if (!onFigure) half.drag.OnDrag(point);
    }

    private Half? HalfAt(Vector2 position, Vector2 screen)
    {
        foreach (var half in halves)
        {
            if (half.camera is null || !half.camera || !half.camera.IsActiveAndEnabled) continue;
            var r = half.camera.Rect.Clamped();
            float x = r.X * screen.X, y = (1f - r.Y - r.Height) * screen.Y, w = r.Width * screen.X, h = r.Height * screen.Y;
            if (position.X >= x && position.X < x + w && position.Y >= y && position.Y < y + h) return half;
        }
        return null;
    }

    private bool Ground(Half half, Vector2 position, Vector2 screen, out Vector3 point)
    {
        point = default;
        var camera = half.camera;
        if (camera is null || !camera) return false;
        var r = camera.Rect.Clamped();
        var pick = new PickCamera(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView,
            r.X * screen.X, (1f - r.Y - r.Height) * screen.Y, r.Width * screen.X, r.Height * screen.Y, camera.Aspect);
        return Picking.ScreenPointToSea(pick, position, out point, groundHeight);
    }
}
