using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Beam;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;

namespace Tidelight.Game.Controls;

/// <summary>
/// The rowing player's boat. A held button takes one paddle stroke on that side every <see cref="paddleDuration"/>
/// seconds (pushing at that side's oar, so it drives and turns the boat), both buttons a straight two-paddle stroke;
/// between strokes the boat glides as a physics body. It is kept inside the play area by a push back towards the
/// lighthouse, limited in speed, and while the beam lights it the rower shields their eyes and cannot paddle.
/// </summary>
public class BoatController : Controller, IGetHitByLightBeam, IContactBeginHandler, IContactEndHandler
{
    /// <summary>Fraction of the play area the boat may use before it is pushed back.</summary>
    public float cameraBoundsPercent = 0.9f;

    /// <summary>Impulse of a one-sided stroke.</summary>
    public float rotationForce = 10f;

    /// <summary>Factor on <see cref="rotationForce"/> for the two-paddle stroke.</summary>
    public float forwardMultiplier = 1.5f;

    /// <summary>Speed limit, units per second.</summary>
    public float maxSpeed = 20f;

    /// <summary>Seconds between strokes; also sets the rowing animation's speed.</summary>
    public float paddleDuration = 1f;

    /// <summary>Continuous force towards the lighthouse while out of bounds.</summary>
    public float outOfBoundsForce = 5f;

    /// <summary>Metres past a bound the boat may slide while it lies against something solid (so it is never wedged).</summary>
    public float slackAgainstRocks = 0.9f;

    public Transform? leftPaddleOffset;
    public Transform? rightPaddleOffset;
    public LightHouseController? lighthouse;

    /// <summary>Spawned where the boat dies, turned towards where the last bump came from.</summary>
    public GameObject? deathAnim;

    public Animator? anim;
    public Animator? oarsAnim;
    public Animator? hairAnim;
    public Animator? ghostAnim;
    public Animator? ghostHairAnim;

    /// <summary>Every state machine that shows paddling, lighting and death; <see cref="BoatCollisions"/> shares this list.</summary>
    public List<Animator> allAnim = [];

    public RigidBody? rigid;
    public bool leftPaddling;
    public bool rightPaddling;
    public BoatCollisions? boatCol;

    public bool isBeingHitByLight { get; private set; }

    private bool warnedNoLighthouse;

    /// <summary>Contacts the hull has now with things that do not move (rocks, the islet).</summary>
    public int touching { get; private set; }

    public void OnContactBegin(Contact contact)
    {
        if (contact.Other.GetComponentInParent<RigidBody>() is null) touching++;
    }

    public void OnContactEnd(Contact contact)
    {
        if (contact.Other.GetComponentInParent<RigidBody>() is null) touching = Math.Max(0, touching - 1);
    }

    protected override void OnCreate()
    {
        rigid = GetComponent<RigidBody>();
        boatCol = GetComponent<BoatCollisions>();
        CurrentCharacterList.boatPlayer = this;
        // Only the ones the boat has: a missing rower part is a smaller boat, not a list with holes in it.
        foreach (var a in (ReadOnlySpan<Animator?>)[anim, oarsAnim, hairAnim, ghostAnim, ghostHairAnim])
            if (a is not null) allAnim.Add(a);
        anim?.SetFloat("Speed", 1f / paddleDuration);
        EventBus.AddSingleFireListener<PlayerEvent.BoatDiedEvent>(Dead, false);
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveSingleFireListener<PlayerEvent.BoatDiedEvent>(Dead, false);
        if (ReferenceEquals(CurrentCharacterList.boatPlayer, this)) CurrentCharacterList.boatPlayer = null;
    }

    public override void LeftButtonDown()
    {
        base.LeftButtonDown();
        EventBus.TriggerEvent(this, new GamePlayEvent.BoatControlLeftDownEvent());
    }

    public override void RightButtonDown()
    {
        base.RightButtonDown();
        EventBus.TriggerEvent(this, new GamePlayEvent.BoatControlRightDownEvent());
    }

