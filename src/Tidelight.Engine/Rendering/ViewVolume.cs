using System.Numerics;

namespace Tidelight.Engine.Rendering;

/// <summary>
/// The six planes that bound what a camera sees (left, right, bottom, top, near, far), with normals pointing
/// inwards, and the test of a box against them.
/// </summary>
public static class ViewVolume
{
    /// <summary>Writes the camera's six world-space planes into <paramref name="planes"/> (length 6).</summary>
    public static void GetPlanes(Camera camera, float aspect, Span<Plane> planes)
    {
        var t = camera.Transform;
        var shift = camera.PictureShift;
        if (shift == Vector2.Zero)
        {
            GetPlanes(t.Position, t.Forward, t.Right, t.Up, camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane, planes);
            return;
        }
        // A shifted picture shows a little past one side: the volume is widened to take it in on both.
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float widenedV = 2f * MathF.Atan(tanV * (1f + 2f * MathF.Abs(shift.Y))) * 180f / MathF.PI;
        float widenedAspect = aspect * (1f + 2f * MathF.Abs(shift.X)) / (1f + 2f * MathF.Abs(shift.Y));
        GetPlanes(t.Position, t.Forward, t.Right, t.Up, widenedV, widenedAspect, camera.NearClipPlane, camera.FarClipPlane, planes);
    }

    /// <summary>The planes of a view volume given as a position, its three axes and the projection.</summary>
    public static void GetPlanes(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float verticalFov, float aspect,
        float near, float far, Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        float tanV = MathF.Tan(verticalFov * 0.5f * MathF.PI / 180f);
        float tanH = tanV * aspect;
        // A side plane holds the camera position and one edge of the view; its inward normal leans towards forward.
        planes[0] = Through(Vector3.Normalize(right + forward * tanH), position);
        planes[1] = Through(Vector3.Normalize(-right + forward * tanH), position);
        planes[2] = Through(Vector3.Normalize(up + forward * tanV), position);
        planes[3] = Through(Vector3.Normalize(-up + forward * tanV), position);
        planes[4] = Through(forward, position + forward * near);
        planes[5] = Through(-forward, position + forward * far);
    }

    /// <summary>True when the box (centre and half-sizes) lies wholly or partly inside every plane.</summary>
    public static bool Intersects(ReadOnlySpan<Plane> planes, Vector3 center, Vector3 extents)
    {
        foreach (var plane in planes)
        {
            float reach = Vector3.Dot(extents, Vector3.Abs(plane.Normal));
            float distance = Vector3.Dot(plane.Normal, center) + plane.D;
            if (distance + reach < 0f) return false;
        }
        return true;
    }

    private static Plane Through(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));
}
