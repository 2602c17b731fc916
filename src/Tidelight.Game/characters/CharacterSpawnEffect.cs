/*
 * Looks up a particle system at creation, inactive ones included, and on the first frame starts a
 * timed removal of the whole object.
 */
using System.Collections;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;

namespace Tidelight.Game.Characters;

/// <summary>A character's spawn effect: removes itself when its particles are done.</summary>
public class CharacterSpawnEffect : Component
{
    public float lifeTime;
    public ParticleSystem? pSystem;

    protected override void OnCreate() => pSystem = GetComponentInChildren<ParticleSystem>(includeInactive: true);

    protected override void OnFirstFrame()
    {
        // Overwrites any lifeTime set earlier; with no particle system the wait is zero seconds.
        lifeTime = pSystem is not null ? pSystem.Duration : 0f;
        StartSequence(RemoveWhenDone());
    }

    private IEnumerator RemoveWhenDone()
    {
        yield return Wait.Seconds(lifeTime);
        Destroy(GameObject);
    }
}