    public override void LeftButtonUp()
    {
        base.LeftButtonUp();
        EventBus.TriggerEvent(this, new GamePlayEvent.BoatControlLeftUpEvent());
    }

    public override void RightButtonUp()
    {
        base.RightButtonUp();
        EventBus.TriggerEvent(this, new GamePlayEvent.BoatControlRightUpEvent());
    }

    /// <summary>The first stroke of a hold comes at once after the wind-up.</summary>
    public override void WindUpStop()
    {
        base.WindUpStop();
        buttonsPressedStartTime = -paddleDuration;
    }

    /// <summary>The two-paddle stroke, straight ahead at the boat's centre.</summary>
    public override void BothButtonPressed()
    {
        if (ReadyToPaddle())
        {
            SetOnAll("PaddleRight", true);
            SetOnAll("PaddleLeft", true);
            rigid?.AddImpulse(Transform.Forward * (rotationForce * forwardMultiplier));
            leftPaddling = true;
            rightPaddling = true;
            buttonsPressedStartTime = Time.Now;
        }
        base.BothButtonPressed();
    }

    public override void RotateRight()
    {
        if (ReadyToPaddle()) OnesidedPaddle(ref rightPaddling, "PaddleRight", rightPaddleOffset);
        if (leftPaddling)
        {
            leftPaddling = false;
            SetOnAll("PaddleLeft", false);
        }
        base.RotateRight();
    }

    public override void RotateLeft()
    {
        if (ReadyToPaddle()) OnesidedPaddle(ref leftPaddling, "PaddleLeft", leftPaddleOffset);
        if (rightPaddling)
        {
            rightPaddling = false;
            SetOnAll("PaddleRight", false);
        }
        base.RotateLeft();
    }

    public override void WindDownStop()
    {
        base.WindDownStop();
        EventBus.TriggerEvent(this, new PlayerEvent.BoatStopMovingEvent());
        StopAnimations();
    }

    /// <summary>One stroke on one side: pushes forward at that side's oar, so the boat both moves and turns.</summary>
    public void OnesidedPaddle(ref bool currentlyPaddling, string animTriggerName, Transform? paddleOffset)
    {
        if (currentState != ControllerState.Rotating) currentlyPaddling = true;
        SetOnAll(animTriggerName, true);
        if (rigid is not null)
        {
            var at = paddleOffset is not null && paddleOffset.GameObject.IsAlive ? paddleOffset.Position : Transform.Position;
            rigid.AddImpulseAtPosition(Transform.Forward * rotationForce, at);
        }
        buttonsPressedStartTime = Time.Now;
    }

    public void StopAnimations()
    {
        SetOnAll("PaddleLeft", false);
        SetOnAll("PaddleRight", false);
    }

    public bool ReadyToPaddle() => !isBeingHitByLight && paddleDuration <= Time.Now - buttonsPressedStartTime;

    protected override void OnFixedStep()
    {
        if (rigid is null) return;
        var velocity = rigid.Velocity;
        if (velocity.Length() > maxSpeed) rigid.Velocity = Vector3.Normalize(velocity) * maxSpeed;

        if (lighthouse is null || !lighthouse.IsAlive)
        {
            if (!warnedNoLighthouse) Log.Warning("The boat has no lighthouse to keep near; it is not held in bounds", this);
            warnedNoLighthouse = true;
            return;
        }
        var boat = Transform.Position;
        var home = lighthouse.Transform.Position;
        if (IsOutOfBounds(boat, home, cameraBoundsPercent, MidwayCam.totalXDistance, MidwayCam.totalZDistance))
        {
            var toHome = home - boat;
            toHome.Y = 0f;
            if (toHome.LengthSquared() > 0f) rigid.AddForce(Vector3.Normalize(toHome) * outOfBoundsForce);
            // The push alone is weaker than rowing: a rower heading out would leave the picture. Past a bound the boat
            // keeps no speed outwards; it can still row along the bound or back in. While it lies against a rock the bound
            // gives a little: the rock and the bound would make a corner it could not row out of, so it may slide round
            // the rock a short way past.
            var held = HeldInBounds(boat, rigid.Velocity, home, cameraBoundsPercent, MidwayCam.totalXDistance, MidwayCam.totalZDistance,
                touching > 0 ? slackAgainstRocks : 0f);
            if (held != rigid.Velocity) rigid.Velocity = held;
        }
    }

