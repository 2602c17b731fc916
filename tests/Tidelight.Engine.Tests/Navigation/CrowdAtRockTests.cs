using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;

namespace Tidelight.Engine.Tests.Navigation;

/// <summary>
/// Bodies that meet on the lane round a rock, as the demons of a busy wave do: each gets where it is going and none
/// stands held for more than 2 s on the way.
/// </summary>
public class CrowdAtRockTests
{
    private const float Rock = 2f;

    /// <summary>A body of the crowd: where it starts, where it goes (none: it stands, as one winding up does), its size and speed.</summary>
    public sealed record Body(string Name, float X, float Z, float ToX, float ToZ, float Radius, float Speed)
    {
        public bool Stands => Speed == 0f;
    }

    private static Body Walker(string name, float x, float z, float toX, float toZ) => new(name, x, z, toX, toZ, 0.75f, 1.7f);
    private static Body Charger(string name, float x, float z, float toX, float toZ) => new(name, x, z, toX, toZ, 0.95f, 1.5f);
    private static Body Standing(string name, float x, float z) => new(name, x, z, x, z, 0.95f, 0f);

    // The rock stands at the origin; a way from one side to the other runs over its top, round its edge. All but the
    // first jam with bodies that only push and pass on the right: one stands held by the others against the rock.
    public static TheoryData<string, Body[]> Layouts => new()
    {
        { "one standing on the lane against the rock", [Standing("winding up", 0f, Rock + 0.97f), Walker("walker", -6f, 1f, 6f, 1f)] },
        {
            "two crossing the lane of a third",
            [Walker("walker", -6f, 1.5f, 6f, 1.5f), Charger("first", 2f, 7f, -2f, -6f), Charger("second", 4f, 8f, -4f, -6f)]
        },
        {
            "two crossing the lane of a third, closer together",
            [Walker("walker", -6f, 1.5f, 6f, 1.5f), Charger("first", 1f, 7f, -2f, -6f), Charger("second", 4f, 8f, -4f, -6f)]
        },
        {
            "head-on over the rock's top while a third comes down onto it",
            [Walker("west", -6f, 2f, 6f, 2f), Charger("east", 6f, 2f, -6f, 2f), Walker("north", 0f, 8f, 0f, -6f)]
        },
        {
            "head-on low on the rock's side while a third comes down onto its top",
            [Walker("west", -6f, 2f, 6f, 2f), Charger("east", 6f, 1f, -6f, 1f), Walker("north", 0.5f, 8f, 0.5f, -6f)]
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Bodies_meeting_at_a_rock_get_past_each_other_without_standing_held(string layout, Body[] bodies)
    {
        using var host = new HeadlessHost();
        NavigationSurface.Current.Bounds = new NavRect(-30f, -30f, 30f, 30f);
        var rock = new GameObject("rock");
        rock.AddComponent<NavObstacle>().SetCircle(Rock);
        rock.AddComponent<SphereCollider>().Radius = Rock;
        var agents = new NavAgent[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            var go = new GameObject(b.Name);
            go.Transform.Position = new Vector3(b.X, 0f, b.Z);
            go.AddComponent<SphereCollider>().Radius = b.Radius;
            var body = go.AddComponent<RigidBody>();
            body.Mass = 0.6f;
            body.FreezeRotation = true;
            var agent = go.AddComponent<NavAgent>();
            (agent.Radius, agent.Speed, agent.Acceleration) = (b.Radius, b.Speed, 12f);
            agents[i] = agent;
        }
        host.Step();
        for (int i = 0; i < bodies.Length; i++) agents[i].Destination = new Vector3(bodies[i].ToX, 0f, bodies[i].ToZ);

        // Looked at four times a second: a body still on its way that has moved under 0.3 m over the last 2 s is held.
        const int look = 15, window = 8;
        var trail = new List<Vector2>[bodies.Length];
        for (int i = 0; i < trail.Length; i++) trail[i] = [];
        var heldAt = new float[bodies.Length];
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            host.Step();
            if (frame % look != 0) continue;
            for (int i = 0; i < bodies.Length; i++)
            {
                var p = agents[i].Transform.Position;
                var at = new Vector2(p.X, p.Z);
                trail[i].Add(at);
                if (trail[i].Count <= window || bodies[i].Stands || heldAt[i] > 0f) continue;
                bool onItsWay = Vector2.Distance(at, new Vector2(bodies[i].ToX, bodies[i].ToZ)) > 0.5f;
                if (onItsWay && Vector2.Distance(trail[i][^(window + 1)], at) < 0.3f) heldAt[i] = frame / 60f;
            }
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            if (bodies[i].Stands) continue;
            var p = agents[i].Transform.Position;
            float off = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(bodies[i].ToX, bodies[i].ToZ));
            Assert.True(off < 0.5f, $"{layout}: {bodies[i].Name} ended {off:0.00} m from where it was going");
            Assert.True(heldAt[i] == 0f, $"{layout}: {bodies[i].Name} stood held 2 s by {heldAt[i]:0.00} s");
        }
    }
}
