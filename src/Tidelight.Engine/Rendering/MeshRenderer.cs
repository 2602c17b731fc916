using Tidelight.Engine.Core;

namespace Tidelight.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while enabled, active and visible.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>
    /// This renderer's own copy of its material, made on first use, so a change shows on this renderer only. A
    /// renderer whose material was already its own copy keeps it.
    /// </summary>
    public Material? OwnMaterial
    {
        get
        {
            if (Material is null) return null;
            if (ReferenceEquals(Material, ownCopy)) return ownCopy;
            // A pooled renderer taken again keeps the copy it made in an earlier life and makes it afresh from its source
            // now (a level built again has new materials of the same looks).
            if (keptCopy is not null && keptLife != incarnation && ReferenceEquals(keptOwner, this))
            {
                keptCopy.CopyFrom(Material);
                keptLife = incarnation;
                Material = ownCopy = keptCopy;
                return ownCopy;
            }
            Material = ownCopy = keptCopy = new Material(Material);
            keptLife = incarnation;
            keptOwner = this;
            return ownCopy;
        }
    }

    private Material? ownCopy;

    /// <summary>Makes the own copy ahead (for a pooled copy made in advance) without switching to it.</summary>
    public void PrepareOwnMaterial()
    {
        if (Material is null || keptCopy is not null) return;
        keptCopy = new Material(Material);
        keptLife = -1;
        keptOwner = this;
    }

    [KeptInPool]
    private Material? keptCopy;

    // The life of the component (see pooling) the kept copy was last handed out in.
    [KeptInPool]
    private int keptLife;

    // Who made the kept copy: a clone of a live renderer copies the field but must make its own.
    [KeptInPool]
    private MeshRenderer? keptOwner;

    /// <summary>Hides the mesh without disabling the component (and so without its hooks firing).</summary>
    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
