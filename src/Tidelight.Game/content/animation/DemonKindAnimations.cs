using Tidelight.Engine.Animation;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.Core;
using static Tidelight.Game.Content.ModelAnimations;
using static Tidelight.Game.Content.Models;

namespace Tidelight.Game.Content;

/// <summary>
/// The state machines of the converter, the lurker and the tank, and the turn a spirit takes under a spell. The
/// converter glides, and casts with its arms thrust at the spirit, swaying, its eyes blazing. The lurker scurries bent
/// double and, while it hides, crouches small with its arms wrapped round it, now and then lifting its head to peek.
/// The tank stamps along with a heavy roll. A spirit under the spell shudders, spins and darkens to violet; a spell
/// cut off lets it brighten back.
/// </summary>
public static class DemonKindAnimations
{
    public const string CastState = "Cast";
    public const string HideState = "Hide";
    public const string TurningState = "Turning";
    public const string UnturnState = "Unturn";

    /// <summary>Seconds between two of the tank's footfalls (two per stride).</summary>
    public const float TankStepTime = 0.75f;

    /// <summary>Set by the converter's spell effects while the spell runs.</summary>
    public const string Casting = "Casting";

    private static AnimatorController? converter, lurker, tank;

    public static AnimatorController Converter => converter ??= BuildConverter();

    public static AnimatorController Lurker => lurker ??= BuildLurker();

    public static AnimatorController Tank => tank ??= BuildTank();

    private static AnimatorController Demon(string name) => new AnimatorController(name)
        .AddFloat("SpawnTime", -1f).AddTrigger("SpawnDone").AddTrigger("Die").AddBool("HitByLight").AddTrigger("Attack").AddTrigger("Convert");

    private static AnimatorController BuildConverter()
    {
        var c = Demon("Converter").AddBool(Casting);
        var spawn = c.AddState(DemonAnimations.SpawnState, DemonAnimations.Rise(1f, 0.5f));
        c.DefaultState = spawn;
        var walk = c.AddState(DemonAnimations.WalkState, Glide());
        var writhe = c.AddState(DemonAnimations.WritheState, DemonAnimations.Writhe());
        var cast = c.AddState(CastState, Cast());
        var attack = c.AddState(DemonAnimations.AttackState, DemonAnimations.Lunge(0.5f));
        var die = c.AddState(DemonAnimations.DieState, DemonAnimations.Sink(0.5f));
        spawn.AddTransition(walk).WhenTrigger("SpawnDone");
        walk.AddTransition(cast).WhenTrigger("Convert");
        writhe.AddTransition(cast).WhenTrigger("Convert");
        cast.AddTransition(walk).WhenBool(Casting, false);
        walk.AddTransition(writhe).WhenBool("HitByLight", true);
        writhe.AddTransition(walk).WhenBool("HitByLight", false);
        c.AddAnyStateTransition(attack).WhenTrigger("Attack");
        c.AddAnyStateTransition(die).WhenTrigger("Die");
        return c;
    }

    private static AnimatorController BuildLurker()
    {
        var c = Demon("Lurker").AddBool("Hiding");
        var spawn = c.AddState(DemonAnimations.SpawnState, DemonAnimations.Rise(1f, 0.3f));
        c.DefaultState = spawn;
        var walk = c.AddState(DemonAnimations.WalkState, Scurry());
        var hide = c.AddState(HideState, Peek());
        var writhe = c.AddState(DemonAnimations.WritheState, DemonAnimations.Writhe());
        var attack = c.AddState(DemonAnimations.AttackState, DemonAnimations.Lunge(0.3f));
        var die = c.AddState(DemonAnimations.DieState, DemonAnimations.Sink(0.3f));
        spawn.AddTransition(walk).WhenTrigger("SpawnDone");
        walk.AddTransition(hide).WhenBool("Hiding", true);
        hide.AddTransition(walk).WhenBool("Hiding", false);
        walk.AddTransition(writhe).WhenBool("HitByLight", true);
        hide.AddTransition(writhe).WhenBool("HitByLight", true);
        writhe.AddTransition(walk).WhenBool("HitByLight", false);
        c.AddAnyStateTransition(attack).WhenTrigger("Attack");
        c.AddAnyStateTransition(die).WhenTrigger("Die");
        return c;
    }

