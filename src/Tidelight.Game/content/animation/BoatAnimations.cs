using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Controls;
using static Tidelight.Game.Content.ModelAnimations;
using static Tidelight.Game.Content.Models;

namespace Tidelight.Game.Content;

/// <summary>
/// The boat's state machines: the rower and the hull, the oars, the rower's hair, the ghost rower. Each reads the
/// same parameters the boat writes ("PaddleLeft", "PaddleRight", "HitByLight", "Die", "Collision", "CollisionX",
/// "CollisionY") and goes through the same states: resting, rowing on the left, on the right or with both oars,
/// shielding the eyes from the beam, the bump, and the death. The rowing clips last one second and play at the boat's
/// "Speed", so one loop is one stroke.
/// </summary>
public static class BoatAnimations
{
    public const string RestState = "Rest";
    public const string RowLeftState = "RowLeft";
    public const string RowRightState = "RowRight";
    public const string RowBothState = "RowBoth";
    public const string ShieldState = "ShieldEyes";
    public const string BumpState = "Bump";
    public const string DieState = "Die";
    public const string Hair = "Hair";
    public const string Ghost = "Ghost";
    public const string Oars = "Oars";

    private static AnimatorController? rower, oars, hair, ghost;

    // The left button works the starboard oar (+x) and the right button the port oar (−x): each stroke turns the boat
    // towards its button.
    public static AnimatorController Rower => rower ??= Machine("Rower", RowerRest(), RowerStroke(1f), RowerStroke(-1f), RowerStroke(0f),
        RowerShield(), Clip("Rower Bump", 0.7f, RowerBump), RowerDie());

    public static AnimatorController OarPair => oars ??= Machine("Oars", OarsRest(), OarsStroke(1f), OarsStroke(-1f), OarsStroke(0f),
        OarsRest(), Clip("Oars Bump", 0.7f, OarsBump), OarsDie());

    public static AnimatorController RowerHair => hair ??= Machine("Hair", HairSway(3f, 6f), HairSway(1f, 16f), HairSway(1f, 16f), HairSway(1f, 18f),
        HairSway(0.35f, 10f), Clip("Hair Bump", 0.7f, HairBump), HairDroop());

    public static AnimatorController GhostRower => ghost ??= Machine("Ghost", GhostHidden(), GhostHidden(), GhostHidden(), GhostHidden(),
        GhostHidden(), GhostHidden(), GhostRise());

    public static AnimatorController Parameters(string name) => new AnimatorController(name)
        .AddBool("PaddleLeft").AddBool("PaddleRight").AddBool("HitByLight").AddTrigger("Die").AddFloat("Speed", 1f)
        .AddFloat("CollisionX").AddFloat("CollisionY").AddTrigger("Collision").AddTrigger("DemonCollision");

    private static AnimatorController Machine(string name, AnimationClip rest, AnimationClip left, AnimationClip right, AnimationClip both,
        AnimationClip shield, AnimationClip bump, AnimationClip die)
    {
        var c = Parameters(name);
        var sRest = c.AddState(RestState, rest);
        c.DefaultState = sRest;
        var sLeft = c.AddState(RowLeftState, left).AddHook(() => new RowingSpeed());
        var sRight = c.AddState(RowRightState, right).AddHook(() => new RowingSpeed());
        var sBoth = c.AddState(RowBothState, both).AddHook(() => new RowingSpeed());
        var sShield = c.AddState(ShieldState, shield);
        var sBump = c.AddState(BumpState, bump);
        var sDie = c.AddState(DieState, die);
        c.AddAnyStateTransition(sDie).WhenTrigger("Die");

        var rowing = new (AnimatorState State, bool Left, bool Right)[] { (sRest, false, false), (sLeft, true, false), (sRight, false, true), (sBoth, true, true) };
        foreach (var from in rowing)
        {
            from.State.AddTransition(sBump).WhenTrigger("Collision");
            from.State.AddTransition(sShield).WhenBool("HitByLight", true);
            foreach (var to in rowing)
                if (to.State != from.State) from.State.AddTransition(to.State).WhenBool("PaddleLeft", to.Left).WhenBool("PaddleRight", to.Right);
        }
        sShield.AddTransition(sBump).WhenTrigger("Collision");
        sShield.AddTransition(sRest).WhenBool("HitByLight", false);
        // Back to rest, which passes on at once to whatever the oars are doing now.
        sBump.AddTransition(sRest).AfterExitTime(1f);
        return c;
    }

