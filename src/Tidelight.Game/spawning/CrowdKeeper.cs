using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Spawning;

/// <summary>
/// Keeps the sea at <see cref="count"/> demons and spirits, for measuring the busiest wave: as they burn, attack or
/// are rescued, new ones rise on a spiral round the origin, a few a frame, taking the templates of <see cref="mix"/>
/// in turn.
/// </summary>
public sealed class CrowdKeeper : Component
{
    public const int BusyCount = 200;

    public List<Character> mix = [];
    public int count = BusyCount;
    public int perFrame = 8;
    private int made;

    protected override void OnCreate()
    {
        // The crowd's mix: each demon as often as it comes in the mix, and half as many again for those still dying (a
        // dying character no longer counts as on the sea, and its replacement rises meanwhile). Spirits only leave by
        // the boat, so in a long run they come to fill the sea: each spirit kind has enough for the whole crowd.
        var warming = new PoolWarming();
        var spirits = new HashSet<Character>();
        foreach (var template in mix)
        {
            if (template is not Spirit) warming.Add(template, (count * 3 / 2 + perFrame) / Math.Max(1, mix.Count) + 1);
            else if (spirits.Add(template)) warming.Add(template, count + perFrame);
        }
        warming.Warm(World);
    }

    protected override void OnUpdate()
    {
        if (mix.Count == 0) return;
        int alive = CurrentCharacterList.currentCharacters.Count + CurrentCharacterList.currentlySpawningCharacters.Count;
        for (int i = 0; alive < count && i < perFrame; i++, alive++)
        {
            int k = made++;
            float angle = k * 2.39996f;
            float distance = 10f + (k * 7 % 17);
            var at = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            Instantiate(mix[k % mix.Count], at, Quaternion.Identity);
        }
    }
}