    private static AnimatorController BuildTank()
    {
        var c = Demon("Tank");
        var spawn = c.AddState(DemonAnimations.SpawnState, DemonAnimations.Rise(1f, 0.5f));
        c.DefaultState = spawn;
        var walk = c.AddState(DemonAnimations.WalkState, Stomp());
        var writhe = c.AddState(DemonAnimations.WritheState, Shrug());
        var attack = c.AddState(DemonAnimations.AttackState, DemonAnimations.Lunge(0.5f));
        var die = c.AddState(DemonAnimations.DieState, DemonAnimations.Sink(0.5f));
        spawn.AddTransition(walk).WhenTrigger("SpawnDone");
        walk.AddTransition(writhe).WhenBool("HitByLight", true);
        writhe.AddTransition(walk).WhenBool("HitByLight", false);
        c.AddAnyStateTransition(attack).WhenTrigger("Attack");
        c.AddAnyStateTransition(die).WhenTrigger("Die");
        return c;
    }

    /// <summary>
    /// Gives a spirit's state machine its turn under a spell: "Convert" from <paramref name="from"/> starts it, and
    /// "ConversitionStopped" lets the spirit brighten back into <paramref name="back"/>.
    /// </summary>
    public static void AddTurning(AnimatorController c, AnimatorState back, params AnimatorState[] from)
    {
        c.AddTrigger("Convert").AddTrigger("ConversitionStopped");
        var turning = c.AddState(TurningState, Turn());
        var unturn = c.AddState(UnturnState, Unturn());
        foreach (var state in from) state.AddTransition(turning).WhenTrigger("Convert");
        turning.AddTransition(unturn).WhenTrigger("ConversitionStopped");
        unturn.AddTransition(back).AfterExitTime(1f);
    }

