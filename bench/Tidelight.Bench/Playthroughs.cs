using System.Diagnostics;
using System.Globalization;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;

namespace Tidelight.Bench;

/// <summary>
/// The bot playing both roles through levels headless at 60 Hz, one line per run: how it ended, at which frame, and
/// the counts. "--playthroughs SEEDS [LEVEL ...]" plays each level in a fresh world for seeds 1 to SEEDS;
/// "--one-world" before the levels plays them one after another in one world instead, the random numbers seeded
/// once; "--handicapped" has the bot play as a first-time pair (slow reactions, aim errors drawn from the seed).
/// </summary>
public static class Playthroughs
{
    public const int FrameLimit = 60 * 60 * 20;

    public static void Run(string[] args)
    {
        int seeds = args.Length >= 1 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) ? n : 10;
        bool oneWorld = args.Skip(1).Contains("--one-world");
        handicapped = args.Skip(1).Contains("--handicapped");
        var levels = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        if (levels.Count == 0) levels = [.. LevelCatalogue.Shipped.SceneNames];
        int longest = 0;
        string longestRun = "";
        int unfinished = 0;
        var clock = Stopwatch.StartNew();
        for (int seed = 1; seed <= seeds; seed++)
        {
            HeadlessHost? shared = null;
            if (oneWorld) shared = NewHost(seed);
            foreach (string level in levels)
            {
                var host = shared ?? NewHost(seed);
                var (line, frames, ended) = Play(host, level);
                Console.WriteLine($"seed {seed} {level}: {line}");
                if (!ended) unfinished++;
                if (frames > longest) (longest, longestRun) = (frames, $"{level} seed {seed}");
                if (shared is null) host.Dispose();
            }
            shared?.Dispose();
        }
        Console.WriteLine($"longest run: {longestRun}, {longest} frames ({longest / 60f:0} s); unfinished {unfinished}; {clock.Elapsed.TotalSeconds:0} s");
    }

    private static bool handicapped;

    private static HeadlessHost NewHost(int seed)
    {
        var host = new HeadlessHost(1f / 60f);
        Prefs.UseInMemory();
        GameRandom.Seed(seed);
        GameScenes.Register(host.World.Scenes);
        var autoplay = Autoplay.Of(host.World);
        autoplay.Roles = AutoplayRoles.Both;
        if (handicapped) (autoplay.Options, autoplay.Seed) = (BotOptions.Handicapped, seed);
        return host;
    }

    /// <summary>Plays <paramref name="level"/> in <paramref name="host"/>'s world to its result or the frame limit.</summary>
    public static (string Line, int Frames, bool Ended) Play(HeadlessHost host, string level)
    {
        host.World.Scenes.Load(level);
        host.Step();
        var result = Find.First<ResultOverlay>()!;
        var score = Find.First<ScoreContext>()!;
        int frames = 0;
        while (!result.shown && frames < FrameLimit)
        {
            host.Step();
            frames++;
        }
        string outcome = result.shown ? result.won ? "won" : "lost" : "unfinished";
        string line = $"{outcome} at frame {frames}, rescued {score.spiritRescued}, burnt {score.demonKilled}, demons destroyed {score.demonDestroyed}, " +
            $"spirits destroyed {score.spiritDestroyed}, characters left {CurrentCharacterList.currentCharacters.Count}";
        return (line, frames, result.shown);
    }
}
