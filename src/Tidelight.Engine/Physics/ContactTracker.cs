using System.Runtime.InteropServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Tidelight.Engine.Core;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tidelight.Engine.Physics;

/// <summary>
/// The contact bookkeeping of one physics world. After each step it reads which pairs touch (the simulation's
/// contacts between solids, and the overlaps of every trigger), files them by collider id, and sends begin once, stay
/// every step and end once to every live component of each collider's object and of its body's object. The
/// simulation makes no contacts for triggers, but its broad phase still reports every pair of fattened boxes that come
/// to overlap: the pairs with a trigger in them are kept here until their boxes part, and only those are tested.
/// </summary>
internal sealed class ContactTracker
{
    private readonly World world;
    private readonly IBroadPhase broadPhase;
    private readonly Dictionary<long, PairState> pairs = [];
    private readonly List<long> staleKeys = [];
    private readonly List<PairEvent> events = [];

    // Trigger pairs whose fattened boxes overlap, as the broad phase reported them, each once.
    private readonly List<(AetherFixture A, AetherFixture B)> triggerPairs = [];
    private readonly HashSet<(AetherFixture, AetherFixture)> knownTriggerPairs = [];
    private int stamp;

    public ContactTracker(World world)
    {
        this.world = world;
        broadPhase = world.ContactManager.BroadPhase;
        world.ContactManager.OnBroadphaseCollision += OnBroadPhasePair;
    }

    /// <summary>Solid and trigger pairs touching after the last step.</summary>
    public int TouchingPairCount => pairs.Count;

    /// <summary>Reads the pairs touching now and queues their begin, stay and end notifications.</summary>
    public void Collect()
    {
        stamp++;
        var head = world.ContactList;
        for (AetherContact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            // A crowd touches a lot: pairs that no component on either side listens to are not followed at all.
            if (!Listens(a, trigger) && !Listens(b, trigger)) continue;
            Vector2 point = default, normal = default;
            if (!trigger && c.Manifold.PointCount > 0)
            {
                c.GetWorldManifold(out var n, out var points);
                point = new Vector2(points[0].X, points[0].Y);
                normal = new Vector2(n.X, n.Y);
            }
            Mark(a, b, trigger, point, normal);
        }
        CollectTriggers();
        foreach (var pair in pairs)
        {
            if (pair.Value.Stamp == stamp) continue;
            staleKeys.Add(pair.Key);
            events.Add(new PairEvent(PairPhase.End, pair.Value));
        }
        foreach (long key in staleKeys) pairs.Remove(key);
        staleKeys.Clear();
    }

    /// <summary>
    /// The broad phase's report of two fattened boxes that now overlap (it may report a pair again while they still
    /// do). A pair with a trigger in it is kept if the simulation would pair it: two bodies, not both of them static.
    /// </summary>
    private void OnBroadPhasePair(int proxyA, int proxyB)
    {
        var fa = broadPhase.GetProxy(proxyA).Fixture;
        var fb = broadPhase.GetProxy(proxyB).Fixture;
        if (!fa.IsSensor && !fb.IsSensor) return;
        Body ba = fa.Body, bb = fb.Body;
        if (ba == bb || (ba.BodyType == BodyType.Static && bb.BodyType == BodyType.Static)) return;
        if (knownTriggerPairs.Contains((fb, fa)) || !knownTriggerPairs.Add((fa, fb))) return;
        triggerPairs.Add((fa, fb));
    }

    /// <summary>
    /// Tests the kept trigger pairs. A pair leaves the list when its boxes no longer overlap, a fixture left the
    /// simulation or neither side is a trigger any more; the broad phase reports it again if that changes (a box that
    /// grows into another, a fixture that comes back or a trigger made anew all touch the broad phase).
    /// </summary>
    private void CollectTriggers()
    {
        int i = 0;
        while (i < triggerPairs.Count)
        {
            var (fa, fb) = triggerPairs[i];
            // Every shape here has one child, so one proxy per fixture.
            if (fa.ProxyCount == 0 || fb.ProxyCount == 0 || (!fa.IsSensor && !fb.IsSensor) ||
                !broadPhase.TestOverlap(fa.Proxies[0].ProxyId, fb.Proxies[0].ProxyId))
            {
                knownTriggerPairs.Remove((fa, fb));
                triggerPairs[i] = triggerPairs[^1];
                triggerPairs.RemoveAt(triggerPairs.Count - 1);
                continue;
            }
            i++;
            Body ba = fa.Body, bb = fb.Body;
            if (ba.BodyType == BodyType.Static && bb.BodyType == BodyType.Static) continue;
            if (fa.Tag is not Collider a || fb.Tag is not Collider b) continue;
            if (!Listens(a, true) && !Listens(b, true)) continue;
            ba.GetTransform(out AetherTransform xfA);
            bb.GetTransform(out AetherTransform xfB);
            if (Overlaps(a, fa, ref xfA, b, fb, ref xfB)) Mark(a, b, true, default, default);
        }
    }

