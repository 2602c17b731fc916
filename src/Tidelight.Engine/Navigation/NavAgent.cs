using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;

namespace Tidelight.Engine.Navigation;

/// <summary>
/// Walks its object over the <see cref="NavigationSurface"/> to a destination, around obstacles. Paths are
/// planned inside the destination setter, so the remaining distance is current right after it. Moves world
/// x/z only (height belongs to whatever floats the object); a simulated <see cref="IVelocityBody"/> on the
/// object is steered by velocity instead.
/// </summary>
public sealed class NavAgent : Component
{
    private const float ArriveEpsilon = 1e-3f;

    private float speed = 3.5f;
    private float radius = 0.5f;
    private NavigationSurface? surface;
    private IVelocityBody? body;

    private readonly List<Vector2> corners = [];
    private readonly List<float> lengthAfter = []; // path length from corner i to the end
    private int next;
    private bool hasDestination;
    private bool hasPath;
    private Vector3 requested;
    private int plannedVersion = -1;
    private float currentSpeed;
    private Vector3 velocity;
    // A simulated body's way made along its steering over the current look, and how long it steps aside.
    private Vector2 watchedFrom;
    private float watchedFor, wanted, made, asideFor;

    /// <summary>Top speed in units per second; 0 stands still at once.</summary>
    public float Speed { get => speed; set => speed = MathF.Max(0f, float.IsFinite(value) ? value : 0f); }

