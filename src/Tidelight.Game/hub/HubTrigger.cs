using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;

namespace Tidelight.Game.Hub;

/// <summary>The box in front of a hub object: an avatar walking into it is near that object, walking out leaves it.</summary>
public sealed class HubTrigger : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public BoxCollider? coll;
    public HubInteractable? interactable;

    protected override void OnCreate()
    {
        coll = GetComponent<BoxCollider>();
        if (coll is not null) coll.IsTrigger = true;
        interactable = Transform.Parent?.GameObject.GetComponent<HubInteractable>();
        if (interactable is null) Log.Warning("No interactable found on " + (Transform.Parent?.GameObject.Name ?? "(no parent)"), this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (interactable is null || !interactable) return;
        interactable.PlayerEnter(HubInteractable.PlayerOfAvatar(other.GameObject));
    }

    public void OnTriggerExit(Collider other)
    {
        if (interactable is null || !interactable) return;
        interactable.PlayerExit(HubInteractable.PlayerOfAvatar(other.GameObject));
    }
}
