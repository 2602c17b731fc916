using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;

namespace Tidelight.Game.Content;

/// <summary>
/// Sets up a particle system in one call, as its designer would note it down: how it emits (rate, a burst at the
/// start, how long and whether it loops), what each particle starts with, the shape it comes from and how colour and
/// size change over a particle's life. Every value left out keeps the particle system's own default.
/// </summary>
public static class ParticleLooks
{
    public static ParticleSystem Add(GameObject go, FloatRange? life = null, FloatRange? speed = null, FloatRange? size = null, Rgba? colour = null,
        float rate = 10f, int burst = 0, int max = 1000, float duration = 5f, bool looping = true, bool playOnCreate = true, float gravity = 0f,
        SimulationSpace space = SimulationSpace.Local, ShapeKind shape = ShapeKind.Cone, float radius = 0.5f, float angle = 25f,
        (Rgba From, Rgba To)? colourOverLife = null, (float From, float To)? sizeOverLife = null)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnCreate = playOnCreate;
        p.Looping = looping;
        p.Duration = duration;
        p.EmissionRate = rate;
        if (burst > 0) p.Bursts.Add(new ParticleBurst(0f, burst));
        p.MaxParticles = max;
        p.SimulationSpace = space;
        if (life is { } l) p.StartLifetime = l;
        if (speed is { } s) p.StartSpeed = s;
        if (size is { } z) p.StartSize = z;
        if (colour is { } c) p.StartColor = c;
        p.GravityModifier = gravity;
        p.Shape.Kind = shape;
        p.Shape.Radius = radius;
        p.Shape.Angle = angle;
        if (colourOverLife is { } fade)
        {
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Start = fade.From;
            p.ColorOverLifetime.End = fade.To;
        }
        if (sizeOverLife is { } grow)
        {
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Start = grow.From;
            p.SizeOverLifetime.End = grow.To;
        }
        return p;
    }
}
