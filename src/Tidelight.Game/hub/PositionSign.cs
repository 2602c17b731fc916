using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Text;

namespace Tidelight.Game.Hub;

/// <summary>The sign over a role position: its role, or that the other player has taken it.</summary>
public sealed class PositionSign : Component
{
    public SelectPlayerPosition? position;
    public WorldText? sign;

    /// <summary>The player whose copy of the hub this sign stands in.</summary>
    public HubInteractable.Player viewer = HubInteractable.Player.PLAYER1;

    public string freeKey = "";
    public Rgba freeColour = Rgba.White;
    public Rgba takenColour = new(0.7f, 0.72f, 0.76f, 0.9f);

    private int shown = -1;

    protected override void OnLateUpdate()
    {
        if (position is null || !position || sign is null || !sign) return;
        var holder = position.Holder;
        int state = holder != HubInteractable.Player.NONE && holder != viewer ? 1 : 0;
        if (state == shown) return;
        shown = state;
        sign.Text = Texts.Get(state == 1 ? "hub.position.taken" : freeKey);
        sign.Color = state == 1 ? takenColour : freeColour;
    }
}
