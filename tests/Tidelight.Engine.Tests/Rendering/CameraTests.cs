/*
 * Exercises cameras and the render registry inside a headless host, without a window. Tests that
 * need a world load a scene through host.LoadNow, create their objects in its callback, and keep
 * the components in outer locals so the assertions can reach them afterwards. Camera.Main is
 * checked as objects are switched off, retagged and destroyed; the view matrix is checked by
 * transforming known points. RenderRegistry.Of(host.World) gives the lists that components enter
 * and leave. After a Destroy the tests run host.Step() before looking at the result.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;

namespace Tidelight.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Main_is_the_first_enabled_camera_on_an_active_object_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        Camera untagged = null!, disabled = null!, first = null!, second = null!;
        host.LoadNow("Cameras", _ =>
        {
            untagged = new GameObject("Plain").AddComponent<Camera>();
            disabled = new GameObject("Off") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            disabled.Enabled = false;
            first = new GameObject("First") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            second = new GameObject("Second") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        });
        // The untagged camera was created first but fails on its tag, and the next one fails on
        // Enabled, so the third one created wins.
        Assert.Same(first, Camera.Main);

        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        // This camera was created before the second one, yet enabling it now must not put it in
        // front: a camera that is switched on late queues behind those already enabled.
        disabled.Enabled = true;
        Assert.Same(second, Camera.Main);

        EngineObject.Destroy(second.GameObject);
        host.Step();
        Assert.Same(disabled, Camera.Main);
        disabled.GameObject.Tag = "Untagged";
        Assert.Null(Camera.Main);
        // Having no main camera does not empty the registry: the untagged camera is still listed,
        // so the tag matters to Camera.Main and not to registration.
        Assert.Contains(untagged, RenderRegistry.Of(host.World).Cameras);
    }

    [Fact]
    public void The_view_matrix_puts_what_the_camera_looks_at_straight_ahead()
    {
        using var host = new HeadlessHost();
        Camera camera = null!;
        host.LoadNow("View", _ =>
        {
            var go = new GameObject("Cam");
            go.Transform.Position = new Vector3(0f, 10f, -10f);
            go.Transform.LookAt(new Vector3(5f, 0f, 3f));
            camera = go.AddComponent<Camera>();
        });
        var ahead = Vector3.Transform(new Vector3(5f, 0f, 3f), camera.WorldToCameraMatrix);
        Assert.True(ahead.Z > 0f);
        Assert.True(MathF.Abs(ahead.X) < 1e-3f && MathF.Abs(ahead.Y) < 1e-3f);
        // A point to the camera's right lands on +x: the view keeps the left-handed frame.
        var right = Vector3.Transform(camera.Transform.Position + camera.Transform.Right + camera.Transform.Forward, camera.WorldToCameraMatrix);
        // The point lies one unit right and one unit forward of the camera, so in camera space it
        // is about (1, 0, 1); a mirrored view would give x = -1.
        Assert.True(right.X > 0.9f);
    }

    /// <summary>
    /// In the second case x runs from -0.2 to 0.5 and is cut to 0..0.5, so the width falls from 0.7
    /// to 0.5; y runs from 0.5 to 1.3 and is cut to a height of 0.5. The third case starts beyond
    /// the right edge and ends as zero width at x = 1, not as a negative width.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(-0.2f, 0.5f, 0.7f, 0.8f, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1.5f, 0f, 1f, 1f, 1f, 0f, 0f, 1f)]
    public void Viewport_rectangles_off_the_screen_are_cut_to_it(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var r = new ViewportRect(x, y, w, h).Clamped();
        // The comparison needs a tolerance because sums such as -0.2 + 0.7 are not exact in
        // floating point.
        Assert.Equal(new ViewportRect(ex, ey, ew, eh), r, (a, b) =>
            MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f && MathF.Abs(a.Width - b.Width) < 1e-5f && MathF.Abs(a.Height - b.Height) < 1e-5f);
    }

    [Fact]
    public void Renderers_and_lights_leave_the_registry_when_disabled_or_destroyed()
    {
        using var host = new HeadlessHost();
        MeshRenderer renderer = null!;
        PointLight light = null!;
        host.LoadNow("Registry", _ =>
        {
            var go = new GameObject("Thing");
            renderer = go.AddComponent<MeshRenderer>();
            light = go.AddComponent<PointLight>();
        });
        var registry = RenderRegistry.Of(host.World);
        Assert.Contains(renderer, registry.Renderers);
        renderer.Enabled = false;
        Assert.DoesNotContain(renderer, registry.Renderers);
        renderer.Enabled = true;
        // Single also catches a renderer that is listed twice after being switched off and on
        // again.
        Assert.Single(registry.Renderers);
        EngineObject.Destroy(renderer.GameObject);
        host.Step();
        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.PointLights);
        // The local still holds a reference, so this relies on the engine object's conversion to
        // bool, which turns false once the object is destroyed.
        Assert.False(light);
    }
}