    /// <summary>Rowing plays at the boat's stroke rate: the "Speed" the boat wrote, read from its rower when this machine has none.</summary>
    private sealed class RowingSpeed : IStateHook
    {
        public void OnStateEnter(Animator animator, AnimatorStateInfo state)
        {
            float speed = animator.GetFloat("Speed");
            var boat = animator.GetComponentInParent<BoatController>();
            if (boat?.anim is { } rowerAnim && !ReferenceEquals(rowerAnim, animator)) speed = rowerAnim.GetFloat("Speed");
            animator.Speed = speed > 0f && float.IsFinite(speed) ? speed : 1f;
        }

        public void OnStateExit(Animator animator, AnimatorStateInfo state) => animator.Speed = 1f;
    }

    private static AnimationClip Clip(string name, float length, Action<Animator, float> code) => new(name, length) { Code = code };

    private static AnimationCurve Flat(float length, float value) => AnimationCurve.Constant(0f, length, value);

    // The pull of one stroke over one second: blade in at the catch, swept back through the water, lifted, swung forward.
    private static readonly (float T, float Sweep, float Dip)[] StrokeKeys =
        [(0f, -30f, -19f), (0.42f, 28f, -19f), (0.52f, 30f, -4f), (0.94f, -32f, -4f), (1f, -30f, -19f)];

    /// <summary>The hull level and still, the rower upright with both hands on the oars.</summary>
    private static void Pose(AnimationClip clip, float length, float bodyPitch = 5f, float bodyRoll = 0f)
    {
        var hull = clip.Transform();
        hull.PositionY = Flat(length, 0f);
        hull.RotationX = Flat(length, 0f);
        hull.RotationZ = Flat(length, 0f);
        var body = clip.Transform(Parts.Rower + "/" + Parts.Body);
        body.RotationX = Flat(length, bodyPitch);
        body.RotationZ = Flat(length, bodyRoll);
        var head = clip.Transform(Parts.Rower + "/" + Parts.Head);
        head.PositionZ = Flat(length, 0.02f);
        head.RotationY = Flat(length, 0f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var arm = clip.Transform(Parts.Rower + "/" + (side < 0f ? Parts.ArmLeft : Parts.ArmRight));
            arm.RotationX = Flat(length, -60f);
            arm.RotationY = Flat(length, 0f);
            arm.RotationZ = Flat(length, side * 20f);
        }
    }

    private static AnimationClip RowerRest()
    {
        var clip = new AnimationClip("Rower Rest", 4f, loop: true);
        Pose(clip, 4f);
        clip.Transform(Parts.Rower + "/" + Parts.Body).RotationX = Loop(4f, 5f, 7f, 5f, 3f);
        clip.Transform(Parts.Rower + "/" + Parts.Head).RotationY = Loop(4f, 0f, 10f, 0f, -10f);
        return clip;
    }

    /// <summary>A stroke on the port side (−1), the starboard side (1) or with both oars (0): the working arms reach and draw, the body swings.</summary>
    private static AnimationClip RowerStroke(float side)
    {
        string name = side < 0f ? "Rower Stroke Port" : side > 0f ? "Rower Stroke Starboard" : "Rower Stroke";
        var clip = new AnimationClip(name, 1f, loop: true);
        Pose(clip, 1f);
        float swing = side == 0f ? 1f : 0.6f;
        clip.Transform(Parts.Rower + "/" + Parts.Body).RotationX = Curve((0f, 5f + 14f * swing), (0.42f, 5f - 20f * swing), (0.94f, 5f + 16f * swing), (1f, 5f + 14f * swing));
        // A one-sided stroke leans into the pulling oar and back.
        if (side != 0f) clip.Transform(Parts.Rower + "/" + Parts.Body).RotationZ = Curve((0f, 0f), (0.42f, side * -9f), (0.94f, 0f), (1f, 0f));
        clip.Transform(Parts.Rower + "/" + Parts.Head).PositionZ = Curve((0f, 0.14f), (0.42f, -0.1f), (0.94f, 0.16f), (1f, 0.14f));
        foreach (float arm in (ReadOnlySpan<float>)[-1f, 1f])
        {
            if (side != 0f && arm != side) continue;
            clip.Transform(Parts.Rower + "/" + (arm < 0f ? Parts.ArmLeft : Parts.ArmRight)).RotationX =
                Curve((0f, -88f), (0.42f, -30f), (0.52f, -34f), (0.94f, -90f), (1f, -88f));
        }
        return clip;
    }

