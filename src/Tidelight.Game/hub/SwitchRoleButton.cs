using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Hub;

/// <summary>Trades the two players' roles: the rower turns the lighthouse and the keeper rows. A tap or its key presses it.</summary>
public sealed class SwitchRoleButton : LocalizedButton, IPointerDownHandler
{
    public DisplayPlayerRoles? player1;
    public DisplayPlayerRoles? player2;

    /// <summary>The key that presses the button too, or <see cref="Key.None"/>.</summary>
    public Key key = Key.None;

    public void OnPointerDown(PointerData pointer) => Switch();

    protected override void OnUpdate()
    {
        if (key != Key.None && World.Input.WasPressed(key)) Switch();
    }

    public void Switch()
    {
        int before = PlayerRoles.BoatPlayer();
        Prefs.SetInt(SaveLoadContext.BoatPlayerKey, before == 1 ? 2 : 1);
        Prefs.Save();
        if (player1 is not null && player1) player1.RefreshPositions();
        if (player2 is not null && player2) player2.RefreshPositions();
        EventBus.TriggerEvent(this, new UIEvent.SwitchedRolesEvent(before));
    }
}
