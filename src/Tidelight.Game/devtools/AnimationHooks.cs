using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Devtools;

/// <summary>
/// On leaving its state, picks the next opening of an animation: the integer "StartAnim" becomes a random value from 0
/// to <see cref="numOfAnim"/> − 1, never the one picked last time by any state carrying this hook in the same world.
/// </summary>
public sealed class RandomizeAnimation : IStateHook
{
    public const string Parameter = "StartAnim";

    public int numOfAnim = 3;

    /// <summary>The last value picked in a world, shared by every state that carries the hook (−1 before the first).</summary>
    public sealed class Shared : IWorldSystem
    {
        public int prevAnim = -1;

        public static Shared Of(GameWorld world) => world.GetSystem<Shared>() ?? world.AddSystem(new Shared());
    }

    public void OnStateExit(Animator animator, AnimatorStateInfo state) => Pick(animator);

    public void Pick(Animator animator)
    {
        var shared = Shared.Of(animator.World);
        int r = GameRandom.Range(0, Math.Max(1, numOfAnim));
        if (r == shared.prevAnim)
        {
            r++;
            if (r >= numOfAnim) r = 0;
        }
        animator.SetInteger(Parameter, r);
        shared.prevAnim = r;
    }
}

/// <summary>On entering its state, clears the named triggers, in order, so a stale one cannot fire a transition later.</summary>
public sealed class ResetAnimTriggers(params string[] triggers) : IStateHook
{
    public readonly List<string> triggerToReset = [.. triggers];

    public void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        foreach (string trigger in triggerToReset) animator.ResetTrigger(trigger);
    }
}

/// <summary>Shows the renderers under the animated object while its state lasts, and hides exactly those again after.</summary>
public sealed class ShowGhost : IStateHook
{
    public readonly List<MeshRenderer> renders = [];

    public void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        renders.Clear();
        renders.AddRange(animator.GameObject.GetComponentsInChildren<MeshRenderer>());
        foreach (var r in renders) r.Visible = true;
    }

    public void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        foreach (var r in renders)
            if (r) r.Visible = false;
    }
}

/// <summary>Destroys the animated object when its state ends (a one-shot effect that plays out and goes).</summary>
public sealed class DestroyOnEnd : IStateHook
{
    public void OnStateExit(Animator animator, AnimatorStateInfo state) => Component.Destroy(animator.GameObject);
}
