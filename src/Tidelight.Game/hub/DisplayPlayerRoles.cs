using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Hub;

/// <summary>Shows one player's role, the boat's picture or the lighthouse's, as "BoatPlayer" says.</summary>
public sealed class DisplayPlayerRoles : Component
{
    public UiImage? boat;
    public UiImage? lighthouse;

    /// <summary>The picture widget that shows the role; when the two pictures are objects of their own it may stay empty.</summary>
    public UiImage? positionDisplay;

    /// <summary>Optional line naming the role, in the players' language.</summary>
    public UiText? roleName;

    public HubInteractable.Player player;

    /// <summary>True while this display shows the boat.</summary>
    public bool ShowsBoat { get; private set; }

    protected override void OnFirstFrame() => RefreshPositions();

    public void RefreshPositions()
    {
        bool playerOneRows = PlayerRoles.BoatPlayer() == 1;
        ShowsBoat = playerOneRows ? player == HubInteractable.Player.PLAYER1 : player == HubInteractable.Player.PLAYER2;
        if (boat is not null && boat) boat.GameObject.SetActive(ShowsBoat);
        if (lighthouse is not null && lighthouse) lighthouse.GameObject.SetActive(!ShowsBoat);
        if (positionDisplay is not null && positionDisplay)
        {
            var shown = ShowsBoat ? boat : lighthouse;
            if (shown is not null) positionDisplay.Color = shown.Color;
        }
        if (roleName is not null && roleName) roleName.Text = Text.Texts.Get(ShowsBoat ? "hub.role.boat" : "hub.role.lighthouse");
    }
}