    private static AnimationClip Glide()
    {
        const float length = 1.6f;
        var clip = new AnimationClip("Converter Glide", length, loop: true);
        // The robe hides its steps: it sways on over the water, arms hanging, hood nodding.
        clip.Transform(Parts.Body).PositionY = Loop(length, 0.5f, 0.56f, 0.5f, 0.56f);
        clip.Transform(Parts.Body).RotationZ = Loop(length, 0f, 5f, 0f, -5f);
        clip.Transform(Parts.Head).RotationX = Loop(length, 8f, 14f, 8f, 14f);
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -10f, -20f, -10f, 0f);
        clip.Transform(Parts.ArmRight).RotationX = Loop(length, -10f, 0f, -10f, -20f);
        clip.Transform(Parts.LegLeft).RotationX = AnimationCurve.Constant(0f, length, 0f);
        clip.Transform(Parts.LegRight).RotationX = AnimationCurve.Constant(0f, length, 0f);
        return clip;
    }

    /// <summary>The casting pose: arms thrust up and forward at the spirit, the body rocking, the eyes blazing.</summary>
    private static AnimationClip Cast()
    {
        const float length = 0.9f;
        var clip = new AnimationClip("Converter Cast", length, loop: true);
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -115f, -125f, -110f, -125f);
        clip.Transform(Parts.ArmRight).RotationX = Loop(length, -120f, -108f, -125f, -112f);
        clip.Transform(Parts.ArmLeft).RotationZ = Loop(length, -18f, -24f, -18f, -12f);
        clip.Transform(Parts.ArmRight).RotationZ = Loop(length, 18f, 12f, 18f, 24f);
        clip.Transform(Parts.Body).RotationX = Loop(length, -14f, -18f, -14f, -10f);
        clip.Transform(Parts.Body).PositionY = Loop(length, 0.62f, 0.7f, 0.62f, 0.7f);
        clip.Transform(Parts.Head).RotationX = AnimationCurve.Constant(0f, length, -12f);
        clip.Bind(DemonAnimations.Glow("", 0.35f, Loop(length, 2.4f, 3f, 2.4f, 3f)));
        return clip;
    }

    private static AnimationClip Scurry()
    {
        const float length = 0.42f;
        var clip = new AnimationClip("Lurker Scurry", length, loop: true);
        // Bent double and quick: legs pattering, knuckles trailing, head low and turning.
        clip.Transform(Parts.Body).RotationX = AnimationCurve.Constant(0f, length, 32f);
        clip.Transform(Parts.Body).PositionY = Loop(length, 0.36f, 0.42f, 0.36f, 0.42f);
        clip.Transform(Parts.Head).PositionY = AnimationCurve.Constant(0f, length, 0.86f);
        clip.Transform(Parts.Head).RotationY = Loop(length * 4f, 0f, 25f, 0f, -25f);
        clip.Transform(Parts.LegLeft).RotationX = Loop(length, 35f, 0f, -35f, 0f);
        clip.Transform(Parts.LegRight).RotationX = Loop(length, -35f, 0f, 35f, 0f);
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -50f, -20f, -50f, -80f);
        clip.Transform(Parts.ArmRight).RotationX = Loop(length, -50f, -80f, -50f, -20f);
        return clip;
    }

    /// <summary>Hiding: crouched small, arms wrapped round it; every few seconds the head comes up and looks round the rock.</summary>
    private static AnimationClip Peek()
    {
        const float length = 3.2f;
        var clip = new AnimationClip("Lurker Peek", length, loop: true);
        clip.Transform(Parts.Body).PositionY = AnimationCurve.Constant(0f, length, 0.18f);
        clip.Transform(Parts.Body).RotationX = AnimationCurve.Constant(0f, length, 48f);
        clip.Transform(Parts.Head).PositionY = Curve((0f, 0.55f), (1.4f, 0.55f), (1.7f, 0.95f), (2.5f, 0.95f), (2.8f, 0.55f), (length, 0.55f));
        clip.Transform(Parts.Head).RotationY = Curve((0f, 0f), (1.6f, 0f), (1.9f, 45f), (2.2f, -45f), (2.5f, 0f), (length, 0f));
        clip.Transform(Parts.ArmLeft).RotationX = AnimationCurve.Constant(0f, length, -70f);
        clip.Transform(Parts.ArmRight).RotationX = AnimationCurve.Constant(0f, length, -70f);
        clip.Transform(Parts.ArmLeft).RotationZ = AnimationCurve.Constant(0f, length, 40f);
        clip.Transform(Parts.ArmRight).RotationZ = AnimationCurve.Constant(0f, length, -40f);
        clip.Transform(Parts.LegLeft).RotationX = AnimationCurve.Constant(0f, length, -60f);
        clip.Transform(Parts.LegRight).RotationX = AnimationCurve.Constant(0f, length, -60f);
        clip.Transform("").RotationZ = Loop(0.3f, 0f, 2f, 0f, -2f);
        return clip;
    }

    /// <summary>Two heavy footfalls a stride: the whole body drops and rolls onto each foot.</summary>
    private static AnimationClip Stomp()
    {
        const float length = 2f * TankStepTime;
        var clip = new AnimationClip("Tank Stomp", length, loop: true);
        clip.Transform(Parts.LegLeft).RotationX = Loop(length, 0f, -28f, 0f, 20f);
        clip.Transform(Parts.LegRight).RotationX = Loop(length, 0f, 20f, 0f, -28f);
        clip.Transform(Parts.Body).PositionY = Curve((0f, 0.44f), (length * 0.25f, 0.56f), (length * 0.5f, 0.44f), (length * 0.75f, 0.56f), (length, 0.44f));
        clip.Transform(Parts.Body).RotationZ = Loop(length, 0f, 6f, 0f, -6f);
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -5f, 15f, -5f, -25f);
        clip.Transform(Parts.ArmRight).RotationX = Loop(length, -5f, -25f, -5f, 15f);
        clip.Transform(Parts.Head).RotationX = AnimationCurve.Constant(0f, length, 12f);
        return clip;
    }

    /// <summary>The tank under the beam: it hunches its plates against the light and keeps coming.</summary>
    private static AnimationClip Shrug()
    {
        const float length = 0.9f;
        var clip = new AnimationClip("Tank Shrug", length, loop: true);
        clip.Transform(Parts.Body).RotationX = Loop(length, 10f, 16f, 10f, 16f);
        clip.Transform(Parts.Body).PositionY = Loop(length, 0.44f, 0.5f, 0.44f, 0.5f);
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -70f, -85f, -70f, -85f);
        clip.Transform(Parts.ArmRight).RotationX = Loop(length, -80f, -65f, -80f, -65f);
        clip.Transform(Parts.LegLeft).RotationX = Loop(length, 0f, -18f, 0f, 14f);
        clip.Transform(Parts.LegRight).RotationX = Loop(length, 0f, 14f, 0f, -18f);
        clip.Bind(DemonAnimations.Glow("", 0.35f, Loop(length, 1.4f, 2.2f, 1.4f, 2.2f)));
        return clip;
    }

    private static AnimationClip Turn()
    {
        const float length = 3f;
        var clip = new AnimationClip("Spirit Turning", length);
        var wisp = clip.Transform(Parts.Wisp);
        // It fights the spell: shudders, is lifted and spun ever faster, and its light sours to violet.
        wisp.PositionY = Curve((0f, 0f), (0.6f, 0.35f), (2f, 0.55f), (length, 0.2f));
        wisp.RotationY = Curve((0f, 0f), (1f, 120f), (2f, 480f), (length, 1080f));
        wisp.RotationZ = Curve((0f, 0f), (0.2f, 14f), (0.4f, -14f), (0.6f, 12f), (0.8f, -12f), (1f, 10f), (1.2f, -10f), (length, 0f));
        clip.Bind(Souring(Curve((0f, 0f), (0.4f, 0.2f), (length, 1f))));
        return clip;
    }

    private static AnimationClip Unturn()
    {
        const float length = 0.8f;
        var clip = new AnimationClip("Spirit Unturn", length);
        var wisp = clip.Transform(Parts.Wisp);
        wisp.PositionY = Curve((0f, 0.4f), (length, 0f));
        wisp.RotationZ = AnimationCurve.Constant(0f, length, 0f);
        clip.Bind(Souring(Curve((0f, 0.8f), (length, 0f))));
        return clip;
    }

    private static readonly Rgba Soured = new(0.42f, 0.1f, 0.62f);

    /// <summary>
    /// Mixes every material of the spirit towards a dark violet (1 = wholly soured); the own colours are taken when bound.
    /// The spirits of one kind share their materials, so the spirit under the spell takes copies of its own first: only
    /// it sours.
    /// </summary>
    private static FloatBinding Souring(AnimationCurve curve) => new("", curve, go =>
    {
        var materials = new List<Material>();
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer.OwnMaterial is { } m && !materials.Contains(m)) materials.Add(m);
        var found = materials.ToArray();
        var colours = new Rgba[found.Length];
        var emissions = new Rgba[found.Length];
        for (int i = 0; i < found.Length; i++)
        {
            colours[i] = found[i].Color;
            emissions[i] = found[i].Emission;
        }
        return value =>
        {
            float k = Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < found.Length; i++)
            {
                var c = colours[i];
                var mixed = new Rgba(c.R + (Soured.R - c.R) * k, c.G + (Soured.G - c.G) * k, c.B + (Soured.B - c.B) * k, c.A);
                if (mixed != found[i].Color) found[i].Color = mixed;
                var e = emissions[i];
                var glow = new Rgba(e.R + (Soured.R * 0.6f - e.R) * k, e.G + (Soured.G * 0.6f - e.G) * k, e.B + (Soured.B * 0.6f - e.B) * k, e.A);
                if (glow != found[i].Emission) found[i].Emission = glow;
            }
        };
    });
}
