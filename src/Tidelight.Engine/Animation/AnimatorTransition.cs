namespace Tidelight.Engine.Animation;

/// <summary>
/// A move from one state to another (or from any state). It fires when every condition holds and, if it has an
/// exit time, once the source state's normalized time has reached it. Triggers it tests are consumed.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = [];
    // Where each condition's parameter sits in a controller's values, found once for the controller last asked about.
    // Controllers are shared by every world, so the answer is published whole.
    private IndexCache? indexCache;

    private sealed record IndexCache(AnimatorController For, int Parameters, int[] Indices);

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
        indexCache = null;
        return this;
    }

    /// <summary>The index in <paramref name="controller"/>'s parameters of each condition's parameter (-1 where it has none).</summary>
    internal int[] ParameterIndices(AnimatorController controller)
    {
        // Parameters are only ever added, so the indices hold while their count does.
        var cache = indexCache;
        if (cache is not null && ReferenceEquals(cache.For, controller) && cache.Parameters == controller.ParameterCount) return cache.Indices;
        var indices = new int[conditions.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = controller.IndexOf(conditions[i].Parameter);
        indexCache = new IndexCache(controller, controller.ParameterCount, indices);
        return indices;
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
