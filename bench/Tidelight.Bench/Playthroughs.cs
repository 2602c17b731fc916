using System.Diagnostics;
using System.Globalization;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;
using Tidelight.Game.Story;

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
        int traceAt = Array.IndexOf(args, "--trace");
        traceEvery = traceAt > 0 && traceAt + 1 < args.Length && float.TryParse(args[traceAt + 1], CultureInfo.InvariantCulture, out float every) ? every : 0f;
        int firstSeed = Array.IndexOf(args, "--from-seed") is int f and > 0 && f + 1 < args.Length && int.TryParse(args[f + 1], CultureInfo.InvariantCulture, out int fs) ? fs : 1;
        var levels = args.Skip(1).Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && args[i] is not ("--trace" or "--from-seed")).ToList();
        if (levels.Count == 0) levels = [.. LevelCatalogue.Shipped.SceneNames];
        int longest = 0;
        string longestRun = "";
        int unfinished = 0;
        // Per level: runs won, lost and unfinished, and the longest the boat stood still while the level ran (with its seed).
        var table = levels.ToDictionary(l => l, _ => (Won: 0, Lost: 0, Unfinished: 0, Still: 0f, StillSeed: 0));
        var clock = Stopwatch.StartNew();
        for (int seed = firstSeed; seed <= seeds; seed++)
        {
            HeadlessHost? shared = null;
            if (oneWorld) shared = NewHost(seed);
            foreach (string level in levels)
            {
                var host = shared ?? NewHost(seed);
                var (line, frames, ended, won, still) = Play(host, level);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed} {level}: {line}, stood still at most {still:0.0} s"));
                if (!ended) unfinished++;
                var row = table[level];
                if (won) row.Won++;
                else if (ended) row.Lost++;
                else row.Unfinished++;
                if (still > row.Still) (row.Still, row.StillSeed) = (still, seed);
                table[level] = row;
                if (frames > longest) (longest, longestRun) = (frames, $"{level} seed {seed}");
                if (shared is null) host.Dispose();
            }
            shared?.Dispose();
        }
        int runs = seeds - firstSeed + 1;
        Console.WriteLine();
        Console.WriteLine($"| level | won (of {runs}) | lost | unfinished | longest stand-still (seed) |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (level, r) in table)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {level} | {r.Won} | {r.Lost} | {r.Unfinished} | {r.Still:0.0} s ({r.StillSeed}) |"));
        float worst = table.Values.Max(r => r.Still);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest stand-still {worst:0.0} s: {(worst <= StillGoal ? "within" : "OVER")} the {StillGoal:0} s goal"));
        Console.WriteLine($"longest run: {longestRun}, {longest} frames ({longest / 60f:0} s); unfinished {unfinished}; {clock.Elapsed.TotalSeconds:0} s");
    }

    /// <summary>Seconds the boat may stand still while a level runs.</summary>
    public const float StillGoal = 5f;

    private static bool handicapped;
    private static float traceEvery;

    private static HeadlessHost NewHost(int seed)
    {
        // A fresh start for the spawner's process-wide counters, as in the bot's own runs.
        Spawner.ResetCounters();
        var host = new HeadlessHost(1f / 60f);
        Prefs.UseInMemory();
        GameRandom.Seed(seed);
        GameScenes.Register(host.World.Scenes);
        var autoplay = Autoplay.Of(host.World);
        autoplay.Roles = AutoplayRoles.Both;
        // Seeded as in the bot's runs of the difficulty curve: the seed also draws when the bot starts and looks up.
        autoplay.Seed = seed;
        if (handicapped) autoplay.Options = BotOptions.Handicapped;
        return host;
    }

    private static void Trace(int frame)
    {
        var boat = CurrentCharacterList.boatPlayer;
        string line = $"  {frame / 60f:0.0} s:";
        if (boat is not null && boat)
        {
            var at = boat.Transform.Position;
            var f = boat.Transform.Forward;
            float speed = boat.rigid?.Velocity.Length() ?? 0f;
            line += string.Create(CultureInfo.InvariantCulture, $" boat ({at.X:0.0}, {at.Z:0.0}) heading {MathF.Atan2(f.X, f.Z) * 57.3f:0} speed {speed:0.0} oars {(boat.leftPaddling ? "L" : "")}{(boat.rightPaddling ? "R" : "")} touching {boat.touching} health {Find.First<PlayerHealthContext>()?.boatHealth} lit {boat.isBeingHitByLight} state {boat.currentState} L {boat.leftButtonDown} R {boat.rightButtonDown};");
        }
        Console.WriteLine(line + " " + string.Join(", ", CurrentCharacterList.currentCharacters.Select(Describe)));
    }

    // Where a character left at the limit stands and what it is doing, to tell a stall's cause.
    private static string Describe(Character c)
    {
        var at = c.Transform.Position;
        string where = string.Create(CultureInfo.InvariantCulture, $"{c.GameObject.Name} at ({at.X:0.0}, {at.Z:0.0})");
        var agent = c.GetComponent<Tidelight.Engine.Navigation.NavAgent>();
        if (agent is { IsActiveAndEnabled: true })
        {
            var to = agent.Destination;
            where += string.Create(CultureInfo.InvariantCulture, $" to ({to.X:0.0}, {to.Z:0.0}), {agent.RemainingDistance:0.0} m left, speed {agent.Velocity.Length():0.0}");
        }
        if (c is Spirit s) where += s.isOnBoat ? " on the boat" : s.goingToLighthouse ? " handed over" : "";
        if (c is Demon d) where += d.isAttacking ? " attacking" : !d.isAlive ? " dying" : "";
        if (!c.Enabled) where += " (disabled)";
        return where;
    }

    /// <summary>Plays <paramref name="level"/> in <paramref name="host"/>'s world to its result or the frame limit.</summary>
    public static (string Line, int Frames, bool Ended, bool Won, float Still) Play(HeadlessHost host, string level)
    {
        host.World.Scenes.Load(level);
        host.Step();
        var result = Find.First<ResultOverlay>()!;
        var score = Find.First<ScoreContext>()!;
        var finale = Find.First<FinalLevelScriptedEvents>();
        var still = new StillClock(Find.First<BoatController>());
        var health = Find.First<PlayerHealthContext>();
        int frames = 0;
        int traceFrames = (int)(traceEvery * 60f);
        while (!result.shown && frames < FrameLimit)
        {
            host.Step();
            frames++;
            still.Step(host.World.Time);
            if (traceFrames > 0 && frames % traceFrames == 0) Trace(frames);
        }
        // As the bot's runs count it: the final level's fall after its last cut-scene is its ending, stored as won.
        bool won = result.shown && (result.won || finale is not null && finale && finale.cutSceneStarted);
        string outcome = result.shown ? result.won ? "won" : "lost" : "unfinished";
        string line = $"{outcome} at frame {frames}, rescued {score.spiritRescued}, burnt {score.demonKilled}, demons destroyed {score.demonDestroyed}, " +
            $"spirits destroyed {score.spiritDestroyed}, characters left {CurrentCharacterList.currentCharacters.Count}, " +
            $"health left boat {health?.boatHealth} lighthouse {health?.lightHouseHealth}";
        if (!result.shown) line += "; left: " + string.Join(", ", CurrentCharacterList.currentCharacters.Select(Describe));
        return (line, frames, result.shown, won, still.Longest);
    }
}
