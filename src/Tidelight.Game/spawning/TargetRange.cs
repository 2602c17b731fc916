using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Spawning;

/// <summary>
/// Keeps the range stocked: each spot holds one training target, and a spot whose target has burnt gets a new one a
/// few seconds later. Counts the targets burnt for the panel at the top.
/// </summary>
public sealed class TargetRange : Component
{
    public readonly List<Vector3> spots = [];
    public float respawnDelay = 3.5f;
    public Func<Vector3, TrainingTarget>? build;
    public UiText? counter;

    private readonly List<TrainingTarget?> targets = [];
    private readonly List<float> emptySince = [];
    private int burnt;
    private int shownBurnt = -1;

    protected override void OnFirstFrame()
    {
        foreach (var spot in spots)
        {
            targets.Add(build?.Invoke(spot));
            emptySince.Add(-1f);
        }
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i])
            {
                continue;
            }
            if (emptySince[i] < 0f)
            {
                emptySince[i] = Time.Now;
                if (targets[i] is not null) burnt++;
                targets[i] = null;
            }
            else if (Time.Now - emptySince[i] >= respawnDelay)
            {
                targets[i] = build?.Invoke(spots[i]);
                emptySince[i] = -1f;
            }
        }
        if (counter is not null && burnt != shownBurnt)
        {
            var localized = counter.GetComponent<Menus.LocalizedButton>() ?? Menus.LocalizedButton.Attach(counter, "screens.practice.targetsBurnt", burnt);
            localized.SetKey("screens.practice.targetsBurnt", burnt);
            shownBurnt = burnt;
        }
    }
}
