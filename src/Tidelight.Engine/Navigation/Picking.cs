using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.Navigation;

/// <summary>A half-line in world space; <see cref="Direction"/> is a unit vector.</summary>
public readonly record struct PickRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// What picking needs to know of a perspective camera: world placement, vertical field of view in degrees,
/// and its viewport in screen pixels (screen y grows downwards). Aspect 0 means viewport width / height.
/// </summary>
public readonly record struct PickCamera(
    Vector3 Position,
    Quaternion Rotation,
    float VerticalFov,
    float ViewportX,
    float ViewportY,
    float ViewportWidth,
    float ViewportHeight,
    float Aspect = 0f);

/// <summary>Screen points to world rays, and where they meet the sea.</summary>
public static class Picking
{
    /// <summary>The ray from the camera through a screen point given in pixels.</summary>
    public static PickRay ScreenPointToRay(in PickCamera camera, Vector2 screen)
    {
        float width = MathF.Max(camera.ViewportWidth, 1e-6f), height = MathF.Max(camera.ViewportHeight, 1e-6f);
        float aspect = camera.Aspect > 0f ? camera.Aspect : width / height;
        float nx = (screen.X - camera.ViewportX) / width * 2f - 1f;
        float ny = 1f - (screen.Y - camera.ViewportY) / height * 2f;
        float tan = MathF.Tan(camera.VerticalFov * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, camera.Rotation));
        return new PickRay(camera.Position, direction);
    }

    /// <summary>Where the ray meets the horizontal plane at <paramref name="height"/>; false when it runs parallel or away.</summary>
    public static bool HitSea(in PickRay ray, out Vector3 point, float height = 0f)
    {
        point = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-7f) return false;
        float t = (height - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0f || !float.IsFinite(t)) return false;
        point = ray.GetPoint(t);
        point.Y = height;
        return true;
    }

    /// <summary>The sea point under a screen point; false when the ray misses the sea (above the horizon).</summary>
    public static bool ScreenPointToSea(in PickCamera camera, Vector2 screen, out Vector3 point, float height = 0f) =>
        HitSea(ScreenPointToRay(camera, screen), out point, height);
}
