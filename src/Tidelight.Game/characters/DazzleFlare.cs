using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Characters;

/// <summary>
/// The flare over the boat while the beam dazzles the rower: a soft halo and a four-pointed star. Its animation drives
/// <see cref="size"/>, <see cref="spin"/> and <see cref="strength"/>; the renderers are only touched when one changes.
/// </summary>
public sealed class DazzleFlare : Component
{
    public MeshRenderer? halo;
    public MeshRenderer? star;

    /// <summary>Scale of both parts; 0 hides them.</summary>
    public float size;

    /// <summary>The star's turn about the vertical, degrees.</summary>
    public float spin;

    /// <summary>How bright, 0..1, as a share of each part's own glow.</summary>
    public float strength;

    private float haloBase = -1f, starBase = -1f;
    private float shownSize = float.NaN, shownSpin = float.NaN, shownStrength = float.NaN;

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (halo is null && star is null) return;
        if (size == shownSize && spin == shownSpin && strength == shownStrength) return;
        shownSize = size;
        shownSpin = spin;
        shownStrength = strength;
        // Each part's own glow, read the first time it is shown as the strength's full value.
        if (haloBase < 0f && halo?.Material is { } h) haloBase = h.Color.A;
        if (starBase < 0f && star?.Material is { } st) starBase = st.Color.A;
        bool shown = size > 0.001f && strength > 0.001f;
        float alpha = Math.Clamp(strength, 0f, 1f);
        if (halo is not null)
        {
            halo.Visible = shown;
            halo.Transform.LocalScale = new Vector3(MathF.Max(size, 0.001f));
            if (halo.Material is { } m && haloBase >= 0f) m.Color = m.Color.WithAlpha(haloBase * alpha);
        }
        if (star is not null)
        {
            star.Visible = shown;
            star.Transform.LocalScale = new Vector3(MathF.Max(size, 0.001f));
            star.Transform.LocalEulerAngles = new Vector3(0f, spin, 0f);
            if (star.Material is { } m && starBase >= 0f) m.Color = m.Color.WithAlpha(starBase * alpha);
        }
    }
}
