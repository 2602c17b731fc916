/*
 * Checks RaycastReaches, which tells whether a ray crosses a goal object with nothing in the way
 * except colliders that a rule lets through. Hand-made cases fix the expected answers, and a crowd
 * of moving shapes compares the query with OldWay, which works out the same answer from
 * RaycastAll. Ghost is the pass-through rule: it accepts colliders on GhostLayer. One further test
 * covers the call without a rule and checks that the query allocates nothing.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using static Tidelight.Engine.Tests.Physics.PhysicsFixture;

namespace Tidelight.Engine.Tests.Physics;

public class ReachTests
{
    private const int GhostLayer = 4;

    // Rays run from the origin along +z to the goal sphere at z = 10 (radius 1). Between them: a "wall" box
    // that may be moved into the way, "ghost" spheres that let rays through, and a trigger.
    public sealed record Case(string Name, Vector3 Direction, float Length, int Mask, QueryTriggers Triggers,
        string[] InTheWay, bool Expected)
    {
        /// <summary>
        /// Test output then shows the short name in place of all the record's properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The goal's near surface is at z = 9, so a length of 10 crosses it and 8.5 does not. The wall
    /// behind starts at 10.25, past the end of the ray. A wall round the origin does not block. The
    /// wall aside ends at x = 0.2, while the slanted ray is already at x = 0.225 when it gets to
    /// the wall's front at z = 4.5.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("clear line", Vector3.UnitZ, 10f, -1, QueryTriggers.UseGlobal, [], true),
        new("wall in the way", Vector3.UnitZ, 10f, -1, QueryTriggers.UseGlobal, ["wall"], false),
        new("wall off the mask", Vector3.UnitZ, 10f, ~(1 << 2), QueryTriggers.UseGlobal, ["wall"], true),
        new("goal off the mask", Vector3.UnitZ, 10f, ~(1 << 1), QueryTriggers.UseGlobal, [], false),
        new("ghosts let the ray through", Vector3.UnitZ, 10f, -1, QueryTriggers.UseGlobal, ["ghost", "ghost2"], true),
        new("a ghost does not hide a wall", Vector3.UnitZ, 10f, -1, QueryTriggers.UseGlobal, ["ghost", "wall"], false),
        new("ray stops short of the goal", Vector3.UnitZ, 8.5f, -1, QueryTriggers.UseGlobal, [], false),
        new("wall behind the goal", Vector3.UnitZ, 10f, -1, QueryTriggers.UseGlobal, ["wall behind"], true),
        new("trigger skipped", Vector3.UnitZ, 10f, -1, QueryTriggers.UseGlobal, ["trigger"], true),
        new("trigger asked for", Vector3.UnitZ, 10f, -1, QueryTriggers.Collide, ["trigger"], false),
        new("origin inside a wall", Vector3.UnitZ, 10f, -1, QueryTriggers.UseGlobal, ["wall round origin"], true),
        new("no direction on the plane", Vector3.UnitY, 10f, -1, QueryTriggers.UseGlobal, [], false),
        new("wall beside the line", new Vector3(0.5f, 0f, 10f), 10f, -1, QueryTriggers.UseGlobal, ["wall aside"], true),
    };

    [Theory, MemberData(nameof(Cases))]
    public void RaycastReaches_needs_the_goal_crossed_and_no_blocker(Case c)
    {
        using var host = Host();
        // The goal is on layer 1 and the walls on layer 2, so a case can mask out either one
        // alone.
        var goal = Add<SphereCollider>("goal", new Vector3(0, 0, 10), s => s.Radius = 1f, layer: 1).GameObject;
        foreach (var name in c.InTheWay)
        {
            switch (name)
            {
                case "wall": Add<BoxCollider>(name, new Vector3(0, 0, 5), b => b.Size = new Vector3(2, 1, 0.5f), layer: 2); break;
                case "wall behind": Add<BoxCollider>(name, new Vector3(0, 0, 10.5f), b => b.Size = new Vector3(2, 1, 0.5f), layer: 2); break;
                case "wall round origin": Add<BoxCollider>(name, Vector3.Zero, b => b.Size = new Vector3(2, 1, 2), layer: 2); break;
                case "wall aside": Add<BoxCollider>(name, new Vector3(-0.3f, 0, 5), b => b.Size = new Vector3(1, 1, 1), layer: 2); break;
                case "trigger": Add<BoxCollider>(name, new Vector3(0, 0, 6), b => { b.Size = new Vector3(2, 1, 0.5f); b.IsTrigger = true; }, layer: 2); break;
                // Covers both ghosts, one at z = 3 and the other at z = 7; a misspelt name in a
                // case would also end up here as a ghost.
                default: Add<SphereCollider>(name, new Vector3(0, 0, name == "ghost" ? 3 : 7), s => s.Radius = 0.5f, layer: GhostLayer); break;
            }
        }
        var physics = PhysicsWorld.Current;

        bool reached = physics.RaycastReaches(Vector3.Zero, c.Direction, c.Length, goal, Ghost, c.Mask, c.Triggers);

        Assert.Equal(c.Expected, reached);
        // Running OldWay on the same cases checks it too, before the crowd test relies on it as
        // the reference.
        Assert.Equal(reached, OldWay(physics, Vector3.Zero, c.Direction, c.Length, goal, Ghost, c.Mask, c.Triggers, []));
    }

    [Fact]
    public void Without_a_pass_through_rule_every_other_collider_blocks_and_nothing_is_allocated()
    {
        using var host = Host();
        var goal = Add<SphereCollider>("goal", new Vector3(0, 0, 10), s => s.Radius = 1f).GameObject;
        Add<SphereCollider>("ghost", new Vector3(0, 0, 4), s => s.Radius = 0.5f, layer: GhostLayer);
        var physics = PhysicsWorld.Current;

        // With no rule given, the ghost at z = 4 blocks like a wall; with the rule, the next call
        // passes it.
        Assert.False(physics.RaycastReaches(Vector3.Zero, Vector3.UnitZ, 10f, goal, layerMask: -1));
        Assert.True(physics.RaycastReaches(Vector3.Zero, Vector3.UnitZ, 10f, goal, Ghost, -1));
        // The two calls above have already run the query once each way, so one-time costs stay out
        // of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) physics.RaycastReaches(Vector3.Zero, Vector3.UnitZ, 10f, goal, Ghost, -1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A crowd of mixed shapes, some moved by bodies and by hand between the queries, some switched off or
    /// suspended: every answer must be the one the colliders <see cref="PhysicsWorld.RaycastAll"/> reports give.
    /// </summary>
    [Fact]
    public void RaycastReaches_agrees_with_RaycastAll_while_the_world_changes()
    {
        using var host = Host();
        // The fixed seed makes the crowd and each later change repeat from run to run.
        var random = new Random(5);
        var all = new List<Collider>();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 120; i++)
        {
            // Shapes spread over x from -20 to 20 and z from 2 to 42, in front of the ray origins
            // at z = 0.
            var position = new Vector3(random.NextSingle() * 40f - 20f, 0f, random.NextSingle() * 40f + 2f);
            // Every third shape blocks, 40 of the 120; the others are ghosts. Kinds go by i % 4
            // and bodies by i % 5, so layers, kinds and bodies mix.
            int layer = i % 3 == 0 ? 2 : GhostLayer;
            float yaw = random.NextSingle() * 360f;
            Collider c = (i % 4) switch
            {
                0 => Add<BoxCollider>($"box {i}", position, b => b.Size = new Vector3(1.5f, 1f, 0.7f), layer, yaw),
                1 => Add<CapsuleCollider>($"capsule {i}", position, p => { p.Radius = 0.3f; p.Height = 1.6f; p.Direction = CapsuleDirection.X; }, layer, yaw),
                2 => Add<PolygonCollider>($"triangle {i}", position, p => p.Points = [new(-0.8f, -0.5f), new(0f, 0.9f), new(0.8f, -0.5f)], layer, yaw),
                _ => Add<SphereCollider>($"sphere {i}", position, s => s.Radius = 0.4f, layer),
            };
            all.Add(c);
            if (i % 5 == 0)
            {
                var rb = c.GameObject.AddComponent<RigidBody>();
                rb.Velocity = new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 8f;
                bodies.Add(rb);
            }
        }
        var physics = PhysicsWorld.Current;
        // Reused for all rays, which relies on RaycastAll emptying the list before it fills it.
        var scratch = new List<RaycastHit>();
        int reached = 0, checkedRays = 0;
        for (int round = 0; round < 15; round++)
        {
            // Each round changes the world in another way before the rays go out; the second step in a row
            // only moves the bodies.
            switch (round % 5)
            {
                case 0:
                case 1: host.Step(5); break;
                case 2:
                    // No step runs between this move and the rays, so SyncTransforms is called to
                    // bring the new position into the physics world.
                    all[random.Next(all.Count)].Transform.Position += new Vector3(1.3f, 0f, -0.7f);
                    physics.SyncTransforms();
                    break;
                case 3: bodies[random.Next(bodies.Count)].Teleport(new Vector3(random.NextSingle() * 10f, 0f, 15f), 30f); break;
                case 4:
                    bodies[round % bodies.Count].Enabled = !bodies[round % bodies.Count].Enabled;
                    // The scope is not closed, so this collider stays out of queries for the
                    // remaining rounds.
                    all[random.Next(all.Count)].SuspendForQueries();
                    all[random.Next(all.Count)].Enabled = false;
                    break;
            }
            // The height of 1 plays no part, as rays are cast on the plane.
            var origin = new Vector3(random.NextSingle() * 4f - 2f, 1f, 0f);
            foreach (var goal in all)
            {
                var direction = goal.Transform.Position - origin;
                // The length is measured on the plane and ends at the goal's position, inside the
                // shape. A blocker that overlaps the goal before that point therefore counts as in
                // the way.
                float length = new Vector2(direction.X, direction.Z).Length();
                bool now = physics.RaycastReaches(origin, direction, length, goal.GameObject, Ghost, -1);
                // Colliders that are switched off or suspended serve as goals too; both methods
                // must then agree that they are not reached.
                Assert.Equal(OldWay(physics, origin, direction, length, goal.GameObject, Ghost, -1, QueryTriggers.UseGlobal, scratch), now);
                checkedRays++;
                if (now) reached++;
            }
        }
        // Both answers must have come up often enough for the comparison to mean something.
        Assert.InRange(reached, checkedRays / 10, checkedRays - checkedRays / 10);
    }

    /// <summary>
    /// Kept in one static field, so the measured loop passes the same delegate each time and
    /// creates none.
    /// </summary>
    private static readonly Func<Collider, bool> Ghost = c => c.GameObject.Layer == GhostLayer;

    /// <summary>The answer built from every crossed collider, as a caller without the dedicated query would.</summary>
    private static bool OldWay(PhysicsWorld physics, Vector3 origin, Vector3 direction, float length, GameObject goal,
        Func<Collider, bool> passesThrough, int mask, QueryTriggers triggers, List<RaycastHit> hits)
    {
        physics.RaycastAll(origin, direction, hits, length, mask, triggers);
        bool reached = false;
        foreach (var h in hits)
        {
            // The goal is tested before the rule, so it counts as reached even when it is itself
            // on the blocking layer. A single other collider that does not pass settles the
            // answer, wherever it comes in the list, so the order of hits does not matter.
            if (h.GameObject == goal) reached = true;
            else if (!passesThrough(h.Collider)) return false;
        }
        // False here means that the ray met only colliders that pass, or none, and not the goal.
        return reached;
    }
}
