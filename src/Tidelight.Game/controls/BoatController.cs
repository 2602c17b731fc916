using Tidelight.Engine.Core;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Controls;

/// <summary>
/// The rowing player's boat. For now only what the beam and the character list need: it registers itself as the
/// level's boat and keeps the lit flag. Rowing, strokes, bounds and the boat's reactions to the light come later.
/// </summary>
public class BoatController : Controller, IGetHitByLightBeam
{
    public bool isBeingHitByLight { get; private set; }

    /// <summary>The beam does not hurt the boat.</summary>
    public virtual void HitByLight(float power) { }

    public virtual void StartedHitByLight() => isBeingHitByLight = true;

    public virtual void StoppedHitByLight() => isBeingHitByLight = false;

    public GameObject GetGameObject() => GameObject;

    public Transform GetTransform() => Transform;

    protected override void OnCreate() => CurrentCharacterList.boatPlayer = this;

    // The list lives for the run; a boat that goes takes itself out, so a finished world leaves no boat behind.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(CurrentCharacterList.boatPlayer, this)) CurrentCharacterList.boatPlayer = null;
    }
}
