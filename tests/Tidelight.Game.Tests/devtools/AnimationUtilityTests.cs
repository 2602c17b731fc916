/*
 * Checks the animator helpers for random openings, trigger resets, shown ghosts and destruction at
 * the end. The hooks are called by hand on a real animator, with a default state info, so no
 * transition has to play for them to run. Both tests get host and animator from Animated, and
 * dispose the host themselves once they are done with the animator.
 */
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Devtools;

namespace Tidelight.Game.Tests.Devtools;

public class AnimationUtilityTests
{
    /// <summary>
    /// The caller owns the returned host. LoadNow has run the scene callback by the time it
    /// returns, which is why the animator can be handed out as non-null. The child renderer starts
    /// hidden, so a test can tell that a hook made it visible.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator) Animated(AnimatorController controller)
    {
        var host = new HeadlessHost();
        Animator? animator = null;
        host.LoadNow("Fixture", _ =>
        {
            var go = new GameObject("Animated");
            animator = go.AddComponent<Animator>();
            animator.Controller = controller;
            var child = new GameObject("Part", go.Transform);
            child.AddComponent<MeshRenderer>().Visible = false;
        });
        return (host, animator!);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void Randomized_openings_stay_in_range_and_never_repeat_across_the_states_that_share_them(int count)
    {
        // Pick leaves its choice in this integer parameter, and the test reads it back from there.
        var controller = new AnimatorController("Fixture").AddInt(RandomizeAnimation.Parameter);
        controller.DefaultState = controller.AddState("A");
        var (host, animator) = Animated(controller);
        using (host)
        {
            GameRandom.Seed(3);
            var first = new RandomizeAnimation { numOfAnim = count };
            // Two instances take turns on one animator. A last pick remembered per instance would
            // let the second repeat the first one's value, so the rule must hold across both.
            var second = new RandomizeAnimation { numOfAnim = count };
            int previous = -1;
            for (int i = 0; i < 300; i++)
            {
                (i % 2 == 0 ? first : second).Pick(animator);
                int value = animator.GetInteger(RandomizeAnimation.Parameter);
                Assert.InRange(value, 0, count - 1);
                // With a count of 1 the only value in range is 0, so repeats are unavoidable and
                // only the range is checked. For 3, the starting -1 lies outside 0 to 2 and cannot
                // clash with the first pick.
                if (count > 1) Assert.NotEqual(previous, value);
                previous = value;
            }
        }
    }

    [Fact]
    public void Hooks_reset_triggers_show_and_hide_exactly_their_renderers_and_destroy_at_the_end()
    {
        var controller = new AnimatorController("Fixture").AddTrigger("Go").AddTrigger("Stale");
        controller.DefaultState = controller.AddState("Idle");
        var (host, animator) = Animated(controller);
        using (host)
        {
            animator.SetTrigger("Stale");
            // Without names the hook clears nothing, so Stale stays set; named, it clears Stale
            // and also accepts Go, which was not set.
            new ResetAnimTriggers().OnStateEnter(animator, default);
            Assert.True(animator.IsTriggerSet("Stale"));
            new ResetAnimTriggers("Go", "Stale").OnStateEnter(animator, default);
            Assert.False(animator.IsTriggerSet("Stale"));

            var ghost = new ShowGhost();
            ghost.OnStateEnter(animator, default);
            var shown = animator.GameObject.GetComponentInChildren<MeshRenderer>()!;
            Assert.True(shown.Visible);
            // Added after the ghost's entry, so the exit must leave it visible: it hides what the
            // entry showed, not whatever renderers it finds under the animator when leaving.
            var later = new GameObject("Later", animator.Transform).AddComponent<MeshRenderer>();
            later.Visible = true;
            ghost.OnStateExit(animator, default);
            Assert.False(shown.Visible);
            Assert.True(later.Visible);

            new DestroyOnEnd().OnStateExit(animator, default);
            host.Step();
            Assert.False(animator.GameObject.IsAlive);
        }
    }
}
