using Tidelight.Engine.Core;

namespace Tidelight.Engine.Timeline;

/// <summary>
/// One track of a timeline. <see cref="Binding"/> names the object it drives: a binding set on the director,
/// or else a child path below the director's object.
/// </summary>
public abstract class TimelineTrack
{
    protected TimelineTrack(string binding) => Binding = binding;

    public string Binding { get; }

    /// <summary>The time of the track's last content, in seconds.</summary>
    public abstract float End { get; }

    /// <summary>Brings the bound object to <paramref name="time"/>; markers in (<paramref name="previous"/>, <paramref name="time"/>] fire.</summary>
    internal abstract void Evaluate(TimelineDirector director, GameObject? target, float previous, float time);

    /// <summary>Runs when playback stops or ends.</summary>
    internal virtual void OnStop(TimelineDirector director, GameObject? target) { }

    /// <summary>Whether a marker at <paramref name="at"/> is passed when moving from <paramref name="previous"/> to <paramref name="time"/>.</summary>
    protected static bool Crossed(float at, float previous, float time) => at > previous && at <= time;
}

/// <summary>What an activation track leaves behind when playback stops.</summary>
public enum PostPlayback { LeaveAsIs, Active, Inactive }

/// <summary>Makes the bound object active inside its clips and inactive outside them.</summary>
public sealed class ActivationTrack(string binding) : TimelineTrack(binding)
{
    public List<(float Start, float End)> Clips { get; } = [];

    public PostPlayback PostPlayback { get; set; } = PostPlayback.LeaveAsIs;

    public ActivationTrack Active(float start, float end)
    {
        Clips.Add((start, end));
        return this;
    }

    public override float End => Clips.Count == 0 ? 0f : Clips.Max(c => c.End);

    internal override void Evaluate(TimelineDirector director, GameObject? target, float previous, float time)
    {
        if (target is null) return;
        bool on = false;
        foreach (var (start, end) in Clips)
            if (time >= start && time < end) on = true;
        target.SetActive(on);
    }

    internal override void OnStop(TimelineDirector director, GameObject? target)
    {
        if (target is null || PostPlayback == PostPlayback.LeaveAsIs) return;
        target.SetActive(PostPlayback == PostPlayback.Active);
    }
}

/// <summary>Moves the bound object along local position and rotation curves (seconds of the timeline).</summary>
public sealed class TransformTrack(string binding) : TimelineTrack(binding)
{
    public Animation.TransformCurves Curves { get; } = new("");

    public override float End
    {
        get
        {
            float end = 0f;
            foreach (var c in new[] { Curves.PositionX, Curves.PositionY, Curves.PositionZ, Curves.RotationX, Curves.RotationY, Curves.RotationZ })
                if (c is not null) end = MathF.Max(end, c.EndTime);
            return end;
        }
    }

    internal override void Evaluate(TimelineDirector director, GameObject? target, float previous, float time)
    {
        if (target is not null) Curves.Apply(target.Transform, time);
    }
}

/// <summary>A timed action of a marker track.</summary>
public readonly record struct TimelineMarker<T>(float Time, T Value);

/// <summary>Sets animator triggers, bools, ints or floats on the bound object's animator at given times.</summary>
public sealed class AnimatorParameterTrack(string binding) : TimelineTrack(binding)
{
    public List<TimelineMarker<Action<Animation.Animator>>> Markers { get; } = [];

    public AnimatorParameterTrack Trigger(float time, string name) => At(time, a => a.SetTrigger(name));

    public AnimatorParameterTrack Bool(float time, string name, bool value) => At(time, a => a.SetBool(name, value));

    public AnimatorParameterTrack Integer(float time, string name, int value) => At(time, a => a.SetInteger(name, value));

    public AnimatorParameterTrack Float(float time, string name, float value) => At(time, a => a.SetFloat(name, value));

    private AnimatorParameterTrack At(float time, Action<Animation.Animator> set)
    {
        Markers.Add(new(time, set));
        return this;
    }

    public override float End => Markers.Count == 0 ? 0f : Markers.Max(m => m.Time);

    internal override void Evaluate(TimelineDirector director, GameObject? target, float previous, float time)
    {
        var animator = target?.GetComponent<Animation.Animator>();
        foreach (var m in Markers)
        {
            if (!Crossed(m.Time, previous, time)) continue;
            if (animator is null)
            {
                Log.Warning($"Timeline track \"{Binding}\" has no animator to drive", director);
                return;
            }
            m.Value(animator);
        }
    }
}

/// <summary>Puts lines of text on the bound object's <see cref="ITextTarget"/> at given times.</summary>
public sealed class TextTrack(string binding) : TimelineTrack(binding)
{
    public List<TimelineMarker<string>> Lines { get; } = [];

    public TextTrack Line(float time, string text)
    {
        Lines.Add(new(time, text));
        return this;
    }

    public override float End => Lines.Count == 0 ? 0f : Lines.Max(l => l.Time);

    internal override void Evaluate(TimelineDirector director, GameObject? target, float previous, float time)
    {
        var text = target?.GetComponent<ITextTarget>();
        foreach (var line in Lines)
        {
            if (!Crossed(line.Time, previous, time)) continue;
            if (text is null)
            {
                Log.Warning($"Timeline track \"{Binding}\" has no text to set", director);
                return;
            }
            text.Text = line.Value;
        }
    }
}

/// <summary>Calls code at given times; needs no bound object.</summary>
public sealed class CallbackTrack(string binding = "") : TimelineTrack(binding)
{
    public List<TimelineMarker<Action<TimelineDirector>>> Callbacks { get; } = [];

    public CallbackTrack At(float time, Action<TimelineDirector> callback)
    {
        Callbacks.Add(new(time, callback));
        return this;
    }

    public override float End => Callbacks.Count == 0 ? 0f : Callbacks.Max(c => c.Time);

    internal override void Evaluate(TimelineDirector director, GameObject? target, float previous, float time)
    {
        foreach (var c in Callbacks)
        {
            if (!Crossed(c.Time, previous, time)) continue;
            try { c.Value(director); }
            catch (Exception e) { Log.Exception(e, director); }
        }
    }
}
