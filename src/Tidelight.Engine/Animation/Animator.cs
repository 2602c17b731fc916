using Tidelight.Engine.Core;

namespace Tidelight.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values, runs layer 0's state
/// machine every frame in game time, applies the current state's clip and fires its events and hooks.
/// Parameter values are stored whatever the states are, and writes are harmless while the object is inactive.
/// </summary>
public sealed class Animator : Component, IPreparedInPool
{
    /// <summary>
    /// Shared by all animators, so a name used without a controller is logged once per process
    /// rather than once per object.
    /// </summary>
    private static readonly HashSet<string> WarnedWithoutController = new(StringComparer.Ordinal);

    private AnimatorController? controller;
    /// <summary>
    /// Belongs to the current controller: its arrays follow that controller's parameter and state
    /// order, so the two are replaced together.
    /// </summary>
    private AnimatorRuntime runtime = new();

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning the same controller again keeps the running state and parameter values; a
            // different one discards both.
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            runtime = new AnimatorRuntime();
        }
    }

    /// <summary>Playback speed multiplier for every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Layer 0's current state (the default state until the first update has entered it).</summary>
    public AnimatorStateInfo CurrentState
    {
        get
        {
            var state = runtime.Current ?? controller?.DefaultState;
            return state is null ? default : Info(state, runtime.Current is null ? 0f : runtime.NormalizedTime);
        }
    }

    public string? CurrentStateName => (runtime.Current ?? controller?.DefaultState)?.Name;

    /// <summary>Only layer 0 exists; other layers read as empty.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => layer == 0 ? CurrentState : default;

    /// <summary>
    /// Checks the name only, whatever the type, and logs nothing when it is absent.
    /// </summary>
    public bool HasParameter(string name) => controller is not null && controller.IndexOf(name) >= 0;

    /// <summary>
    /// A trigger is stored as 1 and stays so until a transition testing it is taken or ResetTrigger
    /// writes 0.
    /// </summary>
    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);

    /// <summary>Clears a latched trigger that no transition has consumed yet.</summary>
    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>
    /// Integers share the float storage, which holds whole numbers exactly up to 16,777,216.
    /// </summary>
    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);

    /// <summary>Whether a trigger is latched (set and not yet consumed or reset).</summary>
    public bool IsTriggerSet(string name) => Read(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Jumps to a state at once: the old state's exit hooks run, then the new one's enter hooks.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = controller?.FindState(stateName);
        if (state is null)
        {
            Warn($"Animator has no state \"{stateName}\"", "state:" + stateName);
            return;
        }
        EnsureRuntime();
        if (runtime.Current is not null) Exit(runtime.Current);
        Enter(state);
        // Must follow Enter, which resets the time to 0; enter hooks therefore see 0 and not the
        // requested start time.
        runtime.NormalizedTime = normalizedTime;
        // Poses the object at once instead of at the next update. Events before the start time are
        // not fired.
        ApplyClip(state, normalizedTime);
    }

    protected internal override void OnUpdate() => Advance(World.Time.Delta);

    protected internal override void OnDisable()
    {
        // As on the platform the game was designed for, a re-enabled animator starts over in its default state.
        if (runtime.Current is not null) runtime.RestartPending = true;
    }

    /// <summary>Moves the state machine on by <paramref name="deltaTime"/> seconds (scaled by the speeds).</summary>
    public void Advance(float deltaTime)
    {
        if (controller is null) return;
        EnsureRuntime();
        var rt = runtime;
        // A restart drops the old state without running its exit hooks, then enters the default
        // state below. Parameter values are kept.
        if (rt.RestartPending)
        {
            rt.RestartPending = false;
            rt.Current = null;
        }
        if (rt.Current is null)
        {
            if (controller.DefaultState is null) return;
            Enter(controller.DefaultState);
        }
        var state = rt.Current!;
        // The floor keeps the division below finite for a state of zero length.
        float length = MathF.Max(state.Length, 1e-4f);
        float before = rt.NormalizedTime;
        // Normalized time counts plays and is not wrapped, so 2.5 is halfway through the third.
        // With a delta of 0.1 s, animator speed 1, state speed 2 and length 0.5 s, it grows by
        // 0.4.
        float after = before + deltaTime * Speed * state.Speed / length;
        rt.NormalizedTime = after;

        if (state.Clip is { } clip)
        {
            // Events fire only while time moves forward; a zero or negative step fires none.
            if (clip.Events.Count > 0 && after > before) FireEvents(state, clip, before, after);
            // An event may have called Play, in which case the new state has already applied its
            // own clip and this step must not overwrite it.
            if (rt.Current != state) return;
            ApplyClip(state, after);
        }

        // Tested after the clip is applied, with the new time, so an exit time reached in this
        // step counts at once.
        var transition = Pick(state, after);
        if (transition is null) return;
        // Triggers are cleared before any hook runs, so one that an exit or enter hook sets stays
        // latched for a later step.
        Consume(transition);
        Exit(state);
        if (rt.Current != state) return; // an exit hook moved the machine itself
        Enter(transition.Destination);
        // Shows the new state's first pose in the same frame. Time left over from the old state is
        // not carried across.
        ApplyClip(transition.Destination, 0f);
    }

    /// <summary>
    /// Returns the first transition that passes, any-state ones first and each list in the order it
    /// was added, or null to stay.
    /// </summary>
    private AnimatorTransition? Pick(AnimatorState state, float normalizedTime)
    {
        // Index loops: foreach over the read-only list views would box an enumerator every frame.
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this test, an any-state transition whose condition stays true would restart
            // its destination on every step.
            if (!t.CanTransitionToSelf && t.Destination == state) continue;
            if (Passes(t, normalizedTime)) return t;
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], normalizedTime)) return own[i];
        return null;
    }

    private bool Passes(AnimatorTransition t, float normalizedTime)
    {
        if (t.HasExitTime && normalizedTime < t.ExitTime) return false;
        var values = runtime.Values;
        var conditions = t.Conditions;
        var indices = t.ParameterIndices(controller!);
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int index = indices[i];
            if (index < 0)
            {
                Warn($"Transition to {t.Destination.Name} tests unknown parameter \"{c.Parameter}\"", c.Parameter);
                return false;
            }
            float v = values[index];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears only the triggers that the chosen transition tests; bools tested the same way keep
    /// their value, and so do other latched triggers.
    /// </summary>
    private void Consume(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int index = controller!.IndexOf(c.Parameter);
            if (index >= 0 && controller.Parameters[index].Type == AnimatorParameterType.Trigger) runtime.Values[index] = 0f;
        }
    }

    private void Enter(AnimatorState state)
    {
        var rt = runtime;
        // Set before the hooks run, so they see the new state as current.
        rt.Current = state;
        rt.NormalizedTime = 0f;
        var hooks = HooksOf(state);
        if (hooks.Length == 0) return;
        var info = Info(state, 0f);
        for (int i = 0; i < hooks.Length; i++)
        {
            var hook = hooks[i];
            // A hook that throws is logged and the remaining hooks still run.
            try { hook.OnStateEnter(this, info); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    private void Exit(AnimatorState state)
    {
        var hooks = HooksOf(state);
        if (hooks.Length == 0) return;
        var info = Info(state, runtime.NormalizedTime);
        foreach (var hook in hooks)
        {
            try { hook.OnStateExit(this, info); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>
    /// A pooled copy made ahead binds its states' clips (those that move parts and call events), their events and the
    /// hooks now, as its first life would (they stay with the copy from life to life), so a crowd's copies taken for the
    /// first time in play make little.
    /// </summary>
    void IPreparedInPool.PrepareInPool()
    {
        if (controller is null) return;
        EnsureRuntime();
        foreach (var state in controller.States)
        {
            HooksOf(state);
            // A clip driving values (a material's colour) binds in play: what it drives may be made for the life.
            if (state.Clip is not { } clip || clip.FloatBindings.Count > 0) continue;
            var bound = Bound(state, clip);
            for (int i = 0; i < clip.Events.Count; i++)
                if (clip.Events[i].Callback is null) bound.EventCalls[i] ??= EventMethod.Bind(GameObject, clip.Events[i]) ?? EventMethod.Missing;
        }
    }

    /// <summary>
    /// Hooks are created on the first entry or exit of a state and reused afterwards, so an
    /// instance can keep data for this object between visits. The empty array is cached too.
    /// </summary>
    private IStateHook[] HooksOf(AnimatorState state)
    {
        var rt = runtime;
        var hooks = rt.Hooks[state.Index];
        if (hooks is not null) return hooks;
        var factories = state.HookFactories;
        hooks = factories.Count == 0 ? [] : new IStateHook[factories.Count];
        for (int i = 0; i < hooks.Length; i++) hooks[i] = factories[i]();
        rt.Hooks[state.Index] = hooks;
        return hooks;
    }

    /// <summary>
    /// Fires the events whose time lies in the half-open range from before up to but excluding
    /// after, so one exactly on the boundary fires in the next step and not twice. On a loop going
    /// from 0.8 to 1.3, pass 0 covers 0.8 to 1 and pass 1 covers 0 to 0.3.
    /// </summary>
    private void FireEvents(AnimatorState state, AnimationClip clip, float before, float after)
    {
        var bound = Bound(state, clip);
        float length = MathF.Max(clip.Length, 1e-4f);
        // Looping clips fire their events once per pass; a very long frame is capped at a few passes.
        int firstPass = clip.Loop ? (int)MathF.Floor(before) : 0;
        // Allows the starting pass and three more: going from 0.5 to 9.2 runs passes 0 to 3 and
        // skips the events of the later ones.
        int lastPass = clip.Loop ? Math.Min((int)MathF.Floor(after), firstPass + 3) : 0;
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            float from = MathF.Max(before - pass, 0f);
            // A clip that does not loop has no upper limit here, so an event at its very end (1)
            // fires once the time goes past 1.
            float to = clip.Loop ? MathF.Min(after - pass, 1f) : after;
            for (int i = 0; i < clip.Events.Count; i++)
            {
                float at = clip.Events[i].Time / length;
                // The end of a loop is the start of the next pass, and the range never includes 1,
                // so an event at the end is moved to 0.
                if (clip.Loop && at >= 1f) at = 0f;
                if (at >= from && at < to) Fire(bound, clip.Events[i], i);
                // An event that switched state ends the old state's remaining events.
                if (runtime.Current != state) return;
            }
        }
    }

    private void Fire(BoundClip bound, AnimationEvent e, int index)
    {
        try
        {
            if (e.Callback is not null)
            {
                e.Callback(this);
                return;
            }
            // The result is cached even when nothing was found; Missing stands for that case,
            // since null means not searched yet.
            var call = bound.EventCalls[index] ??= EventMethod.Bind(GameObject, e) ?? EventMethod.Missing;
            if (ReferenceEquals(call, EventMethod.Missing))
                Warn($"No component on {Name} has an event method \"{e.MethodName}\"", "event:" + e.MethodName);
            else call();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    private void ApplyClip(AnimatorState state, float normalizedTime)
    {
        var clip = state.Clip;
        if (clip is null) return;
        // A loop keeps the fraction, so 2.25 gives 0.25 and exactly 1 gives 0; other clips are
        // clamped and hold their last pose.
        float local = clip.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        float time = local * clip.Length;
        if (clip.TransformTracks.Count > 0 || clip.FloatBindings.Count > 0)
        {
            var bound = Bound(state, clip);
            for (int i = 0; i < clip.TransformTracks.Count; i++)
                if (bound.Transforms[i] is { } target) clip.TransformTracks[i].Apply(target, time);
            for (int i = 0; i < clip.FloatBindings.Count; i++)
                bound.Floats[i]?.Invoke(clip.FloatBindings[i].Curve.Evaluate(time));
        }
        if (clip.Code is not null)
        {
            // Runs after the tracks and bindings, so it can override them, and receives the 0 to 1
            // fraction rather than seconds.
            try { clip.Code(this, local); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    /// <summary>
    /// Targets are looked up once per state and again only when the state's clip has been replaced
    /// by another.
    /// </summary>
    private BoundClip Bound(AnimatorState state, AnimationClip clip)
    {
        var bound = runtime.Bound[state.Index];
        if (bound is not null && ReferenceEquals(bound.Clip, clip)) return bound;
        bound = new BoundClip(clip, Transform);
        runtime.Bound[state.Index] = bound;
        return bound;
    }

    private void EnsureRuntime()
    {
        var rt = runtime;
        // Sized for this controller as it stands: nothing to do (the case of every frame after the first).
        if (ReferenceEquals(rt.SizedFor, controller) && !rt.DefaultsPending && rt.Values.Length == controller!.ParameterCount &&
            rt.Hooks.Length == controller.StateCount) return;
        int count = controller!.Parameters.Count;
        if (rt.DefaultsPending)
        {
            rt.DefaultsPending = false;
            if (rt.Values.Length == count)
                for (int i = 0; i < count; i++) rt.Values[i] = controller.Parameters[i].DefaultValue;
            else
                rt.Values = [];
        }
        if (rt.Values.Length != count)
        {
            var values = new float[count];
            for (int i = 0; i < count; i++) values[i] = i < rt.Values.Length ? rt.Values[i] : controller.Parameters[i].DefaultValue;
            rt.Values = values;
        }
        int states = controller.States.Count;
        if (!ReferenceEquals(rt.SizedFor, controller))
        {
            // Hooks and bindings are by state: another controller's are no use.
            Array.Clear(rt.Hooks);
            Array.Clear(rt.Bound);
            rt.SizedFor = controller;
        }
        if (rt.Hooks.Length != states)
        {
            Array.Resize(ref rt.Hooks, states);
            Array.Resize(ref rt.Bound, states);
        }
    }

    private void Write(string name, AnimatorParameterType type, float value)
    {
        int index = Lookup(name, type);
        if (index >= 0) runtime.Values[index] = value;
    }

    private float Read(string name, AnimatorParameterType type)
    {
        int index = Lookup(name, type);
        return index >= 0 ? runtime.Values[index] : 0f;
    }

    /// <summary>
    /// Gives the slot of a declared parameter of the given type, or -1 after a warning; Write then
    /// does nothing and Read returns 0.
    /// </summary>
    private int Lookup(string name, AnimatorParameterType type)
    {
        if (controller is null)
        {
            if (WarnedWithoutController.Add(name)) Log.Warning($"Animator has no controller; parameter \"{name}\" ignored", this);
            return -1;
        }
        int index = controller.IndexOf(name);
        if (index < 0)
        {
            Warn($"Animator parameter \"{name}\" does not exist on {controller.Name}", name);
            return -1;
        }
        var declared = controller.Parameters[index].Type;
        if (declared != type)
        {
            // The type is part of the key, so this warning is logged separately from one for an
            // unknown name.
            Warn($"Animator parameter \"{name}\" is a {declared}, not a {type}", name + ":" + type);
            return -1;
        }
        // Parameters can be set before the first update, when the value array may still be empty.
        EnsureRuntime();
        return index;
    }

    /// <summary>
    /// Logs each key once per controller, so many objects sharing a controller produce one warning
    /// between them.
    /// </summary>
    private void Warn(string message, string key)
    {
        if (controller is null ? WarnedWithoutController.Add(key) : controller.FirstWarning(key)) Log.Warning(message, this);
    }

    private static AnimatorStateInfo Info(AnimatorState state, float normalizedTime) =>
        new(state.Name, normalizedTime, state.Length, state.Speed);

    /// <summary>Per-object state; a clone keeps the parameter values and starts its machine afresh.</summary>
    private sealed class AnimatorRuntime : ICloneRemappable, IResettableCopy
    {
        public float[] Values = [];
        public AnimatorState? Current;
        public float NormalizedTime;
        public bool RestartPending;
        public bool DefaultsPending;
        public AnimatorController? SizedFor;
        public IStateHook[]?[] Hooks = [];
        public BoundClip?[] Bound = [];

        /// <summary>
        /// Hooks and bound targets are left out because they belong to the source object; the clone
        /// builds its own on demand.
        /// </summary>
        public object CloneRemapped(Func<object?, object?> remap) => new AnimatorRuntime { Values = (float[])Values.Clone() };

        /// <summary>
        /// A pooled copy starts its machine afresh with the template's values. The clips stay bound (to the same parts of
        /// the same object; a clip that changed is bound again) and the state hooks, which are the object's own, stay
        /// while the controller is the same one.
        /// </summary>
        public void ResetFrom(object template, ObjectRemap remap)
        {
            var source = ((AnimatorRuntime)template).Values;
            // A template that never ran has no values yet: the copy keeps its array and takes the defaults into it.
            DefaultsPending = source.Length == 0;
            if (!DefaultsPending)
            {
                if (Values.Length != source.Length) Values = new float[source.Length];
                Array.Copy(source, Values, source.Length);
            }
            Current = null;
            NormalizedTime = 0f;
            RestartPending = false;
        }
    }

    /// <summary>A clip's targets on this object, found once.</summary>
    private sealed class BoundClip
    {
        /// <summary>
        /// Compared by Bound to notice that the state now has a different clip.
        /// </summary>
        public readonly AnimationClip Clip;
        public readonly Transform?[] Transforms;
        public readonly Action<float>?[] Floats;
        public readonly Action?[] EventCalls;

        public BoundClip(AnimationClip clip, Transform root)
        {
            Clip = clip;
            Transforms = new Transform?[clip.TransformTracks.Count];
            for (int i = 0; i < Transforms.Length; i++) Transforms[i] = TransformCurves.Resolve(root, clip.TransformTracks[i].Path);
            Floats = new Action<float>?[clip.FloatBindings.Count];
            for (int i = 0; i < Floats.Length; i++)
            {
                var b = clip.FloatBindings[i];
                var target = TransformCurves.Resolve(root, b.Path);
                // Null when the path leads nowhere or the binder finds nothing to set.
                Floats[i] = target is null ? null : b.Binder(target.GameObject);
            }
            // Starts empty; Fire binds each event the first time it is due.
            EventCalls = new Action?[clip.Events.Count];
        }
    }
}