    /// <summary>
    /// The simulation's own overlap test (shapes closer than ten epsilons, radii counted) on the shapes' distance proxies
    /// kept with the fixtures: building the proxies afresh, as the simulation's test does, makes two arrays a call.
    /// </summary>
    private static bool Overlaps(Collider a, AetherFixture fa, ref AetherTransform xfA, Collider b, AetherFixture fb, ref AetherTransform xfB)
    {
        // Two circles, the usual pair in a crowd: the same test on their centres without the general search.
        if (fa.Shape is CircleShape ca && fb.Shape is CircleShape cb)
        {
            var pa = ca.Position;
            var pb = cb.Position;
            var d = AetherTransform.Multiply(ref pb, ref xfB) - AetherTransform.Multiply(ref pa, ref xfA);
            return d.Length() < ca.Radius + cb.Radius + 10f * Settings.Epsilon;
        }
        if (!TryProxy(a, fa, out var proxyA) || !TryProxy(b, fb, out var proxyB))
            return Collision.TestOverlap(fa.Shape, 0, fb.Shape, 0, ref xfA, ref xfB);
        var input = new DistanceInput { ProxyA = proxyA, ProxyB = proxyB, TransformA = xfA, TransformB = xfB, UseRadii = true };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10f * Settings.Epsilon;
    }

    internal static bool TryProxy(Collider c, AetherFixture f, out DistanceProxy proxy)
    {
        var s = c.sim;
        if (s is not null)
        {
            for (int i = 0; i < s.FixtureCount; i++)
            {
                if (!ReferenceEquals(s.Fixtures[i], f)) continue;
                proxy = s.Proxies[i];
                return true;
            }
        }
        proxy = default;
        return false;
    }

    /// <summary>Whether a component on the collider's object, or on the object of its body, takes trigger or contact calls.</summary>
    private static bool Listens(Collider collider, bool trigger)
    {
        if (!collider.IsAlive) return false;
        var go = collider.GameObject;
        int wanted = trigger ? (int)Handles.Trigger : (int)Handles.Contact;
        if ((HandlerMask(go) & wanted) != 0) return true;
        var bodyObject = collider.sim?.AttachedBody is { } rb && rb.IsAlive ? rb.GameObject : null;
        return bodyObject is not null && bodyObject != go && (HandlerMask(bodyObject) & wanted) != 0;
    }

