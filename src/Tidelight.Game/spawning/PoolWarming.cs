using Tidelight.Engine.Core;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Spawning;

/// <summary>
/// How many copies of each template a level can have in play at once, worked out from what it spawns: a character
/// with the effects it leaves (spawn, attack, death, rescue, mask, spell), what it releases when it dies and what a
/// converter turns spirits into. The world's pools are filled to those counts when the level loads, so spawning in play
/// takes copies that already exist.
/// </summary>
public sealed class PoolWarming
{
    private readonly Dictionary<GameObject, int> counts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, int> most = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copies counted so far for a template, at the busiest moment (for tests).</summary>
    public int this[GameObject template] => most.GetValueOrDefault(template);

    /// <summary>Counts <paramref name="times"/> of <paramref name="character"/> in the current group.</summary>
    public void Add(Character? character, int times = 1)
    {
        if (character is null || times <= 0) return;
        Bump(character.GameObject, times);
        Bump(character.spawnParticles, times);
        Bump(character.onDeathEffect, times);
        if (character is Demon demon)
        {
            Bump(demon.onAttackEffect, times);
            Bump(demon.demonMask, times);
        }
        if (character is Spirit spirit) Bump(spirit.rescueParticles, times);
        if (character is DemonConverter converter)
        {
            Bump(converter.convertionParticle, times);
            // A converter turns a spirit at a time, each one into a walker.
            Add(converter.demonType, times);
        }
        var releases = character.GetComponent<CustomSpawn>();
        if (releases is null) return;
        foreach (var entry in releases.spawnList) Add(entry.spawnedObject?.GetComponent<Character>(), times);
    }

    /// <summary>Ends a group that is in play at once (a wave): each template keeps the largest count of any group.</summary>
    public void EndGroup()
    {
        foreach (var (template, n) in counts)
            if (n > most.GetValueOrDefault(template)) most[template] = n;
        counts.Clear();
    }

    /// <summary>Fills the world's pools to the counts.</summary>
    public void Warm(GameWorld world)
    {
        EndGroup();
        int copies = 0;
        foreach (var (template, n) in most)
        {
            world.Pools.Warm(template, n);
            copies += n;
        }
        // Each copy in play runs a timed phase or two at a time.
        world.Sequences.Reserve(world.Sequences.Count + 2 * copies);
    }

    private void Bump(GameObject? template, int times)
    {
        if (template is null || !template.IsTemplate) return;
        counts[template] = counts.GetValueOrDefault(template) + times;
    }
}
