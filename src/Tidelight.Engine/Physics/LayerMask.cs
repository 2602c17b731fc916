namespace Tidelight.Engine.Physics;

/// <summary>A set of object layers (bit n stands for layer n), with an optional table of layer names.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Layer that ray casts with <see cref="DefaultRaycastLayers"/> skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>The raw value of <see cref="DefaultRaycastLayers"/>, for default arguments.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycastLayer);

    private static readonly string?[] Names = CreateNames();

    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>: what "the default layers" means for queries.</summary>
    public static LayerMask DefaultRaycastLayers => new(DefaultRaycastMask);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask FromLayers(params ReadOnlySpan<int> layers)
    {
        int value = 0;
        foreach (int layer in layers)
        {
            if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layers), "Layers run from 0 to 31.");
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        int value = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>Names a layer for <see cref="GetMask"/> and <see cref="NameToLayer"/>; the table is shared by the whole game.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        Names[layer] = name;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    private static string?[] CreateNames()
    {
        var names = new string?[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycastLayer] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
