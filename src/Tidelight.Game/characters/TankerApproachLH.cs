using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>
/// Keeps the tanks that are close to reaching the lighthouse, from their far warning to their attack or death, and
/// announces when none is left.
/// </summary>
public class TankerApproachLH : Component
{
    /// <summary>The tanks in proximity, in the order they gave their far warning.</summary>
    public readonly List<DemonTank> tanksInProximity = [];

    protected override void OnCreate()
    {
        EventBus.AddListener<GamePlayEvent.TankerEnterFarProximityEvent>(EnteredFar, false);
        EventBus.AddListener<GamePlayEvent.TankerEnterCloseProximityEvent>(EnteredClose, false);
        EventBus.AddListener<GamePlayEvent.TankerAttackBoatEvent>(AttackedBoat, false);
        EventBus.AddListener<GamePlayEvent.TankerAttackLHEvent>(AttackedLighthouse, false);
        EventBus.AddListener<GamePlayEvent.TankerKilledByLightBeamEvent>(Killed, false);
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<GamePlayEvent.TankerEnterFarProximityEvent>(EnteredFar, false);
        EventBus.RemoveListener<GamePlayEvent.TankerEnterCloseProximityEvent>(EnteredClose, false);
        EventBus.RemoveListener<GamePlayEvent.TankerAttackBoatEvent>(AttackedBoat, false);
        EventBus.RemoveListener<GamePlayEvent.TankerAttackLHEvent>(AttackedLighthouse, false);
        EventBus.RemoveListener<GamePlayEvent.TankerKilledByLightBeamEvent>(Killed, false);
    }

    private void EnteredFar(object? sender, GamePlayEvent.TankerEnterFarProximityEvent e) => tanksInProximity.Add(e.demonTank);

    private void EnteredClose(object? sender, GamePlayEvent.TankerEnterCloseProximityEvent e) { }

    private void AttackedBoat(object? sender, GamePlayEvent.TankerAttackBoatEvent e) => RemoveTank(e.demonTank);

    private void AttackedLighthouse(object? sender, GamePlayEvent.TankerAttackLHEvent e) => RemoveTank(e.demonTank);

    private void Killed(object? sender, GamePlayEvent.TankerKilledByLightBeamEvent e) => RemoveTank(e.demonTank);

    /// <summary>Takes the tank out; the one that empties the list brings the all-clear. A tank not in the list changes nothing.</summary>
    public void RemoveTank(DemonTank tank)
    {
        if (!tanksInProximity.Remove(tank)) return;
        if (tanksInProximity.Count == 0) EventBus.TriggerEvent(this, new GamePlayEvent.NoTankInProximityEvent());
    }
}
