/*
 * Moves its object in a straight line from where it stands on its first frame to one unit above
 * the lighthouse, then triggers the arrival event that LightHousesSpiritJuiceContext answers with
 * its burst, and destroys the object.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>A rescued spirit's effect: flies to the top of the lighthouse in <see cref="travelTime"/> and announces its arrival.</summary>
public class ParticleToLightHouse : Component
{
    public float travelTime = 1f;
    public Transform? lightHousePosition;
    public float startTime;
    public Vector3 startPosition;

    protected override void OnCreate()
    {
        var lighthouse = Find.First<LightHouseController>();
        if (lighthouse is null) Log.Warning("No LightHouseController in the scene; the rescue effect arrives where it is", this);
        lightHousePosition = lighthouse?.Transform;
    }

    protected override void OnFirstFrame()
    {
        startTime = Time.Now;
        startPosition = Transform.Position;
    }

    protected override void OnUpdate()
    {
        float elapsed = Time.Now - startTime;
        // A travelTime of 0 skips the flight and arrives on the first update, which also keeps the
        // division below from dividing by zero.
        if (travelTime > elapsed)
        {
            // Without a living lighthouse the target is the start itself, so the arrival is still
            // announced on time.
            var target = lightHousePosition is not null && lightHousePosition.GameObject.IsAlive
                ? lightHousePosition.Position + Vector3.UnitY
                : startPosition;
            Transform.Position = Vector3.Lerp(startPosition, target, MathUtil.Clamp01(elapsed / travelTime));
            return;
        }
        EventBus.TriggerEvent(this, new GamePlayEvent.SpiritArrivedAtLightHouseEvent());
        Enabled = false;
        Destroy(GameObject);
    }
}
