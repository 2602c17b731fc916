using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Devtools;

/// <summary>
/// A simple player for either role or both, pressing the same two buttons a person would. The lighthouse turns its
/// beam toward the nearest demon and focuses on it once it is in line; the boat rows to the nearest spirit on the
/// sea and, with a spirit aboard, back to the lighthouse, along a way round the rocks that the demons' navigation
/// plans for a body of the boat's size.
/// </summary>
public sealed class PlaythroughBot : Component
{
    public LightHouseController? lighthouse;
    public BoatController? boat;

    /// <summary>Degrees off the demon within which the beam stops turning and focuses.</summary>
    public float aimTolerance = 3f;

    /// <summary>Degrees the beam is kept away from the boat while there is nothing to burn.</summary>
    public float clearance = 35f;

    /// <summary>Degrees off the goal within which the boat rows straight on.</summary>
    public float rowTolerance = 20f;

    /// <summary>The landing the boat brings its spirits to.</summary>
    public Vector3 landing = Vector3.Zero;

    /// <summary>Metres from <see cref="landing"/> within which the hull hands a spirit over.</summary>
    public float landingRadius = Content.Stage.LandingRadius;

    /// <summary>
    /// Metres the planned way keeps the boat's centre off rocks and the islet: the hull's half-width and room for the
    /// drift of a stroke that turns it.
    /// </summary>
    public float planRadius = 1.6f;

    /// <summary>Seconds between plans of the way (sooner when the goal moves or the boat was blocked).</summary>
    public float replanEvery = 0.4f;

    /// <summary>Metres from a corner of the way at which the boat steers for the next one.</summary>
    public float cornerReach = 2.5f;

    /// <summary>A demon nearer the boat than this is rowed away from.</summary>
    public float fleeRadius = 11f;

    /// <summary>Where the boat rows instead of to spirits and home, when set (for measuring).</summary>
    public Vector3? goalOverride;

    /// <summary>Seconds of rowing without moving before the boat turns the other way to get clear of a rock.</summary>
    public float stuckAfter = 1.5f;

    /// <summary>Seconds of rowing without getting a metre away before the boat turns the other way (pinned while it still strokes).</summary>
    public float pinnedAfter = 2f;

    /// <summary>Seconds with nothing to fetch before the boat starts turning slow circles where it is.</summary>
    public float idleCircleAfter = 1f;

    private float idleFor, shadedFor;
    private bool circleLeft = true;
    private Vector3? idleAway;
    private float idleAwayFor;
    private bool lhLeft, lhRight, boatLeft, boatRight;

    /// <summary>Seconds the rower may be dazzled before the beam spares the boat, and how long it then keeps off it.</summary>
    private const float DazzledLongest = 1.5f, SpareFor = 2f;
    private float boatLitFor, boatClearFor;
    private bool sparingBoat;

    /// <summary>Seconds the light stays off the lurkers after one took cover.</summary>
    private const float LurkerPatience = 4f;
    private float lurkerHidAt = float.NegativeInfinity;
    private BotOptions options = BotOptions.Perfect;
    private Random random = new(0);
    private float clock;
    private Demon? aimedAt;
    private float aimError;
    private (bool Left, bool Right) rowDecision;
    private float hesitateFor;
    private float startIn, thinkIn;
    private bool seeded;

    // What each hand meant to press and when, so a reaction delay can play it back later; a ring big enough for a few
    // seconds at any frame rate the game runs.
    private readonly (float At, bool Left, bool Right)[] lhWants = new (float, bool, bool)[1024];
    private readonly (float At, bool Left, bool Right)[] boatWants = new (float, bool, bool)[1024];
    private int lhHead, lhCount, boatHead, boatCount;

    /// <summary>Plays with <paramref name="handicaps"/>, its aim errors drawn from <paramref name="seed"/>.</summary>
    public void Handicap(BotOptions handicaps, int seed)
    {
        options = handicaps;
        random = new Random(seed);
        // A person does not start on the first frame: the seed draws when this one does (up to a second and a half).
        seeded = seed != 0;
        startIn = seeded ? (float)random.NextDouble() * 1.5f : 0f;
    }
    private float stuckFor, unstickFor, pinnedFor;
    private Vector3 pinnedAt;

    // The planned way: corners from where the boat stood (first) to the goal; kept and re-planned, never reallocated.
    private readonly List<Vector3> way = new(32);
    private int wayCorner;
    private float replanIn;
    private Vector3 wayGoal;
    private int wayVersion = -1;

