namespace Tidelight.Game.Hub;

/// <summary>A hub object that answers only the players standing in its trigger volume.</summary>
public class PlayerSensitiveHubInteractable : HubInteractable
{
    public Player playerInteracting = Player.NONE;

    /// <summary>Players inside the volume, once per entry.</summary>
    public List<Player> playersClose = [];

    public override void PlayerEnter(Player player) => playersClose.Add(player);

    public override bool Interact(Player player) => playersClose.Contains(player);

    public override void PlayerExit(Player player) => playersClose.Remove(player);
}
