using Tidelight.Engine.Animation;
using Tidelight.Game.Characters;
using static Tidelight.Game.Content.ModelAnimations;

namespace Tidelight.Game.Content;

/// <summary>
/// The state machine of the flare over a dazzled boat. It reads "HitByLight" and "StartAnim" as the beam's juice
/// writes them: each time the light comes on, one of three openings plays (a hard flash, a star spun in, a slow
/// bloom), then the flare twinkles until the light leaves and it fades out.
/// </summary>
public static class DazzleAnimations
{
    public const string OffState = "Off";
    public const string FlashState = "Flash";
    public const string SpinInState = "SpinIn";
    public const string BloomState = "Bloom";
    public const string DazzledState = "Dazzled";
    public const string FadeState = "Fade";

    private static AnimatorController? flare;

    public static AnimatorController Flare => flare ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Dazzle").AddBool("HitByLight").AddInt("StartAnim");
        var off = c.AddState(OffState, Still("Dazzle Off", 0f, 0f));
        c.DefaultState = off;
        var starts = new[]
        {
            c.AddState(FlashState, Opening("Dazzle Flash", 0.35f, Curve((0f, 0.2f), (0.08f, 1.7f), (0.35f, 1f)), Curve((0f, -45f), (0.35f, 0f)))),
            c.AddState(SpinInState, Opening("Dazzle Spin In", 0.5f, Curve((0f, 0f), (0.5f, 1f)), Curve((0f, -540f), (0.5f, 0f)))),
            c.AddState(BloomState, Opening("Dazzle Bloom", 0.7f, Curve((0f, 0f), (0.45f, 1.3f), (0.7f, 1f)), Curve((0f, -20f), (0.7f, 0f)))),
        };
        var dazzled = c.AddState(DazzledState, Twinkle());
        var fade = c.AddState(FadeState, Fade());
        for (int i = 0; i < starts.Length; i++)
        {
            off.AddTransition(starts[i]).WhenBool("HitByLight", true).When(AnimatorCondition.IntEquals("StartAnim", i));
            // The light back on before the flare has gone: a new opening, as the juice drew a new start.
            fade.AddTransition(starts[i]).WhenBool("HitByLight", true).When(AnimatorCondition.IntEquals("StartAnim", i));
            starts[i].AddTransition(dazzled).AfterExitTime(1f);
            starts[i].AddTransition(fade).WhenBool("HitByLight", false);
        }
        dazzled.AddTransition(fade).WhenBool("HitByLight", false);
        fade.AddTransition(off).AfterExitTime(1f);
        return c;
    }

    private static FloatBinding Size(AnimationCurve curve) => FloatBinding.Field<DazzleFlare>("", nameof(DazzleFlare.size), curve);

    private static FloatBinding Spin(AnimationCurve curve) => FloatBinding.Field<DazzleFlare>("", nameof(DazzleFlare.spin), curve);

    private static FloatBinding Strength(AnimationCurve curve) => FloatBinding.Field<DazzleFlare>("", nameof(DazzleFlare.strength), curve);

    private static AnimationClip Still(string name, float size, float strength) => new AnimationClip(name, 0.1f, loop: true)
        .Bind(Size(AnimationCurve.Constant(0f, 0.1f, size)))
        .Bind(Strength(AnimationCurve.Constant(0f, 0.1f, strength)));

    private static AnimationClip Opening(string name, float length, AnimationCurve size, AnimationCurve spin) => new AnimationClip(name, length)
        .Bind(Size(size))
        .Bind(Spin(spin))
        .Bind(Strength(Curve((0f, 1f), (length, 0.9f))));

    private static AnimationClip Twinkle()
    {
        const float length = 1.2f;
        // A four-pointed star looks the same a quarter turn on, so the loop's end meets its start.
        return new AnimationClip("Dazzle Twinkle", length, loop: true)
            .Bind(Size(Loop(length, 1f, 1.12f, 0.94f, 1.06f)))
            .Bind(Spin(AnimationCurve.Linear(0f, 0f, length, 90f)))
            .Bind(Strength(Loop(length, 0.9f, 1f, 0.8f, 0.95f)));
    }

    private static AnimationClip Fade() => new AnimationClip("Dazzle Fade", 0.3f)
        .Bind(Size(Curve((0f, 1f), (0.3f, 1.4f))))
        .Bind(Strength(Curve((0f, 0.9f), (0.3f, 0f))));
}
