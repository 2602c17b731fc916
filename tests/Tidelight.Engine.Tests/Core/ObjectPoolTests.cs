/*
 * Tests that pooled copies of a template cannot be told from fresh clones. The constructor builds
 * a template with a child, and its Walker component refers to things inside and outside the
 * template. Tests warm a pool, take copies with Instantiate, give them back with Destroy and step
 * the host, since a returned copy must wait two frames before it is taken again. Identity checks
 * tell a reused copy from a new one, and the pool's counters confirm it.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Core;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Holds one of each kind of state a reused copy must get back: plain values, references into
    /// and out of the template, lists, an array, a curve, a private field and a running sequence.
    /// </summary>
    private sealed class Walker : Component
    {
        public float health = 10f;
        public int state;
        public Transform? eye;
        public GameObject? outside;
        public List<Transform?> path = [];
        public readonly List<int> seen = [];
        public Vector3[] marks = [Vector3.One, Vector3.UnitX];
        public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        public int created, firstFrames;
        private float timer;

        public float Timer => timer;

        protected internal override void OnCreate() => created++;

        protected internal override void OnFirstFrame()
        {
            firstFrames++;
            // The first state++ happens within this call and later ones once a frame, so state
            // equals the number of frames lived. A sequence left over from an earlier life would
            // push it higher.
            StartSequence(Count());
        }

        protected internal override void OnUpdate() => timer += Time.Delta;

        private System.Collections.IEnumerator Count()
        {
            while (true)
            {
                state++;
                yield return null;
            }
        }
    }

    private readonly HeadlessHost host = new(0.1f);
    private readonly GameObject template;
    private readonly GameObject elsewhere;

    public ObjectPoolTests()
    {
        // Objects made with new need a scene to go to, so this comes before elsewhere is created.
        host.LoadNow("Pools", _ => { });
        elsewhere = new GameObject("Elsewhere");
        template = GameObject.CreateTemplate("Walker");
        var eye = GameObject.CreateTemplate("Eye", template.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var walker = template.AddComponent<Walker>();
        // The eye belongs to the template, so a copy must point to its own child instead;
        // elsewhere does not, so copies share the one object.
        walker.eye = eye.Transform;
        walker.outside = elsewhere;
        walker.path.Add(eye.Transform);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A copy played with: every field, list, array, curve, placement and switch moved off the template's.</summary>
    private static void Wear(Walker w, List<Transform?> handedIn)
    {
        w.health = -3f;
        w.seen.Add(7);
        w.marks[0] = Vector3.Zero;
        w.curve.AddKey(0.5f, 9f);
        w.eye!.LocalPosition = new Vector3(5f, 5f, 5f);
        w.eye.GameObject.SetActive(false);
        w.outside = null;
        // Swaps the list itself, not its contents. Resetting the copy by clearing whatever list it
        // holds would empty the caller's.
        w.path = handedIn;
        w.GameObject.Tag = "Worn";
    }

    [Fact]
    public void A_copy_taken_again_is_the_same_object_set_up_as_a_fresh_clone_and_leaves_what_it_was_handed_alone()
    {
        host.World.Pools.Warm(template, 1);
        var first = EngineObject.Instantiate(template.GetComponent<Walker>()!, new Vector3(1f, 0f, 1f), Quaternion.Identity);
        host.Step(5);
        var handedIn = new List<Transform?> { elsewhere.Transform };
        Wear(first, handedIn);
        EngineObject.Destroy(first.GameObject);
        host.Step();
        Assert.False(first.IsAlive);
        Assert.False(first.GameObject.IsAlive);
        Assert.Null(Find.ByName("Walker"));

        // With the step above, the copy has now waited long enough to be taken again.
        host.Step(2);
        var again = EngineObject.Instantiate(template.GetComponent<Walker>()!, new Vector3(3f, 0f, 3f), Quaternion.Identity);
        Assert.Same(first, again);
        // With pools off, Instantiate makes a real clone, the yardstick the reused copy is held
        // against below.
        host.World.Pools.Enabled = false;
        var fresh = EngineObject.Instantiate(template.GetComponent<Walker>()!, new Vector3(3f, 0f, 3f), Quaternion.Identity);
        Assert.NotSame(fresh, again);
        host.Step(5);

        foreach (var w in new[] { again, fresh })
        {
            Assert.True(w.IsAlive);
            // Even the counters start over: created is 1 on an object that has lived twice. Five
            // frames give a state of 5 and, at 0.1 s each, a timer of 0.5.
            Assert.Equal((10f, 1, 1, 5), (w.health, w.created, w.firstFrames, w.state));
            Assert.Equal(0.5f, w.Timer, 3);
            Assert.Equal("Untagged", w.GameObject.Tag);
            Assert.Same(w.Transform.GetChild(0), w.eye);
            Assert.True(w.eye!.GameObject.ActiveInHierarchy);
            // The root at (3, 0, 3) plus the template's offset (0, 2, 0), not the (5, 5, 5) the
            // worn copy was given.
            Assert.Equal(new Vector3(3f, 2f, 3f), w.eye.Position);
            Assert.Same(elsewhere, w.outside);
            Assert.Equal([w.eye], w.path);
            Assert.Empty(w.seen);
            Assert.Equal([Vector3.One, Vector3.UnitX], w.marks);
            Assert.Equal(2, w.curve.Length);
            Assert.Equal(w.GameObject, Find.All<Walker>().Single(x => x == w).GameObject);
        }
        Assert.Equal([elsewhere.Transform], handedIn);
        // Taking a warmed copy for the first time does not count as reuse, so only the second life
        // is counted.
        Assert.Equal(1, host.World.Pools.Get("Walker")!.Reused);
    }

    [Fact]
    public void A_copy_waits_two_frames_and_an_order_for_its_earlier_life_does_not_reach_its_next()
    {
        var pool = host.World.Pools.Warm(template, 1)!;
        var first = EngineObject.Instantiate(template);
        // The delayed order is still pending when the next line destroys the object at once. It
        // would fall due at 0.5 s, by which time the object is living again as third; the ten
        // steps at the end carry the clock past that moment.
        EngineObject.Destroy(first, 0.5f);
        EngineObject.Destroy(first);
        host.Step();
        // Given back this frame: the next instantiations clone until it has waited.
        var second = EngineObject.Instantiate(template);
        Assert.NotSame(first, second);
        host.Step(2);
        var third = EngineObject.Instantiate(template);
        Assert.Same(first, third);
        // Created counts the warmed copy and the clone made for second; Reused counts third.
        Assert.Equal((2, 1), (pool.Created, pool.Reused));
        host.Step(10);
        Assert.True(third.IsAlive);
    }

    [Fact]
    public void The_copy_given_back_last_is_taken_first_and_one_never_used_only_when_none_that_lived_is_waiting()
    {
        var pool = host.World.Pools.Warm(template, 4)!;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        EngineObject.Destroy(a);
        // Giving the two back in different frames fixes their order, and the three steps after b
        // cover its wait too.
        host.Step();
        EngineObject.Destroy(b);
        host.Step(3);
        // b went back last, then a; the two never used wait below them.
        Assert.Same(b, EngineObject.Instantiate(template));
        Assert.Same(a, EngineObject.Instantiate(template));
        var fresh = EngineObject.Instantiate(template);
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        // Created is still 4, so the third copy came from the warmed ones and was not cloned.
        Assert.Equal((4, 2), (pool.Created, pool.Reused));
    }

    [Fact]
    public void A_template_given_another_part_after_warming_makes_copies_with_it()
    {
        var pool = host.World.Pools.Warm(template, 2)!;
        // The idle copies were built before this part existed. They no longer match the template,
        // so the pool drops them, and IdleCount ends at zero.
        GameObject.CreateTemplate("Tail", template.Transform).AddComponent<Walker>();
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(2, copy.Transform.ChildCount);
        Assert.Equal("Tail", copy.Transform.GetChild(1).GameObject.Name);
        Assert.Equal(1, copy.Transform.GetChild(1).GameObject.GetComponent<Walker>()!.created);
        Assert.Equal(0, pool.IdleCount);
    }

    [Fact]
    public void A_copy_changed_past_its_template_is_destroyed_for_good()
    {
        var pool = host.World.Pools.Warm(template, 1)!;
        var copy = EngineObject.Instantiate(template);
        // The extra component makes the copy differ from its template, so on destruction it leaves
        // the pool's count of copies in use without joining the idle ones.
        copy.AddComponent<Walker>();
        EngineObject.Destroy(copy);
        host.Step(3);
        Assert.Equal((0, 0), (pool.IdleCount, pool.InUse));
        Assert.NotSame(copy, EngineObject.Instantiate(template));
    }
}
