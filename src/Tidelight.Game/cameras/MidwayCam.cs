using System.Numerics;
using System.Runtime.InteropServices;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Cameras;

/// <summary>
/// Frames the lighthouse, the boat and everything on the sea. The rig it sits on slides towards the middle of those
/// points, held within <see cref="maxDistanceX"/> / <see cref="maxDistanceZ"/> of the lighthouse, and the camera on
/// the rig's child moves nearer or farther so that their spread fits the view with a margin. Far points thus widen the
/// view rather than pull it away from the lighthouse. It also tells the rest of the game how large an area the camera
/// can show at its farthest, for the window's shape at the time.
/// </summary>
/// <remarks>
/// The camera looks down its own local height axis at the rig's centre, straight down or tilted (the scenes hold it on
/// an arm leaning south): the fit is made in the camera's own view, where a tilted view reaches less far on its near
/// side than on its far side and is narrower at the bottom than at the top.
/// </remarks>
public class MidwayCam : Component
{
    /// <summary>The anchor of the last frame: the lighthouse, or the boat when the lighthouse is not active.</summary>
    public static Vector3 centerPos;

    /// <summary>Width of the view at the farthest zoom plus <see cref="maxDistanceX"/>.</summary>
    public static float totalXDistance;

    /// <summary>Depth of the view at the farthest zoom plus <see cref="maxDistanceZ"/>.</summary>
    public static float totalZDistance;

    // The camera that set the totals: only its removal clears them, so a world that ends leaves none behind.
    private static MidwayCam? extentsOwner;

    public float smoothTime;
    public float extraBorderSpace = 1f;

    /// <summary>Nearest viewing distance (the camera's smallest local height).</summary>
    public float maxZoom = 10f;

    /// <summary>Farthest viewing distance (the camera's largest local height).</summary>
    public float minZoom = 25f;

    public float maxDistanceX = 3f;
    public float maxDistanceZ = 3f;
    public Camera? cam;
    public LightHouseController? lighthouse;
    public BoatController? boat;
    public Vector3 currentVelocity;
    public Vector3 currentZoomVelocity;
    public float maxFrustumHeight;
    public float maxFrustumWidth;

    /// <summary>
    /// Shares of the view's half-height at the bottom and the top that the fit keeps the players out of: the bottom
    /// holds the players' on-screen buttons, the top the line of counts. 0 frames right to the edges.
    /// </summary>
    public float bottomInset;
    public float topInset;

    /// <summary>How much farther than <see cref="minZoom"/> the camera may stand to keep the lighthouse and the boat.</summary>
    public const float PlayersReach = 1.35f;

    /// <summary>How many times slower the camera comes in than it goes out.</summary>
    public const float ZoomInSlowdown = 2f;

    // The places tried across the rig's reach, each way, when the crowd does not fit.
    private const int CrowdSteps = 5;

    /// <summary>Seconds an edge of the spread is held after what made it has gone, and metres a second it then narrows by.</summary>
    public const float SpreadHold = 1.5f, SpreadShrinkSpeed = 4f;

    // The spread held from frame to frame, and how long each edge (x: west, y: east, z: south, w: north) has stood inside it.
    private float heldMinX, heldMaxX, heldMinZ, heldMaxZ;
    private Vector4 sinceWider;
    private bool hasSpread;

    // The place chosen last for a crowd that does not fit, kept while nothing better turns up.
    private Vector3 crowdCenter;
    private bool hasCrowdCenter;

    // Where the current characters stand this frame (x and z), read once for the many places the crowd's centre tries.
    private float[] crowdX = new float[256], crowdZ = new float[256];
    private int crowdCount;

    // The shape of the view the play area was last measured for.
    private float extentsAspect;

    protected override void OnCreate()
    {
        lighthouse = Find.First<LightHouseController>();
        boat = Find.First<BoatController>();
        if (cam is null)
        {
            Log.Error("MidwayCam has no camera; it frames nothing", this);
            return;
        }
        MeasurePlayArea(Aspect());
    }

