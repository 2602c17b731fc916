using Tidelight.Engine.Core;

namespace Tidelight.Game.Devtools;

/// <summary>
/// The scene object the developer's tools hang under. On its first frame it turns god mode and the path display off
/// (<see cref="DevBuildOnlyObjects"/>, the world's switches) and, in a release run, switches itself off with everything
/// under it. Scripted sequences (the tutorial's outro, the final cut-scene) still set god mode in any run.
/// </summary>
public sealed class DevBuildOnlyRoot : Component
{
    protected override void OnFirstFrame()
    {
        var switches = DevBuildOnlyObjects.Of(World);
        switches.godMode = false;
        switches.showPaths = false;
        if (!DevelopmentBuild.IsOn(World)) GameObject.SetActive(false);
    }
}
