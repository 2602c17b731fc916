using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Tests.Content;

/// <summary>What every scene of the game must do, whatever else it does: the checks the scenes used to repeat each.</summary>
public class GameScenesTests
{
    public static TheoryData<string> Scenes =>
        [HarbourScene.Name, BeamRangeScene.Name, PlaygroundScene.Name, ShowcaseScene.Name, ShowcaseScene.CrowdName];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_runs_quietly_under_a_night_camera_with_sound_meshes_and_the_one_lighthouse(string scene)
    {
        var problems = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level != LogLevel.Information) problems.Add(entry.Message);
        }
        using var host = new HeadlessHost();
        GameScenes.Register(host.World.Scenes);
        Log.LineWritten += Listen;
        try
        {
            host.World.Scenes.Load(scene);
            host.Step(60);
        }
        finally
        {
            Log.LineWritten -= Listen;
        }

        Assert.Equal(scene, host.World.Scenes.Active.Name);
        Assert.Empty(problems);
        Assert.NotNull(Camera.Main);
        var registry = RenderRegistry.Of(host.World);
        Assert.NotNull(registry.Lighting);
        Assert.True(registry.Lighting!.FogDensity > 0f);
        foreach (var renderer in registry.Renderers)
        {
            Assert.NotNull(renderer.Material);
            Assert.True(renderer.Mesh!.IsValid(out string problem), $"{renderer.Mesh.Name}: {problem}");
            // The desktop draws meshes of up to 65535 vertices with 16-bit indices; the sea must stay below that.
            Assert.InRange(renderer.Mesh.VertexCount, 3, ushort.MaxValue);
        }

        // The lighthouse of every scene is the real one: controller, beam camera, drawn beam on the water and keeper.
        var lighthouse = Find.First<LightHouseController>();
        Assert.NotNull(lighthouse);
        Assert.Equal("LightHouse", lighthouse.GameObject.Tag);
        Assert.NotNull(lighthouse.cam);
        Assert.Same(lighthouse.cam, lighthouse.lightBeam!.cam);
        Assert.NotEmpty(lighthouse.lightDeformer!.mesh!.Triangles);
        Assert.Equal(ShaderKind.LightOnWater, lighthouse.lightDeformer.lightBeamMaterial!.Shader);
        Assert.Same(KeeperAnimations.Controller, lighthouse.characterAnim!.Controller);
    }
}