    /// <summary>Metres the boat must get from where it was within <see cref="pinnedAfter"/> seconds of rowing.</summary>
    private const float PinnedWithin = 1f;
    private bool unstickLeft;

    protected override void OnUpdate()
    {
        if (Time.TimeScale == 0f) return;
        clock += Time.Delta;
        if (clock < startIn) return;
        // A seeded bot looks up every frame or two or three, as a person does not act to the frame; the same seed, the same run.
        if (seeded && (thinkIn -= Time.Delta) > 0f) return;
        if (seeded) thinkIn = random.Next(0, 3) * Time.Delta;
        if (lighthouse is not null && lighthouse) Aim(lighthouse);
        if (boat is not null && boat) Row(boat);
    }

    private void Want(Controller controller, bool left, bool right, ref bool heldLeft, ref bool heldRight)
    {
        bool isBoat = controller == (Controller?)boat;
        if (isBoat && options.RowingHesitation > 0f)
        {
            // A person stops a moment to think each time they change from turning to rowing ahead or back.
            if ((left, right) != rowDecision)
            {
                rowDecision = (left, right);
                hesitateFor = options.RowingHesitation;
            }
            if (hesitateFor > 0f)
            {
                hesitateFor -= Time.Delta;
                left = right = false;
            }
        }
        if (options.ReactionDelay <= 0f)
        {
            Press(controller, left, right, ref heldLeft, ref heldRight);
            return;
        }
        var wants = isBoat ? boatWants : lhWants;
        ref int head = ref isBoat ? ref boatHead : ref lhHead;
        ref int count = ref isBoat ? ref boatCount : ref lhCount;
        if (count == wants.Length)
        {
            head = (head + 1) % wants.Length;
            count--;
        }
        wants[(head + count) % wants.Length] = (clock, left, right);
        count++;
        // The newest wish at least a reaction old is what the fingers do now.
        bool found = false;
        (float At, bool Left, bool Right) due = default;
        while (count > 0 && wants[head].At <= clock - options.ReactionDelay + 1e-5f)
        {
            due = wants[head];
            found = true;
            head = (head + 1) % wants.Length;
            count--;
        }
        if (found) Press(controller, due.Left, due.Right, ref heldLeft, ref heldRight);
    }

    /// <summary>Degrees of this bot's aim error for <paramref name="target"/>: drawn anew for each target.</summary>
    private float AimError(Demon target)
    {
        if (options.AimErrorDegrees <= 0f) return 0f;
        if (target != aimedAt)
        {
            aimedAt = target;
            aimError = (float)(random.NextDouble() * 2.0 - 1.0) * options.AimErrorDegrees;
        }
        return aimError;
    }

    protected override void OnDestroy()
    {
        if (lighthouse is not null && lighthouse) Press(lighthouse, false, false, ref lhLeft, ref lhRight);
        if (boat is not null && boat) Press(boat, false, false, ref boatLeft, ref boatRight);
    }

