/*
 * Checks how DrawList sorts a scene's renderers for one camera into opaque, additive and on-water
 * lists, and what it leaves out. The Cube helper builds the renderers inside the scene callback,
 * then Build reads them from the world's registry together with the camera and the aspect ratio.
 * Objects are told apart by name, so each cube has its own. The second Build on the same list
 * follows a change of scale, which shows that visibility is worked out from the current transform.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;

namespace Tidelight.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Must be called while a scene is loading or loaded, since it creates a live object. The box
    /// has sides of 1, so the position and the scale alone decide whether it is in view.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position, ShaderKind shader = ShaderKind.Lit, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(Vector3.One);
        renderer.Material = new Material(shader);
        return renderer;
    }

    [Fact]
    public void A_camera_draws_what_it_sees_on_its_layers_opaque_and_additive_apart()
    {
        using var host = new HeadlessHost();
        MeshRenderer ahead = null!, farAside = null!;
        Camera camera = null!;
        host.LoadNow("Drawn", _ =>
        {
            camera = new GameObject("Camera").AddComponent<Camera>();
            camera.FieldOfView = 60f;
            // Clears bit 5 and leaves the other bits set, so the cube on layer 5 is skipped
            // although it stands straight ahead.
            camera.CullingMask = ~(1 << 5);
            ahead = Cube("Ahead", new Vector3(0, 0, 10));
            Cube("Glow", new Vector3(1, 0, 10), ShaderKind.UnlitAdditive);
            Cube("Light on the sea", new Vector3(-1, 0, 10), ShaderKind.LightOnWater);
            Cube("Behind", new Vector3(0, 0, -10));
            Cube("Hidden", new Vector3(0, 0, 12)).Visible = false;
            Cube("Other layer", new Vector3(0, 0, 14), layer: 5);
            // The sea's box is too small for its waves, so it is drawn even where its box is out of sight.
            Cube("Sea", new Vector3(0, -50, 10), ShaderKind.Water);
            // At depth 10 a 60° vertical field reaches 5.8 up and, at 16:9, about 10.3 to the
            // side, so x = 100 is well outside.
            farAside = Cube("Far aside", new Vector3(100, 0, 10));
        });
        var list = new DrawList();
        list.Build(RenderRegistry.Of(host.World), camera, 16f / 9f);

        Assert.Equal(["Ahead", "Sea"], list.Opaque.ToArray().Select(i => i.Renderer.GameObject.Name));
        Assert.Equal(["Glow"], list.Additive.ToArray().Select(i => i.Renderer.GameObject.Name));
        Assert.Equal(["Light on the sea"], list.OnWater.ToArray().Select(i => i.Renderer.GameObject.Name));
        // The two are "Behind" and "Far aside". The invisible cube and the one on the masked layer
        // stand inside the view and are not counted as culled.
        Assert.Equal(2, list.Culled);
        Assert.Equal(ahead.Transform.LocalToWorld, list.Opaque[0].LocalToWorld);

        // A box that pokes into the view from outside still counts.
        farAside.Transform.LocalScale = new Vector3(200, 1, 1);
        // Scaled to 200 wide, the box now spans x = 0 to 200; its centre is still out of view but
        // its near end is not.
        list.Build(RenderRegistry.Of(host.World), camera, 16f / 9f);
        Assert.Contains("Far aside", list.Opaque.ToArray().Select(i => i.Renderer.GameObject.Name));
    }
}