    /// <summary>Units per second squared to reach top speed (and, with auto-braking, to brake); 0 or less means at once.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the heading turns towards the motion.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Turn the object's heading towards its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The agent stops once its remaining distance is at most this.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down when nearing the destination so as to stop on it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>How far obstacles and the surface's edge are kept from the agent's centre.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            plannedVersion = -1;
        }
    }

    /// <summary>
    /// Seconds over which a simulated body that makes under a quarter of the way it is steered (held by another body
    /// met head-on, or pressed against something) is judged blocked: it then passes the agent in front of it on the
    /// right, or, held by something else, steps to its right for as long. 0 turns this off.
    /// </summary>
    public float BlockedAfter { get; set; } = 0.3f;

    /// <summary>Degrees to the right of its way a blocked body steers while it steps aside.</summary>
    public float SidestepAngle { get; set; } = 60f;

    /// <summary>
    /// A simulated body steers round the bodies of other agents near it and round round rocks, along its way (see
    /// <see cref="LocalAvoidance"/>); off, it keeps to its way and the others go round it.
    /// </summary>
    public bool Avoidance { get; set; } = true;

    /// <summary>This agent's place in its surface's crowd this frame; −1 when it is not in it.</summary>
    internal int crowdSlot = -1;

    /// <summary>True when the agent steers a simulated body by velocity (rather than moving its transform).</summary>
    internal bool SteersBody => body is { IsSimulated: true };

    /// <summary>How far the agent may be moved onto the surface when it is enabled or plans from off it.</summary>
    public float PlacementRange { get; set; } = 5f;

    /// <summary>Paths are computed inside the destination setter, so none is ever waiting.</summary>
    public bool PathPending => false;

    public bool HasPath => hasPath;

    /// <summary>The agent's velocity in the last frame (x/z).</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Corners of the current path, the agent's own position first, then the ones still ahead.</summary>
    public int CornerCount => hasPath ? corners.Count - next + 1 : 0;

    private NavigationSurface Surface => surface ??= NavigationSurface.Of(World);

    /// <summary>
    /// Where the agent is going: the end of its path (the reachable point nearest to what was asked for) at the
    /// requested height. Setting it plans the path at once.
    /// </summary>
    public Vector3 Destination
    {
        get
        {
            if (hasPath) return new Vector3(corners[^1].X, requested.Y, corners[^1].Y);
            return hasDestination ? requested : Phase == ComponentPhase.Created ? Transform.Position : requested;
        }
        set => SetDestination(value);
    }

    /// <summary>Sets the destination and plans; false when no path could be planned (the agent is off the surface).</summary>
    public bool SetDestination(Vector3 target)
    {
        requested = target;
        hasDestination = true;
        if (Phase != ComponentPhase.Created) return false;
        return Plan();
    }

    /// <summary>Forgets the destination and the path; the agent stops.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        hasPath = false;
        corners.Clear();
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Path length still ahead; 0 with no path. Always current, read from the object's position.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            if (next >= corners.Count) return 0f;
            return Vector2.Distance(Flat(Transform.Position), corners[next]) + lengthAfter[next];
        }
    }

    /// <summary>True while the agent is enabled and stands on the walkable surface.</summary>
    public bool IsOnSurface
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var graph = Surface.Graph(radius);
            var p = Flat(Transform.Position);
            if (graph.Walkable(p)) return true;
            // Contacts can press a body a little into the kept-clear margin; that still counts as on.
            return Vector2.Distance(graph.NearestWalkable(p), p) <= 0.05f + 0.25f * radius;
        }
    }

    /// <summary>Writes the path still ahead (own position first) as world points at the object's height.</summary>
    public void CopyPath(List<Vector3> output)
    {
        output.Clear();
        if (!hasPath) return;
        var pos = Transform.Position;
        output.Add(pos);
        for (int i = next; i < corners.Count; i++) output.Add(new Vector3(corners[i].X, pos.Y, corners[i].Y));
    }

    /// <summary>Draws the path still ahead as debug lines for this frame.</summary>
    public void DrawPath(Rgba colour)
    {
        if (!hasPath) return;
        var from = Transform.Position;
        for (int i = next; i < corners.Count; i++)
        {
            var to = new Vector3(corners[i].X, from.Y, corners[i].Y);
            World.DebugLines.Add(from, to, colour);
            from = to;
        }
    }

    protected internal override void OnCreate() => surface = NavigationSurface.Of(World);

    protected internal override void OnEnable()
    {
        body = GetComponent<IVelocityBody>();
        Surface.AddAgent(this);
        Place();
        if (hasDestination) Plan();
    }

    protected internal override void OnDisable()
    {
        Surface.RemoveAgent(this);
        blocker = null;
        asideFor = 0f;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        if (body is { IsSimulated: true }) body.Velocity = Vector3.Zero;
    }

    // Puts the agent on the nearest walkable point, if there is one within reach.
    private void Place()
    {
        var pos = Transform.Position;
        var p = Flat(pos);
        var q = Surface.Graph(radius).NearestWalkable(p);
        if (q == p || Vector2.Distance(p, q) > PlacementRange) return;
        Transform.Position = new Vector3(q.X, pos.Y, q.Y);
    }

    private bool Plan()
    {
        var s = Surface;
        var graph = s.Graph(radius);
        plannedVersion = s.Version;
        var p = Flat(Transform.Position);
        var start = graph.NearestWalkable(p);
        if (Vector2.Distance(start, p) > PlacementRange)
        {
            hasPath = false;
            corners.Clear();
            return false;
        }
        graph.FindPath(start, graph.NearestWalkable(new Vector2(requested.X, requested.Z)), corners);
        // An agent standing inside the kept-clear margin first steps out to where the path starts.
        if (Vector2.DistanceSquared(start, p) > 1e-8f) corners.Insert(0, p);
        lengthAfter.Clear();
        for (int i = 0; i < corners.Count; i++) lengthAfter.Add(0f);
        for (int i = corners.Count - 2; i >= 0; i--) lengthAfter[i] = lengthAfter[i + 1] + Vector2.Distance(corners[i], corners[i + 1]);
        next = corners.Count > 1 ? 1 : corners.Count;
        hasPath = corners.Count > 0;
        return true;
    }

    protected internal override void OnUpdate()
    {
        float dt = World.Time.Delta;
        if (!hasDestination) return;
        if (plannedVersion != Surface.Version) Plan();
        else if (hasPath && next < corners.Count && OffPath(Flat(Transform.Position))) Plan();
        if (!hasPath)
        {
            Halt();
            return;
        }
        bool steerBody = body is { IsSimulated: true };
        var pos3 = Transform.Position;
        var pos = Flat(pos3);
        if (steerBody)
        {
            float reach = 0.05f + currentSpeed * dt * 1.5f;
            while (next < corners.Count - 1 && Vector2.Distance(pos, corners[next]) <= reach) next++;
        }

        float remaining = next < corners.Count ? Vector2.Distance(pos, corners[next]) + lengthAfter[next] : 0f;
        float left = remaining - MathF.Max(0f, StoppingDistance);
        if (left <= ArriveEpsilon)
        {
            Halt();
            return;
        }

        currentSpeed = MathF.Min(currentSpeed, speed);
        currentSpeed = Acceleration > 0f ? MathUtil.MoveTowards(currentSpeed, speed, Acceleration * dt) : speed;
        if (AutoBraking && Acceleration > 0f) currentSpeed = MathF.Min(currentSpeed, MathF.Sqrt(2f * Acceleration * left));
        float travel = MathF.Min(currentSpeed * dt, left);

        if (steerBody)
        {
            var dir = corners[next] - pos;
            float len = dir.Length();
            dir = len > 1e-6f ? dir / len : Vector2.Zero;
            float v = dt > 0f ? travel / dt : currentSpeed;
            dir = Sidestep(pos, dir, v * dt, dt);
            var want = dir * v;
            if (Avoidance && !Passing) want = Surface.Avoid(this, World.Time.FrameCount, pos, want);
            velocity = new Vector3(want.X, 0f, want.Y);
            body!.Velocity = velocity;
        }
        else
        {
            var moved = Advance(pos, travel);
            Transform.Position = new Vector3(moved.X, pos3.Y, moved.Y);
            var d = moved - pos;
            velocity = dt > 0f ? new Vector3(d.X / dt, 0f, d.Y / dt) : Vector3.Zero;
        }
        Turn(dt);
    }

    // Two bodies meeting head-on on one lane push each other to a standstill. A body that has made under a quarter of
    // its way over the last look passes the agent in front of it on the right, both giving way to the same side, until
    // that agent is beside or behind it; held by anything else it steps to its right a moment. With a rock at its right
    // hand a body goes round the left of one standing in its way (winding up, casting: it will not give way), or of
    // whatever else holds it; one coming the other way it still passes on the right, hugging the rock while the other
    // goes round outside. While it steps aside it does not also steer round the bodies it touches.
    private Vector2 Sidestep(Vector2 pos, Vector2 dir, float step, float dt)
    {
        if (BlockedAfter <= 0f) return dir;
        if (asideFor > 0f)
        {
            asideFor -= dt;
            if (blocker is { } other)
            {
                var rel = Flat(other.Transform.Position) - pos;
                if (!other.IsActiveAndEnabled || Vector2.Dot(rel, dir) <= 0f || rel.Length() > radius + other.radius + PassingRoom) asideFor = 0f;
            }
            if (asideFor <= 0f)
            {
                blocker = null;
                Watch(pos);
                return dir;
            }
            float a = asideSide * SidestepAngle * MathUtil.Deg2Rad;
            var aside = dir * MathF.Cos(a) + new Vector2(dir.Y, -dir.X) * MathF.Sin(a);
            Watch(pos);
            lastDir = aside;
            return aside;
        }
        made += Vector2.Dot(pos - watchedFrom, lastDir);
        watchedFrom = pos;
        lastDir = dir;
        wanted += step;
        watchedFor += dt;
        if (watchedFor < BlockedAfter) return dir;
        bool blocked = wanted > 0.25f * BlockedAfter * speed && made < 0.25f * wanted;
        Watch(pos);
        if (!blocked) return dir;
        blocker = Surface.AgentAhead(this, pos, dir, radius + PassingRoom);
        bool walled = Surface.RockAtRight(pos, dir, radius + PassingRoom);
        bool standing = blocker is not null && (!blocker.SteersBody || blocker.velocity.LengthSquared() < StandingSpeed * StandingSpeed);
        asideSide = walled && (blocker is null || standing) ? -1f : 1f;
        asideFor = blocker is null ? BlockedAfter : PassingAtMost;
        return dir;
    }

    /// <summary>True while the agent steps aside to get past something in its way.</summary>
    private bool Passing => asideFor > 0f;

    // How far past touching another agent still counts as in the way, and the longest a pass may take.
    private const float PassingRoom = 0.3f;
    private const float PassingAtMost = 3f;
    // Below this an agent counts as standing: it will not give way.
    private const float StandingSpeed = 0.2f;
    private NavAgent? blocker;
    private float asideSide = 1f; // 1 to the right, −1 to the left

    private Vector2 lastDir;

    private void Watch(Vector2 pos)
    {
        watchedFrom = pos;
        watchedFor = wanted = made = 0f;
    }

    // Walks along the corners by a distance, passing corners without stopping at them.
    private Vector2 Advance(Vector2 pos, float distance)
    {
        while (distance > 0f && next < corners.Count)
        {
            var target = corners[next];
            float d = Vector2.Distance(pos, target);
            if (d <= distance)
            {
                pos = target;
                distance -= d;
                if (next == corners.Count - 1) break;
                next++;
                continue;
            }
            pos += (target - pos) * (distance / d);
            distance = 0f;
        }
        return pos;
    }

    // Pushed or carried away from the current leg (contacts, game code): the old corners may cross obstacles now.
    private bool OffPath(Vector2 pos)
    {
        var a = next > 0 ? corners[next - 1] : corners[next];
        var c = NavGeometry.ClosestOnSegment(pos, a, corners[next]);
        return Vector2.Distance(c, pos) > 0.25f + 0.5f * radius;
    }

    private void Halt()
    {
        Watch(Flat(Transform.Position));
        asideFor = 0f;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
        if (body is { IsSimulated: true }) body.Velocity = Vector3.Zero;
    }

    private void Turn(float dt)
    {
        if (!UpdateRotation || velocity.X * velocity.X + velocity.Z * velocity.Z < 1e-8f) return;
        var forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        float wanted = MathF.Atan2(velocity.X, velocity.Z) * MathUtil.Rad2Deg;
        float delta = MathUtil.DeltaAngle(current, wanted);
        float step = Math.Clamp(delta, -AngularSpeed * dt, AngularSpeed * dt);
        if (MathF.Abs(step) > 1e-4f) Transform.Rotate(Vector3.UnitY, step);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
