using Tidelight.Engine.Core;

namespace Tidelight.Game.Characters;

/// <summary>An obstacle a lurker can hide behind; its collider also casts a shadow in the beam.</summary>
public class HideableObject : Component
{
    protected override void OnCreate() => HideableObjectList.currentHideableObjects.Add(this);

    protected override void OnDestroy() => HideableObjectList.currentHideableObjects.Remove(this);
}
