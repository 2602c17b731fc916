/*
 * Drives animator state machines through a headless host and checks the states, parameters, hooks,
 * curves and events that result. Setup clears the hook log, starts a world whose frames last 0.1 s
 * and gives a new object an Animator, with either the shared Controller graph or one the test
 * built. Each test then sets parameters and calls Step, because transitions are taken during
 * frames and not when a parameter is set. Dispose shuts down the world that Setup started.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Animation;

/// <summary>
/// Tests in one xunit collection run one after another, which matters here because Recorder.Calls
/// and Log.LineWritten are shared by the whole process.
/// </summary>
[Collection(ProcessWide.Name)]
public class AnimatorTests : IDisposable
{
    // The world each test starts; it is shut down when the test ends.
    private HeadlessHost? started;

    /// <summary>
    /// xunit builds a new instance for each test and disposes it afterwards, even when an assertion
    /// failed; started is still null if Setup was never reached.
    /// </summary>
    public void Dispose() => started?.Dispose();

    private sealed class Recorder : IStateHook
    {
        /// <summary>
        /// Static because AddHook is given only the type, which leaves a test no instance to ask.
        /// The list outlives each test, so Setup has to empty it.
        /// </summary>
        public static readonly List<string> Calls = [];
        public void OnStateEnter(Animator animator, AnimatorStateInfo state) => Calls.Add("enter " + state.Name);
        public void OnStateExit(Animator animator, AnimatorStateInfo state) => Calls.Add("exit " + state.Name);
    }

    /// <summary>
    /// Does nothing and allocates nothing, for the test that counts bytes; Recorder would add its
    /// strings and the growth of its list to the count.
    /// </summary>
    private sealed class Quiet : IStateHook
    {
        public void OnStateEnter(Animator animator, AnimatorStateInfo state) { }
        public void OnStateExit(Animator animator, AnimatorStateInfo state) { }
    }

    /// <summary>
    /// The target of clip bindings and events, which reach lastValue and Stroke by name; the tests
    /// pass those names with nameof, so a rename carries through.
    /// </summary>
    private sealed class Paddle : Component
    {
        public int strokes;
        public float lastValue;
        public void Stroke() => strokes++;
        public void SetX(float value) => lastValue = value;
    }

    // Idle (1 s loop) --"Attack"--> Attack (0.5 s) --exit time 1--> Idle; Idle --Hurt && Power > 0.5--> Hit; any --"Die"--> Dead.
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("test")
            .AddTrigger("Attack").AddTrigger("Die").AddBool("Hurt").AddFloat("Power").AddInt("StartAnim");
        // No start state is named: the tests find the animator in Idle, the state added first.
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true)).AddHook<Recorder>();
        var attack = c.AddState("Attack", new AnimationClip("attack", 0.5f)).AddHook<Recorder>();
        var hit = c.AddState("Hit", new AnimationClip("hit", 1f)).AddHook<Recorder>();
        var dead = c.AddState("Dead").AddHook<Recorder>();
        idle.AddTransition(attack).WhenTrigger("Attack");
        idle.AddTransition(hit).WhenBool("Hurt", true).When(AnimatorCondition.Greater("Power", 0.5f));
        // Exit time is counted in clip lengths, so 1 means the whole 0.5 s, which is five frames
        // of 0.1 s.
        attack.AddTransition(idle).AfterExitTime(1f);
        // Added last, yet it wins over the state's own transitions: with Attack and Die both set,
        // Idle goes to Dead.
        c.AddAnyStateTransition(dead).WhenTrigger("Die");
        return c;
    }

    private (HeadlessHost, Animator) Setup(AnimatorController? controller = null)
    {
        Recorder.Calls.Clear();
        // Kept in the field at once, so that Dispose shuts the world down even if a later line of
        // the setup throws.
        var host = started = new HeadlessHost(0.1f);
        host.LoadNow("A", _ => { });
        var animator = new GameObject("anim").AddComponent<Animator>();
        animator.Controller = controller ?? Controller();
        return (host, animator);
    }

    public static TheoryData<string, Action<Animator>, string> Conditions => new()
    {
        { "nothing set stays", _ => { }, "Idle" },
        { "trigger", a => a.SetTrigger("Attack"), "Attack" },
        { "bool alone is not enough", a => a.SetBool("Hurt", true), "Idle" },
        { "float alone is not enough", a => a.SetFloat("Power", 0.9f), "Idle" },
        { "bool and float above threshold", a => { a.SetBool("Hurt", true); a.SetFloat("Power", 0.9f); }, "Hit" },
        { "float at threshold is not greater", a => { a.SetBool("Hurt", true); a.SetFloat("Power", 0.5f); }, "Idle" },
        { "any state wins first", a => { a.SetTrigger("Attack"); a.SetTrigger("Die"); }, "Dead" },
        { "trigger reset before the frame", a => { a.SetTrigger("Attack"); a.ResetTrigger("Attack"); }, "Idle" },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Transitions_follow_their_conditions(string _, Action<Animator> set, string expected)
    {
        var (host, animator) = Setup();
        // The first frame lets the animator settle in Idle with nothing set; the parameters then
        // get exactly one frame to act.
        host.Step();
        set(animator);
        host.Step();
        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void Exit_time_returns_after_the_clip_and_hooks_run_exit_before_enter()
    {
        var (host, animator) = Setup();
        animator.SetTrigger("Attack");
        // One frame both enters Idle and follows the trigger to Attack, whose time is still 0
        // afterwards. Four more frames therefore give 0.4 / 0.5 = 0.8 of the clip, and the fifth
        // reaches the exit time.
        host.Step();
        Assert.Equal("Attack", animator.CurrentState.Name);
        Assert.Equal(0.5f, animator.CurrentState.Length);
        Assert.False(animator.IsTriggerSet("Attack"));

        host.Step(4); // 0.4 s of a 0.5 s clip
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.Equal(0.8f, animator.CurrentState.NormalizedTime, 3);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(["enter Idle", "exit Idle", "enter Attack", "exit Attack", "enter Idle"], Recorder.Calls);
    }

    [Fact]
    public void Trigger_stays_latched_until_a_transition_consumes_it()
    {
        var (host, animator) = Setup();
        animator.SetBool("Hurt", true);
        animator.SetFloat("Power", 1f);
        host.Step();
        Assert.Equal("Hit", animator.CurrentStateName);

        animator.SetTrigger("Attack"); // Hit has no transition that reads it
        host.Step(5);
        Assert.True(animator.IsTriggerSet("Attack"));
        animator.Play("Idle");
        // With Hurt still true and Power at 1, the way from Idle to Hit would be open too;
        // switching it off leaves the latched trigger as the only way out.
        animator.SetBool("Hurt", false);
        host.Step();
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Attack"));
    }

    [Fact]
    public void Parameters_read_back_whatever_the_state_and_while_inactive()
    {
        var (host, animator) = Setup();
        // Switched off before the first frame, so the parameters must be stored without any help
        // from a running state.
        animator.GameObject.SetActive(false);
        animator.SetFloat("Power", 0.25f);
        animator.SetBool("Hurt", true);
        animator.SetInteger("StartAnim", 2);
        animator.SetTrigger("Die");
        host.Step(3);
        Assert.Equal(0.25f, animator.GetFloat("Power"));
        Assert.True(animator.GetBool("Hurt"));
        Assert.Equal(2, animator.GetInteger("StartAnim"));
        // Die is pending, but an inactive animator takes no transition: the trigger waits through
        // three frames and acts in the first active one.
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.GameObject.SetActive(true);
        host.Step();
        Assert.Equal("Dead", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.GetFloat("Power"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameter_warns_once_per_name_and_is_harmless()
    {
        var (host, animator) = Setup();
        var warnings = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        Log.LineWritten += Listen;
        try
        {
            animator.SetTrigger("Nope");
            animator.SetTrigger("Nope");
            animator.SetFloat("Nope", 1f);
            Assert.Equal(0f, animator.GetFloat("Nope"));
            animator.SetBool("Power", true); // a float, not a bool
            animator.SetBool("Power", true);
            host.Step();
        }
        finally
        {
            // The event would go on calling this listener after the test has ended, so it is
            // removed even when an assertion throws.
            Log.LineWritten -= Listen;
        }
        // Six calls go wrong, four on "Nope" and two on "Power", but only two names are involved,
        // so two warnings are due.
        Assert.Equal(2, warnings.Count);
        Assert.Equal(0f, animator.GetFloat("Power"));
    }

    [Fact]
    public void Clip_drives_child_curves_fields_code_and_events()
    {
        var child = new AnimationClip("row", 1f, loop: true);
        child.Transform("oar").PositionX = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        child.Transform("oar").RotationY = AnimationCurve.Linear(0f, 0f, 1f, 90f);
        child.Bind(FloatBinding.Field<Paddle>("", nameof(Paddle.lastValue), AnimationCurve.Linear(0f, 0f, 1f, 10f)));
        child.AddEvent(0.55f, nameof(Paddle.Stroke));
        // Starts at a value no clip time can have, so a callback that never ran cannot pass for
        // one.
        float codeTime = -1f;
        child.Code = (_, t) => codeTime = t;
        var controller = new AnimatorController();
        controller.AddState("Row", child);

        var (host, animator) = Setup(controller);
        // The paddle and the oar arrive after the controller is assigned but before the first
        // frame, and the clip still has to find them.
        var paddle = animator.GameObject.AddComponent<Paddle>();
        var oar = new GameObject("oar", animator.Transform);
        // Three frames put the clip at 0.3 s, where the linear curves give 2 × 0.3 = 0.6, 90 × 0.3
        // = 27 and 10 × 0.3 = 3; the event at 0.55 s is still ahead.
        host.Step(3);
        Assert.Equal(0.6f, oar.Transform.LocalPosition.X, 3);
        Assert.Equal(27f, oar.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(3f, paddle.lastValue, 3);
        Assert.Equal(0.3f, codeTime, 3);
        Assert.Equal(0, paddle.strokes);

        host.Step(10); // 1.3 s: the event at 0.55 s passed once; looping wraps the curves
        Assert.Equal(1, paddle.strokes);
        Assert.Equal(0.6f, oar.Transform.LocalPosition.X, 2);
        // At 2.3 s the second loop's event, due at 1.55 s, has passed as well, and the third is
        // not due until 2.55 s.
        host.Step(10);
        Assert.Equal(2, paddle.strokes);
    }

    [Fact]
    public void A_pooled_copy_made_ahead_plays_its_first_life_with_its_animation_bound_already()
    {
        var clip = new AnimationClip("row", 1f, loop: true);
        clip.Transform("oar").PositionX = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        clip.AddEvent(0.15f, nameof(Paddle.Stroke));
        var controller = new AnimatorController();
        controller.AddState("Row", clip).AddHook<Quiet>();
        var (host, _) = Setup(controller);
        GameObject Rower(string name)
        {
            var template = GameObject.CreateTemplate(name);
            GameObject.CreateTemplate("oar", template.Transform);
            template.AddComponent<Paddle>();
            template.AddComponent<Animator>().Controller = controller;
            host.World.Pools.Warm(template, 1);
            return template;
        }
        long FirstLife(GameObject template, out GameObject copy)
        {
            // This counter only grows and covers this thread alone, so a garbage collection during
            // the frames cannot hide an allocation. The measured span takes in the Instantiate
            // call and three whole frames of the world.
            long before = GC.GetAllocatedBytesForCurrentThread();
            copy = EngineObject.Instantiate(template);
            host.Step(3);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Two lives side by side first: everything a life runs has run once, and the world's lists have room for two.
        FirstLife(Rower("warm"), out var warm);
        FirstLife(Rower("warm too"), out var warmToo);
        // Both earlier copies leave the world, with three frames to finish doing so, so that their
        // animation does not run during the measurement.
        EngineObject.Destroy(warm);
        EngineObject.Destroy(warmToo);
        host.Step(3);

        // A copy of another kind, made ahead and never used: its clip, event and hook were bound when it was made, so its
        // first life costs only what any copy's does (some 170 B of its own), not the 1.2 KB of binding them in play.
        long allocated = FirstLife(Rower("rower"), out var copy);
        Assert.True(allocated <= 256, $"{allocated} B");
        // Shows that the cheap life really was animated: at 0.3 s the event at 0.15 s has fired
        // once and the oar stands at 2 × 0.3 = 0.6.
        Assert.Equal(1, copy.GetComponent<Paddle>()!.strokes);
        Assert.Equal(0.6f, copy.Transform.Find("oar")!.LocalPosition.X, 3);
    }

    [Fact]
    public void Clones_share_the_controller_but_not_state_or_hooks()
    {
        var (host, animator) = Setup();
        animator.SetFloat("Power", 0.7f);
        var clone = EngineObject.Instantiate(animator);
        Assert.Same(animator.Controller, clone.Controller);
        Assert.Equal(0.7f, clone.GetFloat("Power"));
        // Only the clone gets the trigger; if the two shared parameters or state, the original
        // would end in Dead as well.
        clone.SetTrigger("Die");
        host.Step();
        Assert.Equal("Dead", clone.CurrentStateName);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0.7f, animator.GetFloat("Power"));
    }

    /// <summary>
    /// A track that turns one axis leaves the part's other angles as they were, frame after frame, even past a quarter
    /// turn (an arm thrown up over the head), where reading the angles back from the turned part would name them differently.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -120f, -140f, false)]
    [InlineData(0f, 0f, -20f, -170f, false)]
    [InlineData(10f, 5f, 100f, 150f, false)]
    [InlineData(10f, 5f, -100f, -150f, true)]
    public void A_one_axis_turn_keeps_the_other_angles_every_frame(float restY, float restZ, float from, float to, bool secondTrack)
    {
        var clip = new AnimationClip("throw", 1f, loop: true);
        clip.Transform("arm").RotationX = AnimationCurve.Linear(0f, from, 1f, to);
        // A second track on the same part, holding its own axis where it stands.
        if (secondTrack) clip.Transform("arm").RotationY = AnimationCurve.Constant(0f, 1f, restY);
        var controller = new AnimatorController();
        controller.AddState("Throw", clip);
        var (host, animator) = Setup(controller);
        var arm = new GameObject("arm", animator.Transform);
        arm.Transform.LocalEulerAngles = new Vector3(0f, restY, restZ);
        // Fifteen frames of 0.05 s cover 0.75 s of the one-second loop, so the curve does not wrap
        // during the test.
        host.FrameDelta = 0.05f;
        for (int frame = 1; frame <= 15; frame++)
        {
            host.Step();
            // Works out the curve's value independently: in the first case frame 10 gives -120 +
            // (-20 × 0.5) = -130.
            float x = from + (to - from) * MathF.Min(frame * 0.05f, 1f);
            var expected = Rotations.FromEuler(x, restY, restZ);
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped. The product is the cosine of half the angle between the two, so the
            // limit of 0.99999 lets through about half a degree.
            float dot = MathF.Abs(Quaternion.Dot(arm.Transform.LocalRotation, expected));
            Assert.True(dot > 0.99999f, $"frame {frame}: the arm is {arm.Transform.LocalEulerAngles}, not ({x}, {restY}, {restZ})");
        }
    }
}
