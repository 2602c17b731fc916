using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;

namespace Tidelight.Game.Characters;

/// <summary>
/// Keeps a demon or spirit where the level can still end: a spirit the boat cannot come to (pressed into a rock's
/// footprint, or beyond the open sea) drifts back into open water, and a demon that has got nowhere for
/// <see cref="stuckAfter"/> seconds with a way still ahead plans its way again, set back onto open water first if it
/// was pushed into a rock. Nothing is done to a character where it is meant to be: on the boat, handed over, hiding
/// or arrived.
/// </summary>
public sealed class StrandedGuard : Component
{
    /// <summary>Room the boat needs round a spirit to reach it: half its beam and a little.</summary>
    public float boatClearance = 1.2f;

    /// <summary>How fast a stranded spirit drifts back, in metres a second.</summary>
    public float driftSpeed = 1.5f;

    /// <summary>Seconds a demon may stand with a way ahead before it plans again.</summary>
    public float stuckAfter = 4f;

    /// <summary>Seconds between looks.</summary>
    public float checkEvery = 0.5f;

    private Character? character;
    private NavAgent? agent;
    private float nextCheck, stuckFor;
    private Vector3 lastAt;
    private Vector3? driftTo;

    /// <summary>How often this guard has set its character going again (drifted it or had it plan again).</summary>
    public int Rescues { get; private set; }

    protected override void OnEnable()
    {
        character = GetComponent<Character>();
        agent = GetComponent<NavAgent>();
        lastAt = Transform.Position;
        nextCheck = checkEvery;
        stuckFor = 0f;
        driftTo = null;
    }

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        if (driftTo is { } goal)
        {
            Drift(goal, dt);
            return;
        }
        nextCheck -= dt;
        if (nextCheck > 0f) return;
        float waited = checkEvery - nextCheck;
        nextCheck = checkEvery;
        switch (character)
        {
            case Spirit spirit:
                CheckSpirit(spirit);
                break;
            case Demon demon:
                CheckDemon(demon, waited);
                break;
        }
    }

    private void CheckSpirit(Spirit spirit)
    {
        if (spirit.isOnBoat || spirit.goingToLighthouse || spirit.health <= 0f) return;
        var surface = NavigationSurface.Of(World);
        var at = Transform.Position;
        // A runner flees to the edge of the boat's bounds; as the framing camera narrows them it can be left outside.
        var inside = spirit is Runner ? WithinBoatsBounds(at) : at;
        if (inside == at && surface.IsWalkable(at, boatClearance)) return;
        var open = surface.NearestWalkable(inside, boatClearance);
        if (Vector2.Distance(new Vector2(open.X, open.Z), new Vector2(at.X, at.Z)) < 0.05f) return;
        driftTo = open;
        Rescues++;
    }

    /// <summary>
    /// <paramref name="at"/> brought inside the part of the sea the boat may row on (its bounds round the lighthouse,
    /// which follow the framing camera), with <see cref="boatClearance"/> to spare; unchanged where the boat can come.
    /// </summary>
    private Vector3 WithinBoatsBounds(Vector3 at)
    {
        var boat = CurrentCharacterList.boatPlayer;
        if (boat is null || !boat || boat.lighthouse is not { } lighthouse || !lighthouse) return at;
        float totalX = Cameras.MidwayCam.totalXDistance, totalZ = Cameras.MidwayCam.totalZDistance;
        if (totalX <= 0f || totalZ <= 0f) return at;
        var home = lighthouse.Transform.Position;
        float ux = boat.cameraBoundsPercent * (MathF.Abs(home.X) + 0.5f * totalX);
        float uz = boat.cameraBoundsPercent * (MathF.Abs(home.Z) + 0.5f * totalZ);
        if (ux <= boatClearance || uz <= boatClearance || (MathF.Abs(at.X) <= ux && MathF.Abs(at.Z) <= uz)) return at;
        return new Vector3(Math.Clamp(at.X, boatClearance - ux, ux - boatClearance), at.Y, Math.Clamp(at.Z, boatClearance - uz, uz - boatClearance));
    }

    private void Drift(Vector3 goal, float dt)
    {
        var at = Transform.Position;
        var to = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
        float left = to.Length();
        float step = driftSpeed * dt;
        if (left <= step)
        {
            Transform.Position = new Vector3(goal.X, at.Y, goal.Z);
            driftTo = null;
            return;
        }
        Transform.Position = at + to / left * step;
    }

    private void CheckDemon(Demon demon, float waited)
    {
        var at = Transform.Position;
        bool moved = Vector3.DistanceSquared(at, lastAt) > 0.3f * 0.3f;
        lastAt = at;
        if (!demon.isAlive || agent is null || !agent.IsActiveAndEnabled || !agent.HasPath || moved
            || agent.RemainingDistance <= agent.StoppingDistance + 1.5f)
        {
            stuckFor = 0f;
            return;
        }
        stuckFor += waited;
        if (stuckFor < stuckAfter) return;
        stuckFor = 0f;
        var surface = NavigationSurface.Of(World);
        if (!agent.IsOnSurface) Transform.Position = surface.NearestWalkable(at, agent.Radius);
        agent.SetDestination(agent.Destination);
        Rescues++;
    }
}
