using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Tests.Cameras;

/// <summary>Where a camera's picture meets the sea, for tests that put something under a button or at an edge.</summary>
internal static class SeaView
{
    /// <summary>The point of the sea (y = 0) seen at <paramref name="pixel"/>.</summary>
    public static Vector3 SeaAt(Camera camera, Vector2 pixel, Vector2 screen)
    {
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3((pixel.X / screen.X * 2f - 1f) * tanV * camera.GetAspect(screen), (1f - pixel.Y / screen.Y * 2f) * tanV, 1f);
        var direction = Vector3.Transform(local, camera.Transform.Rotation);
        var from = camera.Transform.Position;
        return from + direction * (-from.Y / direction.Y);
    }

    /// <summary>Where <paramref name="point"/> lands in the camera's view: -1 to 1 across and up inside it.</summary>
    public static Vector2 InView(Camera camera, Vector3 point, Vector2 screen)
    {
        var c = Vector3.Transform(point, camera.WorldToCameraMatrix);
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Vector2(c.X / (c.Z * tanV * camera.GetAspect(screen)), c.Y / (c.Z * tanV));
    }

    /// <summary>The pixel <paramref name="point"/> is drawn at, from the picture's top left.</summary>
    public static Vector2 Pixel(Camera camera, Vector3 point, Vector2 screen)
    {
        var v = InView(camera, point, screen);
        return new Vector2((v.X + 1f) * 0.5f * screen.X, (1f - v.Y) * 0.5f * screen.Y);
    }
}
