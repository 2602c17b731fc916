namespace Tidelight.Engine.Animation;

/// <summary>
/// A move from one state to another (or from any state). It fires when every condition holds and, if it has an
/// exit time, once the source state's normalized time has reached it. Triggers it tests are consumed.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = [];

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = one full play of its clip).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>For any-state transitions: whether it may fire while already in its destination.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorCondition condition)
    {
        conditions.Add(condition);
        return this;
    }

    public AnimatorTransition WhenTrigger(string name) => When(AnimatorCondition.Trigger(name));

    public AnimatorTransition WhenBool(string name, bool value) => When(AnimatorCondition.BoolIs(name, value));

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
