using Tidelight.Engine.Core;

namespace Tidelight.Game.Devtools;

/// <summary>
/// The developer switches of one world, off when it starts. While <see cref="godMode"/> is set the beam does no damage to
/// spirits and demons' hits on the boat and the lighthouse do nothing. They belong to the world, so they hold across
/// scene loads and go with it when it shuts down: the next world starts with them off.
/// </summary>
public sealed class DevBuildOnlyObjects : IWorldSystem
{
    public bool godMode;
    public bool showPaths;

    /// <summary>Whether god mode is on in <paramref name="world"/>; asking makes no switches.</summary>
    public static bool GodMode(GameWorld world) => world.GetSystem<DevBuildOnlyObjects>()?.godMode ?? false;

    /// <summary>The world's switches, made (all off) on first use.</summary>
    public static DevBuildOnlyObjects Of(GameWorld world) => world.GetSystem<DevBuildOnlyObjects>() ?? world.AddSystem(new DevBuildOnlyObjects());
}
