using System.Diagnostics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;

namespace Tidelight.Desktop;

/// <summary>
/// Plays a level for a few seconds in a world of its own before the real one starts, both bots at the controls, and
/// builds its draw lists and UI as a frame would, without drawing anything; then shuts that world down. The point is
/// the compiler: every method a level's frame reaches, generic ones and those first reached in play among them, is
/// compiled (and the hottest already recompiled optimized) before the player's first frame. The scratch world has its
/// own clock, random numbers, preferences (in memory) and objects, and its shutdown empties what the game keeps for
/// the run, so the real world plays exactly as it would have without it.
/// </summary>
internal static class PlayWarmup
{
    /// <summary>Frames played at the least, within the budget: the first wave spawns, fights and dies.</summary>
    public const int LeastFrames = 300;

    /// <summary>
    /// The most milliseconds the warm-up takes: it plays <see cref="LeastFrames"/> and on while the runtime still
    /// recompiles (a fast machine settles well before; a loaded one stops here, the rest compiled in play as before).
    /// </summary>
    public const double BudgetMs = 1000;

    // Settled: fewer than this many methods compiled in a window this long.
    private const double SettleWindowMs = 100;
    private const int SettledBelow = 20;

    /// <summary>What a warm-up came to: its length, the frames it played and the methods compiled meanwhile (by any thread).</summary>
    public readonly record struct Result(double Milliseconds, int Frames, long Compiled);

    /// <summary>The level warmed when the program starts on a screen that is not a level: one with every kind of demon.</summary>
    public const string DefaultLevel = "4-3";

    /// <summary>
    /// The level worth warming for a start in <paramref name="scene"/>: that level when it is one, otherwise
    /// <see cref="DefaultLevel"/> (the title, the map and the practice scenes lead to the levels).
    /// </summary>
    public static string LevelFor(string scene)
    {
        var levels = LevelCatalogue.Shipped.SceneNames;
        for (int i = 0; i < levels.Count; i++)
            if (string.Equals(levels[i], scene, StringComparison.Ordinal)) return scene;
        return DefaultLevel;
    }

    /// <summary>
    /// Plays <paramref name="level"/> in a scratch world on this thread, <paramref name="leastFrames"/> frames and on while
    /// the compiling goes on, all within <paramref name="budgetMs"/>; then shuts it down. The world current before
    /// is current again after. Only while that world has loaded nothing yet: the game's event hub and character lists are
    /// the run's, and the scratch world's scene changes would reach that world's scene. A fault inside is logged and ends the warm-up early: it never stops the game from starting.
    /// </summary>
    public static Result Run(string level, int leastFrames = LeastFrames, double budgetMs = BudgetMs)
    {
        long started = Stopwatch.GetTimestamp();
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        int played = 0;
        var previous = GameWorld.HasCurrent ? GameWorld.Current : null;
        try
        {
            using var host = new HeadlessHost(1f / 60f);
            GameScenes.Register(host.World.Scenes);
            var autoplay = Autoplay.Of(host.World);
            autoplay.Roles = AutoplayRoles.Both;
            autoplay.Seed = 1;
            host.World.Random.Seed(1);
            host.Renderer = new DrawListBuilding();
            if (host.World.Scenes.IndexOf(level) < 0) throw new ArgumentException($"there is no scene '{level}'", nameof(level));
            host.World.Scenes.Load(level);
            // The runtime recompiles the busiest methods optimized on a worker of its own once they have run often
            // enough; playing on while it does lets most of that happen here rather than in the player's first seconds.
            // On a slow or busy machine the budget ends it sooner, so the first picture is never long in coming.
            long seen = System.Runtime.JitInfo.GetCompiledMethodCount();
            long window = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMs)
            {
                host.Step();
                played++;
                if (played < leastFrames || Stopwatch.GetElapsedTime(window).TotalMilliseconds < SettleWindowMs) continue;
                long now = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (now - seen < SettledBelow) break;
                seen = now;
                window = Stopwatch.GetTimestamp();
            }
        }
        catch (Exception e)
        {
            Log.Warning($"The warm-up play of {level} stopped early: {e.Message}");
        }
        finally
        {
            GameWorld.Current = previous!;
        }
        return new Result(Stopwatch.GetElapsedTime(started).TotalMilliseconds, played,
            System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore);
    }

    /// <summary>The CPU side of a frame's drawing: each enabled camera's draw list and the UI's commands, sent nowhere.</summary>
    internal sealed class DrawListBuilding : IRenderer
    {
        private readonly DrawList list = new();
        private readonly List<UiDrawCommand> commands = [];

        public int Items { get; private set; }

        public void Render(GameWorld world)
        {
            var registry = RenderRegistry.Of(world);
            Items = 0;
            var cameras = registry.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (!camera.IsActiveAndEnabled) continue;
                list.Build(registry, camera, camera.Aspect > 0f ? camera.Aspect : 16f / 9f);
                Items += list.OpaqueCount + list.AdditiveCount + list.OnWaterCount;
            }
            commands.Clear();
            (world.GetSystem<UiSystem>() as IUiDrawSource)?.CollectDrawCommands(commands);
            Items += commands.Count;
        }
    }
}
