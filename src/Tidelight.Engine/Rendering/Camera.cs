using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Rendering;

/// <summary>A rectangle in 0..1 screen units, origin at the bottom-left corner, like a camera viewport.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);

    /// <summary>The part that lies on the screen; rectangles partly or wholly off it are cut, never rejected.</summary>
    public ViewportRect Clamped()
    {
        float x0 = Math.Clamp(X, 0f, 1f), y0 = Math.Clamp(Y, 0f, 1f);
        float x1 = Math.Clamp(X + Width, 0f, 1f), y1 = Math.Clamp(Y + Height, 0f, 1f);
        return new ViewportRect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}

/// <summary>
/// A perspective view from its object along the object's forward axis, drawn into <see cref="Rect"/> of the screen.
/// Cameras draw in ascending <see cref="Depth"/>, so a later one paints over an earlier one where they overlap.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Where on the screen the camera draws, in 0..1 from the bottom-left corner. Out-of-range values are cut.</summary>
    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    /// <summary>
    /// Slides the picture across <see cref="Rect"/> by this much of its width and height (positive: right and up), as a
    /// lens shifted in front of the camera: what comes into view at the edge it leaves is more of the scene, never an
    /// empty strip. The camera's place and framing stay as they are. A shake of the picture sets it.
    /// </summary>
    public Vector2 PictureShift { get; set; }

    /// <summary>The colour the viewport is cleared to; fog fades into it as well.</summary>
    public Rgba BackgroundColor { get; set; } = new(0.02f, 0.04f, 0.08f);

    public float Depth { get; set; }

    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            // By index: asked every frame (the sound's panning), and a list's enumerator through the interface would allocate.
            var cameras = RenderRegistry.Current.Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].IsActiveAndEnabled && cameras[i].GameObject.CompareTag(MainCameraTag)) return cameras[i];
            return null;
        }
    }

    /// <summary>
    /// A fixed width over height, or 0 to take it from the viewport. Cameras that only measure a view volume (and draw
    /// into an empty rectangle) set it.
    /// </summary>
    public float Aspect { get; set; }

    /// <summary>Width over height: <see cref="Aspect"/> when set, else that of the viewport on a screen of <paramref name="screenSize"/> pixels.</summary>
    public float GetAspect(Vector2 screenSize)
    {
        if (Aspect > 0f) return Aspect;
        var r = Rect.Clamped();
        float w = r.Width * screenSize.X, h = r.Height * screenSize.Y;
        return h > 0f && w > 0f ? w / h : 1f;
    }

    /// <summary>Row-vector matrix from world points to the camera's own left-handed frame (x right, y up, z ahead).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var placement = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(placement, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