    private void Aim(LightHouseController controller)
    {
        var beam = controller.lightBeamController?.Transform ?? controller.Transform;
        var from = controller.Transform.Position;
        Demon? target = null;
        float best = float.MaxValue;
        var rower = CurrentCharacterList.boatPlayer;
        bool guard = rower is not null && rower;
        // A rower dazzled a while is spared: demons with the boat in their light wait till it has rowed clear.
        bool lit = guard && rower!.isBeingHitByLight;
        boatLitFor = lit ? boatLitFor + Time.Delta : 0f;
        boatClearFor = lit ? 0f : boatClearFor + Time.Delta;
        if (boatLitFor > DazzledLongest) sparingBoat = true;
        else if (boatClearFor > SpareFor) sparingBoat = false;
        var boatAt = guard ? rower!.Transform.Position : Vector3.Zero;
        float halfBeam = HalfBeam(controller);
        bool shaded = false;
        foreach (var character in CurrentCharacterList.currentCharacters)
        {
            if (character is not Demon demon || !demon.isAlive) continue;
            // Not one with a spirit in the same light: the beam burns spirits as well.
            var toDemon = (demon.Transform.Position - from) with { Y = 0f };
            // Unless that has kept every demon unlit for a while: then the spirit (or the rower) takes its chance.
            // Nor, once the rower has been dazzled a while, one with the boat in its light: the rower cannot row while
            // dazzled, and would sit there till the demon burnt.
            float bearing = SignedAngle(Vector3.UnitZ, toDemon);
            if (shadedFor < 4f && (SpiritInLine(from, bearing, halfBeam + options.AimErrorDegrees)
                || sparingBoat && InLine(from, boatAt, bearing, halfBeam + options.AimErrorDegrees, BoatReach)))
            {
                shaded = true;
                continue;
            }
            // A lurker in cover stays there while the light is on it: look elsewhere (a while, or it only ducks back)
            // and let the boat draw it out; one that chases the boat does not hide, and burns.
            if (demon is DemonLurker lurker && !lurker.isTargetingBoat)
            {
                if (lurker.isHiding) lurkerHidAt = clock;
                if (lurker.isHiding || clock - lurkerHidAt < LurkerPatience) continue;
            }
            // The nearest threat: to the tower, or (counting double) to the boat.
            float d = Vector3.Distance(demon.Transform.Position, from);
            if (guard) d = MathF.Min(d, 0.5f * Vector3.Distance(demon.Transform.Position, boatAt));
            if (d < best)
            {
                best = d;
                target = demon;
            }
        }
        shadedFor = target is null && shaded ? shadedFor + Time.Delta : 0f;
        if (target is null)
        {
            // Nothing to burn: keep the light off the boat, which it blinds, and off the spirits, which it burns.
            float away = 180f, keep = clearance;
            var boatNow = CurrentCharacterList.boatPlayer;
            if (boatNow is not null && boatNow)
            {
                var toBoat = boatNow.Transform.Position - from;
                away = SignedAngle(beam.Forward, toBoat);
                // Close to the tower the light is wide: keep further off.
                keep += 300f / MathF.Max(4f, new Vector2(toBoat.X, toBoat.Z).Length());
            }
            if (HidingLurkerOff(beam.Forward, from) is { } offLurker)
            {
                // A lurker in cover comes out once the light is off it: stand the beam square to it, on the side away from the boat.
                float turnA = offLurker + 100f, turnB = offLurker - 100f;
                float Wrap(float d) => d > 180f ? d - 360f : d < -180f ? d + 360f : d;
                turnA = Wrap(turnA);
                turnB = Wrap(turnB);
                float goal = MathF.Abs(Wrap(turnA - away)) >= MathF.Abs(Wrap(turnB - away)) ? turnA : turnB;
                if (MathF.Abs(goal) > 10f) Want(controller, goal < 0f, goal > 0f, ref lhLeft, ref lhRight);
                else Want(controller, false, false, ref lhLeft, ref lhRight);
            }
            else if (MathF.Abs(away) < keep) Want(controller, away > 0f, away <= 0f, ref lhLeft, ref lhRight);
            else if (SpiritLit(from, beam.Forward, halfBeam) is { } spiritOff)
                // A spirit drifting into the resting light burns: turn off it, the short way (the boat's room first,
                // or a beam held between two spirits would rest on the rower for good).
                Want(controller, spiritOff > 0f, spiritOff <= 0f, ref lhLeft, ref lhRight);
            else Want(controller, false, false, ref lhLeft, ref lhRight);
            return;
        }
        // A demon close to the boat is lit from its far side, so the edge of the light, not its middle, is on the boat.
        var aimAt = target.Transform.Position;
        if (guard)
        {
            var fromBoat = (aimAt - boatAt) with { Y = 0f };
            float gap = fromBoat.Length();
            if (gap > 0.01f && gap < 7f) aimAt += fromBoat / gap * 2.5f;
        }
        float off = SignedAngle(beam.Forward, aimAt - from) + AimError(target);
        if (MathF.Abs(off) <= aimTolerance) Want(controller, true, true, ref lhLeft, ref lhRight);
        else Want(controller, off < 0f, off > 0f, ref lhLeft, ref lhRight);
    }

    /// <summary>Degrees from the beam to the nearest lurker in cover, which stays there while the light is on it; null for none.</summary>
    private static float? HidingLurkerOff(Vector3 forward, Vector3 from)
    {
        float? off = null;
        float best = float.MaxValue;
        foreach (var character in CurrentCharacterList.currentCharacters)
        {
            if (character is not DemonLurker { isAlive: true, isHiding: true } lurker) continue;
            float d = Vector3.DistanceSquared(lurker.Transform.Position, from);
            if (d < best)
            {
                best = d;
                off = SignedAngle(forward, lurker.Transform.Position - from);
            }
        }
        return off;
    }

