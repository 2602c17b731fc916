using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Content;

namespace Tidelight.Game.Tests.Content;

public class HarbourSceneTests
{
    [Fact]
    public void The_harbour_has_a_main_camera_light_and_drawable_meshes()
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(GameScenes.Default);
        host.Step(3);

        Assert.Equal(HarbourScene.Name, host.World.Scenes.Active.Name);
        var camera = Camera.Main;
        Assert.NotNull(camera);
        var registry = RenderRegistry.Of(host.World);
        Assert.NotNull(registry.Lighting);
        Assert.NotEmpty(registry.PointLights);
        Assert.True(registry.Renderers.Count >= 10);
        foreach (var renderer in registry.Renderers)
        {
            Assert.NotNull(renderer.Material);
            Assert.True(renderer.Mesh!.IsValid(out string problem), $"{renderer.Mesh.Name}: {problem}");
            // The desktop draws meshes of up to 65535 vertices with 16-bit indices; the sea must stay below that.
            Assert.InRange(renderer.Mesh.VertexCount, 3, ushort.MaxValue);
        }
        Assert.Contains(registry.Renderers, r => r.Material!.Shader == ShaderKind.UnlitAdditive);
        Assert.NotNull(Find.ByName("LightHouse"));
        Assert.NotNull(Find.ByName("Boat"));
    }
}
