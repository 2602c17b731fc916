using Tidelight.Engine.Core;

namespace Tidelight.Game.Devtools;

/// <summary>
/// Whether this run is a development build: a Debug build of the game, or any build started with <c>--dev</c>. The
/// developer's tools (the build overlay, god mode and path keys, unlock-all, the QA panel) work only then; in a
/// release run they switch themselves off and every developer-only action does nothing but say why in the log.
/// </summary>
public sealed class DevelopmentBuild : IWorldSystem
{
#if DEBUG
    public const bool CompiledForDebug = true;
#else
    public const bool CompiledForDebug = false;
#endif

    /// <summary>Started with <c>--dev</c>.</summary>
    public bool Asked { get; set; }

    /// <summary>Set to say how the run was built whatever the compiler did (a test of a release run in a Debug build).</summary>
    public bool? Forced { get; set; }

    public bool On => Forced ?? (CompiledForDebug || Asked);

    public static DevelopmentBuild Of(GameWorld world) => world.GetSystem<DevelopmentBuild>() ?? world.AddSystem(new DevelopmentBuild());

    public static bool IsOn(GameWorld world) => Of(world).On;

    /// <summary>True in a development build; otherwise logs that <paramref name="action"/> is for development builds only.</summary>
    public static bool Allows(GameWorld world, string action)
    {
        if (IsOn(world)) return true;
        Log.Info($"{action} is a developer's tool, for development builds only (a Debug build, or start with --dev); nothing was done");
        return false;
    }
}
