namespace Tidelight.Engine.Animation;

/// <summary>
/// Behaviour attached to a state: called with the animator when the state is entered or left. Each animator
/// gets its own instance (made from the state's factory), so a hook may keep per-object fields.
/// </summary>
public interface IStateHook
{
    void OnStateEnter(Animator animator, AnimatorStateInfo state) { }

    void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}

/// <summary>Where layer 0 stands: the current state, how far through it, and its length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed)
{
    public bool IsName(string name) => Name == name;
}
