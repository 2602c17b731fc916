using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Hub;

/// <summary>
/// One role position of the hub, the boat's or the lighthouse's: a player standing at it who taps it holds it and waits
/// for the other role to be taken; walking away gives it up.
/// </summary>
public sealed class SelectPlayerPosition : PlayerSensitiveHubInteractable
{
    public enum PlayerPosition { Boat = 0, Lighthouse = 1 }

    public PlayerPosition position;
    public GameObject? player1WaitForScreen;
    public GameObject? player2WaitForScreen;

    /// <summary>
    /// The same position in the other player's copy of the hub. Each player walks their own copy, so a position one of
    /// them holds must read as held in the other's copy too, or both could take the same role.
    /// </summary>
    public SelectPlayerPosition? counterpart;

    protected override void OnCreate()
    {
        Show(player1WaitForScreen, false);
        Show(player2WaitForScreen, false);
    }

    /// <summary>The player holding this position here or in its counterpart, or NONE.</summary>
    public Player Holder =>
        playerInteracting != Player.NONE ? playerInteracting
        : counterpart is not null && counterpart ? counterpart.playerInteracting : Player.NONE;

    public override bool Interact(Player player)
    {
        if (!playersClose.Contains(player)) return false;
        var holder = Holder;
        if (holder != Player.NONE && holder != player) return false;
        if (playerInteracting == Player.NONE) playerInteracting = player;
        Show(player == Player.PLAYER1 ? player1WaitForScreen : player2WaitForScreen, true);
        if (position == PlayerPosition.Lighthouse) EventBus.TriggerEvent(this, new HubEvent.SelectLighthouseEvent(player));
        else EventBus.TriggerEvent(this, new HubEvent.SelectBoatEvent(player));
        return true;
    }

    public override void PlayerExit(Player player)
    {
        if (player == playerInteracting)
        {
            Show(player == Player.PLAYER1 ? player1WaitForScreen : player2WaitForScreen, false);
            if (position == PlayerPosition.Lighthouse) EventBus.TriggerEvent(this, new HubEvent.CancelLighthouseSelectEvent(player));
            else EventBus.TriggerEvent(this, new HubEvent.CancelBoatSelectEvent(player));
            playerInteracting = Player.NONE;
        }
        base.PlayerExit(player);
    }

    private static void Show(GameObject? screen, bool shown)
    {
        if (screen is not null && screen) screen.SetActive(shown);
    }
}
