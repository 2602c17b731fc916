using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using static Tidelight.Game.Content.Models;

namespace Tidelight.Game.Content;

/// <summary>
/// The looping clips of the shared models, each in a one-state controller shared by every animator that plays it:
/// the keeper cranking the lamp, the rower's stroke, a demon's walk, a demon burning away and re-forming, a spirit's bob.
/// </summary>
public static class ModelAnimations
{
    public const string CrankState = "Crank";
    public const string RowState = "Row";
    public const string WalkState = "Walk";
    public const string BurnState = "Burn";
    public const string FloatState = "Float";

    /// <summary>Seconds of one burn cycle: idle, char, dissolve, gone, re-form.</summary>
    public const float BurnCycle = 6.5f;

    private static AnimatorController? keeper, rower, demonWalk, demonBurn, spirit;

    public static AnimatorController Keeper => keeper ??= Single("Keeper", CrankState, KeeperCrank());

    public static AnimatorController Rower => rower ??= Single("Rower", RowState, RowerStroke());

    public static AnimatorController DemonWalk => demonWalk ??= Single("Demon Walk", WalkState, DemonWalkCycle());

    public static AnimatorController DemonBurn => demonBurn ??= Single("Demon Burn", BurnState, DemonBurnCycle());

    public static AnimatorController Spirit => spirit ??= Single("Spirit", FloatState, SpiritFloat());

