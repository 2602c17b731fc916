using Tidelight.Engine.Animation;
using Tidelight.Game.Progression;

namespace Tidelight.Game.Content;

/// <summary>
/// The state machine of a tapestry piece: bare cloth until "Show" puts the finished piece up at once, or "Reveal"
/// sews it stitch by stitch before the players' eyes, a little quicker than the five seconds the reveal gives it.
/// </summary>
public static class TapestryAnimations
{
    public const string BareState = "Bare";
    public const string SewingState = "Sewing";
    public const string FinishedState = "Finished";
    public const float SewingTime = 4.2f;

    private static AnimatorController? piece;

    public static AnimatorController Piece => piece ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Tapestry Piece").AddTrigger(TapestryPiece.ShowTrigger).AddTrigger(TapestryPiece.RevealTrigger);
        var bare = c.AddState(BareState, Still("Tapestry Bare", 0f));
        c.DefaultState = bare;
        var sewing = c.AddState(SewingState, new AnimationClip("Tapestry Sewing", SewingTime)
            .Bind(Stitched(AnimationCurve.EaseInOut(0f, 0f, SewingTime, 1f))));
        var finished = c.AddState(FinishedState, Still("Tapestry Finished", 1f));
        c.AddAnyStateTransition(finished).WhenTrigger(TapestryPiece.ShowTrigger);
        c.AddAnyStateTransition(sewing).WhenTrigger(TapestryPiece.RevealTrigger);
        sewing.AddTransition(finished).AfterExitTime(1f);
        return c;
    }

    private static FloatBinding Stitched(AnimationCurve curve) => FloatBinding.Field<TapestryPiece>("", nameof(TapestryPiece.stitched), curve);

    private static AnimationClip Still(string name, float value) => new AnimationClip(name, 0.1f, loop: true)
        .Bind(Stitched(AnimationCurve.Constant(0f, 0.1f, value)));
}
