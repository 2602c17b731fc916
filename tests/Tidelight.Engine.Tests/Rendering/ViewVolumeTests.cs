/*
 * Tests boxes against the six planes of a camera's view. Each row gives a box as centre and
 * half-sizes; the test turns a camera to look along +x, has ViewVolume.GetPlanes fill a stack
 * buffer with its planes, and asks Intersects whether the box touches the volume. The rows depend
 * on the camera set up in the test, so the two must change together.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;

namespace Tidelight.Engine.Tests.Rendering;

public class ViewVolumeTests
{
    /// <summary>
    /// With a 90° field and square aspect the view reaches as far sideways as it is deep, and right
    /// is -z. The box at z = -10.5 reaches in to -9.5 and counts; the one at -13.5 reaches only to
    /// -12.5, beyond its greatest depth of 11. The long wall has all its corners outside the view,
    /// so testing corners alone would miss it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        // A camera at the origin looking along +x (turned 90° right), 90° vertical field, square aspect, 1..50.
        { "inside", new(10, 0, 0), new(1, 1, 1), true },
        { "partly inside across the right edge", new(10, 0, -10.5f), new(1, 1, 1), true },
        { "beyond the right edge", new(10, 0, -13.5f), new(1, 1, 1), false },
        { "beyond the left edge", new(10, 0, 13.5f), new(1, 1, 1), false },
        { "behind the camera", new(-5, 0, 0), new(1, 1, 1), false },
        { "in front of the near plane", new(0.2f, 0, 0), new(0.1f, 0.1f, 0.1f), false },
        { "across the far plane", new(50.5f, 0, 0), new(1, 1, 1), true },
        { "past the far plane", new(52f, 0, 0), new(1, 1, 1), false },
        { "above the top", new(10, 13.5f, 0), new(1, 1, 1), false },
        { "a long wall across the whole view", new(20, 0, 0), new(0.5f, 2, 100), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Boxes_against_the_six_planes(string what, Vector3 center, Vector3 extents, bool expected)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Beam Camera").AddComponent<Camera>();
        camera.Transform.EulerAngles = new Vector3(0, 90, 0);
        camera.FieldOfView = 90f;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 50f;
        // GetPlanes writes into the caller's span, which needs room for six planes.
        Span<Plane> planes = stackalloc Plane[6];
        ViewVolume.GetPlanes(camera, 1f, planes);
        Assert.True(expected == ViewVolume.Intersects(planes, center, extents), what);
    }
}
