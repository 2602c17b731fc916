using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Particles;

/// <summary>Where particles live: under the system's transform, or in the world once emitted.</summary>
public enum SimulationSpace { Local, World }

/// <summary>Where new particles start and which way they fly.</summary>
public enum ShapeKind
{
    /// <summary>At the origin, in a random direction.</summary>
    Point,
    /// <summary>Inside a sphere, flying outwards.</summary>
    Sphere,
    /// <summary>From a disc across the local up axis, flying up and out within the cone's angle.</summary>
    Cone,
    /// <summary>Inside a circle on the local x/z plane (the sea plane), flying outwards along it.</summary>
    Circle,
}

/// <summary>A number drawn uniformly between two bounds for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick() => Min == Max ? Min : GameRandom.Range(MathF.Min(Min, Max), MathF.Max(Min, Max));
}

/// <summary>A number of particles emitted at once, at a time of the system's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>The shape particles are emitted from.</summary>
public sealed class ShapeModule : ICloneRemappable, IResettableCopy
{
    public ShapeKind Kind { get; set; } = ShapeKind.Cone;

    public float Radius { get; set; } = 0.5f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public object CloneRemapped(Func<object?, object?> remap) => MemberwiseClone();

    public void ResetFrom(object template, ObjectRemap remap)
    {
        var t = (ShapeModule)template;
        (Kind, Radius, Angle) = (t.Kind, t.Radius, t.Angle);
    }
}

/// <summary>Start→end factors on colour or size over each particle's life.</summary>
public sealed class ColorOverLifetimeModule : ICloneRemappable, IResettableCopy
{
    public bool Enabled { get; set; }

    public Rgba Start { get; set; } = Rgba.White;

    public Rgba End { get; set; } = Rgba.White.WithAlpha(0f);

    public object CloneRemapped(Func<object?, object?> remap) => MemberwiseClone();

    public void ResetFrom(object template, ObjectRemap remap)
    {
        var t = (ColorOverLifetimeModule)template;
        (Enabled, Start, End) = (t.Enabled, t.Start, t.End);
    }
}

/// <summary>Start→end size factors over each particle's life.</summary>
public sealed class SizeOverLifetimeModule : ICloneRemappable, IResettableCopy
{
    public bool Enabled { get; set; }

    public float Start { get; set; } = 1f;

    public float End { get; set; } = 0f;

    public object CloneRemapped(Func<object?, object?> remap) => MemberwiseClone();

    public void ResetFrom(object template, ObjectRemap remap)
    {
        var t = (SizeOverLifetimeModule)template;
        (Enabled, Start, End) = (t.Enabled, t.Start, t.End);
    }
}

/// <summary>
/// Extra velocity over each particle's life: per axis, a curve over the normalized age times a multiplier
/// (an axis without a curve counts as 1). Game code rewrites the curves and multipliers while it plays.
/// </summary>
public sealed class VelocityOverLifetimeModule : ICloneRemappable, IResettableCopy
{
    // The curves this copy made of its own (the game may point the axes at other curves while it plays).
    private AnimationCurve? ownX, ownY, ownZ;

    public bool Enabled { get; set; }

    public SimulationSpace Space { get; set; } = SimulationSpace.Local;

    public AnimationCurve? X { get; set; }
    public AnimationCurve? Y { get; set; }
    public AnimationCurve? Z { get; set; }

    public float XMultiplier { get; set; }
    public float YMultiplier { get; set; }
    public float ZMultiplier { get; set; }

    /// <summary>The velocity at a normalized age, in the module's space.</summary>
    public Vector3 Evaluate(float normalizedAge)
    {
        // One curve on every axis (the usual case) is worked out once.
        var x = X;
        if (ReferenceEquals(x, Y) && ReferenceEquals(x, Z))
        {
            float f = x?.Evaluate(normalizedAge) ?? 1f;
            return new Vector3(f * XMultiplier, f * YMultiplier, f * ZMultiplier);
        }
        return EvaluateEach(normalizedAge);
    }

    private Vector3 EvaluateEach(float normalizedAge) => new(
        (X?.Evaluate(normalizedAge) ?? 1f) * XMultiplier,
        (Y?.Evaluate(normalizedAge) ?? 1f) * YMultiplier,
        (Z?.Evaluate(normalizedAge) ?? 1f) * ZMultiplier);

    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = (VelocityOverLifetimeModule)MemberwiseClone();
        copy.X = X is null ? null : (AnimationCurve)X.CloneRemapped(remap);
        copy.Y = Y is null ? null : (AnimationCurve)Y.CloneRemapped(remap);
        copy.Z = Z is null ? null : (AnimationCurve)Z.CloneRemapped(remap);
        (copy.ownX, copy.ownY, copy.ownZ) = (copy.X, copy.Y, copy.Z);
        return copy;
    }

    public void ResetFrom(object template, ObjectRemap remap)
    {
        var t = (VelocityOverLifetimeModule)template;
        (Enabled, Space, XMultiplier, YMultiplier, ZMultiplier) = (t.Enabled, t.Space, t.XMultiplier, t.YMultiplier, t.ZMultiplier);
        X = Own(t.X, ref ownX, remap);
        Y = Own(t.Y, ref ownY, remap);
        Z = Own(t.Z, ref ownZ, remap);
    }

    private static AnimationCurve? Own(AnimationCurve? template, ref AnimationCurve? own, ObjectRemap remap)
    {
        if (template is null) return null;
        if (own is null || ReferenceEquals(own, template)) own = (AnimationCurve)template.CloneRemapped(remap.AsFunc);
        else own.ResetFrom(template, remap);
        return own;
    }
}

/// <summary>One live particle as the renderer draws it: world position, size and colour.</summary>
public struct ParticleView
{
    public Vector3 Position;
    public float Size;
    public Rgba Color;
}
