using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Tests.Controls;

/// <summary>
/// A boat on an open sea with a lighthouse: a frictionless body, the controller with its contacts component, a rower
/// and an oars state machine, paddle offsets one unit to either side and a seat. Frames are 1/64 s, so the 0.25 s
/// wind-up is 16 frames. The play area is huge unless a test sets it, so the push-back stays out of the way.
/// </summary>
internal sealed class BoatFixture : IDisposable
{
    public readonly HeadlessHost host = new(1f / 64f);
    public readonly List<string> events = [];
    public BoatController boat = null!;
    public BoatCollisions collisions = null!;
    public RigidBody rigid = null!;
    public Animator anim = null!;
    public Animator oars = null!;
    public LightHouseController lighthouse = null!;
    public Transform seat = null!;
    public int frame;

    public static AnimatorController Parameters() => new AnimatorController("Boat")
        .AddBool("PaddleLeft").AddBool("PaddleRight").AddBool("HitByLight").AddTrigger("Die")
        .AddFloat("Speed").AddFloat("CollisionX").AddFloat("CollisionY").AddTrigger("Collision").AddTrigger("DemonCollision");

    public BoatFixture(Vector3? lighthouseAt = null, Action<BoatController>? configure = null)
    {
        MidwayCam.totalXDistance = 1e6f;
        MidwayCam.totalZDistance = 1e6f;
        host.LoadNow("Boat", _ =>
        {
            lighthouse = new GameObject("Lighthouse") { Tag = "LightHouse" }.AddComponent<LightHouseController>();
            lighthouse.Transform.Position = lighthouseAt ?? Vector3.Zero;
            var go = new GameObject("Boat") { Tag = "Boat" };
            go.SetActive(false);
            rigid = go.AddComponent<RigidBody>();
            rigid.AngularDrag = 0f;
            // Heavy enough that a few strokes stay well below the speed limit.
            rigid.Mass = 10f;
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            anim = go.AddComponent<Animator>();
            anim.Controller = Parameters();
            oars = new GameObject("Oars", go.Transform).AddComponent<Animator>();
            oars.Controller = Parameters();
            var left = new GameObject("Left Paddle", go.Transform);
            left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
            var right = new GameObject("Right Paddle", go.Transform);
            right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            seat = new GameObject("Seat", go.Transform).Transform;
            seat.LocalPosition = new Vector3(0f, 0.4f, -0.5f);
            boat = go.AddComponent<BoatController>();
            boat.anim = anim;
            boat.oarsAnim = oars;
            boat.leftPaddleOffset = left.Transform;
            boat.rightPaddleOffset = right.Transform;
            boat.lighthouse = lighthouse;
            configure?.Invoke(boat);
            collisions = go.AddComponent<BoatCollisions>();
            collisions.spiritSeat = seat;
            go.Transform.Position = new Vector3(0f, 0f, 5f);
            go.SetActive(true);
        });
        Record<GamePlayEvent.BoatControlLeftDownEvent>();
        Record<GamePlayEvent.BoatControlLeftUpEvent>();
        Record<GamePlayEvent.BoatControlRightDownEvent>();
        Record<GamePlayEvent.BoatControlRightUpEvent>();
        Record<PlayerEvent.BoatStopMovingEvent>();
        Record<PlayerEvent.BoatHitByLightStartEvent>();
        Record<PlayerEvent.BoatHitByLightStopEvent>();
    }

    private void Record<T>() where T : BaseEvent => EventBus.AddListener<T>((_, e) => events.Add($"{frame}:{e.GetType().Name}"), false);

    /// <summary>Runs frames until <paramref name="until"/> (a frame number), noting the frames in which a stroke landed.</summary>
    public List<int> Run(int until, Dictionary<int, Action>? at = null)
    {
        var strokes = new List<int>();
        while (frame < until)
        {
            frame++;
            if (at is not null && at.TryGetValue(frame, out var act)) act();
            var before = rigid.Velocity;
            float spinBefore = rigid.AngularVelocity;
            host.Step();
            if (Vector3.Distance(before, rigid.Velocity) > 1e-3f || MathF.Abs(spinBefore - rigid.AngularVelocity) > 1e-3f) strokes.Add(frame);
        }
        return strokes;
    }

    public bool OnAll(string name) => anim.GetBool(name) && oars.GetBool(name);

    public bool OnNone(string name) => !anim.GetBool(name) && !oars.GetBool(name);

    public void Dispose()
    {
        host.Dispose();
        MidwayCam.totalXDistance = 0f;
        MidwayCam.totalZDistance = 0f;
    }
}
