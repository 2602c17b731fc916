using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Level;

namespace Tidelight.Game.Controls;

/// <summary>
/// Who rows the boat, as the hub stored it under "BoatPlayer": 1 when player one rows, 2 (or nothing stored yet)
/// when player two does.
/// </summary>
public static class PlayerRoles
{
    /// <summary>The stored value: 0 when absent; a value this build does not know reads as 0, with a warning.</summary>
    public static int BoatPlayer()
    {
        int value = Prefs.GetInt(SaveLoadContext.BoatPlayerKey, 0);
        if (value is 0 or 1 or 2) return value;
        Log.Warning($"The stored \"{SaveLoadContext.BoatPlayerKey}\" {value} is neither player one (1) nor player two (2); player two rows the boat");
        return 0;
    }

    /// <summary>True when player one (the A and D keys, the first pad) rows the boat.</summary>
    public static bool PlayerOneRows => BoatPlayer() == 1;

    /// <summary>The player (1 or 2) who turns the lighthouse.</summary>
    public static int LighthousePlayer => PlayerOneRows ? 2 : 1;

    /// <summary>The player (1 or 2) who rows the boat.</summary>
    public static int RowingPlayer => PlayerOneRows ? 1 : 2;
}
