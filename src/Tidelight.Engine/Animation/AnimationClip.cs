using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Animation;

/// <summary>
/// What a state plays: keyframed transform curves on the object or its children, float bindings onto
/// component fields or material values, timed events, and optionally code that runs every evaluation.
/// Curves and event times are in seconds of the clip.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; set; }

    public bool Loop { get; set; }

    public List<TransformCurves> TransformTracks { get; } = [];

    public List<FloatBinding> FloatBindings { get; } = [];

    public List<AnimationEvent> Events { get; } = [];

    /// <summary>Procedural part of the clip, called with the clip's normalized time (0..1, wrapped when looping).</summary>
    public Action<Animator, float>? Code { get; set; }

    public TransformCurves Transform(string path = "")
    {
        var track = new TransformCurves(path);
        TransformTracks.Add(track);
        return track;
    }

    public AnimationClip Bind(FloatBinding binding)
    {
        FloatBindings.Add(binding);
        return this;
    }

    public AnimationClip AddEvent(float time, Action<Animator> callback)
    {
        Events.Add(new AnimationEvent(time, callback));
        return this;
    }

    /// <summary>An event that calls a method by name on a component of the animated object.</summary>
    public AnimationEvent AddEvent(float time, string methodName)
    {
        var e = new AnimationEvent(time, methodName);
        Events.Add(e);
        return e;
    }

    public override string ToString() => Name;
}

/// <summary>Position and Euler-rotation curves (local, degrees) for one object found by a child path ("" = the animated object).</summary>
public sealed class TransformCurves(string path)
{
    /// <summary>Names separated by '/', from the animated object down.</summary>
    public string Path { get; } = path;

    public AnimationCurve? PositionX { get; set; }
    public AnimationCurve? PositionY { get; set; }
    public AnimationCurve? PositionZ { get; set; }
    public AnimationCurve? RotationX { get; set; }
    public AnimationCurve? RotationY { get; set; }
    public AnimationCurve? RotationZ { get; set; }

    internal bool HasPosition => PositionX is not null || PositionY is not null || PositionZ is not null;

    internal bool HasRotation => RotationX is not null || RotationY is not null || RotationZ is not null;

    /// <summary>
    /// Applies the curves at <paramref name="time"/> seconds; axes without a curve keep their value. The angles an
    /// animation last set on the part stay what they were set to while the part still has exactly the rotation they
    /// made: reading them back from the rotation would name a turn past a quarter about x with the other two axes
    /// flipped (and costs three inverse trig calls).
    /// </summary>
    internal void Apply(Transform target, float time)
    {
        if (HasPosition)
        {
            var p = target.LocalPosition;
            if (PositionX is not null) p.X = PositionX.Evaluate(time);
            if (PositionY is not null) p.Y = PositionY.Evaluate(time);
            if (PositionZ is not null) p.Z = PositionZ.Evaluate(time);
            target.LocalPosition = p;
        }
        if (HasRotation)
        {
            Vector3 e;
            if (RotationX is not null && RotationY is not null && RotationZ is not null) e = default;
            else if (target.animatedTurnKnown && target.animatedRotation == target.LocalRotation) e = target.animatedAngles;
            else e = target.LocalEulerAngles;
            if (RotationX is not null) e.X = RotationX.Evaluate(time);
            if (RotationY is not null) e.Y = RotationY.Evaluate(time);
            if (RotationZ is not null) e.Z = RotationZ.Evaluate(time);
            target.LocalEulerAngles = e;
            target.animatedTurnKnown = true;
            target.animatedAngles = e;
            target.animatedRotation = target.LocalRotation;
        }
    }

    /// <summary>Follows a '/'-separated child path; null when a name is missing.</summary>
    internal static Transform? Resolve(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var t = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }
}

/// <summary>A timed call from a clip: a delegate, or a method by name (no parameter, or one float, int or string).</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, Action<Animator> callback)
    {
        Time = time;
        Callback = callback;
    }

    internal AnimationEvent(float time, string methodName)
    {
        Time = time;
        MethodName = methodName;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public Action<Animator>? Callback { get; }

    public string? MethodName { get; }

    public float FloatParameter { get; set; }

    public int IntParameter { get; set; }

    public string? StringParameter { get; set; }

    public AnimationEvent WithFloat(float value)
    {
        FloatParameter = value;
        return this;
    }
}
