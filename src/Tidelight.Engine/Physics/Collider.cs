using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Physics;

/// <summary>
/// A collision volume on the sea plane: a 2D footprint in the object's local x/z with a vertical extent, so it
/// also has 3D world bounds. It joins the nearest <see cref="RigidBody"/> on its object or a parent; without
/// one it is a static volume that follows its transform at every physics step. A disabled collider is out of
/// the simulation and of queries; <see cref="SuspendForQueries"/> hides it from queries only (see there).
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;

    // Run-time state, reset on creation so that a clone never shares its original's simulation objects: what the
    // world's simulation made for the collider, the open query suspensions, and the footprint at its last scale.
    [KeptInPool]
    internal ColliderSimulation? sim;
    internal int suspendCount;
    internal Vector3 builtScale;
    [KeptInPool]
    internal ShapePart[] parts = [];
    internal int partCount;
    internal bool partsDirty = true;

    /// <summary>Offset of the volume's centre in the object's local frame (y sets the vertical middle).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>A trigger makes no solid contact; it reports enter and exit instead.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (sim is not { } s) return;
            for (int i = 0; i < s.FixtureCount; i++) PhysicsWorld.SetTrigger(s.Fixtures[i], value);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => sim?.AttachedBody is { } b && b.IsAlive ? b : null;

    /// <summary>True while a query can see the collider: enabled, on an active object and not suspended.</summary>
    public bool IsQueryVisible => suspendCount == 0 && sim is { FixtureCount: > 0 } && IsActiveAndEnabled && IsAlive;

    /// <summary>How many <see cref="SuspendForQueries"/> scopes are open.</summary>
    public int SuspendCount => suspendCount;

    /// <summary>
    /// Hides the collider from ray casts and overlap queries at once, without touching the contacts of the
    /// bodies around it. Scopes nest; dispose the returned scope (or call <see cref="ResumeForQueries"/>) to
    /// end one. A collider still suspended when the next physics step begins also leaves the simulation for as
    /// long as it stays suspended, and its contacts end then.
    /// </summary>
    public QuerySuspension SuspendForQueries()
    {
        suspendCount++;
        return new QuerySuspension(this);
    }

    /// <summary>Ends one <see cref="SuspendForQueries"/> scope; extra calls are ignored.</summary>
    public void ResumeForQueries()
    {
        if (suspendCount > 0) suspendCount--;
    }

    /// <summary>World bounds: the footprint's box on x/z and the vertical extent on y.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureParts();
            var pose = Pose2.Of(Transform);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < partCount; i++) parts[i].Extend(pose, ref min, ref max);
            if (partCount == 0) min = max = pose.Position;
            var (bottom, top) = VerticalRange();
            return Bounds.FromMinMax(new Vector3(min.X, bottom, min.Y), new Vector3(max.X, top, max.Y));
        }
    }

    /// <summary>
    /// The point of the collider nearest to <paramref name="point"/>: on the footprint's outline when the point
    /// is outside it, the point itself when inside; y is clamped to the vertical extent.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        EnsureParts();
        var pose = Pose2.Of(Transform);
        var local = pose.InverseTransform(new Vector2(point.X, point.Z));
        var best = local;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < partCount; i++)
        {
            var candidate = parts[i].ClosestPoint(local, out float distance);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }
        var world2 = pose.Transform(best);
        var (bottom, top) = VerticalRange();
        return new Vector3(world2.X, Math.Clamp(point.Y, bottom, top), world2.Y);
    }

    /// <summary>True when the point's x/z lies inside the footprint (height is not tested).</summary>
    public bool ContainsPoint(Vector3 point)
    {
        EnsureParts();
        var local = Pose2.Of(Transform).InverseTransform(new Vector2(point.X, point.Z));
        for (int i = 0; i < partCount; i++)
        {
            parts[i].ClosestPoint(local, out float distance);
            if (distance <= 0f) return true;
        }
        return false;
    }

    /// <summary>The unscaled vertical size of the volume.</summary>
    protected abstract float LocalHeight { get; }

    /// <summary>Describes the footprint as circles and convex polygons in local x/z (centre and scale applied).</summary>
    internal abstract void BuildParts(List<ShapePart> into, Vector2 scale);

    /// <summary>Call from a shape property's setter: the footprint is rebuilt and the simulation updated.</summary>
    protected void ShapeChanged()
    {
        partsDirty = true;
        if (sim is not { } s) return;
        s.NeedsBuild = true;
        s.World.RebuildNow(this);
    }

    internal (float Bottom, float Top) VerticalRange()
    {
        float scaleY = MathF.Abs(Transform.LossyScale.Y);
        float mid = Transform.Position.Y + center.Y * scaleY;
        float half = LocalHeight * scaleY * 0.5f;
        return (mid - half, mid + half);
    }

    internal void EnsureParts()
    {
        var scale = Transform.LossyScale;
        if (!partsDirty && scale == builtScale) return;
        partsDirty = false;
        builtScale = scale;
        // A template's collider (read for its bounds) has no world and so no scratch list of its own.
        var list = GameObject.IsTemplate ? [] : PhysicsWorld.For(World).PartScratch;
        list.Clear();
        BuildParts(list, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        if (parts.Length < list.Count) parts = new ShapePart[list.Count];
        list.CopyTo(parts);
        partCount = list.Count;
    }

    protected internal override void OnCreate()
    {
        // A clone must not share its original's record; a pooled copy taken again keeps its own (and its fixtures).
        if (sim is not null && !ReferenceEquals(sim.Owner, this)) sim = null;
        suspendCount = 0;
        // The footprint is worked out again; its array (the copy's own) is kept.
        partCount = 0;
        partsDirty = true;
    }

    protected internal override void OnEnable() => PhysicsWorld.For(World).AddCollider(this);

    protected internal override void OnDisable() => sim?.World.RemoveCollider(this);
}

/// <summary>One open <see cref="Collider.SuspendForQueries"/> scope; disposing it ends the scope once.</summary>
public struct QuerySuspension : IDisposable
{
    private Collider? collider;

    internal QuerySuspension(Collider collider) => this.collider = collider;

    public void Dispose()
    {
        collider?.ResumeForQueries();
        collider = null;
    }
}
