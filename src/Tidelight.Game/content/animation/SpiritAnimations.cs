using Tidelight.Engine.Animation;
using Tidelight.Game.Characters;
using static Tidelight.Game.Content.ModelAnimations;
using static Tidelight.Game.Content.Models;

namespace Tidelight.Game.Content;

/// <summary>
/// A floating spirit's state machine: it rises out of the sea while spawning, bobs on the water, hops and whirls into
/// the boat ("Spirit_GetInBoat", whose length is the boarding time), rides in the bow, and sinks away when burnt.
/// </summary>
public static class SpiritAnimations
{
    public const string SpawnState = "Spawn";
    public const string FloatState = "Float";
    public const string SeatedState = "Seated";
    public const string DieState = "Die";

    /// <summary>Seconds the spirit takes to climb into the boat.</summary>
    public const float BoardingTime = 1.1f;

    private static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Floating Spirit")
            .AddFloat("SpawnTime", -1f).AddTrigger("SpawnDone").AddTrigger("Die").AddBool("HitByLight")
            .AddTrigger("ToBoat").AddTrigger("ToLighthouse");
        var spawn = c.AddState(SpawnState, Rise());
        c.DefaultState = spawn;
        var floating = c.AddState(FloatState, ModelAnimations.Spirit.DefaultState!.Clip);
        var boarding = c.AddState(Characters.Spirit.GetInBoatState, Hop());
        var seated = c.AddState(SeatedState, Bob(2.2f, 0.06f));
        // A dying spirit goes nowhere: a boarding or a hand-over asked just before must not fire after.
        var die = c.AddState(DieState, Sink()).AddHook(() => new Devtools.ResetAnimTriggers("ToBoat", "ToLighthouse", "SpawnDone"));
        spawn.AddTransition(floating).WhenTrigger("SpawnDone");
        floating.AddTransition(boarding).WhenTrigger("ToBoat");
        spawn.AddTransition(boarding).WhenTrigger("ToBoat");
        boarding.AddTransition(seated).AfterExitTime(1f);
        DemonKindAnimations.AddTurning(c, floating, floating, seated);
        c.AddAnyStateTransition(die).WhenTrigger("Die");
        return c;
    }

    private static AnimationClip Rise()
    {
        var clip = new AnimationClip("Spirit Rise", 1.5f);
        var wisp = clip.Transform(Parts.Wisp);
        wisp.PositionY = Curve((0f, -1.1f), (1.2f, 0.1f), (1.5f, 0f));
        wisp.RotationY = Curve((0f, -180f), (1.5f, 0f));
        wisp.RotationZ = AnimationCurve.Constant(0f, 1.5f, 0f);
        return clip;
    }

    private static AnimationClip Hop()
    {
        var clip = new AnimationClip("Spirit Hop", BoardingTime);
        var wisp = clip.Transform(Parts.Wisp);
        wisp.PositionY = Curve((0f, 0f), (0.45f, 1.1f), (0.9f, 0.25f), (BoardingTime, 0f));
        wisp.RotationY = Curve((0f, 0f), (BoardingTime, 360f));
        wisp.RotationZ = Curve((0f, 0f), (0.5f, 12f), (BoardingTime, 0f));
        return clip;
    }

    private static AnimationClip Bob(float length, float height)
    {
        var clip = new AnimationClip("Spirit Bob", length, loop: true);
        var wisp = clip.Transform(Parts.Wisp);
        wisp.PositionY = Loop(length, 0f, height, 0f, -height);
        wisp.RotationY = Loop(length, 0f, 8f, 0f, -8f);
        wisp.RotationZ = AnimationCurve.Constant(0f, length, 0f);
        return clip;
    }

    private static AnimationClip Sink()
    {
        var clip = new AnimationClip("Spirit Sink", 2f);
        var wisp = clip.Transform(Parts.Wisp);
        wisp.PositionY = Curve((0f, 0f), (0.3f, 0.2f), (2f, -1.4f));
        wisp.RotationZ = Curve((0f, 0f), (2f, 40f));
        return clip;
    }
}