    /// <summary>The calls the object's components take, worked out once after each change of its components.</summary>
    private static int HandlerMask(GameObject go)
    {
        int mask = go.contactHandlerMask;
        if (mask >= 0) return mask;
        mask = 0;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is ITriggerEnterHandler) mask |= (int)Handles.TriggerEnter;
            if (c is ITriggerStayHandler) mask |= (int)Handles.TriggerStay;
            if (c is ITriggerExitHandler) mask |= (int)Handles.TriggerExit;
            if (c is IContactBeginHandler) mask |= (int)Handles.ContactBegin;
            if (c is IContactStayHandler) mask |= (int)Handles.ContactStay;
            if (c is IContactEndHandler) mask |= (int)Handles.ContactEnd;
        }
        go.contactHandlerMask = mask;
        return mask;
    }

    /// <param name="normal">Points from <paramref name="a"/> towards <paramref name="b"/>.</param>
    private void Mark(Collider a, Collider b, bool trigger, Vector2 point, Vector2 normal)
    {
        // The lower id goes first, so a pair has one key whichever way round it is reported. Ids 7
        // and 3 are swapped to 3 and 7, giving (3 << 32) | 7 = 12884901895. The normal is negated
        // with the swap so that it still points from a to b.
        int idA = a.sim!.Id, idB = b.sim!.Id;
        if (idA > idB)
        {
            (a, b) = (b, a);
            (idA, idB) = (idB, idA);
            normal = -normal;
        }
        long key = ((long)idA << 32) | (uint)idB;
        // This is a reference into the dictionary's storage, so nothing may be added to or removed
        // from pairs until state has been written.
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool existed);
        if (existed)
        {
            // Colliders made of several fixtures can report the same pair repeatedly in one pass.
            // The first report supplies the point and normal.
            if (state.Stamp == stamp) return;
            // A collider switched between solid and trigger ends the old kind of pair and begins
            // the new one in the same pass, so each handler family gets matching calls.
            if (state.Trigger != trigger)
            {
                events.Add(new PairEvent(PairPhase.End, state));
                existed = false;
            }
        }
        state = new PairState(a, b, trigger, stamp, point, normal);
        events.Add(new PairEvent(existed ? PairPhase.Stay : PairPhase.Begin, state));
    }

    /// <summary>Sends the queued notifications, each side of a pair seeing the other.</summary>
    public void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var s = e.State;
            // The stored normal points from A to B, while a receiver expects it to point from the
            // other collider towards itself, so A gets it negated.
            Deliver(e.Phase, s.Trigger, s.A, s.B, s.Point, -s.Normal);
            Deliver(e.Phase, s.Trigger, s.B, s.A, s.Point, s.Normal);
        }
        events.Clear();
    }

    private static void Deliver(PairPhase phase, bool trigger, Collider self, Collider other, Vector2 point, Vector2 normal)
    {
        if (!self.IsAlive) return;
        var go = self.GameObject;
        var bodyObject = self.sim?.AttachedBody is { } rb && rb.IsAlive ? rb.GameObject : null;
        if (bodyObject == go) bodyObject = null;
        // Objects with no component for this call are passed over without a look at their components.
        int wanted = 1 << ((trigger ? 0 : 3) + (int)phase);
        var contact = default(Contact);
        bool made = false;
        if (go.IsAlive && (HandlerMask(go) & wanted) != 0)
        {
            contact = MakeContact(trigger, self, other, point, normal, ref made);
            DeliverTo(go, phase, trigger, other, contact);
        }
        if (bodyObject is not null && bodyObject.IsAlive && (HandlerMask(bodyObject) & wanted) != 0)
        {
            if (!made) contact = MakeContact(trigger, self, other, point, normal, ref made);
            DeliverTo(bodyObject, phase, trigger, other, contact);
        }
    }

    private static Contact MakeContact(bool trigger, Collider self, Collider other, Vector2 point, Vector2 normal, ref bool made)
    {
        made = true;
        if (trigger) return default;
        var (bottom, top) = self.VerticalRange();
        return new Contact(self, other, new Vector3(point.X, (bottom + top) * 0.5f, point.Y), new Vector3(normal.X, 0f, normal.Y));
    }

    private static void DeliverTo(GameObject go, PairPhase phase, bool trigger, Collider other, in Contact contact)
    {
        // The delivery to the collider's own object may have destroyed the body's object in the
        // meantime.
        if (!go.IsAlive) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsAlive) continue;
            // The catch sits inside the loop so that one throwing handler is logged and the
            // remaining components still get their call.
            try
            {
                if (trigger)
                {
                    switch (phase)
                    {
                        case PairPhase.Begin when component is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                        case PairPhase.Stay when component is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                        case PairPhase.End when component is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (phase)
                    {
                        case PairPhase.Begin when component is IContactBeginHandler h: h.OnContactBegin(contact); break;
                        case PairPhase.Stay when component is IContactStayHandler h: h.OnContactStay(contact); break;
                        case PairPhase.End when component is IContactEndHandler h: h.OnContactEnd(contact); break;
                    }
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, component);
            }
        }
    }

    private enum PairPhase { Begin, Stay, End }

    // Bits by call: the three trigger phases, then the three contact phases, in the order of PairPhase.
    [Flags]
    private enum Handles
    {
        TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4, ContactBegin = 8, ContactStay = 16, ContactEnd = 32,
        Trigger = TriggerEnter | TriggerStay | TriggerExit, Contact = ContactBegin | ContactStay | ContactEnd,
    }

    /// <summary>
    /// A has the lower id, and Normal points from A to B.
    /// </summary>
    private readonly record struct PairState(Collider A, Collider B, bool Trigger, int Stamp, Vector2 Point, Vector2 Normal);

    private readonly record struct PairEvent(PairPhase Phase, PairState State);
}
