using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Content;

public static partial class Models
{
    /// <summary>
    /// How a stream or burst of particles looks: how many and how fast they come (a <see cref="Burst"/> above 0 makes
    /// a one-off burst instead of a stream), how they leave the emitter, and how their colour and size change as they age.
    /// </summary>
    public sealed record ParticleLook
    {
        public int MaxParticles { get; init; } = 64;
        public float Rate { get; init; }
        public int Burst { get; init; }
        public FloatRange Lifetime { get; init; } = 1f;
        public FloatRange Speed { get; init; } = 1f;
        public FloatRange Size { get; init; } = 0.2f;
        public Rgba Colour { get; init; } = Rgba.White;

        /// <summary>The tint they fade to at the end of their life, over <see cref="Rgba.White"/> at birth.</summary>
        public Rgba FadeTo { get; init; } = Rgba.White.WithAlpha(0f);
        public float Gravity { get; init; }
        public ShapeKind Shape { get; init; } = ShapeKind.Sphere;
        public float Radius { get; init; } = 0.3f;
        public float Angle { get; init; }

        /// <summary>Size at birth and at the end of life as shares of the start size; 1 and 1 keep it.</summary>
        public float SizeAtBirth { get; init; } = 1f;
        public float SizeAtEnd { get; init; } = 1f;
    }

    /// <summary>A particle system on a child <paramref name="name"/> of <paramref name="parent"/>, simulated in the world.</summary>
    public static ParticleSystem AddParticles(Transform parent, string name, Vector3 localPosition, ParticleLook look)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var ps = ParticleLooks.Add(go, max: look.MaxParticles, space: SimulationSpace.World);
        if (look.Burst > 0)
        {
            ps.Looping = false;
            ps.Duration = 1f;
            ps.EmissionRate = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, look.Burst));
        }
        else
        {
            ps.EmissionRate = look.Rate;
        }
        ps.StartLifetime = look.Lifetime;
        ps.StartSpeed = look.Speed;
        ps.StartSize = look.Size;
        ps.StartColor = look.Colour;
        ps.GravityModifier = look.Gravity;
        ps.Shape.Kind = look.Shape;
        ps.Shape.Radius = look.Radius;
        if (look.Shape == ShapeKind.Cone) ps.Shape.Angle = look.Angle;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = Rgba.White;
        ps.ColorOverLifetime.End = look.FadeTo;
        if (look.SizeAtBirth != 1f || look.SizeAtEnd != 1f)
        {
            ps.SizeOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Start = look.SizeAtBirth;
            ps.SizeOverLifetime.End = look.SizeAtEnd;
        }
        return ps;
    }

    /// <summary>Soft pale motes drifting up from <paramref name="parent"/>, left behind in the world as it moves.</summary>
    public static ParticleSystem AddMotes(Transform parent, Rgba color, float rate = 9f) =>
        AddParticles(parent, "Motes", new Vector3(0f, -0.1f, 0f), new ParticleLook
        {
            MaxParticles = 48,
            Rate = rate,
            Lifetime = new FloatRange(1.6f, 2.8f),
            Speed = new FloatRange(0.25f, 0.6f),
            Size = new FloatRange(0.07f, 0.16f),
            Colour = color.WithAlpha(0.8f),
            Gravity = -0.015f,
            Shape = ShapeKind.Cone,
            Radius = 0.3f,
            Angle = 20f,
            SizeAtEnd = 0.35f,
        });
}
