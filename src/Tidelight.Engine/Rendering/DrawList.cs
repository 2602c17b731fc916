using System.Numerics;

namespace Tidelight.Engine.Rendering;

/// <summary>One mesh to draw: its renderer, mesh, material and world placement.</summary>
public struct DrawItem
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 LocalToWorld;
}

/// <summary>
/// What one camera draws this frame: the visible, enabled renderers on its layers whose boxes touch its view volume,
/// opaque ones, light on the water and additive ones apart, in registration order. The backend turns the items into draw calls; this is
/// the CPU work of deciding them, kept here so it can be measured and tested without a GPU. Reuses its arrays.
/// </summary>
public sealed class DrawList
{
    private readonly Plane[] planes = new Plane[6];
    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] additive = new DrawItem[64];
    private DrawItem[] onWater = new DrawItem[8];

    public int OpaqueCount { get; private set; }

    public int AdditiveCount { get; private set; }

    public int OnWaterCount { get; private set; }

    /// <summary>Renderers left out because their box lies outside the view volume.</summary>
    public int Culled { get; private set; }

    public ReadOnlySpan<DrawItem> Opaque => opaque.AsSpan(0, OpaqueCount);

    public ReadOnlySpan<DrawItem> Additive => additive.AsSpan(0, AdditiveCount);

    /// <summary>The <see cref="ShaderKind.LightOnWater"/> items, drawn between the water and the other opaque items.</summary>
    public ReadOnlySpan<DrawItem> OnWater => onWater.AsSpan(0, OnWaterCount);

    /// <summary>The six planes of the camera's view volume, as of the last build.</summary>
    public ReadOnlySpan<Plane> Planes => planes;

    public void Build(RenderRegistry registry, Camera camera, float aspect)
    {
        ViewVolume.GetPlanes(camera, aspect, planes);
        OpaqueCount = AdditiveCount = OnWaterCount = Culled = 0;
        int mask = camera.CullingMask;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.Visible || !renderer.IsActiveAndEnabled) continue;
            var mesh = renderer.Mesh;
            var material = renderer.Material;
            if (mesh is null || material is null) continue;
            if ((mask & (1 << renderer.GameObject.Layer)) == 0) continue;
            var localToWorld = renderer.Transform.LocalToWorld;
            // Waves lift the sea's vertices off its flat grid, so its box says too little; it is drawn whatever.
            if (material.Shader != ShaderKind.Water)
            {
                mesh.GetWorldBounds(localToWorld, out var center, out var extents);
                if (!ViewVolume.Intersects(planes, center, extents))
                {
                    Culled++;
                    continue;
                }
            }
            var item = new DrawItem { Renderer = renderer, Mesh = mesh, Material = material, LocalToWorld = localToWorld };
            if (material.Shader == ShaderKind.UnlitAdditive) Append(ref additive, AdditiveCount++, item);
            else if (material.Shader == ShaderKind.LightOnWater) Append(ref onWater, OnWaterCount++, item);
            else Append(ref opaque, OpaqueCount++, item);
        }
    }

    private static void Append(ref DrawItem[] items, int index, in DrawItem item)
    {
        if (index == items.Length) Array.Resize(ref items, items.Length * 2);
        items[index] = item;
    }
}