    /// <summary>Blinded: both forearms thrown up over the eyes, leaning away from the light, trembling a little.</summary>
    private static AnimationClip RowerShield()
    {
        const float length = 0.6f;
        var clip = new AnimationClip("Rower Shield", length, loop: true);
        Pose(clip, length, bodyPitch: -22f);
        clip.Transform(Parts.Rower + "/" + Parts.Head).PositionZ = Flat(length, -0.06f);
        clip.Transform(Parts.Rower + "/" + Parts.Head).RotationY = Loop(length, 14f, 18f, 14f, 10f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var arm = clip.Transform(Parts.Rower + "/" + (side < 0f ? Parts.ArmLeft : Parts.ArmRight));
            // Forward and up, crossing in front of the face: a visor against the glare, out beyond the hat's brim so
            // that it shows from above.
            arm.RotationX = Loop(length, -122f, -117f, -122f, -127f);
            arm.RotationZ = Flat(length, side * -52f);
        }
        return clip;
    }

    /// <summary>How hard the bump still shakes, over its normalised time: a quick rise and a fading wobble.</summary>
    private static float BumpEnvelope(float t) => MathF.Sin(MathF.PI * MathF.Min(1f, t * 3f)) * 0.35f + MathF.Sin(t * MathF.PI * 5f) * (1f - t) * 0.65f;

    private static Vector3 BumpDirection(Animator a) => new(a.GetFloat("CollisionX"), 0f, a.GetFloat("CollisionY"));

    // The hull rocks away from the blow and the rower lurches towards it, by the boat-local direction of the bump.
    private static void RowerBump(Animator a, float t)
    {
        var d = BumpDirection(a);
        float e = BumpEnvelope(t);
        a.Transform.LocalRotation = Rotations.FromEuler(d.Z * 7f * e, 0f, d.X * 9f * e);
        var rower = a.Transform.Find(Parts.Rower);
        if (rower is null) return;
        if (rower.Find(Parts.Body) is { } body) body.LocalRotation = Rotations.FromEuler(5f - d.Z * 26f * e, 0f, -d.X * 18f * e);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            if (rower.Find(side < 0f ? Parts.ArmLeft : Parts.ArmRight) is { } arm)
                arm.LocalRotation = Rotations.FromEuler(-60f - 55f * MathF.Abs(e), 0f, side * (20f + 25f * MathF.Abs(e)));
    }

    /// <summary>The boat takes water and sinks on its side, the rower slumped over the oars.</summary>
    private static AnimationClip RowerDie()
    {
        const float length = 2.6f;
        var clip = new AnimationClip("Rower Die", length);
        Pose(clip, length);
        var hull = clip.Transform();
        hull.PositionY = Curve((0f, 0f), (0.3f, 0.1f), (length, -1.4f));
        hull.RotationZ = Curve((0f, 0f), (0.4f, -6f), (length, 30f));
        hull.RotationX = Curve((0f, 0f), (length, -14f));
        clip.Transform(Parts.Rower + "/" + Parts.Body).RotationX = Curve((0f, 5f), (0.5f, 45f), (length, 50f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            clip.Transform(Parts.Rower + "/" + (side < 0f ? Parts.ArmLeft : Parts.ArmRight)).RotationX = Curve((0f, -60f), (0.5f, -15f), (length, -8f));
        return clip;
    }

    private static void OarPose(AnimationClip clip, float length, float sweep, float dip)
    {
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var oar = clip.Transform(side < 0f ? Parts.OarLeft : Parts.OarRight);
            oar.RotationX = Flat(length, 0f);
            oar.RotationY = Flat(length, side * sweep);
            oar.RotationZ = Flat(length, side * dip);
        }
    }

    /// <summary>Both blades shipped just above the water.</summary>
    private static AnimationClip OarsRest()
    {
        var clip = new AnimationClip("Oars Rest", 4f, loop: true);
        OarPose(clip, 4f, -8f, -6f);
        return clip;
    }

    /// <summary>
    /// One stroke of the port (−1), the starboard (1) or both oars (0); the other oar of a one-sided stroke stays out of
    /// the water. Each blade reports entering the water, for its splash: the port oar is the right button's paddle.
    /// </summary>
    private static AnimationClip OarsStroke(float side)
    {
        string name = side < 0f ? "Oars Stroke Port" : side > 0f ? "Oars Stroke Starboard" : "Oars Stroke";
        var clip = new AnimationClip(name, 1f, loop: true);
        OarPose(clip, 1f, -4f, -5f);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            if (side != 0f && s != side) continue;
            var sweep = new AnimationCurve();
            var dip = new AnimationCurve();
            foreach (var k in StrokeKeys)
            {
                sweep.AddKey(k.T, s * k.Sweep);
                dip.AddKey(k.T, s * k.Dip);
            }
            var oar = clip.Transform(s < 0f ? Parts.OarLeft : Parts.OarRight);
            oar.RotationY = sweep;
            oar.RotationZ = dip;
            clip.AddEvent(0.02f, s < 0f ? "RightPaddle" : "LeftPaddle");
        }
        return clip;
    }

