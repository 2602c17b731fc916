/*
 * Checks that DemonShaderController leaves a renderer on its shared material until an amount
 * really changes, then gives it a material of its own so that other users of the shared one keep
 * their look.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Tests.Characters;

public class DemonShaderControllerTests
{
    [Fact]
    public void Amounts_are_written_only_when_they_change_so_an_unburnt_demon_keeps_the_shared_material()
    {
        using var host = new HeadlessHost();
        var shared = new Material(ShaderKind.Character, "Skin");
        shared.SetFloat("_BurntAmount", 0f);
        var renderer = new GameObject("Demon").AddComponent<MeshRenderer>();
        renderer.Material = shared;
        var shader = renderer.GameObject.AddComponent<DemonShaderController>();
        shader.FillMaterialsWithChildRenderers();

        // Zero counts as no change, also for the dissolve amount, which the shared material was
        // not given.
        shader.BurntAmount = 0f;
        shader.DissolveAmount = 0f;
        Assert.Same(shared, renderer.Material);
        shader.BurntAmount = 0.5f;
        shader.BurntAmount = 0.5f;
        Assert.NotSame(shared, renderer.Material);
        Assert.Equal(0.5f, renderer.Material!.GetFloat("_BurntAmount"));
        // The burn must land on the renderer's own material only.
        Assert.Equal(0f, shared.GetFloat("_BurntAmount"));
        shader.DissolveAmount = 1f;
        Assert.Equal(1f, renderer.Material.GetFloat("_DissolveAmount"));
    }
}
