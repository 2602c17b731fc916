using System.Collections;
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Beam;
using Tidelight.Game.Events;

namespace Tidelight.Game.Controls;

/// <summary>
/// The lighthouse player's side: one button turns the lamp and its beam with an eased start and stop, both buttons
/// focus the beam into a narrow, stronger ray. The lighthouse may also walk a fixed route of waypoints on its own.
/// Everything other parts care about goes out on the event bus.
/// </summary>
public class LightHouseController : Controller
{
    /// <summary>Degrees per second of the steady turn, and the peak of the eased ones.</summary>
    public float rotationSpeed = 2f;

    /// <summary>Beam width when not focused: the mesh angle and the beam camera's field of view.</summary>
    public float normalBeam = 14f;

    /// <summary>The beam camera's field of view while focused.</summary>
    public float focusBeam = 10f;

    public float beamDamageMultipler = 2f;

    /// <summary>Speed factor over the normalised wind-up, 0..1.</summary>
    public AnimationCurve? windUp;

    public Camera? cam;

    /// <summary>Speed factor over the normalised wind-down, 0..1.</summary>
    public AnimationCurve? windDown;

    /// <summary>The route the lighthouse walks, in order.</summary>
    public List<Transform> wayPoints = [];

    /// <summary>Pivot the steady turn rotates; the eased turns rotate the lighthouse object itself.</summary>
    public GameObject? lightBeamController;

    public LightBeamDeformer? lightDeformer;
    public LightBeam? lightBeam;

    /// <summary>The keeper character.</summary>
    public Animator? characterAnim;

    public bool focused;
    public NavAgent? navAgent;
    public int wayPointIndex;

    protected override void OnCreate() => navAgent = GetComponent<NavAgent>();

    protected override void OnFirstFrame()
    {
        navAgent = GetComponent<NavAgent>();
        if (wayPoints.Count > 0)
        {
            if (navAgent is null) Log.Warning("The lighthouse has waypoints but no navigation agent; it stays put", this);
            else
            {
                navAgent.Destination = wayPoints[0].Position;
                StartSequence(MoveLighthouse());
            }
        }
        else if (navAgent is not null)
        {
            navAgent.Enabled = false;
        }
        if (lightDeformer is not null) lightDeformer.lightBeamAngle = normalBeam;
        if (cam is not null) cam.FieldOfView = normalBeam;
        EventBus.AddListener<PlayerEvent.LightHouseHealthChangedEvent>(TookDamage, false);
    }

    protected override void OnDestroy() =>
        EventBus.RemoveListener<PlayerEvent.LightHouseHealthChangedEvent>(TookDamage, false);

    public override void LeftButtonDown()
    {
        base.LeftButtonDown();
        EventBus.TriggerEvent(this, new GamePlayEvent.LighthouseControlLeftDownEvent());
        characterAnim?.SetBool("CrankLeft", true);
    }

    public override void RightButtonDown()
    {
        base.RightButtonDown();
        EventBus.TriggerEvent(this, new GamePlayEvent.LighthouseControlRightDownEvent());
        characterAnim?.SetBool("CrankRight", true);
    }

    public override void LeftButtonUp()
    {
        base.LeftButtonUp();
        // The focus ends before anyone hears of the release.
        if (focused) StopFocus();
        EventBus.TriggerEvent(this, new GamePlayEvent.LighthouseControlLeftUpEvent());
        if (KeeperActive) characterAnim!.SetBool("CrankLeft", false);
    }

    public override void RightButtonUp()
    {
        base.RightButtonUp();
        if (focused) StopFocus();
        EventBus.TriggerEvent(this, new GamePlayEvent.LighthouseControlRightUpEvent());
        if (KeeperActive) characterAnim!.SetBool("CrankRight", false);
    }

    public override void WindUpStart()
    {
        base.WindUpStart();
        if (lightDeformer is not null) lightDeformer.isTurning = true;
        turning = true;
        EventBus.TriggerEvent(this, new PlayerEvent.LightHouseStartedTurningEvent());
    }

    /// <summary>Between a turn's start and its stop: a focus alone (both buttons at once) starts no turn, so it stops none.</summary>
    private bool turning;

    public override void WindUpStep() => EasedTurn(windUp, windUpTime);

    public override void BothButtonPressed()
    {
        base.BothButtonPressed();
        if (focused) return;
        EventBus.TriggerEvent(this, new PlayerEvent.LightHouseStartedFocusEvent());
        if (cam is not null) cam.FieldOfView = focusBeam;
        if (lightBeam is not null) lightBeam.focuspower = beamDamageMultipler;
        if (lightDeformer is not null) lightDeformer.lightBeamAngle = 0.1f;
        focused = true;
    }

    public override void RotateRight()
    {
        base.RotateRight();
        TurnBeam(rotationSpeed * Time.Delta);
        if (focused) StopFocus();
    }

    public override void RotateLeft()
    {
        base.RotateLeft();
        TurnBeam(-rotationSpeed * Time.Delta);
        if (focused) StopFocus();
    }

    public override void WindDownStart()
    {
        base.WindDownStart();
        // A full wind-down after any hold, however long.
        buttonsPressedStartTime = Time.Now;
    }

    public override void WindDownStep() => EasedTurn(windDown, windDownTime);

    public override void WindDownStop()
    {
        base.WindDownStop();
        if (lightDeformer is not null) lightDeformer.isTurning = false;
        if (!turning) return;
        turning = false;
        EventBus.TriggerEvent(this, new PlayerEvent.LightHouseStoppedTurningEvent());
    }

    /// <summary>Back to the normal beam: width, camera and damage.</summary>
    public void StopFocus()
    {
        EventBus.TriggerEvent(this, new PlayerEvent.LightHouseStoppedFocusEvent());
        focused = false;
        if (cam is not null) cam.FieldOfView = normalBeam;
        if (lightDeformer is not null) lightDeformer.lightBeamAngle = normalBeam;
        if (lightBeam is not null) lightBeam.focuspower = 1f;
    }

    public void TookDamage(object? sender, PlayerEvent.LightHouseHealthChangedEvent e) =>
        characterAnim?.SetTrigger(e.remainingHealth <= 0 ? "Die" : "Hit");

    /// <summary>The waypoint walk: each time the agent has nearly arrived, on to the next; ends once the last is set.</summary>
    public IEnumerator MoveLighthouse()
    {
        if (wayPointIndex >= wayPoints.Count - 1) yield break;
        var agent = navAgent!;
        while (true)
        {
            while (agent.RemainingDistance <= 0.5f && !agent.PathPending)
            {
                wayPointIndex++;
                agent.Destination = wayPoints[wayPointIndex].Position;
                if (wayPointIndex >= wayPoints.Count - 1) yield break;
            }
            yield return null;
        }
    }

    // Animation flags are only cleared on a keeper that is there to show them.
    private bool KeeperActive => characterAnim is not null && characterAnim.GameObject.ActiveInHierarchy;

    private void EasedTurn(AnimationCurve? curve, float phaseLength)
    {
        float t = phaseLength > 0f ? (Time.Now - buttonsPressedStartTime) / phaseLength : 1f;
        // Without a designer curve the turn runs at full speed.
        float factor = curve?.Evaluate(t) ?? 1f;
        float angle = factor * rotationSpeed * Time.Delta;
        if (lastDirection == Direction.COUNTERCLOCKWISE) angle = -angle;
        Transform.Rotate(new Vector3(0f, angle, 0f));
    }

    private void TurnBeam(float degrees) => lightBeamController?.Transform.Rotate(new Vector3(0f, degrees, 0f));
}
