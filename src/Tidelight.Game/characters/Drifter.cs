using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;

namespace Tidelight.Game.Characters;

/// <summary>A spirit that floats along the path the spawner hands it: in order round a loop, back and forth, or at random.</summary>
public class Drifter : Spirit
{
    public const string NoPathWarning = "No path has been set for this Drifter!";

    /// <summary>The path; the spawner hands over its spawnable's list itself, not a copy.</summary>
    public List<Transform?> pathTargets = [];

    public bool pathInOrder = true;
    public bool loop = true;
    public int direction;
    public NavAgent? navAgent;
    public int currentPathTarget;
    public bool isMoving;

    protected override void OnFirstFrame()
    {
        navAgent = GetComponent<NavAgent>();
        if (navAgent is not null) navAgent.AutoBraking = false;
        pathTargets.RemoveAll(t => t is null || !t.GameObject.IsAlive);
        direction = 1;
        base.OnFirstFrame();
    }

    public override void FinishSpawning()
    {
        if (pathTargets.Count == 0)
        {
            Log.Warning(NoPathWarning, this);
            return;
        }
        if (navAgent is null || !navAgent.IsOnSurface) return;
        isMoving = true;
        GoTo(currentPathTarget);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!isMoving || navAgent is null) return;
        if (navAgent.IsOnSurface)
        {
            if (navAgent.PathPending || navAgent.RemainingDistance >= 0.5f) return;
            currentPathTarget = NextTarget(currentPathTarget, pathTargets.Count, pathInOrder, loop, ref direction);
            GoTo(currentPathTarget);
            return;
        }
        // Off the surface: switched off and on again every other frame until it is placed back on it.
        navAgent.Enabled = !navAgent.Enabled;
        if (navAgent.Enabled) GoTo(currentPathTarget);
    }

    /// <summary>
    /// The point after <paramref name="current"/> of <paramref name="count"/>. Back and forth turns at either end
    /// (0, 1, 2, 1, 0 ...); a path of one point keeps index 0 in every mode.
    /// </summary>
    public static int NextTarget(int current, int count, bool inOrder, bool loops, ref int direction)
    {
        if (count <= 1) return 0;
        if (inOrder && loops) return (current + 1) % count;
        if (inOrder)
        {
            int next = current + direction;
            if (next >= count || next < 0)
            {
                direction = -direction;
                next += 2 * direction;
            }
            return next;
        }
        int drawn = GameRandom.Range(0, count);
        return drawn == current ? (drawn + 1) % count : drawn;
    }

    public override void GoToBoat(Transform spiritSeat)
    {
        if (navAgent is not null) navAgent.Enabled = false;
        isMoving = false;
        base.GoToBoat(spiritSeat);
    }

    private void GoTo(int index)
    {
        if (index < 0 || index >= pathTargets.Count || navAgent is null) return;
        var target = pathTargets[index];
        if (target is not null && target.GameObject.IsAlive) navAgent.SetDestination(target.Position);
    }
}
