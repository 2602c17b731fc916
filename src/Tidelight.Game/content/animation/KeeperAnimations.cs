using Tidelight.Engine.Animation;
using static Tidelight.Game.Content.Models;

namespace Tidelight.Game.Content;

/// <summary>
/// The lighthouse keeper's state machine, driven by the lighthouse controller: "CrankLeft" and "CrankRight" (a
/// button is held) wind the lamp's crank one way or the other, "Hit" makes him flinch, "Die" slumps him over the rail.
/// </summary>
public static class KeeperAnimations
{
    public const string IdleState = "Idle";
    public const string CrankLeftState = "CrankLeft";
    public const string CrankRightState = "CrankRight";
    public const string HitState = "Hit";
    public const string DieState = "Die";

    private static AnimatorController? controller;

    /// <summary>One controller shared by every keeper; each animator keeps its own parameters.</summary>
    public static AnimatorController Controller => controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Keeper");
        c.AddBool("CrankLeft").AddBool("CrankRight").AddTrigger("Hit").AddTrigger("Die");
        var idle = c.AddState(IdleState, Idle());
        var left = c.AddState(CrankLeftState, Crank(-1f));
        var right = c.AddState(CrankRightState, Crank(1f));
        var hit = c.AddState(HitState, Flinch());
        var die = c.AddState(DieState, Slump());
        c.DefaultState = idle;

        idle.AddTransition(right).WhenBool("CrankRight", true);
        idle.AddTransition(left).WhenBool("CrankLeft", true);
        // Both held focuses the beam: he keeps winding the way he started.
        right.AddTransition(idle).WhenBool("CrankRight", false);
        left.AddTransition(idle).WhenBool("CrankLeft", false);
        c.AddAnyStateTransition(die).WhenTrigger("Die");
        c.AddAnyStateTransition(hit).WhenTrigger("Hit");
        hit.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    private static AnimationClip Idle()
    {
        const float length = 3.2f;
        var clip = new AnimationClip("Keeper Idle", length, loop: true);
        // Hands resting on the crank, breathing slowly, looking out over the sea.
        // One track per part: each call to Transform adds a track of its own.
        foreach (var (part, roll) in new[] { (Parts.ArmLeft, 12f), (Parts.ArmRight, -12f) })
        {
            var arm = clip.Transform(part);
            arm.RotationX = ModelAnimations.Loop(length, -48f, -50f, -48f, -46f);
            arm.RotationZ = AnimationCurve.Constant(0f, length, roll);
        }
        clip.Transform(Parts.Body).RotationX = ModelAnimations.Loop(length, 3f, 4f, 3f, 2f);
        var head = clip.Transform(Parts.Head);
        head.RotationY = ModelAnimations.Loop(length, 0f, 14f, 0f, -14f);
        head.PositionY = ModelAnimations.Loop(length, 0.85f, 0.855f, 0.85f, 0.845f);
        return clip;
    }

    /// <summary>Winding the crank; <paramref name="direction"/> +1 turns the lamp clockwise, −1 the other way.</summary>
    private static AnimationClip Crank(float direction)
    {
        const float length = 0.9f;
        var clip = new AnimationClip(direction > 0f ? "Keeper Crank Right" : "Keeper Crank Left", length, loop: true);
        clip.Transform(Parts.Crank + "/" + Parts.CrankHandle).RotationZ = AnimationCurve.Linear(0f, 0f, length, -360f * direction);
        // The hands follow the knob round: up and forward, down and back, a quarter turn apart from the lean.
        var arm = direction > 0f ? ModelAnimations.Loop(length, -58f, -80f, -62f, -38f) : ModelAnimations.Loop(length, -58f, -38f, -62f, -80f);
        var swing = direction > 0f ? ModelAnimations.Loop(length, 0f, 7f, 0f, -7f) : ModelAnimations.Loop(length, 0f, -7f, 0f, 7f);
        foreach (var (part, roll) in new[] { (Parts.ArmLeft, 12f), (Parts.ArmRight, -12f) })
        {
            var track = clip.Transform(part);
            track.RotationX = arm;
            track.RotationY = swing;
            track.RotationZ = AnimationCurve.Constant(0f, length, roll);
        }
        var body = clip.Transform(Parts.Body);
        body.RotationX = ModelAnimations.Loop(length, 8f, 12f, 8f, 4f);
        body.RotationY = ModelAnimations.Loop(length, 0f, 4f * direction, 0f, -4f * direction);
        var head = clip.Transform(Parts.Head);
        head.RotationY = AnimationCurve.Constant(0f, length, 0f);
        head.PositionY = ModelAnimations.Loop(length, 0.85f, 0.83f, 0.85f, 0.86f);
        return clip;
    }

    private static AnimationClip Flinch()
    {
        const float length = 0.6f;
        var clip = new AnimationClip("Keeper Flinch", length);
        var arms = ModelAnimations.Curve((0f, -48f), (0.12f, -150f), (0.35f, -140f), (length, -48f));
        clip.Transform(Parts.ArmLeft).RotationX = arms;
        clip.Transform(Parts.ArmRight).RotationX = arms;
        clip.Transform(Parts.Body).RotationX = ModelAnimations.Curve((0f, 3f), (0.12f, -14f), (0.35f, -12f), (length, 3f));
        clip.Transform(Parts.Head).PositionY = ModelAnimations.Curve((0f, 0.85f), (0.12f, 0.8f), (length, 0.85f));
        return clip;
    }

    private static AnimationClip Slump()
    {
        const float length = 1.2f;
        var clip = new AnimationClip("Keeper Slump", length);
        clip.Transform(Parts.Body).RotationX = ModelAnimations.Curve((0f, 3f), (0.5f, 30f), (length, 42f));
        clip.Transform(Parts.Head).PositionY = ModelAnimations.Curve((0f, 0.85f), (length, 0.62f));
        clip.Transform(Parts.ArmLeft).RotationX = ModelAnimations.Curve((0f, -48f), (length, -10f));
        clip.Transform(Parts.ArmRight).RotationX = ModelAnimations.Curve((0f, -48f), (length, -10f));
        return clip;
    }
}