    /// <summary>
    /// The boat's velocity without the part that carries it further past a bound it is already beyond (by more than
    /// <paramref name="slack"/> metres).
    /// </summary>
    public static Vector3 HeldInBounds(Vector3 boat, Vector3 velocity, Vector3 lighthouse, float percent, float totalX, float totalZ,
        float slack = 0f)
    {
        if (MathF.Abs(boat.X) > percent * (MathF.Abs(lighthouse.X) + 0.5f * totalX) + slack && velocity.X * boat.X > 0f) velocity.X = 0f;
        if (MathF.Abs(boat.Z) > percent * (MathF.Abs(lighthouse.Z) + 0.5f * totalZ) + slack && velocity.Z * boat.Z > 0f) velocity.Z = 0f;
        return velocity;
    }

    /// <summary>
    /// Whether the boat lies outside the share of the play area it may use. The bounds are centred on the world origin
    /// and widened by how far the lighthouse stands from it: by the magnitude of its coordinate, since a lighthouse on
    /// the negative side would otherwise shrink them, below zero even, and the boat would be pushed back for ever.
    /// </summary>
    public static bool IsOutOfBounds(Vector3 boat, Vector3 lighthouse, float percent, float totalX, float totalZ) =>
        MathF.Abs(boat.X) > percent * (MathF.Abs(lighthouse.X) + 0.5f * totalX)
        || MathF.Abs(boat.Z) > percent * (MathF.Abs(lighthouse.Z) + 0.5f * totalZ);

    /// <summary>The beam does not hurt the boat.</summary>
    public virtual void HitByLight(float power) { }

    /// <summary>The rower is blinded: no strokes, the paddles rest, and a carried spirit is told it is lit.</summary>
    public virtual void StartedHitByLight()
    {
        EventBus.TriggerEvent(this, new PlayerEvent.BoatHitByLightStartEvent());
        isBeingHitByLight = true;
        currentState = ControllerState.Idle;
        SetOnAll("HitByLight", true);
        StopAnimations();
        if (boatCol is not null && EngineObject.Exists(boatCol.spirit)) boatCol.spirit!.StartedHitByLight();
    }

    public virtual void StoppedHitByLight()
    {
        EventBus.TriggerEvent(this, new PlayerEvent.BoatHitByLightStopEvent());
        isBeingHitByLight = false;
        SetOnAll("HitByLight", false);
        if (boatCol is not null && EngineObject.Exists(boatCol.spirit)) boatCol.spirit!.StoppedHitByLight();
    }

    public GameObject GetGameObject() => GameObject;

    public Transform GetTransform() => Transform;

    /// <summary>The boat's death, once per scene: every state machine dies and the effect faces where the last bump came from.</summary>
    public void Dead(object? sender, PlayerEvent.BoatDiedEvent e)
    {
        for (int i = 0; i < allAnim.Count; i++)
            if (allAnim[i] is { IsAlive: true } a) a.SetTrigger("Die");
        var direction = anim is not null ? new Vector3(anim.GetFloat("CollisionX"), 0f, anim.GetFloat("CollisionY")) : Vector3.Zero;
        if (deathAnim is null) return;
        var effect = Instantiate(deathAnim, Transform.Position, Quaternion.Identity);
        // Never bumped: there is no direction to face, and the effect keeps the world's.
        if (direction.LengthSquared() > 0f) effect.Transform.LookAt(effect.Transform.Position + direction);
    }

    private void SetOnAll(string name, bool value)
    {
        for (int i = 0; i < allAnim.Count; i++)
            if (allAnim[i] is { IsAlive: true } a) a.SetBool(name, value);
    }
}