    private void Row(BoatController controller)
    {
        var at = controller.Transform.Position;
        Vector3? goal = null;
        bool carrying = controller.boatCol is { } col && col.spirit is not null && col.spirit;
        if (goalOverride is { } fixedGoal)
        {
            goal = fixedGoal;
        }
        else if (carrying)
        {
            goal = landing;
        }
        else
        {
            float best = float.MaxValue;
            foreach (var character in CurrentCharacterList.currentCharacters)
            {
                if (character is not Spirit spirit || spirit.isOnBoat || spirit.goingToLighthouse) continue;
                float d = Vector3.DistanceSquared(spirit.Transform.Position, at);
                if (d < best)
                {
                    best = d;
                    goal = spirit.Transform.Position;
                }
            }
            // No spirit to fetch: row out to a lurker that keeps to cover, which comes out for the boat into the light.
            if (goal is null)
            {
                foreach (var character in CurrentCharacterList.currentCharacters)
                {
                    if (character is not DemonLurker { isAlive: true, isTargetingBoat: false } lurker) continue;
                    float d = Vector3.DistanceSquared(lurker.Transform.Position, at);
                    if (d < best)
                    {
                        best = d;
                        goal = lurker.Transform.Position;
                    }
                }
            }
        }
        // A demon close by chases the boat: row away from it, a little towards the lighthouse and its light.
        Demon? threat = null;
        float nearest = fleeRadius;
        foreach (var character in CurrentCharacterList.currentCharacters)
        {
            if (character is not Demon demon || !demon.isAlive) continue;
            // A lurker that is not after the boat waits in cover or creeps to the tower; it is no chase to row away from.
            if (demon is DemonLurker { isTargetingBoat: false }) continue;
            float d = Vector3.Distance(demon.Transform.Position, at);
            if (d < nearest)
            {
                nearest = d;
                threat = demon;
            }
        }
        if (threat is not null)
        {
            // Away from it, but keeping the way the boat already goes: a half turn would take longer than the chase.
            var awayFrom = Vector3.Normalize((at - threat.Transform.Position) with { Y = 0f });
            var ahead = controller.Transform.Forward with { Y = 0f };
            if (Vector3.Dot(ahead, awayFrom) < 0f) ahead -= 2f * Vector3.Dot(ahead, awayFrom) * awayFrom;
            goal = at + Vector3.Normalize(awayFrom + ahead) * 10f;
        }
        if (goal is null)
        {
            // Nothing to fetch: rest a moment, then keep turning slow circles, never a sitting target for long. Circles
            // against the islet's shore or a rock go nowhere: by the islet first row out a way, against a rock row a few
            // metres in towards the islet (away from the bounds too), for a few seconds.
            idleFor += Time.Delta;
            var fromHome = Flat(at - landing);
            float fromHomeLength = fromHome.Length();
            var outward = fromHomeLength > 0.1f ? fromHome / fromHomeLength : Vector3.UnitZ;
            if (idleFor > idleCircleAfter && idleAway is null)
            {
                if (fromHomeLength < landingRadius + 2f) idleAway = landing + outward * (landingRadius + 4f);
                else if (controller.touching > 0) idleAway = at - outward * 5f;
                idleAwayFor = 3f;
            }
            if (idleAway is { } away && (idleAwayFor -= Time.Delta) > 0f && Flat(away - at).LengthSquared() > 1.5f * 1.5f)
                goal = away;
            else
            {
                (pinnedAt, pinnedFor) = (at, 0f);
                idleAway = null;
                bool circle = idleFor > idleCircleAfter;
                // Circling the way a rock against the hull lies only presses the bow into it: circle the other way.
                if (circle && controller.touching > 0 && MathF.Sign(TurnClearOfRocks(at, controller.Transform.Forward, circleLeft ? -90f : 90f)) != (circleLeft ? -1f : 1f))
                    circleLeft = !circleLeft;
                Want(controller, circle && circleLeft, circle && !circleLeft, ref boatLeft, ref boatRight);
                return;
            }
        }
        else (idleFor, idleAway) = (0f, null);
        var g = goal.Value;
        // Rowing into a rock goes nowhere: turn the other way for a while, then try again.
        if (unstickFor > 0f)
        {
            unstickFor -= Time.Delta;
            Want(controller, unstickLeft, !unstickLeft, ref boatLeft, ref boatRight);
            return;
        }
        float speed = controller.rigid is { } body ? body.Velocity.Length() : 1f;
        stuckFor = speed < 0.3f && !controller.isBeingHitByLight ? stuckFor + Time.Delta : 0f;
        // Strokes against a rock and the bound show speed without getting anywhere: the way made counts too.
        if (controller.isBeingHitByLight || Vector3.DistanceSquared(at, pinnedAt) > PinnedWithin * PinnedWithin) (pinnedAt, pinnedFor) = (at, 0f);
        else pinnedFor += Time.Delta;
        if (stuckFor > stuckAfter || pinnedFor > pinnedAfter)
        {
            stuckFor = 0f;
            (pinnedAt, pinnedFor) = (at, 0f);
            unstickFor = 2f;
            unstickLeft = !boatLeft;
            // Once clear, the way is planned afresh from wherever the boat got to.
            replanIn = 0f;
            return;
        }
        var steerAt = WayPoint(controller, at, g, carrying && goalOverride is null && threat is null);
        float off = SignedAngle(controller.Transform.Forward, steerAt - at);
        if (controller.touching > 0 && MathF.Abs(off) > rowTolerance) off = TurnClearOfRocks(at, controller.Transform.Forward, off);
        // Holding one button turns the boat that way.
        if (MathF.Abs(off) <= rowTolerance) Want(controller, true, true, ref boatLeft, ref boatRight);
        else Want(controller, off < 0f, off > 0f, ref boatLeft, ref boatRight);
    }

