using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Beam;

/// <summary>
/// Shades the drawn beam: bright at the lamp and fading towards its far end, brighter still while focused. The beam
/// mesh is rebuilt by its deformer; this writes the vertex colours after every rebuild, reusing the colour array
/// while the vertex count stays the same.
/// </summary>
public sealed class BeamGlow : Component
{
    public LightBeamDeformer? deformer;
    public LightHouseController? lighthouse;

    /// <summary>The shaft of light from the lamp, squeezed to a narrow ray while the beam is focused.</summary>
    public Transform? shaft;

    /// <summary>The shaft's width while focused, as a share of its full width: as wide as the focused strip where it lands.</summary>
    public float focusedShaftScale = 0.45f;

    /// <summary>Distance over which the light fades out.</summary>
    public float fadeLength = 40f;

    /// <summary>The light's colour; its alpha is set from the strength and the fade.</summary>
    public Rgba colour = new(1f, 0.78f, 0.42f);
    public float strength = 0.55f;
    public float focusedStrength = 1f;

    private int shadedVersion = -1;
    private bool shadedFocused;

    protected override void OnLateUpdate()
    {
        bool focused = lighthouse is not null && lighthouse.focused;
        if (shaft is not null)
        {
            var scale = shaft.LocalScale;
            float across = MathUtil.MoveTowards(scale.X, focused ? focusedShaftScale : 1f, 6f * Time.Delta);
            if (across != scale.X) shaft.LocalScale = new Vector3(across, 1f, 1f);
        }
        var mesh = deformer?.mesh;
        if (mesh is null) return;
        if (mesh.Version == shadedVersion && focused == shadedFocused) return;

        var vertices = mesh.Vertices;
        var colors = mesh.EditColors();
        var origin = deformer!.Transform.Position;
        float peak = focused ? focusedStrength : strength;
        for (int i = 0; i < vertices.Length; i++)
        {
            var d = vertices[i] - origin;
            float t = Math.Clamp(new Vector2(d.X, d.Z).Length() / fadeLength, 0f, 1f);
            colors[i] = colour.WithAlpha(peak * (1f - t));
        }
        shadedVersion = mesh.Version;
        shadedFocused = focused;
    }
}
