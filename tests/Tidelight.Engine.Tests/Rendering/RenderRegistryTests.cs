/*
 * Checks that particle systems and world texts appear in the world's RenderRegistry just while
 * they can be drawn. One registry instance is fetched once and read again after each change, so
 * its lists have to follow the components without being fetched anew.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Rendering;

namespace Tidelight.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void Particle_systems_and_world_texts_are_listed_only_while_enabled_and_active()
    {
        using var host = new HeadlessHost();
        ParticleSystem sparks = null!;
        WorldText label = null!;
        host.LoadNow("Drawn", _ =>
        {
            sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
            label = new GameObject("Label").AddComponent<WorldText>();
        });
        var registry = RenderRegistry.Of(host.World);
        Assert.Equal([sparks], registry.ParticleSystems);
        Assert.Equal([label], registry.Texts);

        // The two ways of switching off are split between the components: one is disabled itself,
        // the other loses its active game object.
        sparks.Enabled = false;
        label.GameObject.SetActive(false);
        Assert.Empty(registry.ParticleSystems);
        Assert.Empty(registry.Texts);

        sparks.Enabled = true;
        label.GameObject.SetActive(true);
        // Comparing the whole list also rules out a second entry after re-enabling.
        Assert.Equal([sparks], registry.ParticleSystems);
        EngineObject.Destroy(sparks.GameObject);
        EngineObject.Destroy(label.GameObject);
        // The step gives the destroyed objects a frame to go before the lists are read.
        host.Step();
        Assert.Empty(registry.ParticleSystems);
        Assert.Empty(registry.Texts);
    }
}
