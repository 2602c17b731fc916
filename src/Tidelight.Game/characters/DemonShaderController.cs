using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Characters;

/// <summary>
/// Writes how burnt and how far dissolved a demon's model is into its materials. The two amounts are public so
/// that animations and scene effects can drive them; the demon's own logic never does.
/// </summary>
public class DemonShaderController : Component, IPreparedInPool
{
    private const string BurntProperty = "_BurntAmount";
    private const string DissolveProperty = "_DissolveAmount";

    public List<MeshRenderer> renderers = [];

    private float burntAmount;
    private float dissolveAmount;

    public float BurntAmount
    {
        get => burntAmount;
        set
        {
            // Written only when it changes (the materials start at 0, as the models make them): an unlit demon keeps
            // sharing its kind's materials, and one standing at full char costs nothing per frame.
            if (value == burntAmount) return;
            burntAmount = value;
            Write(BurntProperty, value);
        }
    }

    public float DissolveAmount
    {
        get => dissolveAmount;
        set
        {
            if (value == dissolveAmount) return;
            dissolveAmount = value;
            Write(DissolveProperty, value);
        }
    }

    /// <summary>A demon made ahead for a pool has its renderers' own materials ready for its first burn.</summary>
    void IPreparedInPool.PrepareInPool()
    {
        foreach (var renderer in renderers)
            if (renderer) renderer.PrepareOwnMaterial();
    }

    /// <summary>Takes every renderer on the object and below it (what an author does once when setting a demon up).</summary>
    public void FillMaterialsWithChildRenderers()
    {
        renderers.Clear();
        renderers.AddRange(GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    private void Write(string property, float value)
    {
        foreach (var renderer in renderers)
            if (renderer && renderer.OwnMaterial is { } material) material.SetFloat(property, value);
    }
}