    /// <summary>Adds an animator playing <paramref name="controller"/>, started <paramref name="offset"/> of the way into its loop.</summary>
    public static Animator Animate(GameObject go, AnimatorController controller, float offset = 0f)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        if (offset != 0f && controller.DefaultState is { } state) animator.Play(state.Name, offset);
        return animator;
    }

    private static AnimatorController Single(string name, string state, AnimationClip clip)
    {
        var controller = new AnimatorController(name);
        controller.AddState(state, clip);
        return controller;
    }

    private static AnimationClip KeeperCrank()
    {
        const float length = 1.4f;
        var clip = new AnimationClip("Keeper Crank", length, loop: true);
        clip.Transform(Parts.Crank + "/" + Parts.CrankHandle).RotationZ = AnimationCurve.Linear(0f, 0f, length, -360f);
        // Both hands hold the knob: the arms rise and fall as it goes round, and the body leans into the turn.
        var arm = Loop(length, -58f, -78f, -62f, -40f);
        var swing = Loop(length, 0f, 6f, 0f, -6f);
        var left = clip.Transform(Parts.ArmLeft);
        left.RotationX = arm;
        left.RotationY = swing;
        left.RotationZ = AnimationCurve.Constant(0f, length, 12f);
        var right = clip.Transform(Parts.ArmRight);
        right.RotationX = arm;
        right.RotationY = swing;
        right.RotationZ = AnimationCurve.Constant(0f, length, -12f);
        clip.Transform(Parts.Body).RotationX = Loop(length, 6f, 10f, 6f, 2f);
        clip.Transform(Parts.Head).PositionY = Loop(length, 0.85f, 0.83f, 0.85f, 0.86f);
        return clip;
    }

    private static AnimationClip RowerStroke()
    {
        const float length = 1.8f;
        var clip = new AnimationClip("Rower Stroke", length, loop: true);
        // The pull: blades in the water sweep from the bow towards the stern, then lift and swing forward again.
        var keys = new (float T, float Sweep, float Dip)[] { (0f, -30f, -18f), (0.9f, 28f, -18f), (1.05f, 30f, -3f), (1.65f, -32f, -3f), (length, -30f, -18f) };
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var sweep = new AnimationCurve();
            var dip = new AnimationCurve();
            foreach (var k in keys)
            {
                sweep.AddKey(k.T, side * k.Sweep);
                dip.AddKey(k.T, side * k.Dip);
            }
            var oar = clip.Transform(side < 0f ? Parts.OarLeft : Parts.OarRight);
            oar.RotationX = AnimationCurve.Constant(0f, length, 0f);
            oar.RotationY = sweep;
            oar.RotationZ = dip;
            var arm = clip.Transform(Parts.Rower + "/" + (side < 0f ? Parts.ArmLeft : Parts.ArmRight));
            arm.RotationX = Curve((0f, -85f), (0.9f, -35f), (1.65f, -88f), (length, -85f));
            arm.RotationY = AnimationCurve.Constant(0f, length, 0f);
            arm.RotationZ = AnimationCurve.Constant(0f, length, side * 20f);
        }
        clip.Transform(Parts.Rower + "/" + Parts.Body).RotationX = Curve((0f, 18f), (0.9f, -16f), (1.65f, 20f), (length, 18f));
        clip.Transform(Parts.Rower + "/" + Parts.Head).PositionZ = Curve((0f, 0.2f), (0.9f, -0.12f), (1.65f, 0.22f), (length, 0.2f));
        return clip;
    }

    private static AnimationClip DemonWalkCycle()
    {
        const float length = 0.9f;
        var clip = new AnimationClip("Demon Walk", length, loop: true);
        clip.Transform(Parts.LegLeft).RotationX = Loop(length, 0f, 28f, 0f, -28f);
        clip.Transform(Parts.LegRight).RotationX = Loop(length, 0f, -28f, 0f, 28f);
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -15f, -40f, -15f, 10f);
        clip.Transform(Parts.ArmRight).RotationX = Loop(length, -15f, 10f, -15f, -40f);
        clip.Transform(Parts.Body).PositionY = Loop(length, 0.5f, 0.44f, 0.5f, 0.44f);
        clip.Transform(Parts.Head).RotationY = Loop(length, 0f, 8f, 0f, -8f);
        return clip;
    }

    private static AnimationClip DemonBurnCycle()
    {
        const float length = BurnCycle;
        var clip = new AnimationClip("Demon Burn", length, loop: true);
        // Idle menace, then the beam chars it, it dissolves, stays gone a moment and re-forms unburnt.
        clip.Bind(CharacterFloat("", "_BurntAmount", Curve((0f, 0f), (1f, 0f), (3f, 1f), (5.4f, 1f), (5.45f, 0f), (length, 0f))));
        clip.Bind(CharacterFloat("", "_DissolveAmount", Curve((0f, 0f), (3f, 0f), (4.5f, 1f), (5.5f, 1f), (length, 0f))));
        clip.Bind(GlowStrength("", 0.35f, Curve((0f, 1f), (1f, 1f), (2.2f, 1.8f), (3f, 1.8f), (4.5f, 0f), (5.5f, 0f), (length, 1f))));
        // It writhes in the light: arms thrown up, body rearing back, head shaking.
        var armUp = Curve((0f, -15f), (1f, -20f), (1.6f, -130f), (2f, -100f), (2.4f, -135f), (2.8f, -105f), (3.4f, -120f), (5.5f, -120f), (length, -15f));
        clip.Transform(Parts.ArmLeft).RotationX = armUp;
        clip.Transform(Parts.ArmRight).RotationX = armUp;
        clip.Transform(Parts.Body).RotationX = Curve((0f, 0f), (1f, 0f), (1.6f, -18f), (3.4f, -22f), (5.5f, -22f), (length, 0f));
        clip.Transform(Parts.Head).RotationY = Curve((0f, 0f), (1.4f, 0f), (1.7f, 18f), (2f, -18f), (2.3f, 15f), (2.6f, -15f), (2.9f, 0f), (length, 0f));
        return clip;
    }

    private static AnimationClip SpiritFloat()
    {
        const float length = 3f;
        var clip = new AnimationClip("Spirit Float", length, loop: true);
        var wisp = clip.Transform(Parts.Wisp);
        wisp.PositionY = Loop(length, 0f, 0.18f, 0f, -0.12f);
        wisp.RotationY = Loop(length, 0f, 12f, 0f, -12f);
        wisp.RotationZ = Loop(length, 0f, 4f, 0f, -4f);
        return clip;
    }

    /// <summary>
    /// Drives a float on every character-shader material below the object at <paramref name="path"/>. The materials are
    /// found once, when an animator first binds the clip.
    /// </summary>
    public static FloatBinding CharacterFloat(string path, string property, AnimationCurve curve) => new(path, curve, go =>
    {
        var materials = new List<Material>();
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer.Material is { Shader: ShaderKind.Character } m && !materials.Contains(m)) materials.Add(m);
        var found = materials.ToArray();
        return value =>
        {
            for (int i = 0; i < found.Length; i++) found[i].SetFloat(property, value);
        };
    });

    /// <summary>Scales the strength of every additive glow below the object at <paramref name="path"/> (1 = <paramref name="baseStrength"/>).</summary>
    private static FloatBinding GlowStrength(string path, float baseStrength, AnimationCurve curve) => new(path, curve, go =>
    {
        var glows = new List<Material>();
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer.Material is { Shader: ShaderKind.UnlitAdditive } m && !glows.Contains(m)) glows.Add(m);
        var found = glows.ToArray();
        return value =>
        {
            for (int i = 0; i < found.Length; i++) found[i].Color = found[i].Color.WithAlpha(Math.Clamp(baseStrength * value, 0f, 1f));
        };
    });

    /// <summary>A smooth loop through four values at quarter turns, back to the first at the end.</summary>
    internal static AnimationCurve Loop(float length, float a, float b, float c, float d) =>
        Curve((0f, a), (length * 0.25f, b), (length * 0.5f, c), (length * 0.75f, d), (length, a));

    /// <summary>
    /// A curve through the points that flows through the middle keys but never overshoots them (flat at turning points,
    /// slopes limited on the way), so a 0..1 material value stays within 0..1.
    /// </summary>
    internal static AnimationCurve Curve(params (float T, float V)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (i > 0 && i < points.Length - 1)
            {
                float before = (points[i].V - points[i - 1].V) / (points[i].T - points[i - 1].T);
                float after = (points[i + 1].V - points[i].V) / (points[i + 1].T - points[i].T);
                if (before * after > 0f)
                    slope = MathF.Sign(before) * MathF.Min(0.5f * MathF.Abs(before + after), 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after)));
            }
            keys[i] = new Keyframe(points[i].T, points[i].V, slope, slope);
        }
        return new AnimationCurve(keys);
    }
}
