using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Beam;
using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>
/// A walker that hides from the light: while the beam points its way it runs for cover behind the nearest hiding
/// place, on the side away from the lighthouse, and stays there while the beam keeps pointing at it. A boat that comes
/// within its aggro radius draws it out of any cover. It announces each break for cover; going back to the lighthouse
/// after the beam has passed it announces nothing.
/// </summary>
public class DemonLurker : DemonWalker
{
    public const string NoHidingSpotError = "Lurker failed to find hiding place for hideout: ";
    public const string NoHidingSpotHint = "Check Raycast length";

    private const int HidingSlot = WalkerKindEventSlots, LurkerToBoatSlot = WalkerKindEventSlots + 1, LurkerToLighthouseSlot = WalkerKindEventSlots + 2;

    /// <summary>Largest angle between the beam and the line from the lighthouse to the lurker at which it counts as looked at.</summary>
    public float angleFromLigthToMeForHiding;

    /// <summary>How far behind a hiding place the search for the spot starts.</summary>
    public float raycastLenght;

    /// <summary>The beam's transform; its forward is where the beam points.</summary>
    public Transform? rotatingLightHouse;

    private bool hiding;

    // Kept for the hiding-spot ray, so that looking for cover makes no garbage.
    private readonly List<RaycastHit> hits = [];

    /// <summary>True while the lurker is hiding; every write also goes to the "Hiding" animation parameter.</summary>
    protected bool hideMyself
    {
        get => hiding;
        set
        {
            hiding = value;
            anim?.SetBool("Hiding", value);
        }
    }

    /// <summary>Whether the lurker is hiding, for those who watch it.</summary>
    public bool isHiding => hiding;

    protected override void OnCreate()
    {
        base.OnCreate();
        rotatingLightHouse = Find.First<LightBeam>()?.Transform;
    }

    public override void AggroByBoat()
    {
        hideMyself = false;
        base.AggroByBoat();
    }

    public override void NotAggroedByBoat()
    {
        if (isTargetingBoat) StoppedChasingBoat();
        if (!IsLightHouseLookingAtMe())
        {
            hideMyself = false;
            base.NotAggroedByBoat();
            return;
        }
        if (hideMyself) return;
        hideMyself = true;
        // Once each time it breaks for cover, so the scurry can be heard.
        EventBus.TriggerEvent(this, OwnEvent(HidingSlot, static _ => new GamePlayEvent.DemonLurkerStartHidingEvent()));
        var hideout = FindNearestHideableObject();
        if (hideout is not null) targetPosition = FindHidingSpot(hideout);
    }

    /// <summary>Whether the beam points at the lurker: the angle from the beam to it is below <see cref="angleFromLigthToMeForHiding"/>.</summary>
    public bool IsLightHouseLookingAtMe()
    {
        if (lightHouse is null || !lightHouse.GameObject.IsAlive || rotatingLightHouse is null || !rotatingLightHouse.GameObject.IsAlive) return false;
        var toMe = Transform.Position - lightHouse.Position;
        float length = toMe.Length();
        // Standing on the lighthouse itself there is no direction to be looked at from.
        if (length <= 1e-6f) return false;
        var forward = rotatingLightHouse.Forward;
        float cos = Math.Clamp(Vector3.Dot(toMe / length, Vector3.Normalize(forward)), -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg < angleFromLigthToMeForHiding;
    }

    /// <summary>The hiding place nearest the lurker; on equal distances the one registered first.</summary>
    public Transform? FindNearestHideableObject()
    {
        Transform? nearest = null;
        float best = float.PositiveInfinity;
        var position = Transform.Position;
        foreach (var hideout in HideableObjectList.currentHideableObjects)
        {
            if (!hideout.IsAlive) continue;
            float distance = Vector3.Distance(position, hideout.Transform.Position);
            if (distance < best)
            {
                best = distance;
                nearest = hideout.Transform;
            }
        }
        return nearest;
    }

    /// <summary>
    /// The point where a ray from beyond <paramref name="hideout"/>, cast back towards the lighthouse, enters it: the
    /// hideout's far side as the lighthouse sees it. A hiding place with no body of its own (a level's marker beside a
    /// rock) is itself the spot. The world origin, with an error, when the ray never meets a rock.
    /// </summary>
    public virtual Vector3 FindHidingSpot(Transform hideout)
    {
        if (hideout.GameObject.GetComponent<Collider>() is null) return hideout.Position;
        var from = lightHouse is not null && lightHouse.GameObject.IsAlive ? lightHouse.Position : Vector3.Zero;
        var d = hideout.Position - from;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-12f)
        {
            d = Vector3.Normalize(d);
            var start = hideout.Position + d * raycastLenght;
            PhysicsWorld.Current.RaycastAll(start, -d, hits, raycastLenght + 2f);
            for (int i = 0; i < hits.Count; i++)
            {
                if (ReferenceEquals(hits[i].GameObject, hideout.GameObject)) return hits[i].Point;
            }
        }
        Log.Error(NoHidingSpotError + hideout.GameObject.Name + NoHidingSpotHint, this);
        return Vector3.Zero;
    }

    public override void TriggerStartChaseBoatEvent() =>
        EventBus.TriggerEvent(this, OwnEvent(LurkerToBoatSlot, static c => new GamePlayEvent.DemonStartTargetingBoatEvent<DemonLurker>((DemonLurker)c, ((DemonLurker)c).iconID)));

    public override void TriggerStartChaseLightHouseEvent() =>
        EventBus.TriggerEvent(this, OwnEvent(LurkerToLighthouseSlot, static c => new GamePlayEvent.DemonStartTargetingLightHouseEvent<DemonLurker>((DemonLurker)c)));
}