    /// <summary>
    /// Where the boat steers now on its way from <paramref name="at"/> to <paramref name="goal"/>: the next corner of
    /// the way the navigation plans round rocks and the islet for a body of <see cref="planRadius"/>, re-planned every
    /// <see cref="replanEvery"/> seconds from where the boat is (so a way it was pushed off is mended), and the goal
    /// itself on the last, open leg (a spirit by a rock lies nearer it than the plan lets the boat's centre come).
    /// Going home (<paramref name="home"/>) the way leads to the landing's edge nearest the boat, not round the islet.
    /// </summary>
    private Vector3 WayPoint(BoatController boat, Vector3 at, Vector3 goal, bool home)
    {
        var aim = goal;
        if (home)
        {
            var outward = (at - landing) with { Y = 0f };
            float d = outward.Length();
            if (d > landingRadius) aim = landing + outward / d * landingRadius;
            else return goal;
        }
        var nav = NavigationSurface.Of(World);
        replanIn -= Time.Delta;
        if (replanIn <= 0f || way.Count < 2 || nav.Version != wayVersion || Vector3.DistanceSquared(aim, wayGoal) > 1f)
        {
            // Within the boat's bounds, which push it back: a way round a rock on their far side is no way at all.
            if (BoatBounds(boat) is { } within) nav.CalculatePath(at, aim, planRadius, within, way);
            else nav.CalculatePath(at, aim, planRadius, way);
            (replanIn, wayGoal, wayVersion, wayCorner) = (replanEvery, aim, nav.Version, 1);
        }
        if (way.Count < 2) return goal;
        // On to the next corner once near this one, if the hull has open water to it (a corner cut sooner clips the rock).
        // The navigation's ray says whether the way is blocked.
        while (wayCorner < way.Count - 1 && Flat(way[wayCorner] - at).LengthSquared() < cornerReach * cornerReach
            && !nav.Raycast(at, way[wayCorner + 1], HullHalfWidth))
            wayCorner++;
        // The last leg lies open: steer for the goal itself.
        return wayCorner >= way.Count - 1 ? goal : way[wayCorner];
    }

    /// <summary>Metres from the boat's centre to its side.</summary>
    private const float HullHalfWidth = 1f;

    /// <summary>
    /// The turn of <paramref name="off"/> degrees, or the same heading turned the other way round when a rock or the
    /// islet lies against the hull on the side it would turn to: the bow would only press into it (the rower can only
    /// row forward), while the long way round swings it off.
    /// </summary>
    private float TurnClearOfRocks(Vector3 at, Vector3 forward, float off)
    {
        foreach (var obstacle in NavigationSurface.Of(World).Obstacles)
        {
            if (!obstacle.IsActiveAndEnabled || obstacle.Shape != NavObstacleShape.Circle) continue;
            var pose = obstacle.Transform.LocalToWorld;
            var centre = Vector3.Transform(obstacle.Center, pose);
            float radius = obstacle.Radius * new Vector3(pose.M11, pose.M12, pose.M13).Length();
            var to = Flat(centre - at);
            float rock = SignedAngle(forward, to);
            // Against the hull: within a metre of its side, or of its bow for a rock ahead.
            float reach = MathF.Abs(rock) < 45f ? BoatReach + 0.5f : HullHalfWidth + 1f;
            if (to.Length() - radius > reach) continue;
            if (MathF.Sign(rock) == MathF.Sign(off) && MathF.Abs(rock) < MathF.Abs(off) + 20f) return off - MathF.Sign(off) * 360f;
        }
        return off;
    }

