using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using static Tidelight.Engine.Tests.Physics.PhysicsFixture;

namespace Tidelight.Engine.Tests.Physics;

/// <summary>
/// A scripted crowd milling through trigger zones, checked step by step against the shapes' own geometry: every
/// pair with a trigger in it (not two static colliders, not one body) is heard entering on the step it starts to
/// overlap, staying on every step after and leaving on the step it stops, on both sides, and nothing else is heard.
/// The crowd switches objects off and on, destroys some and turns solids into triggers and back on the way.
/// </summary>
public class TriggerCrowdTests
{
    private enum Heard { Enter, Stay, Exit }

    private sealed class Ear : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public List<(Collider Self, Collider Other, Heard Heard)> log = null!;
        public Collider self = null!;
        public void OnTriggerEnter(Collider other) => log.Add((self, other, Heard.Enter));
        public void OnTriggerStay(Collider other) => log.Add((self, other, Heard.Stay));
        public void OnTriggerExit(Collider other) => log.Add((self, other, Heard.Exit));
    }

    private sealed class Member
    {
        public required Collider Collider;
        public RigidBody? Body;
        public Vector3 Velocity;
        public bool Dying, Gone;
        public string Name => Collider.GameObject.Name;
        public bool Static => Body is null;
        public bool PresentWhenDestroyed;

        // A destroyed object is still there for the step of the frame it is destroyed in.
        public bool Present => Dying ? !Gone && PresentWhenDestroyed : Collider.GameObject.ActiveInHierarchy && Collider.Enabled;
    }

    // Closer to touching than this, the shapes' own overlap test and the geometry here may disagree on a step.
    private const float Doubt = 2e-3f;

    // A polygon's skin in the simulation: boxes reach this much past their sides.
    private const float PolygonSkin = 0.01f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_trigger_pair_enters_stays_and_exits_exactly_when_the_shapes_meet_and_part(int seed)
    {
        using var host = Host();
        var random = new Random(seed);
        var log = new List<(Collider Self, Collider Other, Heard Heard)>();
        var members = new List<Member>();
        Member Join(Collider c, RigidBody? body)
        {
            var ear = c.GameObject.AddComponent<Ear>();
            (ear.log, ear.self) = (log, c);
            var m = new Member { Collider = c, Body = body };
            members.Add(m);
            return m;
        }
        Vector3 Anywhere() => new(random.NextSingle() * 16f - 8f, 0f, random.NextSingle() * 16f - 8f);
        // Static zones: circles and boxes that never move, and circles the script slides along (as a floating pickup is).
        for (int i = 0; i < 6; i++)
            Join(Add<SphereCollider>("zone", Anywhere(), s => { s.Radius = 1f + random.NextSingle(); s.IsTrigger = true; }), null);
        for (int i = 0; i < 4; i++)
            Join(Add<BoxCollider>("box zone", Anywhere(), b => { b.Size = new Vector3(1f + 2f * random.NextSingle(), 1f, 1f + 2f * random.NextSingle()); b.IsTrigger = true; }), null);
        for (int i = 0; i < 6; i++)
        {
            var m = Join(Add<SphereCollider>("drifting zone", Anywhere(), s => { s.Radius = 0.5f + random.NextSingle() * 0.5f; s.IsTrigger = i % 2 == 0; }), null);
            m.Velocity = new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 4f;
        }
        // Bodies: solid walkers, walkers that are triggers, and transform-driven kinematic ones.
        for (int i = 0; i < 60; i++)
        {
            var body = Dynamic("walker", Anywhere(), 0.3f + 0.3f * random.NextSingle());
            var c = body.GetComponent<Collider>()!;
            c.IsTrigger = i % 4 == 0;
            if (i % 5 == 1) body.IsKinematic = true;
            var m = Join(c, body);
            m.Velocity = new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 6f;
        }

        var was = new Dictionary<(Member, Member), bool>();
        int heard = 0, doubtful = 0;
        for (int step = 0; step < 300; step++)
        {
            Script(step, members, random);
            log.Clear();
            host.Step();

            var events = new Dictionary<(Collider Self, Collider Other), Heard>();
            foreach (var (self, other, phase) in log)
                if (!events.TryAdd((self, other), phase)) Assert.Fail($"step {step}: {self.GameObject.Name} heard {other.GameObject.Name} twice");
            int accounted = 0;
            for (int i = 0; i < members.Count; i++)
            {
                for (int j = i + 1; j < members.Count; j++)
                {
                    Member a = members[i], b = members[j];
                    if (a.Static && b.Static) continue;
                    bool aHeard = events.TryGetValue((a.Collider, b.Collider), out var aPhase);
                    bool bHeard = events.TryGetValue((b.Collider, a.Collider), out var bPhase);
                    accounted += (aHeard ? 1 : 0) + (bHeard ? 1 : 0);
                    bool before = was.GetValueOrDefault((a, b));
                    bool now = aHeard ? aPhase != Heard.Exit : bHeard && bPhase != Heard.Exit;
                    bool candidate = a.Present && b.Present && (a.Collider.IsTrigger || b.Collider.IsTrigger);
                    float gap = candidate ? Gap(a.Collider, b.Collider) : float.PositiveInfinity;
                    if (MathF.Abs(gap) < Doubt) doubtful++;
                    else if (now != gap < 0f) Assert.Fail($"step {step}: {a.Name} and {b.Name} {(now ? "heard as touching" : "not heard")} {gap:0.0000} apart ({Describe(a)}; {Describe(b)}; {(aHeard ? aPhase : "-")}/{(bHeard ? bPhase : "-")})");
                    Heard? expected = (before, now) switch { (false, true) => Heard.Enter, (true, true) => Heard.Stay, (true, false) => Heard.Exit, _ => null };
                    if (expected is { } e)
                    {
                        if (!a.Gone && !(aHeard && aPhase == e)) Assert.Fail($"step {step}: {a.Name} should hear {e} of {b.Name}");
                        if (!b.Gone && !(bHeard && bPhase == e)) Assert.Fail($"step {step}: {b.Name} should hear {e} of {a.Name}");
                        if (e != Heard.Stay) heard++;
                    }
                    else if (aHeard || bHeard) Assert.Fail($"step {step}: {a.Name} and {b.Name} heard apart");
                    was[(a, b)] = now;
                }
            }
            Assert.Equal(events.Count, accounted); // nothing heard between two static colliders or by an object off the list
            foreach (var m in members) m.Gone |= m.Dying; // destroyed at the end of the frame
        }
        Assert.True(heard > 200, $"only {heard} enters and exits: the crowd hardly met");
        Assert.True(doubtful < heard / 4, $"{doubtful} doubtful steps against {heard} enters and exits");
    }

    /// <summary>Moves the crowd and, now and then, switches one off or on, destroys one or changes a trigger to a solid.</summary>
    private static void Script(int step, List<Member> members, Random random)
    {
        foreach (var m in members)
        {
            if (m.Gone || m.Dying) continue;
            var t = m.Collider.Transform;
            var p = t.Position;
            // Turn back at the edge of the square.
            if (MathF.Abs(p.X) > 9f) m.Velocity.X = -MathF.Sign(p.X) * MathF.Abs(m.Velocity.X);
            if (MathF.Abs(p.Z) > 9f) m.Velocity.Z = -MathF.Sign(p.Z) * MathF.Abs(m.Velocity.Z);
            if (m.Body is { IsKinematic: false } body) { if (body.GameObject.ActiveInHierarchy) body.Velocity = m.Velocity; }
            else if (m.Velocity != Vector3.Zero) t.Position = p + m.Velocity * 0.02f;
        }
        if (step % 7 == 3)
        {
            var m = members[random.Next(members.Count)];
            if (!m.Gone && !m.Dying) m.Collider.GameObject.SetActive(!m.Collider.GameObject.ActiveSelf);
        }
        if (step % 11 == 5)
        {
            var m = members[random.Next(members.Count)];
            if (!m.Gone && !m.Dying) m.Collider.Enabled = !m.Collider.Enabled;
        }
        if (step % 13 == 6)
        {
            var m = members[random.Next(members.Count)];
            if (!m.Gone && !m.Dying) m.Collider.IsTrigger = !m.Collider.IsTrigger;
        }
        if (step % 60 == 30)
        {
            var m = members[random.Next(members.Count)];
            if (!m.Gone && !m.Dying)
            {
                m.PresentWhenDestroyed = m.Present;
                EngineObject.Destroy(m.Collider.GameObject);
                m.Dying = true;
            }
        }
    }

    private static string Describe(Member m) =>
        $"{m.Name} {(m.Static ? "static" : m.Body!.IsKinematic ? "kinematic" : "dynamic")}{(m.Collider.IsTrigger ? " trigger" : "")}{(m.Present ? "" : " absent")}{(m.Collider.GameObject.ActiveInHierarchy ? "" : " inactive")}{(m.Collider.Enabled ? "" : " disabled")}";

    /// <summary>How far apart the two footprints are on the plane (below zero when they overlap).</summary>
    private static float Gap(Collider a, Collider b)
    {
        if (a is BoxCollider && b is BoxCollider) throw new InvalidOperationException("boxes never move here");
        if (a is BoxCollider box) return BoxGap(box, (SphereCollider)b);
        if (b is BoxCollider box2) return BoxGap(box2, (SphereCollider)a);
        var sa = (SphereCollider)a;
        var sb = (SphereCollider)b;
        return Vector2.Distance(Flat(sa), Flat(sb)) - sa.Radius - sb.Radius;
    }

    private static float BoxGap(BoxCollider box, SphereCollider circle)
    {
        var half = new Vector2(box.Size.X, box.Size.Z) * 0.5f;
        var local = Flat(circle) - Flat(box);
        var outside = Vector2.Max(Vector2.Abs(local) - half, Vector2.Zero);
        return outside.Length() - circle.Radius - PolygonSkin;
    }

    private static Vector2 Flat(Collider c) => new(c.Transform.Position.X, c.Transform.Position.Z);
}
