/*
 * Builds one controller on first use and hands the same instance to later callers. Control starts
 * in Spawning, waits there for the SpawnDone trigger to reach Standing, and enters Dying from any
 * state on Die. Pose makes the rise and the death from different numbers, Menace the loop between
 * them. Their tracks address parts by path under "Demon/", so the animated object needs a child of
 * that name.
 */
using Tidelight.Engine.Animation;

namespace Tidelight.Game.Content;

/// <summary>The training target's state machine: rising from the sea, standing, and burning away.</summary>
public static class TargetAnimations
{
    private static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Training Target");
        c.AddFloat("SpawnTime").AddTrigger("SpawnDone").AddTrigger("Die");
        var spawning = c.AddState("Spawning", Pose("Target Rise", 1f, armUp: -60f, lean: -10f));
        var standing = c.AddState("Standing", Menace());
        var dying = c.AddState("Dying", Pose("Target Writhe", 1.6f, armUp: -135f, lean: -24f));
        c.DefaultState = spawning;
        spawning.AddTransition(standing).WhenTrigger("SpawnDone");
        c.AddAnyStateTransition(dying).WhenTrigger("Die");
        return c;
    }

    private static AnimationClip Menace()
    {
        const float length = 2.4f;
        var clip = new AnimationClip("Target Menace", length, loop: true);
        const string path = "Demon/";
        // The arms swing half a cycle apart: at 1.2 s the left reaches -42 as the right returns to
        // -15. Each curve ends on its first value, so the loop wraps without a jump.
        clip.Transform(path + Models.Parts.ArmLeft).RotationX = ModelAnimations.Curve((0f, -15f), (length * 0.5f, -42f), (length, -15f));
        clip.Transform(path + Models.Parts.ArmRight).RotationX = ModelAnimations.Curve((0f, -42f), (length * 0.5f, -15f), (length, -42f));
        clip.Transform(path + Models.Parts.Head).RotationY = ModelAnimations.Curve((0f, -10f), (length * 0.5f, 10f), (length, -10f));
        clip.Transform(path + Models.Parts.Body).RotationX = ModelAnimations.Curve((0f, 0f), (length * 0.5f, 5f), (length, 0f));
        return clip;
    }

    private static AnimationClip Pose(string name, float length, float armUp, float lean)
    {
        var clip = new AnimationClip(name, length);
        var path = "Demon/";
        // End times are staggered fractions of the length: in the 1.6 s death the left arm arrives
        // at 0.64 s, the right at 0.8 s and the body at 0.96 s.
        clip.Transform(path + Models.Parts.ArmLeft).RotationX = AnimationCurve.EaseInOut(0f, -15f, length * 0.4f, armUp);
        clip.Transform(path + Models.Parts.ArmRight).RotationX = AnimationCurve.EaseInOut(0f, -15f, length * 0.5f, armUp);
        clip.Transform(path + Models.Parts.Body).RotationX = AnimationCurve.EaseInOut(0f, 0f, length * 0.6f, lean);
        return clip;
    }
}
