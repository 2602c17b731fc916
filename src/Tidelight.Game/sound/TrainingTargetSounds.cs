using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;

namespace Tidelight.Game.Sound;

/// <summary>
/// Voices the beam range's training targets, which the relays do not cover: a crackling burn on each target while
/// the beam is on it, a fizzle when the beam leaves it, and its cry and puff when it has burnt.
/// </summary>
public class TrainingTargetSounds : Component
{
    private readonly List<TrainingTarget> burning = [];

    protected override void OnCreate() =>
        EventBus.AddListener<TrainingTarget.TrainingTargetDeathEvent>(TargetBurnt, false);

    protected override void OnDestroy() =>
        EventBus.RemoveListener<TrainingTarget.TrainingTargetDeathEvent>(TargetBurnt, false);

    protected override void OnUpdate()
    {
        var characters = CurrentCharacterList.currentCharacters;
        for (int i = 0; i < characters.Count; i++)
        {
            if (characters[i] is not TrainingTarget target || !target.isBeingHitByLight || burning.Contains(target)) continue;
            burning.Add(target);
            SoundEngine.PostEvent(KelpSoundbank.TargetBurn, target.GameObject);
        }
        for (int i = burning.Count - 1; i >= 0; i--)
        {
            var target = burning[i];
            if (target && target.isBeingHitByLight && target.Enabled) continue;
            burning.RemoveAt(i);
            if (target && target.Enabled) SoundEngine.PostEvent(KelpSoundbank.TargetBurnStop, target.GameObject);
        }
    }

    public void TargetBurnt(object? sender, TrainingTarget.TrainingTargetDeathEvent e)
    {
        burning.Remove(e.target);
        SoundEngine.PostEvent(KelpSoundbank.TargetBurnt, e.target.GameObject);
    }
}
