using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Hub;

/// <summary>Trades the two players' roles: the rower turns the lighthouse and the keeper rows.</summary>
public sealed class SwitchRoleButton : Component
{
    public DisplayPlayerRoles? player1;
    public DisplayPlayerRoles? player2;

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
