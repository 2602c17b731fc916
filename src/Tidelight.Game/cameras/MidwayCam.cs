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
/// can show at its farthest.
/// </summary>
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

    protected override void OnCreate()
    {
        lighthouse = Find.First<LightHouseController>();
        boat = Find.First<BoatController>();
        if (cam is null)
        {
            Log.Error("MidwayCam has no camera; it frames nothing", this);
            return;
        }
        maxFrustumHeight = minZoom * 2f * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        maxFrustumWidth = maxFrustumHeight * Aspect();
        totalXDistance = maxFrustumWidth + maxDistanceX;
        totalZDistance = maxFrustumHeight + maxDistanceZ;
        extentsOwner = this;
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
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        int count = 0;

        // The beam's targets (every current character, then the boat while it is active) and those still spawning.
        // A target in both lists would count twice, which changes no extreme.
        var characters = CurrentCharacterList.currentCharacters;
        for (int i = 0; i < characters.Count; i++) Include(characters[i].Transform.Position);
        var spawning = CurrentCharacterList.currentlySpawningCharacters;
        for (int i = 0; i < spawning.Count; i++) Include(spawning[i].Transform.Position);
        var boatPlayer = CurrentCharacterList.boatPlayer;
        if (EngineObject.Exists(boatPlayer) && boatPlayer!.IsActiveAndEnabled) Include(boatPlayer.Transform.Position);

        centerPos = Vector3.Zero;
        if (EngineObject.Exists(lighthouse) && lighthouse!.IsActiveAndEnabled)
        {
            centerPos = lighthouse.Transform.Position;
            Include(centerPos);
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
        float aspect = Aspect();
        var fit = Frame(minX, maxX, minZ, maxZ, centerPos, maxDistanceX, maxDistanceZ, extraBorderSpace, fov, aspect, maxZoom, minZoom);

        float dt = Time.Delta;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, fit.Center, ref currentVelocity, smoothTime, dt);
        var camTransform = cam.Transform;
        var local = camTransform.LocalPosition;
        camTransform.LocalPosition = MathUtil.SmoothDamp(local, new Vector3(local.X, fit.Zoom, local.Z), ref currentZoomVelocity, smoothTime, dt);

        void Include(Vector3 p)
        {
            count++;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.Z > maxZ) maxZ = p.Z;
        }
    }

    /// <summary>Where the rig goes and how far the camera stands for points spread over the given extremes.</summary>
    public static (Vector3 Center, float Zoom, float ViewHeight) Frame(float minX, float maxX, float minZ, float maxZ, Vector3 anchor,
        float maxDistanceX, float maxDistanceZ, float extraBorderSpace, float fieldOfView, float aspect, float maxZoom, float minZoom)
    {
        float cx = MathUtil.Clamp((minX + maxX) / 2f, anchor.X - maxDistanceX, anchor.X + maxDistanceX);
        float cz = MathUtil.Clamp((minZ + maxZ) / 2f, anchor.Z - maxDistanceZ, anchor.Z + maxDistanceZ);
        float halfX = MathF.Max(cx - minX, maxX - cx);
        float halfZ = MathF.Max(cz - minZ, maxZ - cz);
        float h = MathF.Max(2f * halfZ + extraBorderSpace, (2f * halfX + extraBorderSpace) / aspect);
        float distance = h / 2f / MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        return (new Vector3(cx, 0f, cz), MathUtil.Clamp(distance, maxZoom, minZoom), h);
    }

    private float Aspect()
    {
        if (cam is null) return 1f;
        float aspect = cam.GetAspect(World.Input.ScreenSize);
        return aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
    }
}
