using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Game.Cameras;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>
/// A spirit that keeps still until the boat comes within <see cref="aggroRadius"/>, then flees from it inside the play
/// area the camera shows, and calms down once the boat is <see cref="avoidance"/> away. The boat has to corner it.
/// </summary>
public class Runner : Spirit
{
    public enum RunnerStates
    {
        avoid = 0,
        drift = 1,
        onBoat = 2,
    }

    public float aggroRadius;
    public float safeRadius;
    public Animator? runnerAnim;
    public Transform? lighthouse;
    public BoatController? boat;
    public NavAgent? agent;
    public float avoidance;
    public RunnerStates runnerState = RunnerStates.drift;

    protected override void OnFirstFrame()
    {
        boat = Find.First<BoatController>();
        lighthouse = Find.First<LightHouseController>()?.Transform;
        agent = GetComponent<NavAgent>();
        avoidance = aggroRadius + safeRadius;
        base.OnFirstFrame();
    }

    private const int FleeingSlot = SpiritKindEventSlots, SafeSlot = SpiritKindEventSlots + 1;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        switch (runnerState)
        {
            case RunnerStates.drift:
                Drift();
                break;
            case RunnerStates.avoid:
                Avoid();
                break;
            case RunnerStates.onBoat:
                break;
            default:
                Log.Error("Unimplemented state in switch: " + (int)runnerState, this);
                break;
        }
    }

    private float BoatDistance => boat is not null && boat.IsAlive ? Vector3.Distance(Transform.Position, boat.Transform.Position) : float.PositiveInfinity;

    public void Drift()
    {
        if (BoatDistance < aggroRadius)
        {
            EventBus.TriggerEvent(this, OwnEvent(FleeingSlot, static c => new GamePlayEvent.SpiritRunnerStartedFleeingEvent((Runner)c)));
            runnerAnim?.SetTrigger("Run");
            runnerState = RunnerStates.avoid;
            return;
        }
        StandStill();
    }

    public void Avoid()
    {
        if (BoatDistance > avoidance)
        {
            EventBus.TriggerEvent(this, OwnEvent(SafeSlot, static c => new GamePlayEvent.SpiritRunnerStoppedFleeingEvent((Runner)c)));
            runnerAnim?.SetTrigger("Safe");
            StandStill();
            runnerState = RunnerStates.drift;
            return;
        }
        if (boat is null) return;
        var position = Transform.Position;
        var away = position - boat.Transform.Position;
        var unit = away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var home = lighthouse is not null && lighthouse.GameObject.IsAlive ? lighthouse.Position : Vector3.Zero;
        var target = FleeTarget(position, unit, aggroRadius, home, MidwayCam.totalXDistance, MidwayCam.totalZDistance, boat.cameraBoundsPercent);
        if (agent is not null && agent.IsActiveAndEnabled) agent.SetDestination(target);
    }

    /// <summary>
    /// The flee target, <paramref name="step"/> ahead along <paramref name="away"/>, kept inside the play area. The
    /// bounds are widened by the magnitude of the lighthouse's coordinate, as the boat's are: a lighthouse on the
    /// negative side would otherwise shrink them below zero.
    /// </summary>
    public static Vector3 FleeTarget(Vector3 position, Vector3 away, float step, Vector3 lighthouse, float totalX, float totalZ, float percent)
    {
        var t = position + away * step;
        float ux = MathF.Abs(lighthouse.X) + totalX * 0.5f * percent;
        float uz = MathF.Abs(lighthouse.Z) + totalZ * 0.5f * percent;
        t.X = Math.Clamp(t.X, -ux, ux);
        t.Z = Math.Clamp(t.Z, -uz, uz);
        return t;
    }

    public override void GoToBoat(Transform spiritSeat)
    {
        runnerState = RunnerStates.onBoat;
        if (agent is not null) agent.Enabled = false;
        base.GoToBoat(spiritSeat);
    }

    private void StandStill()
    {
        if (agent is not null && agent.IsActiveAndEnabled) agent.SetDestination(Transform.Position);
    }
}