    /// <summary>The view's extent at the farthest zoom, and the play area it makes, for a view of the given shape.</summary>
    private void MeasurePlayArea(float aspect)
    {
        maxFrustumHeight = minZoom * Reach(aspect) * 2f * MathF.Tan(cam!.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        maxFrustumWidth = maxFrustumHeight * aspect;
        totalXDistance = maxFrustumWidth + maxDistanceX;
        totalZDistance = maxFrustumHeight + maxDistanceZ;
        extentsOwner = this;
        extentsAspect = aspect;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(extentsOwner, this)) return;
        extentsOwner = null;
        centerPos = Vector3.Zero;
        totalXDistance = 0f;
        totalZDistance = 0f;
    }

    protected override void OnLateUpdate()
    {
        if (cam is null) return;
        float aspect = Aspect();
        // A window made wider or narrower shows a wider or narrower sea: the play area follows it.
        if (aspect != extentsAspect && ReferenceEquals(extentsOwner, this)) MeasurePlayArea(aspect);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        int count = 0;
        // The two players' own spread: when the whole sea does not fit, they are what the picture keeps.
        float pMinX = float.PositiveInfinity, pMaxX = float.NegativeInfinity, pMinZ = float.PositiveInfinity, pMaxZ = float.NegativeInfinity;
        int players = 0, characterCount = 0;

        // The beam's targets (every current character, then the boat while it is active) and those still spawning.
        // A target in both lists would count twice, which changes no extreme.
        var characters = CurrentCharacterList.currentCharacters;
        // Room for a whole number of vectors, so the crowd's test runs without a scalar tail.
        int room = characters.Count + Vector<float>.Count;
        if (crowdX.Length < room) (crowdX, crowdZ) = (new float[Math.Max(room, crowdX.Length * 2)], new float[Math.Max(room, crowdX.Length * 2)]);
        crowdCount = characters.Count;
        for (int i = 0; i < characters.Count; i++)
        {
            var p = characters[i].Transform.Position;
            crowdX[i] = p.X;
            crowdZ[i] = p.Z;
            Include(p);
        }
        var spawning = CurrentCharacterList.currentlySpawningCharacters;
        for (int i = 0; i < spawning.Count; i++) Include(spawning[i].Transform.Position);
        var boatPlayer = CurrentCharacterList.boatPlayer;
        if (EngineObject.Exists(boatPlayer) && boatPlayer!.IsActiveAndEnabled) IncludePlayer(boatPlayer.Transform.Position);

        centerPos = Vector3.Zero;
        if (EngineObject.Exists(lighthouse) && lighthouse!.IsActiveAndEnabled)
        {
            centerPos = lighthouse.Transform.Position;
            IncludePlayer(centerPos);
        }
        else if (EngineObject.Exists(boat) && boat!.IsActiveAndEnabled)
        {
            centerPos = boat.Transform.Position;
        }
        else
        {
            Log.Warning("No boat or lighthouse!", this);
        }
        if (count == 0) return;
        // The characters' spread is held (the players' never is), then the players' is added to it.
        HoldSpread(characterCount > 0, ref minX, ref maxX, ref minZ, ref maxZ, Time.Delta);
        (minX, maxX, minZ, maxZ) = (MathF.Min(minX, pMinX), MathF.Max(maxX, pMaxX), MathF.Min(minZ, pMinZ), MathF.Max(maxZ, pMaxZ));

        float fov = cam.FieldOfView;
        var view = cam.Transform.Rotation;
        // A window taller than wide stands the camera farther off, so it shows as much sea across.
        float reach = Reach(aspect);
        float maxZoom = this.maxZoom * reach, minZoom = this.minZoom * reach;
        var fit = Frame(minX, maxX, minZ, maxZ, centerPos, maxDistanceX, maxDistanceZ, extraBorderSpace, fov, aspect, maxZoom, minZoom, view,
            bottomInset, topInset);
        if (players > 0 && fit.ViewHeight > 2f * minZoom * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * 1.0001f)
        {
            // Characters spread wider than the farthest view: frame the lighthouse and the boat, as far out as the camera
            // goes, from the place that keeps the most characters in the picture and out from under the buttons.
            var kept = Frame(pMinX, pMaxX, pMinZ, pMaxZ, centerPos, maxDistanceX, maxDistanceZ, extraBorderSpace, fov, aspect, maxZoom, minZoom, view,
                bottomInset, topInset);
            var center = CrowdCenter(kept.Center, pMinX, pMaxX, pMinZ, pMaxZ, fov, aspect, minZoom, view);
            fit = (center, minZoom, kept.ViewHeight);
        }
        else
        {
            hasCrowdCenter = false;
        }
        if (players > 0 && fit.Zoom >= minZoom)
        {
            // At its farthest the tilted view reaches less far towards the camera than the play area does: the two
            // players may take it a little farther out, never past the reach.
            var both = Frame(pMinX, pMaxX, pMinZ, pMaxZ, centerPos, maxDistanceX, maxDistanceZ, extraBorderSpace, fov, aspect, maxZoom,
                minZoom * PlayersReach, view, bottomInset, topInset);
            if (both.Zoom > fit.Zoom) fit = (both.Center, both.Zoom, both.ViewHeight);
        }

        float dt = Time.Delta;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, fit.Center, ref currentVelocity, smoothTime, dt);
        var camTransform = cam.Transform;
        var local = camTransform.LocalPosition;
        // Out at once for a newcomer at the edge, back in slowly when it has gone: demons coming and going do not set
        // the view breathing in and out.
        float zoomTime = fit.Zoom < local.Y ? smoothTime * ZoomInSlowdown : smoothTime;
        camTransform.LocalPosition = MathUtil.SmoothDamp(local, new Vector3(local.X, fit.Zoom, local.Z), ref currentZoomVelocity, zoomTime, dt);

