using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;

namespace Tidelight.Game.Characters;

/// <summary>A character's spawn effect: removes itself when its particles are done.</summary>
public class CharacterSpawnEffect : Component, IPreparedInPool
{
    public float lifeTime;
    public ParticleSystem? pSystem;

    protected override void OnCreate() => pSystem = GetComponentInChildren<ParticleSystem>(includeInactive: true);

    protected override void OnFirstFrame()
    {
        lifeTime = pSystem is not null ? pSystem.Duration : 0f;
        if (removal is null || removal.effect != this) removal = new Removal(this);
        RunSequence(removal.Running ? new Removal(this) : removal);
    }

    void IPreparedInPool.PrepareInPool() => removal = new Removal(this);

    // Made once and used again in every life of a pooled copy.
    [KeptInPool] private Removal? removal;

    /// <summary>Removes the effect when its particles are done.</summary>
    private sealed class Removal(CharacterSpawnEffect effect) : Routine
    {
        public readonly CharacterSpawnEffect effect = effect;
        private bool waited;

        protected override void Begin() => waited = false;

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = ForSeconds(effect.lifeTime);
                return true;
            }
            Destroy(effect.GameObject);
            Current = null;
            return false;
        }
    }
}
