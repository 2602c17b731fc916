namespace Tidelight.Engine.Animation;

/// <summary>A state of a controller's layer 0: a clip to play, outgoing transitions and hooks.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = [];
    private readonly List<Func<IStateHook>> hookFactories = [];
    private float? length;

    internal AnimatorState(string name, AnimationClip? clip, int index)
    {
        Name = name;
        Clip = clip;
        Index = index;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    internal int Index { get; }

    /// <summary>Playback speed of this state, multiplied by the animator's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Length in seconds: the clip's, or 1 for a state without one, unless set.</summary>
    public float Length
    {
        get => length ?? Clip?.Length ?? 1f;
        set => length = value;
    }

    /// <summary>Whether the clip repeats; a state without a clip follows <see cref="AnimationClip.Loop"/>'s default (no).</summary>
    public bool Loop => Clip?.Loop ?? false;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal IReadOnlyList<Func<IStateHook>> HookFactories => hookFactories;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    /// <summary>Adds a hook; each animator that runs this controller makes its own instance.</summary>
    public AnimatorState AddHook<T>() where T : IStateHook, new()
    {
        hookFactories.Add(() => new T());
        return this;
    }

    public AnimatorState AddHook(Func<IStateHook> factory)
    {
        hookFactories.Add(factory);
        return this;
    }

    public override string ToString() => Name;
}
