using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Game.Level;

namespace Tidelight.Game.Progression;

/// <summary>One piece of the tapestry, revealed as the reward for winning its level.</summary>
public sealed class TapestryPiece : Component
{
    public const string ShowTrigger = "Show";
    public const string RevealTrigger = "Reveal";

    public int area;
    public int level;
    public bool isRevealed;

    /// <summary>Plays the piece's look: "Show" puts it up at once, "Reveal" sews it before the players' eyes.</summary>
    public Animator? revealingController;

    /// <summary>How much of the piece is sewn, 0 (bare cloth) to 1 (finished); the reveal's animation drives it.</summary>
    public float stitched;

    protected override void OnCreate()
    {
        revealingController ??= GetComponent<Animator>();
        isRevealed = SaveLoadContext.LoadTapestryReveal(area, level);
        if (isRevealed) Trigger(ShowTrigger);
    }

    /// <summary>Sets a trigger of the piece's animation; without one, "Show" and "Reveal" finish the piece at once.</summary>
    public void Trigger(string name)
    {
        if (revealingController is not null) revealingController.SetTrigger(name);
        else stitched = 1f;
    }
}
