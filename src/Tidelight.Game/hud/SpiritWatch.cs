using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Hud;

/// <summary>
/// Watches the spirits for what the players must see at once: a flame over every spirit the beam is burning (from a
/// pool made once, so a frame costs nothing), the number of spirits aboard over the boat, and the landing's ring
/// brightening while spirits are aboard. The panels read <see cref="burning"/> and <see cref="carried"/>.
/// </summary>
public sealed class SpiritWatch : Component
{
    public IconBase[] flames = [];
    public IconBase? carriedSign;
    public WorldText? carriedCount;
    public GameObject? boat;
    public Material? landingGlow;
    public Vector3 flameOffset = new(0f, 2.6f, 0f);
    public Vector3 carriedOffset = new(-1.5f, 2.9f, 0f);

    /// <summary>Spirits in the beam this frame, and spirits sitting in the boat.</summary>
    public int burning;
    public int carried;

    private int shownCarried = -1;
    private float landingPulse;

    protected override void OnUpdate()
    {
        burning = 0;
        carried = 0;
        var characters = CurrentCharacterList.currentCharacters;
        for (int i = 0; i < characters.Count; i++)
        {
            if (characters[i] is not Spirit spirit || !spirit.IsAlive || spirit.goingToLighthouse) continue;
            if (spirit.isOnBoat) carried++;
            if (!spirit.isBeingHitByLight) continue;
            if (burning < flames.Length) Show(flames[burning], spirit.GameObject);
            burning++;
        }
        for (int i = burning; i < flames.Length; i++)
            if (flames[i].GameObject.ActiveSelf) flames[i].GameObject.SetActive(false);
        ShowCarried();
    }

    private void Show(IconBase flame, GameObject spirit)
    {
        flame.target = spirit;
        flame.positionOffset = flameOffset;
        if (!flame.GameObject.ActiveSelf)
        {
            flame.Transform.Position = spirit.Transform.Position + flameOffset;
            flame.GameObject.SetActive(true);
        }
    }

    private void ShowCarried()
    {
        if (carriedSign is not null && boat is not null && boat.IsAlive)
        {
            bool on = carried > 0;
            if (carriedSign.GameObject.ActiveSelf != on)
            {
                carriedSign.target = boat;
                carriedSign.positionOffset = carriedOffset;
                carriedSign.GameObject.SetActive(on);
            }
            if (on && carried != shownCarried && carriedCount is not null)
            {
                shownCarried = carried;
                carriedCount.Text = carried.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        if (landingGlow is null) return;
        // Faint always; bright and breathing while there is someone aboard to hand over.
        landingPulse += Time.Delta;
        float strength = carried > 0 ? 0.4f + 0.25f * MathF.Sin(landingPulse * 4f) : 0.12f;
        landingGlow.Color = landingGlow.Color.WithAlpha(strength);
    }
}