    private static void OarsBump(Animator a, float t)
    {
        float e = BumpEnvelope(t);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            if (a.Transform.Find(side < 0f ? Parts.OarLeft : Parts.OarRight) is { } oar)
                oar.LocalRotation = Rotations.FromEuler(0f, side * (-8f + 22f * e), side * (-6f + 10f * e));
    }

    private static AnimationClip OarsDie()
    {
        const float length = 2.6f;
        var clip = new AnimationClip("Oars Die", length);
        OarPose(clip, length, 0f, 0f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var oar = clip.Transform(side < 0f ? Parts.OarLeft : Parts.OarRight);
            oar.RotationY = Curve((0f, side * -8f), (length, side * 35f));
            oar.RotationZ = Curve((0f, side * -6f), (0.6f, side * -28f), (length, side * -34f));
        }
        return clip;
    }

    /// <summary>The braid swinging behind the head: <paramref name="length"/> seconds a swing, <paramref name="reach"/> degrees each way.</summary>
    private static AnimationClip HairSway(float length, float reach)
    {
        var clip = new AnimationClip("Hair Sway", length, loop: true);
        var braid = clip.Transform(Hair);
        braid.RotationX = Loop(length, 20f, 20f + reach, 20f, 20f - reach * 0.5f);
        braid.RotationZ = Loop(length, 0f, reach * 0.4f, 0f, -reach * 0.4f);
        return clip;
    }

    private static void HairBump(Animator a, float t)
    {
        var d = BumpDirection(a);
        float e = BumpEnvelope(t);
        if (a.Transform.Find(Hair) is { } braid) braid.LocalRotation = Rotations.FromEuler(20f + d.Z * 45f * e, 0f, -d.X * 40f * e);
    }

    private static AnimationClip HairDroop()
    {
        var clip = new AnimationClip("Hair Droop", 1f);
        clip.Transform(Hair).RotationX = Curve((0f, 20f), (1f, -5f));
        clip.Transform(Hair).RotationZ = Flat(1f, 0f);
        return clip;
    }

    /// <summary>The ghost rower waits out of sight.</summary>
    private static AnimationClip GhostHidden()
    {
        var clip = new AnimationClip("Ghost Hidden", 1f, loop: true);
        clip.Transform().PositionY = Flat(1f, 0.45f);
        clip.Bind(GhostGlow(Flat(1f, 0f)));
        return clip;
    }

    /// <summary>At the death the rower's pale ghost rises out of the sinking boat, sways and fades into the night.</summary>
    private static AnimationClip GhostRise()
    {
        const float length = 5f;
        var clip = new AnimationClip("Ghost Rise", length);
        var ghost = clip.Transform();
        ghost.PositionY = Curve((0f, 0.45f), (0.8f, 0.5f), (length, 4.2f));
        ghost.RotationZ = Curve((0f, 0f), (1.8f, 8f), (3f, -8f), (4.2f, 6f), (length, 0f));
        clip.Bind(GhostGlow(Curve((0f, 0f), (0.8f, 0f), (1.6f, 0.5f), (3.4f, 0.45f), (length, 0f))));
        return clip;
    }

    /// <summary>The alpha of every glow of the ghost (0 = invisible).</summary>
    private static FloatBinding GhostGlow(AnimationCurve curve) => new("", curve, go =>
    {
        var glows = new List<Material>();
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer.Material is { Shader: ShaderKind.UnlitAdditive } m && !glows.Contains(m)) glows.Add(m);
        var found = glows.ToArray();
        return value =>
        {
            for (int i = 0; i < found.Length; i++) found[i].Color = found[i].Color.WithAlpha(Math.Clamp(value, 0f, 1f));
        };
    });
}
