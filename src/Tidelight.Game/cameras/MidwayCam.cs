using System.Numerics;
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
        int players = 0;

        // The beam's targets (every current character, then the boat while it is active) and those still spawning.
        // A target in both lists would count twice, which changes no extreme.
        var characters = CurrentCharacterList.currentCharacters;
        for (int i = 0; i < characters.Count; i++) Include(characters[i].Transform.Position);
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

        float fov = cam.FieldOfView;
        var view = cam.Transform.Rotation;
        // A window taller than wide stands the camera farther off, so it shows as much sea across.
        float reach = Reach(aspect);
        float maxZoom = this.maxZoom * reach, minZoom = this.minZoom * reach;
        var fit = Frame(minX, maxX, minZ, maxZ, centerPos, maxDistanceX, maxDistanceZ, extraBorderSpace, fov, aspect, maxZoom, minZoom, view,
            bottomInset, topInset);
        if (players > 0 && fit.ViewHeight > 2f * minZoom * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad) * 1.0001f)
        {
            // Characters spread wider than the farthest view: frame the lighthouse and the boat, as far out as the camera goes.
            var kept = Frame(pMinX, pMaxX, pMinZ, pMaxZ, centerPos, maxDistanceX, maxDistanceZ, extraBorderSpace, fov, aspect, maxZoom, minZoom, view,
                bottomInset, topInset);
            fit = (kept.Center, minZoom, kept.ViewHeight);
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
        camTransform.LocalPosition = MathUtil.SmoothDamp(local, new Vector3(local.X, fit.Zoom, local.Z), ref currentZoomVelocity, smoothTime, dt);

        void IncludePlayer(Vector3 p)
        {
            Include(p);
            players++;
            if (p.X < pMinX) pMinX = p.X;
            if (p.X > pMaxX) pMaxX = p.X;
            if (p.Z < pMinZ) pMinZ = p.Z;
            if (p.Z > pMaxZ) pMaxZ = p.Z;
        }

        void Include(Vector3 p)
        {
            count++;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.Z > maxZ) maxZ = p.Z;
        }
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
        return (center, MathUtil.Clamp(needed, maxZoom, minZoom), 2f * needed * tanV);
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
