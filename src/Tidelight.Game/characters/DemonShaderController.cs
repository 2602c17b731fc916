using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Characters;

/// <summary>
/// Writes how burnt and how far dissolved a demon's model is into its materials. The two amounts are public so
/// that animations and scene effects can drive them; the demon's own logic never does.
/// </summary>
public class DemonShaderController : Component
{
    private const string BurntProperty = "_BurntAmount";
    private const string DissolveProperty = "_DissolveAmount";

    public List<MeshRenderer> renderers = [];

    private float burntAmount;
    private float dissolveAmount;
    private bool burntWritten, dissolveWritten;

    public float BurntAmount
    {
        get => burntAmount;
        set
        {
            // Written only when it changes: a demon standing in the beam at full char costs nothing per frame.
            if (value == burntAmount && burntWritten) return;
            burntAmount = value;
            burntWritten = true;
            Write(BurntProperty, value);
        }
    }

    public float DissolveAmount
    {
        get => dissolveAmount;
        set
        {
            if (value == dissolveAmount && dissolveWritten) return;
            dissolveAmount = value;
            dissolveWritten = true;
            Write(DissolveProperty, value);
        }
    }

    /// <summary>Takes every renderer on the object and below it (what an author does once when setting a demon up).</summary>
    public void FillMaterialsWithChildRenderers()
    {
        renderers.Clear();
        renderers.AddRange(GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        burntWritten = dissolveWritten = false;
    }

    private void Write(string property, float value)
    {
        foreach (var renderer in renderers)
            if (renderer && renderer.OwnMaterial is { } material) material.SetFloat(property, value);
    }
}
