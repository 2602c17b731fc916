using Tidelight.Engine.Core;
using Tidelight.Game.Beam;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Characters;

/// <summary>
/// The characters in play and the level's boat. Lives for the whole run; characters keep the lists current
/// themselves as they are enabled, disabled, start and end spawning and are destroyed, so a world that shuts
/// down leaves them empty.
/// </summary>
public static class CurrentCharacterList
{
    /// <summary>Set by the boat when it is created; reads as absent once the boat is destroyed.</summary>
    public static BoatController? boatPlayer;

    /// <summary>Every character whose component is enabled, in the order they were enabled.</summary>
    public static readonly List<Character> currentCharacters = [];

    /// <summary>Every character still in its spawn phase.</summary>
    public static readonly List<Character> currentlySpawningCharacters = [];

    /// <summary>
    /// A fresh list on every read, so callers may kill or remove targets while walking it: the current characters
    /// in order, then the boat while it exists and is active and enabled.
    /// </summary>
    public static List<IGetHitByLightBeam> getsHitByLightBeam
    {
        get
        {
            var list = new List<IGetHitByLightBeam>(currentCharacters.Count + 1);
            CopyHitByLightBeam(list);
            return list;
        }
    }

    /// <summary>The same snapshot as <see cref="getsHitByLightBeam"/>, written into a list the caller keeps, for every frame.</summary>
    public static void CopyHitByLightBeam(List<IGetHitByLightBeam> into)
    {
        into.Clear();
        foreach (var character in currentCharacters) into.Add(character);
        var boat = boatPlayer;
        if (EngineObject.Exists(boat) && boat!.IsActiveAndEnabled) into.Add(boat);
    }
}
