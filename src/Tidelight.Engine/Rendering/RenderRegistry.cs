using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;

namespace Tidelight.Engine.Rendering;

/// <summary>
/// The enabled cameras, mesh renderers, particle systems, world texts and lights of one world, in the order they were enabled. Components join on
/// enable and leave on disable, so the backend walks short lists instead of the whole scene every frame.
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    private readonly List<Camera> cameras = [];
    // The two long lists of a crowd: a renderer or a particle system joins and leaves without a search.
    private readonly SlotList<MeshRenderer, DrawSlot<MeshRenderer>> renderers = new();
    private readonly List<SceneLighting> lightings = [];
    private readonly List<PointLight> pointLights = [];
    private readonly SlotList<ParticleSystem, DrawSlot<ParticleSystem>> particleSystems = new();
    private readonly List<WorldText> texts = [];

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items!;

    public IReadOnlyList<PointLight> PointLights => pointLights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.Items!;

    public IReadOnlyList<WorldText> Texts => texts;

    /// <summary>Draw calls the backend made for this world's last drawn frame (0 where nothing draws, as headless).</summary>
    public int DrawCallsLastFrame { get; set; }

    /// <summary>The first enabled lighting settings, or null for the backend's defaults.</summary>
    public SceneLighting? Lighting => lightings.Count > 0 ? lightings[0] : null;

    /// <summary>The registry of <paramref name="world"/>, made on first use.</summary>
    public static RenderRegistry Of(GameWorld world) => world.GetSystem<RenderRegistry>() ?? world.AddSystem(new RenderRegistry());

#pragma warning disable RS0030 // Camera.Main, a static front end for game code, reaches the current world
    internal static RenderRegistry Current => Of(GameWorld.Current);
#pragma warning restore RS0030

    internal void Add(Camera c) => AddOnce(cameras, c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(MeshRenderer r) => renderers.Add(r);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void Add(SceneLighting l) => AddOnce(lightings, l);

    internal void Remove(SceneLighting l) => lightings.Remove(l);

    internal void Add(PointLight l) => AddOnce(pointLights, l);

    internal void Remove(PointLight l) => pointLights.Remove(l);

    internal void Add(ParticleSystem p) => particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);

    internal void Add(WorldText t) => AddOnce(texts, t);

    internal void Remove(WorldText t) => texts.Remove(t);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
