/*
 * Tests how agents plan and walk over a flat navigation surface with round and box-shaped
 * obstacles. Most tests make a host with NewSea, place obstacles and an agent, set a destination
 * and then either read the plan at once or step the host and look at where the agent ended.
 * Planning happens inside the destination setter, while movement needs frames. Distances are
 * mostly measured on the XZ plane, as height is not the agent's to change. The surface is reached
 * through a static, so each test makes its own host and disposes it.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;

namespace Tidelight.Engine.Tests.Navigation;

public class NavAgentTests
{
    private const float AgentRadius = 0.5f;

    /// <summary>
    /// The bounds go onto NavigationSurface.Current once the host exists and before a test adds
    /// obstacles or agents. They span 100 by 100 units round the origin; the caller disposes the
    /// host.
    /// </summary>
    private static HeadlessHost NewSea()
    {
        var host = new HeadlessHost();
        NavigationSurface.Current.Bounds = new NavRect(-50f, -50f, 50f, 50f);
        return host;
    }

    private static NavObstacle Circle(Vector3 at, float radius)
    {
        var o = new GameObject("rock").AddComponent<NavObstacle>();
        o.Transform.Position = at;
        o.SetCircle(radius);
        return o;
    }

    /// <summary>
    /// The object is put in place before the agent is added, so the component starts out where the
    /// test wants it. Speed is left at its default.
    /// </summary>
    private static NavAgent Agent(Vector3 at)
    {
        var go = new GameObject("walker");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Radius = AgentRadius;
        return agent;
    }

    /// <summary>
    /// Steps until the agent's velocity is zero or the time runs out, 1800 frames by default. It
    /// gives no sign of which happened, so callers must check the position themselves.
    /// </summary>
    private static void WalkUntilStopped(HeadlessHost host, NavAgent agent, Action? eachFrame = null, float seconds = 30f)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            host.Step();
            eachFrame?.Invoke();
            // The agent has no velocity before it sets off, so a standstill counts only from the
            // fourth frame on.
            if (agent.Velocity == Vector3.Zero && i > 2) return;
        }
    }

    // Distance from a world point to the obstacle's true outline (negative inside).
    public static TheoryData<string> Obstacles => new() { "circle", "rotated box" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Walks_around_an_obstacle_to_a_goal_behind_it_without_entering_the_kept_clear_margin(string kind)
    {
        using var host = NewSea();
        Func<Vector3, float> clearance;
        if (kind == "circle")
        {
            Circle(Vector3.Zero, 3f);
            clearance = p => new Vector2(p.X, p.Z).Length() - 3f;
        }
        else
        {
            var box = new GameObject("wall").AddComponent<NavObstacle>();
            box.SetBox(new Vector3(8f, 1f, 2f));
            box.Transform.Rotation = Rotations.FromEuler(0f, 30f, 0f);
            clearance = p =>
            {
                // In the box's own frame the rotation drops out, and the half sizes 4 and 1 can be
                // compared axis by axis.
                var local = box.Transform.InverseTransformPoint(p);
                float dx = MathF.Max(MathF.Abs(local.X) - 4f, 0f), dz = MathF.Max(MathF.Abs(local.Z) - 1f, 0f);
                // Outside, this is the distance to the nearest side or corner: local (5, 0, 2)
                // gives dx = 1 and dz = 1, so about 1.41. On or inside the outline both are 0 and
                // the result is a flat -1, enough to fail the check.
                return MathF.Sqrt(dx * dx + dz * dz) - (dx == 0f && dz == 0f ? 1f : 0f);
            };
        }
        var agent = Agent(new Vector3(0f, 2f, -10f));
        agent.Destination = new Vector3(0f, 0f, 10f);

        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.True(agent.CornerCount > 2, "the path bends around the obstacle");
        float planned = agent.RemainingDistance;
        // The straight line is 20 long, so the lower bound proves a detour and the upper one rules
        // out a needlessly long way.
        Assert.InRange(planned, 20.5f, 30f);

        float closest = float.MaxValue;
        WalkUntilStopped(host, agent, () => closest = MathF.Min(closest, clearance(agent.Transform.Position)));

        Assert.True(closest >= AgentRadius - 0.02f, $"came within {closest} of the obstacle");
        var end = agent.Transform.Position;
        Assert.Equal(0f, end.X, 2);
        Assert.Equal(10f, end.Z, 2);
        Assert.Equal(2f, end.Y); // height is left to whatever floats the object
        Assert.Equal(0f, agent.RemainingDistance, 2);
    }

    [Fact]
    public void Remaining_distance_is_current_inside_the_destination_setter()
    {
        // The lighthouse's waypoint walk sets one waypoint after another inside one frame.
        using var host = NewSea();
        var agent = Agent(new Vector3(1f, 0f, 1f));
        agent.Destination = agent.Transform.Position;
        Assert.False(agent.PathPending);
        Assert.Equal(0f, agent.RemainingDistance, 3);

        agent.Destination = new Vector3(1f, 0f, 11f);
        Assert.False(agent.PathPending);
        Assert.Equal(10f, agent.RemainingDistance, 3);

        Circle(new Vector3(1f, 0f, 6f), 2f);
        agent.Destination = new Vector3(1f, 0f, 12f);
        // The straight way is 11. Round a circle of 2 + 0.5 it comes to about 12.2, and no frame
        // has been stepped since the rock was added.
        Assert.True(agent.RemainingDistance > 11.2f, "a newly added obstacle is planned around at once");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stops_on_the_destination_and_stays_there(bool autoBraking)
    {
        using var host = NewSea();
        var agent = Agent(Vector3.Zero);
        agent.AutoBraking = autoBraking;
        agent.Speed = 6f;
        agent.Destination = new Vector3(4f, 0f, 3f);
        // The goal is 5 units away, under a second at speed 6, so three seconds also leave time to
        // overshoot and drift if braking failed. The second check catches slow creeping.
        host.StepSeconds(3f);
        AssertAt(agent, new Vector3(4f, 0f, 3f));
        host.StepSeconds(1f);
        AssertAt(agent, new Vector3(4f, 0f, 3f));
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.RemainingDistance <= 0.5f);
    }

    [Fact]
    public void Speed_zero_stands_still_even_while_moving()
    {
        using var host = NewSea();
        var agent = Agent(Vector3.Zero);
        agent.Destination = new Vector3(20f, 0f, 0f);
        host.StepSeconds(1f);
        var stopped = agent.Transform.Position;
        Assert.True(stopped.X > 0.5f);

        agent.Speed = 0f;
        float remaining = agent.RemainingDistance;
        host.StepSeconds(1f);
        Assert.Equal(stopped, agent.Transform.Position);
        Assert.Equal(remaining, agent.RemainingDistance, 4);
        // Dividing by a zero speed gives infinity only because some distance remains; 0 / 0 would
        // be NaN and fail.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance / agent.Speed)); // the tank's ETA: no finite time
    }

    [Fact]
    public void A_destination_inside_an_obstacle_leads_to_the_nearest_reachable_point()
    {
        using var host = NewSea();
        Circle(new Vector3(0f, 0f, 10f), 3f);
        var agent = Agent(Vector3.Zero);
        agent.Destination = new Vector3(0.3f, 0f, 9f);
        // Reads back the point the agent settled on, which is not the one asked for.
        var end = agent.Destination;
        float fromCentre = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(0f, 10f));
        // The rock's 3 plus the agent's 0.5 gives 3.5 at the middle of an edge; the corners of a
        // 12-sided outline round that circle lie at 3.5 / cos 15°, about 3.62.
        Assert.InRange(fromCentre, 3.5f, 3.65f); // on the kept-clear edge (rounded by a 12-sided outline)
        Assert.InRange(end.Z, 6.3f, 7f);           // on the side nearest the asked-for point
        // The way to the near side is clear, so the remaining distance equals the straight line.
        Assert.Equal(Vector2.Distance(Vector2.Zero, new Vector2(end.X, end.Z)), agent.RemainingDistance, 3);
        WalkUntilStopped(host, agent);
        AssertAt(agent, end, 0.05f);
    }

    [Fact]
    public void An_agent_resting_against_a_round_rock_plans_round_it_from_anywhere_on_the_rim()
    {
        using var host = NewSea();
        // A body held by the rock's collider rests on the true circle grown by its radius; the kept-clear outline is
        // a 12-gon round that circle, so near an edge's middle the body stands within the outline's skin.
        const float rock = 1.9f, radius = 0.95f;
        Circle(Vector3.Zero, rock);
        var cutOff = new List<float>();
        for (float degrees = 0f; degrees < 360f; degrees += 0.5f)
        {
            float a = degrees * MathUtil.Deg2Rad;
            var rim = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (rock + radius);
            var agent = Agent(rim);
            // Set before the destination, since the plan depends on the radius and Agent gives the
            // smaller default.
            agent.Radius = radius;
            var goal = -rim * 4f;
            agent.Destination = goal;
            // Three ways to fail: no path, a goal moved elsewhere, or a length below the straight
            // line through the rock, here 2.85 + 11.4 = 14.25. Angles are gathered so that one
            // failure message names them all.
            if (!agent.HasPath || Vector3.Distance(agent.Destination, goal) > 0.01f || agent.RemainingDistance < Vector3.Distance(rim, goal)) cutOff.Add(degrees);
            // Each of the 720 agents is removed before the next is made.
            EngineObject.Destroy(agent.GameObject);
        }
        Assert.True(cutOff.Count == 0, "no way planned from " + string.Join(", ", cutOff) + " degrees");
    }

    public static TheoryData<string> Lanes => new() { "open water", "along a wall" };

    /// <summary>Two bodies sent along one line towards each other's start, as demons meet on the lane round a rock.</summary>
    [Theory]
    [MemberData(nameof(Lanes))]
    public void Bodies_meeting_head_on_pass_each_other_and_arrive(string lane)
    {
        using var host = NewSea();
        if (lane == "along a wall")
        {
            // Hugging the wall going +x, the first body has it on its right: the other must do all the giving way.
            var wall = new GameObject("wall");
            // The wall's near face lies at z = -1, which leaves the walker, 0.75 in radius, a gap
            // of 0.25 and the charger, 0.95, only 0.05. The obstacle is what the planner sees; the
            // collider is what physically holds the bodies off.
            wall.Transform.Position = new Vector3(0f, 0f, -2f);
            wall.AddComponent<NavObstacle>().SetBox(new Vector3(30f, 1f, 2f));
            wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 2f);
        }
        NavAgent Body(string name, Vector3 at, float radius, float speed)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>().Radius = radius;
            var rb = go.AddComponent<RigidBody>();
            rb.Mass = 0.6f;
            rb.FreezeRotation = true;
            var agent = go.AddComponent<NavAgent>();
            (agent.Radius, agent.Speed, agent.Acceleration) = (radius, speed, 12f);
            return agent;
        }
        var a = Body("walker", new Vector3(-8f, 0f, 0f), 0.75f, 1.7f);
        var b = Body("charger", new Vector3(8f, 0f, 0f), 0.95f, 1.5f);
        // Both goals are read before either body moves, so each is the other's start.
        var goalA = b.Transform.Position;
        var goalB = a.Transform.Position;
        a.Destination = goalA;
        b.Destination = goalB;
        // 16 m at 1.5 m/s is under 11 s; pushing nose to nose they would never get there.
        host.StepSeconds(16f);
        AssertAt(a, goalA, 0.3f);
        AssertAt(b, goalB, 0.3f);
    }

    [Fact]
    public void A_goal_enclosed_by_obstacles_leads_as_close_as_the_sea_allows()
    {
        using var host = NewSea();
        // A closed ring of rocks around (20, 20): the middle is walkable but cut off.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            Circle(new Vector3(20f + 6f * MathF.Cos(a), 0f, 20f + 6f * MathF.Sin(a)), 2f);
        }
        var agent = Agent(Vector3.Zero);
        agent.Destination = new Vector3(20f, 0f, 20f);
        Assert.True(agent.HasPath);
        WalkUntilStopped(host, agent);
        float distance = Vector2.Distance(new Vector2(agent.Transform.Position.X, agent.Transform.Position.Z), new Vector2(20f, 20f));
        // With the agent's radius added, the ring reaches about 8.5 from its middle at a rock and
        // dips to about 7.8 between two, so the range covers a stop anywhere along the outside.
        Assert.InRange(distance, 7.5f, 9.5f);
    }

    [Fact]
    public void Disabled_agent_does_not_move_and_is_put_back_on_the_surface_when_enabled()
    {
        using var host = NewSea();
        Circle(new Vector3(10f, 0f, 0f), 3f);
        var agent = Agent(Vector3.Zero);
        agent.Destination = new Vector3(-10f, 0f, 0f);
        agent.Enabled = false;
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.False(agent.IsOnSurface);

        // One unit from the rock's centre; enabling must push the agent out to 3 + 0.5 from it
        // while keeping its height.
        agent.Transform.Position = new Vector3(9f, 1f, 0f); // inside the rock
        agent.Enabled = true;
        var placed = agent.Transform.Position;
        Assert.Equal(3.5f, Vector2.Distance(new Vector2(placed.X, placed.Z), new Vector2(10f, 0f)), 1);
        Assert.Equal(1f, placed.Y);
        Assert.True(agent.IsOnSurface);

        agent.Transform.Position = new Vector3(200f, 0f, 0f); // far off the sea: out of placement range
        // Placement is done on enabling, so the agent has to be switched off and on again for the
        // new position to count.
        agent.Enabled = false;
        agent.Enabled = true;
        Assert.False(agent.IsOnSurface);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Obstacles_that_move_are_planned_around()
    {
        using var host = NewSea();
        var agent = Agent(Vector3.Zero);
        // At speed zero the agent stays at the origin, so a change in remaining distance can only
        // come from a new plan.
        agent.Speed = 0f;
        agent.Destination = new Vector3(0f, 0f, 20f);
        Assert.Equal(20f, agent.RemainingDistance, 3);

        var rock = Circle(new Vector3(30f, 0f, 10f), 3f);
        host.Step();
        // The rock is far off the line, so adding it leaves the length as it was.
        Assert.Equal(20f, agent.RemainingDistance, 3);
        rock.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step();
        // Now it sits on the line, and the way round 3 + 0.5 comes to about 21.2.
        Assert.True(agent.RemainingDistance > 20.5f);
        rock.Enabled = false;
        host.Step();
        Assert.Equal(20f, agent.RemainingDistance, 3);
    }

    /// <summary>
    /// A minimal body that moves itself by the velocity it is given, in the fixed step and on the
    /// XZ plane only. It shows what the agent writes without bringing in the physics.
    /// </summary>
    private sealed class FakeBody : Component, IVelocityBody
    {
        public Vector3 Velocity { get; set; }
        public bool IsSimulated { get; set; } = true;

        protected internal override void OnFixedStep() => Transform.Position += new Vector3(Velocity.X, 0f, Velocity.Z) * Time.Delta;
    }

    [Fact]
    public void A_simulated_body_is_steered_by_velocity_instead_of_moving_the_transform()
    {
        using var host = NewSea();
        Circle(new Vector3(0f, 0f, 5f), 2f);
        var go = new GameObject("demon");
        var body = go.AddComponent<FakeBody>();
        var agent = go.AddComponent<NavAgent>();
        agent.Destination = new Vector3(0f, 0f, 12f);

        host.Step(); // fixed steps run before the agent's update, so this frame only sets the velocity
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.NotEqual(Vector3.Zero, body.Velocity);
        Assert.Equal(0f, body.Velocity.Y);
        Assert.True(body.Velocity.Length() <= agent.Speed + 1e-4f);

        float closest = float.MaxValue;
        WalkUntilStopped(host, agent, () =>
            closest = MathF.Min(closest, Vector2.Distance(new Vector2(go.Transform.Position.X, go.Transform.Position.Z), new Vector2(0f, 5f))));
        AssertAt(agent, new Vector3(0f, 0f, 12f), 0.1f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // The rock's radius is 2, so this asks for at least 0.4 of clearance; the agent keeps its
        // default radius here.
        Assert.True(closest >= 2.4f, $"came within {closest} of the rock's centre");
    }

    /// <summary>
    /// Compares X and Z only, so a difference in height passes.
    /// </summary>
    private static void AssertAt(NavAgent agent, Vector3 expected, float tolerance = 0.01f)
    {
        var p = agent.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(expected.X, expected.Z)) <= tolerance, $"agent at {p}, expected {expected}");
    }

    [Fact]
    public void A_path_kept_within_a_narrower_rectangle_goes_round_a_rock_on_the_inside()
    {
        using var host = NewSea();
        // A rock just inside the top of the rectangle: the short way round passes above it, outside the rectangle.
        Circle(new Vector3(0f, 0f, 8.5f), 2f);
        // The rock grown by the agent's radius spans z from 5.5 to 11.5, while inside this
        // rectangle the agent's centre may go no higher than 10 - 1 = 9. That closes the way above
        // and leaves the one below, and both end points lie right on the limit.
        var within = new NavRect(-20f, -20f, 20f, 10f);
        var from = new Vector3(-10f, 0f, 9f);
        var to = new Vector3(10f, 0f, 9f);
        var free = new List<Vector3>();
        var kept = new List<Vector3>();
        const float radius = 1f;
        Assert.True(NavigationSurface.Current.CalculatePath(from, to, radius, free));
        Assert.True(NavigationSurface.Current.CalculatePath(from, to, radius, within, kept));

        Assert.Contains(free, c => c.Z > 10f);
        // Every corner keeps the agent's radius inside the rectangle, and the way passes below the rock.
        Assert.All(kept, c => Assert.InRange(c.Z, within.MinZ + radius - 1e-3f, within.MaxZ - radius + 1e-3f));
        // The grown rock's lower edge is at 5.5, and the 0.1 allows for rounding.
        Assert.Contains(kept, c => c.Z < 8.5f - 2f - radius + 0.1f);
        // The surface's own graph for that radius is untouched by the narrower one.
        Assert.True(NavigationSurface.Current.CalculatePath(from, to, radius, free));
        Assert.Contains(free, c => c.Z > 10f);
    }
}