        void IncludePlayer(Vector3 p)
        {
            count++;
            players++;
            if (p.X < pMinX) pMinX = p.X;
            if (p.X > pMaxX) pMaxX = p.X;
            if (p.Z < pMinZ) pMinZ = p.Z;
            if (p.Z > pMaxZ) pMaxZ = p.Z;
        }

        void Include(Vector3 p)
        {
            count++;
            characterCount++;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.Z > maxZ) maxZ = p.Z;
        }
    }

    /// <summary>
    /// Widens the spread at once and narrows it only once an edge has stood inside the last one held for
    /// <see cref="SpreadHold"/> seconds, then at <see cref="SpreadShrinkSpeed"/>: a demon that dies at the edge and the
    /// next that comes there neither pull the view in nor push it out again.
    /// </summary>
    private void HoldSpread(bool any, ref float minX, ref float maxX, ref float minZ, ref float maxZ, float dt)
    {
        if (!any)
        {
            // The last character gone: its place is held as long as an edge would be, then let go.
            if (!hasSpread) return;
            sinceWider += new Vector4(dt);
            if (MathF.Min(MathF.Min(sinceWider.X, sinceWider.Y), MathF.Min(sinceWider.Z, sinceWider.W)) > SpreadHold) hasSpread = false;
            else (minX, maxX, minZ, maxZ) = (heldMinX, heldMaxX, heldMinZ, heldMaxZ);
            return;
        }
        if (!hasSpread)
        {
            (heldMinX, heldMaxX, heldMinZ, heldMaxZ) = (minX, maxX, minZ, maxZ);
            hasSpread = true;
            sinceWider = default;
            return;
        }
        float shrink = SpreadShrinkSpeed * dt;
        minX = Hold(ref heldMinX, minX, ref sinceWider.X, -1f);
        maxX = Hold(ref heldMaxX, maxX, ref sinceWider.Y, 1f);
        minZ = Hold(ref heldMinZ, minZ, ref sinceWider.Z, -1f);
        maxZ = Hold(ref heldMaxZ, maxZ, ref sinceWider.W, 1f);

        float Hold(ref float held, float now, ref float since, float outwards)
        {
            if ((now - held) * outwards >= 0f)
            {
                held = now;
                since = 0f;
                return held;
            }
            since += dt;
            if (since > SpreadHold) held = outwards > 0f ? MathF.Max(now, held - shrink) : MathF.Min(now, held + shrink);
            return held;
        }
    }

    /// <summary>
    /// Of the places across the rig's reach from which the camera at <paramref name="zoom"/> keeps the lighthouse and the
    /// boat in the picture clear of the buttons, the one that keeps the most characters so too; the place of last frame
    /// while none keeps more than it (so the view does not wander as characters come and go), else the nearest to
    /// <paramref name="players"/>, the players' own middle.
    /// </summary>
    private Vector3 CrowdCenter(Vector3 players, float pMinX, float pMaxX, float pMinZ, float pMaxZ, float fov, float aspect, float zoom, Quaternion view)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        var right = Vector3.Transform(Vector3.UnitX, view);
        float tanV = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad), tanH = tanV * aspect, margin = extraBorderSpace / 2f;
        var best = players;
        int bestCount = Clear(players);
        float bestDistance = 0f;
        if (hasCrowdCenter && Vector3.Distance(crowdCenter, players) > 1e-3f && Framed(crowdCenter))
        {
            int count = Clear(crowdCenter);
            if (count >= bestCount) (best, bestCount, bestDistance) = (crowdCenter, count, -1f);
        }
        for (int i = 0; i < CrowdSteps; i++)
            for (int j = 0; j < CrowdSteps; j++)
            {
                float sx = i / (CrowdSteps - 1f) * 2f - 1f, sz = j / (CrowdSteps - 1f) * 2f - 1f;
                var place = new Vector3(centerPos.X + sx * maxDistanceX, 0f, centerPos.Z + sz * maxDistanceZ);
                if (!Framed(place)) continue;
                int count = Clear(place);
                float distance = Vector3.Distance(place, players);
                if (count < bestCount || (count == bestCount && (bestDistance < 0f || distance >= bestDistance))) continue;
                (best, bestCount, bestDistance) = (place, count, distance);
            }
        crowdCenter = best;
        hasCrowdCenter = true;
        return best;

        bool Framed(Vector3 place) => Needed(pMinX, pMaxX, pMinZ, pMaxZ, place, extraBorderSpace, fov, aspect, view, bottomInset, topInset) <= zoom * 1.0001f;

        int Clear(Vector3 place) => CountClear(crowdX, crowdZ, crowdCount, place, forward, up, right, margin, tanV, tanH, bottomInset, topInset, zoom);
    }

    /// <summary>
    /// How many of the points (<paramref name="xs"/>, <paramref name="zs"/>) a camera at <paramref name="zoom"/> over
    /// <paramref name="place"/> shows: the spread's own test for one point, a vector of points at a time.
    /// </summary>
    internal static int CountClear(float[] xs, float[] zs, int count, Vector3 place, Vector3 forward, Vector3 up, Vector3 right, float margin,
        float tanV, float tanH, float bottomInset, float topInset, float zoom)
    {
        // Points on the sea plane: their height does not count, so only x and z enter the dot products.
        float shareBelow = 1f - Math.Clamp(bottomInset, 0f, 0.9f), shareAbove = 1f - Math.Clamp(topInset, 0f, 0.9f);
        int lanes = Vector<float>.Count;
        var counted = Vector<int>.Zero;
        var px = new Vector<float>(place.X);
        var pz = new Vector<float>(place.Z);
        var fx = new Vector<float>(forward.X);
        var fz = new Vector<float>(forward.Z);
        var ux = new Vector<float>(up.X);
        var uz = new Vector<float>(up.Z);
        var rx = new Vector<float>(right.X);
        var rz = new Vector<float>(right.Z);
        var marginV = new Vector<float>(margin);
        var tanHV = new Vector<float>(tanH);
        var tanBelow = new Vector<float>(tanV * shareBelow);
        var tanAbove = new Vector<float>(tanV * shareAbove);
        var zoomV = new Vector<float>(zoom);
        var x = MemoryMarshal.Cast<float, Vector<float>>(xs.AsSpan(0, (count + lanes - 1) / lanes * lanes));
        var z = MemoryMarshal.Cast<float, Vector<float>>(zs.AsSpan(0, x.Length * lanes));
        for (int k = 0; k < x.Length; k++)
        {
            var relX = x[k] - px;
            var relZ = z[k] - pz;
            var ahead = relX * fx + relZ * fz;
            var y = relX * ux + relZ * uz;
            var across = relX * rx + relZ * rz;
            var tanY = Vector.ConditionalSelect(Vector.LessThan(y, Vector<float>.Zero), tanBelow, tanAbove);
            var needed = Vector.Max((Vector.Abs(across) + marginV) / tanHV, (Vector.Abs(y) + marginV) / tanY) - ahead;
            // A shown lane is all ones (-1): subtracting counts it. The last vector's lanes past the crowd do not count.
            var shown = Vector.LessThanOrEqual(needed, zoomV);
            if (k == x.Length - 1) shown &= Vector.LessThan(Vector<int>.Indices, new Vector<int>(count - k * lanes));
            counted -= shown;
        }
        return Vector.Sum(counted);
    }

    /// <summary>
    /// Where the rig goes and how far the camera stands for points spread over the given extremes, seen by a camera turned
    /// <paramref name="view"/> that looks at the rig's centre down its own height axis. The distance is the least at which
    /// every corner of the spread lies inside the view with half of <paramref name="extraBorderSpace"/> to spare at each
    /// side; for a camera looking straight down that is a view height of the spread plus the margin.
    /// <c>ViewHeight</c> is the height of the view at that distance, before it is held between the zoom limits.
    /// <paramref name="bottomInset"/> and <paramref name="topInset"/> keep that share of the half-height below and above
    /// the centre clear of the spread as well.
    /// </summary>
    public static (Vector3 Center, float Zoom, float ViewHeight) Frame(float minX, float maxX, float minZ, float maxZ, Vector3 anchor,
        float maxDistanceX, float maxDistanceZ, float extraBorderSpace, float fieldOfView, float aspect, float maxZoom, float minZoom,
        Quaternion view, float bottomInset = 0f, float topInset = 0f)
    {
        float cx = MathUtil.Clamp((minX + maxX) / 2f, anchor.X - maxDistanceX, anchor.X + maxDistanceX);
        float cz = MathUtil.Clamp((minZ + maxZ) / 2f, anchor.Z - maxDistanceZ, anchor.Z + maxDistanceZ);
        var center = new Vector3(cx, 0f, cz);
        float needed = Needed(minX, maxX, minZ, maxZ, center, extraBorderSpace, fieldOfView, aspect, view, bottomInset, topInset);
        float tanV = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        return (center, MathUtil.Clamp(needed, maxZoom, minZoom), 2f * needed * tanV);
    }

    /// <summary>
    /// The least distance at which a camera turned <paramref name="view"/>, looking at <paramref name="center"/>, shows
    /// every corner of the spread with half of <paramref name="extraBorderSpace"/> to spare and the insets kept clear.
    /// </summary>
    public static float Needed(float minX, float maxX, float minZ, float maxZ, Vector3 center, float extraBorderSpace, float fieldOfView, float aspect,
        Quaternion view, float bottomInset = 0f, float topInset = 0f)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        var right = Vector3.Transform(Vector3.UnitX, view);
        float tanV = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanH = tanV * aspect;
        float margin = extraBorderSpace / 2f;
        float needed = 0f;
        for (int i = 0; i < 4; i++)
        {
            // The view's limits are straight lines in x and z, so the spread's farthest-out point is one of its corners.
            var rel = new Vector3(i % 2 == 0 ? minX : maxX, 0f, i < 2 ? minZ : maxZ) - center;
            float ahead = Vector3.Dot(rel, forward);
            needed = MathF.Max(needed, (MathF.Abs(Vector3.Dot(rel, right)) + margin) / tanH - ahead);
            float y = Vector3.Dot(rel, up);
            float share = 1f - Math.Clamp(y < 0f ? bottomInset : topInset, 0f, 0.9f);
            needed = MathF.Max(needed, (MathF.Abs(y) + margin) / (tanV * share) - ahead);
        }
        return needed;
    }

    /// <summary>
    /// The narrowest window shape the zoom limits are set for: a window taller than wide scales them by how much
    /// narrower it is, so a tall window shows as much sea across as a square one instead of a close-up.
    /// </summary>
    public const float ReferenceAspect = 1f;

    /// <summary>Factor on the zoom limits for a view of <paramref name="aspect"/>: 1 from the reference shape wider.</summary>
    public static float Reach(float aspect) => aspect > 0f ? MathF.Max(1f, ReferenceAspect / aspect) : 1f;

    private float Aspect()
    {
        if (cam is null) return 1f;
        float aspect = cam.GetAspect(World.Input.ScreenSize);
        return aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
    }
}
