using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Beam;

/// <summary>
/// Decides each frame what the lighthouse beam lights and tells every target: a portion of damage each lit frame,
/// and when the lighting begins and ends. The hit volume is the beam camera's view; only colliders that are not
/// beam targets cast shadows, so a demon in front of another never shields it.
/// </summary>
public class LightBeam : Component
{
    /// <summary>Damage per second of the unfocused beam.</summary>
    public float power = 2f;

    /// <summary>The beam camera: what it sees is what the beam can hit. The lighthouse narrows it to focus.</summary>
    public Camera? cam;

    /// <summary>The targets' layers and the layers of everything that can stand between them and the lighthouse.</summary>
    public LayerMask collisionLayer;

    /// <summary>Damage multiplier; the lighthouse raises it while focused and puts it back to 1 after.</summary>
    public float focuspower = 1f;

    /// <summary>The beam camera's six bounding planes, recomputed every frame.</summary>
    public readonly Plane[] planes = new Plane[6];

    // Kept from frame to frame, so the pass allocates nothing.
    private readonly List<IGetHitByLightBeam> candidates = [];

    private static readonly Func<Collider, bool> carriesTarget = c => c.GameObject.GetComponent<IGetHitByLightBeam>() is not null;

    private bool warnedNoCollider;

    protected override void OnUpdate()
    {
        if (cam is null) return;
        ViewVolume.GetPlanes(cam, cam.GetAspect(World.Input.ScreenSize), planes);
        var startPos = Transform.Position;
        var physics = PhysicsWorld.For(World);
        // A snapshot: targets that die or leave the list during the pass do not disturb it.
        CurrentCharacterList.CopyHitByLightBeam(candidates);
        foreach (var target in candidates)
        {
            var col = target.GetGameObject().GetComponent<Collider>();
            if (col is null)
            {
                // Every target should carry one; without it the target is simply never lit.
                if (!warnedNoCollider) Log.Warning($"Beam target {target.GetGameObject().Name} has no collider", this);
                warnedNoCollider = true;
            }
            else
            {
                var bounds = col.Bounds;
                if (ViewVolume.Intersects(planes, bounds.Center, bounds.Extents) && HitLight(physics, target, col, startPos)) continue;
            }
            if (target.isBeingHitByLight) target.StoppedHitByLight();
        }
        candidates.Clear();
    }

    /// <summary>
    /// The line of sight from <paramref name="startPos"/> to the target's position; delivers the frame's damage
    /// and, on the first lit frame, the started notification.
    /// </summary>
    private bool HitLight(PhysicsWorld physics, IGetHitByLightBeam obj, Collider col, Vector3 startPos)
    {
        var direction = col.Transform.Position - startPos;
        // Rays run on the sea plane and measure their length there, so the plane's distance is what ends the
        // segment at the target's position rather than past it.
        float length = new Vector2(direction.X, direction.Z).Length();
        // A target is reached through any collider on its object, but only when it is the beam target that
        // object answers with; colliders of other targets let the beam through, anything else shadows.
        if (obj is not Component self || !ReferenceEquals(self.GameObject.GetComponent<IGetHitByLightBeam>(), obj)) return false;
        // Triggers count: a spirit's only collider is the volume the boat picks it up through.
        if (!physics.RaycastReaches(startPos, direction, length, self.GameObject, carriesTarget, collisionLayer, QueryTriggers.Collide)) return false;
        obj.HitByLight(power * focuspower * Time.Delta);
        if (!obj.isBeingHitByLight) obj.StartedHitByLight();
        return true;
    }
}
