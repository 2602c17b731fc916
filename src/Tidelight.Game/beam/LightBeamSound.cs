using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;

namespace Tidelight.Game.Beam;

/// <summary>
/// Follows the demon the beam has been burning longest, for the beam's sound: announces the first demon in an empty
/// beam, hands over the beam time of the demon that takes over when the followed one leaves, and announces an empty
/// beam.
/// </summary>
public class LightBeamSound : Component
{
    private Demon? longest;

    // Kept between evaluations so that the hand-over does not allocate.
    private readonly List<IGetHitByLightBeam> candidates = [];
    private readonly List<Demon> byTime = [];

    /// <summary>The followed demon, or none (never set, cleared, or its object destroyed).</summary>
    public Demon? longestAttackedDemon => EngineObject.Exists(longest) ? longest : null;

    /// <summary>The demons of the beam's candidates that are lit and alive, as last evaluated.</summary>
    public readonly List<Demon> demonsInLightBeam = [];

    protected override void OnCreate()
    {
        EventBus.AddListener<GamePlayEvent.DemonLongestInLightChangedEvent>(LongestChanged, false);
        EventBus.AddListener<GamePlayEvent.DemonHitByLightStartEvent>(HitStarted, false);
        longest = null;
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<GamePlayEvent.DemonLongestInLightChangedEvent>(LongestChanged, false);
        EventBus.RemoveListener<GamePlayEvent.DemonHitByLightStartEvent>(HitStarted, false);
    }

    // Its events are made once and published again (their listeners only read them).
    private GamePlayEvent.FirstDemonEntersLightBeamEvent? firstEnters;
    private GamePlayEvent.DemonTimeInLightChangeEvent? timeChanged;
    private GamePlayEvent.NoDemonsInLight? noneInLight;

    private void HitStarted(object? sender, GamePlayEvent.DemonHitByLightStartEvent e)
    {
        if (longestAttackedDemon is not null) return;
        longest = e.demon;
        EventBus.TriggerEvent(this, firstEnters ??= new GamePlayEvent.FirstDemonEntersLightBeamEvent());
    }

    private void LongestChanged(object? sender, GamePlayEvent.DemonLongestInLightChangedEvent e)
    {
        demonsInLightBeam.Clear();
        CurrentCharacterList.CopyHitByLightBeam(candidates);
        foreach (var candidate in candidates)
            if (candidate is Demon { isBeingHitByLight: true, isAlive: true } demon) demonsInLightBeam.Add(demon);

        if (demonsInLightBeam.Count > 0 && ReferenceEquals(e.oldDemon, longestAttackedDemon))
        {
            // Every demon of the candidates, lit or not: one lit earlier keeps its time and may take over from outside the beam.
            byTime.Clear();
            CurrentCharacterList.CopyHitByLightBeam(candidates);
            foreach (var candidate in candidates)
                if (candidate is Demon demon) byTime.Add(demon);
            // The greatest time wins; of equal times the one later in the list (a stable order, taking the last).
            var next = byTime[0];
            for (int i = 1; i < byTime.Count; i++)
                if (byTime[i].timeInLightBeam >= next.timeInLightBeam) next = byTime[i];
            longest = next;
            var changed = timeChanged ??= new GamePlayEvent.DemonTimeInLightChangeEvent(next.timeInLightBeam);
            changed.timeInLight = next.timeInLightBeam;
            EventBus.TriggerEvent(this, changed);
        }
        else if (demonsInLightBeam.Count == 0)
        {
            EventBus.TriggerEvent(this, noneInLight ??= new GamePlayEvent.NoDemonsInLight());
            longest = null;
        }
        candidates.Clear();
    }
}
