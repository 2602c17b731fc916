using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Hub;

/// <summary>
/// A tappable object of the hub. A tap is handed on to <see cref="Interact"/> with the player whose camera it came
/// through: player one's camera is named "Player1Camera", every other camera is player two's.
/// </summary>
public class HubInteractable : TouchButton
{
    /// <summary>Which player made a choice in the hub.</summary>
    public enum Player
    {
        PLAYER1 = 0,
        PLAYER2 = 1,
        NONE = 2,
    }

    public const string Player1CameraName = "Player1Camera";
    public const string Player1Name = "Player1";

    public override void OnPointerDown(PointerData eventData)
    {
        base.OnPointerDown(eventData);
        Interact(PlayerOfCamera(eventData.Camera));
    }

    public override void OnPointerUp(PointerData eventData) => base.OnPointerUp(eventData);

    /// <summary>A tap that came through <paramref name="camera"/> (a world tap, or a player's key pair or pad).</summary>
    public void TapThrough(GameObject? camera) => TapBy(PlayerOfCamera(camera));

    /// <summary>A tap by <paramref name="player"/>: the press and release lists run round <see cref="Interact"/>.</summary>
    public void TapBy(Player player)
    {
        OnPress.Invoke();
        Interact(player);
        OnRelease.Invoke();
    }

    public static Player PlayerOfCamera(GameObject? camera) =>
        camera is not null && camera.Name == Player1CameraName ? Player.PLAYER1 : Player.PLAYER2;

    /// <summary>Player one is the avatar named exactly "Player1"; any other avatar is player two.</summary>
    public static Player PlayerOfAvatar(GameObject avatar) => avatar.Name == Player1Name ? Player.PLAYER1 : Player.PLAYER2;

    public virtual bool Interact(Player player) => true;

    public virtual void PlayerEnter(Player player) { }

    public virtual void PlayerExit(Player player) { }
}
