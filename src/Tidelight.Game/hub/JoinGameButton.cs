using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Hub;

/// <summary>
/// One player's "join" button: pressing it says that player is here to row the boat (<see cref="JoinBoat"/>) or to turn
/// the lighthouse (<see cref="JoinLighthouse"/>). Besides a tap, the key pair and the pad of the player holding that role
/// press it (either key, or the pad's A button), as <see cref="PlayerRoles"/> hands out the roles.
/// </summary>
public sealed class JoinGameButton : TouchButton
{
    public enum Role { Boat = 0, Lighthouse = 1 }

    public const string ClickedTrigger = "Clicked";

    public Animator? anim;

    /// <summary>The role this button joins; its key pair and pad press it.</summary>
    public Role role;

    /// <summary>Set once the button has been pressed (the look shows it).</summary>
    public bool joined;

    /// <summary>Runs after every press, after the event and the trigger (the builder's look listens here).</summary>
    public ActionList OnJoined = new();

    protected override void OnCreate()
    {
        anim ??= GetComponent<Animator>();
        if (OnPress.Count == 0) OnPress.AddListener(role == Role.Boat ? JoinBoat : JoinLighthouse);
    }

    public void JoinBoat()
    {
        EventBus.TriggerEvent(this, new GameStateEvent.BoatJoinedEvent());
        Clicked();
    }

    public void JoinLighthouse()
    {
        EventBus.TriggerEvent(this, new GameStateEvent.LighthouseJoinedEvent());
        Clicked();
    }

    private void Clicked()
    {
        joined = true;
        if (anim is not null && anim) anim.SetTrigger(ClickedTrigger);
        OnJoined.Invoke();
    }

    /// <summary>The player (1 or 2) who holds this button's role now.</summary>
    public int Player => role == Role.Boat ? PlayerRoles.RowingPlayer : PlayerRoles.LighthousePlayer;

    private int keysOf;
    private Key leftKey, rightKey;

    protected override void OnUpdate()
    {
        int player = Player;
        if (player != keysOf)
        {
            // Read again only when the role changes hands: reading the chosen keys costs a look in the settings.
            keysOf = player;
            (leftKey, rightKey) = PlayerDevices.KeysOf(player);
        }
        int pad = PlayerDevices.Of(World).PadOf(player);
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool press = e.Kind == InputEventKind.KeyDown && (e.Key == leftKey || e.Key == rightKey)
                || e.Kind == InputEventKind.GamepadButtonDown && pad >= 0 && e.Gamepad == pad && e.Button == GamepadButton.FaceDown;
            if (!press) continue;
            OnPress.Invoke();
            OnRelease.Invoke();
        }
    }
}
