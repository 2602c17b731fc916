/*
 * Checks how drifters pick and follow path points, and when runners flee and calm down. The pure
 * rules, NextTarget and FleeTarget, are called directly with worked cases. The other tests spawn
 * spirits in a fixture's world, step its host and read the state left behind. The Spirit helper
 * builds a template, configures it and returns an instance placed in that world, so the fixture
 * has to exist before it is called.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Tests.Characters;

public class DrifterRunnerTests
{
    /// <summary>
    /// Each row gives the point count, the two mode flags and the indices expected after a start at
    /// 0. With three points in order and no loop, the walk turns at the ends: 1, 2, then back
    /// through 1 to 0. With two points the random mode can be checked exactly, because the answer
    /// 1, 0, 1 shows that the current point is not picked again.
    /// </summary>
    public static TheoryData<int, bool, bool, int[]> Paths => new()
    {
        { 3, true, true, [1, 2, 0, 1, 2, 0] },
        { 3, true, false, [1, 2, 1, 0, 1, 2] },
        { 2, true, false, [1, 0, 1, 0] },
        // A path of one point stays on it in every mode (stepping back twice would give -1).
        { 1, true, false, [0, 0, 0] },
        { 1, true, true, [0, 0] },
        { 1, false, false, [0, 0] },
        { 2, false, false, [1, 0, 1, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_drifter_walks_its_path_in_order_round_back_and_forth_or_at_random(int count, bool inOrder, bool loops, int[] visits)
    {
        // The random order draws from the world's numbers.
        using var host = new Tidelight.Engine.Hosting.HeadlessHost();
        // The direction is passed by reference and kept between calls, so a turn made at one end
        // still holds on the next step.
        int current = 0, direction = 1;
        var seen = new List<int>();
        foreach (var _ in visits)
        {
            current = Drifter.NextTarget(current, count, inOrder, loops, ref direction);
            seen.Add(current);
        }
        Assert.Equal(visits, seen);
    }

    [Fact]
    public void A_drifter_with_only_missing_points_warns_and_stays_and_one_with_a_path_moves_along_it()
    {
        using var f = new DemonFixture();
        var gone = new GameObject("Gone").Transform;
        var a = new GameObject("A") { Transform = { Position = new Vector3(10f, 0f, 0f) } }.Transform;
        var b = new GameObject("B") { Transform = { Position = new Vector3(10f, 0f, 3f) } }.Transform;
        GameObject.Destroy(gone.GameObject);
        // The step lets the destruction go through before the path is handed over, so the lost
        // drifter gets one destroyed point and one null.
        f.host.Step();
        var lost = Spirit<Drifter>(new Vector3(-5f, 0f, 0f));
        lost.pathTargets = [gone, null];
        var moving = Spirit<Drifter>(new Vector3(5f, 0f, 0f));
        var path = new List<Transform?> { a, null, b };
        moving.pathTargets = path;
        // Capturing starts before the first step after the spawn, so a warning given in the
        // drifter's first frames is not missed.
        using var log = new LogCapture();
        f.host.Step(3);
        Assert.Empty(lost.pathTargets);
        Assert.False(lost.isMoving);
        Assert.Contains(log.Lines, l => l.Contains(Drifter.NoPathWarning));
        // Cleaned in place: the spawner's list loses its hole too.
        Assert.Equal([a, b], path);
        Assert.True(moving.isMoving);
        // The template's speed is 4 and point a lies 5 units away, so five seconds leave ample
        // time to pass the first point.
        f.host.StepSeconds(5f);
        Assert.True(moving.currentPathTarget >= 1);
    }

    [Fact]
    public void A_runner_flees_the_boat_inside_the_play_area_calms_down_beyond_its_safe_radius_and_can_be_cornered()
    {
        // The boat starts 90 units from the runner, far outside the aggro radius of 4, so the
        // first state must be drift.
        using var f = new DemonFixture(boatAt: new Vector3(0f, 0f, 100f));
        var runner = Spirit<Runner>(new Vector3(10f, 0f, 10f), r => { r.aggroRadius = 4f; r.safeRadius = 3f; });
        f.host.Step(3);
        Assert.Equal(Runner.RunnerStates.drift, runner.runnerState);
        // The boat is now about 3 units to the runner's left, inside the radius of 4, so the way
        // out is towards larger x.
        f.MoveBoat(new Vector3(7f, 0f, 10f));
        f.host.Step(2);
        Assert.Equal(Runner.RunnerStates.avoid, runner.runnerState);
        Assert.Contains("SpiritRunnerStartedFleeingEvent", f.events);
        Assert.True(runner.agent!.Destination.X > 10f);
        f.host.StepSeconds(4f);
        // The play area is 40 wide and the boat may use 90 % of it: the runner is held at x = 18.
        Assert.InRange(runner.Transform.Position.X, 14f, 18.05f);
        // The boat ends more than 30 units from the cornered runner, well past the safe radius of
        // 3.
        f.MoveBoat(new Vector3(-20f, 0f, 10f));
        f.host.Step(2);
        Assert.Equal(Runner.RunnerStates.drift, runner.runnerState);
        Assert.Contains("SpiritRunnerStoppedFleeingEvent", f.events);
    }

    /// <summary>
    /// Half of 40 times 0.9 gives 18, and the lighthouse's offset on an axis is added on both
    /// sides. A lighthouse at x = -10 therefore gives 28 to the right as well as to the left. In
    /// the last row z stays 3, being inside its own bound of 18, and the height of 0.5 is kept
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 0f, 18f, 0f)]
    [InlineData(-10f, 0f, 40f, 0f, 28f, 0f)]
    [InlineData(-10f, -10f, -40f, -40f, -28f, -28f)]
    [InlineData(10f, 0f, -40f, 3f, -28f, 3f)]
    public void The_flee_target_is_held_inside_bounds_widened_by_the_lighthouses_distance_on_either_side(float lx, float lz, float tx, float tz, float ex, float ez)
    {
        var t = Runner.FleeTarget(new Vector3(tx, 0.5f, tz), Vector3.Zero, 0f, new Vector3(lx, 0f, lz), 40f, 40f, 0.9f);
        Assert.Equal(new Vector3(ex, 0.5f, ez), t);
    }

    /// <summary>
    /// The configure action runs on the template before it is instantiated, so its values are there
    /// when the instance first runs. Fields set on the returned spirit, such as a path, must be set
    /// before the next host step.
    /// </summary>
    private static T Spirit<T>(Vector3 at, Action<T>? configure = null) where T : Spirit, new()
    {
        var template = GameObject.CreateTemplate(typeof(T).Name);
        template.Tag = "Spirit";
        template.AddComponent<Tidelight.Engine.Physics.SphereCollider>().IsTrigger = true;
        template.AddComponent<Tidelight.Engine.Navigation.NavAgent>().Speed = 4f;
        var anim = template.AddComponent<Tidelight.Engine.Animation.Animator>();
        anim.Controller = DemonFixture.Parameters();
        var spirit = template.AddComponent<T>();
        spirit.anim = anim;
        spirit.spawnTime = 0f;
        if (spirit is Runner runner) runner.runnerAnim = anim;
        configure?.Invoke(spirit);
        return GameObject.Instantiate(spirit, at, Quaternion.Identity);
    }
}
