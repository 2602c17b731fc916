namespace Tidelight.Game.Devtools;

/// <summary>
/// The developer switches, false at the start of a run. While <see cref="godMode"/> is set the beam does no damage to
/// spirits and demons' hits on the boat and the lighthouse do nothing.
/// </summary>
public static class DevBuildOnlyObjects
{
    public static bool godMode;
    public static bool showPaths;
}
