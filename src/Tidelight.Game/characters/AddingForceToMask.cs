using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;

namespace Tidelight.Game.Characters;

/// <summary>The mask a dead demon leaves: thrown up with a random spin, and gone 20 seconds later wherever it lands.</summary>
public class AddingForceToMask : Component, IPreparedInPool
{
    public const float LifeTime = 20f;

    public float Ymin = 5f;
    public float Ymax = 10f;
    public RigidBody? rb;

    private VerticalMotion? vertical;

    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>();
        vertical = GetComponent<VerticalMotion>();
    }

    protected override void OnFirstFrame()
    {
        var push = new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(Ymin, Ymax), GameRandom.Range(-2f, 2f));
        var axis = new Vector3(GameRandom.Value, GameRandom.Value, GameRandom.Value);
        var spin = (axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitY) * GameRandom.Range(-60f, 60f);
        // The sea is a plane to the physics: the push across it goes to the body, the rise and the tumble to the height.
        vertical?.Launch(push.Y, new Vector3(spin.X, 0f, spin.Z) * 6f);
        if (rb is not null)
        {
            rb.Velocity += new Vector3(push.X, 0f, push.Z);
            rb.AngularVelocity += spin.Y;
        }
        else
        {
            if (glide is null || glide.mask != this) glide = new Glide(this);
            var run = glide.Running ? new Glide(this) : glide;
            run.velocity = new Vector3(push.X, 0f, push.Z);
            RunSequence(run);
        }
        Destroy(GameObject, LifeTime);
    }

    void IPreparedInPool.PrepareInPool() => glide = new Glide(this);

    // Made once and used again in every life of a pooled copy.
    [KeptInPool] private Glide? glide;

    /// <summary>Without a body the mask still drifts across the water while it is in the air.</summary>
    private sealed class Glide(AddingForceToMask mask) : Routine
    {
        public readonly AddingForceToMask mask = mask;
        public Vector3 velocity;

        protected override void Begin() { }

        public override bool MoveNext()
        {
            Current = null;
            if (mask.vertical is null || !mask.vertical.IsAirborne) return false;
            mask.Transform.Position += velocity * Time.Delta;
            return true;
        }
    }
}