    /// <summary>The rectangle the boat's centre is kept in (as <see cref="BoatController.IsOutOfBounds"/>); null before the camera has measured it.</summary>
    private static NavRect? BoatBounds(BoatController boat)
    {
        float totalX = Cameras.MidwayCam.totalXDistance, totalZ = Cameras.MidwayCam.totalZDistance;
        if (totalX <= 0f || totalZ <= 0f) return null;
        var home = boat.lighthouse is { } lh && lh.IsAlive ? lh.Transform.Position : Vector3.Zero;
        float ux = boat.cameraBoundsPercent * (MathF.Abs(home.X) + 0.5f * totalX);
        float uz = boat.cameraBoundsPercent * (MathF.Abs(home.Z) + 0.5f * totalZ);
        return new NavRect(-ux, -uz, ux, uz);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// Degrees either side of its middle the beam burns across the water: its camera's field of view is the beam's
    /// width upwards, and wider across by the picture's shape.
    /// </summary>
    private float HalfBeam(LightHouseController controller)
    {
        var size = World.Input.ScreenSize;
        float aspect = size.Y > 0f ? size.X / size.Y : 16f / 9f;
        return MathF.Atan(MathF.Tan(0.5f * controller.normalBeam * MathF.PI / 180f) * aspect) * 180f / MathF.PI;
    }

    /// <summary>Whether a spirit on the sea lies in the light of a beam from <paramref name="from"/> along <paramref name="bearing"/>.</summary>
    private static bool SpiritInLine(Vector3 from, float bearing, float halfBeam)
    {
        foreach (var character in CurrentCharacterList.currentCharacters)
        {
            if (character is not Spirit spirit || spirit.isOnBoat || spirit.goingToLighthouse) continue;
            if (InLine(from, spirit.Transform.Position, bearing, halfBeam, 1.2f)) return true;
        }
        return false;
    }

    /// <summary>Degrees from the beam to the nearest free spirit in its light (or about to be); null for none.</summary>
    private static float? SpiritLit(Vector3 from, Vector3 forward, float halfBeam)
    {
        float bearing = SignedAngle(Vector3.UnitZ, forward);
        float? off = null;
        foreach (var character in CurrentCharacterList.currentCharacters)
        {
            if (character is not Spirit spirit || spirit.isOnBoat || spirit.goingToLighthouse) continue;
            if (!InLine(from, spirit.Transform.Position, bearing, halfBeam + 3f, 1.2f)) continue;
            float o = SignedAngle(forward, spirit.Transform.Position - from);
            if (off is not { } best || MathF.Abs(o) < MathF.Abs(best)) off = o;
        }
        return off;
    }

    /// <summary>Metres from the boat's centre to its bow, the farthest of its hull.</summary>
    private const float BoatReach = 2.6f;

    /// <summary>Whether something of <paramref name="size"/> metres about <paramref name="at"/> lies in the light of a beam from <paramref name="from"/> along <paramref name="bearing"/>.</summary>
    private static bool InLine(Vector3 from, Vector3 at, float bearing, float halfBeam, float size)
    {
        var to = (at - from) with { Y = 0f };
        float d = MathF.Max(1f, to.Length());
        float off = SignedAngle(Vector3.UnitZ, to) - bearing;
        off = MathF.Abs(off - 360f * MathF.Round(off / 360f));
        return off < halfBeam + MathF.Atan(size / d) * 180f / MathF.PI + 2f;
    }

    /// <summary>Degrees from <paramref name="forward"/> to <paramref name="to"/> about the up axis, positive to the right.</summary>
    public static float SignedAngle(Vector3 forward, Vector3 to)
    {
        float a = MathF.Atan2(forward.X, forward.Z);
        float b = MathF.Atan2(to.X, to.Z);
        float d = (b - a) * 180f / MathF.PI;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    private static void Press(Controller controller, bool left, bool right, ref bool heldLeft, ref bool heldRight)
    {
        if (left != heldLeft)
        {
            if (left) controller.LeftButtonDown();
            else controller.LeftButtonUp();
            heldLeft = left;
        }
        if (right != heldRight)
        {
            if (right) controller.RightButtonDown();
            else controller.RightButtonUp();
            heldRight = right;
        }
    }
}
