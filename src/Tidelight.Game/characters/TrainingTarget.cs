using Tidelight.Game.Events;

namespace Tidelight.Game.Characters;

/// <summary>
/// A practice dummy for the lighthouse player: it goes through the spawn phase, stands where it was put, burns in
/// the beam and dies like any character, but attacks nothing and counts for nothing in a level's score.
/// </summary>
public class TrainingTarget : Character
{
    /// <summary>Health the target spawned with, so effects can show how far it has burnt.</summary>
    public float startHealth;

    protected override void OnCreate()
    {
        base.OnCreate();
        startHealth = health;
    }

    public override BaseEvent GetDeathEvent() => new TrainingTargetDeathEvent(this);

    /// <summary>Announces that a practice target has burnt; not part of any level's tally.</summary>
    public sealed class TrainingTargetDeathEvent(TrainingTarget target) : GamePlayEvent
    {
        public TrainingTarget target { get; } = target;
    }
}
