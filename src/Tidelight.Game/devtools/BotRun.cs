using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;
using Tidelight.Game.Story;

namespace Tidelight.Game.Devtools;

/// <summary>What one headless playthrough came to: won or not, the seconds of play, the spirits rescued and demons burnt.</summary>
public sealed record BotRunResult(bool Won, float Time, int Rescued, int Burnt)
{
    /// <summary>True when the level was lost (health or spirits ran out); neither this nor <see cref="Won"/> when time ran out.</summary>
    public bool Lost { get; init; }

    /// <summary>
    /// The longest stretch, in seconds, the boat moved less than half a metre while the level ran (see <see cref="StillClock"/>).
    /// </summary>
    public float LongestStill { get; init; }

    /// <summary>Health left at the end: the boat's and the lighthouse's.</summary>
    public int BoatHealth { get; init; }
    public int LighthouseHealth { get; init; }
}

/// <summary>
/// Plays a level with no window, the playthrough bot in the given roles, and says how it went:
/// <code>
/// var r = BotRun.Play("0-2", seed: 7);                                // the bot as --autoplay both plays it
/// var h = BotRun.Play("0-2", seed: 7, BotOptions.Handicapped);        // 0.3 s reactions, 6° aim error, hesitant oars
/// var (won, time, rescued, burnt) = BotRun.Play("0-3", 3, new BotOptions(ReactionDelay: 0.5f));
/// </code>
/// <para><c>level</c> is any scene in the game's build list that is a level (<c>0-0</c>…, or the wave scenes);
/// <c>seed</c> seeds the game's random numbers (spawns, drift) and the bot's own (aim errors); the same level, seed and
/// options give the same result. Each call makes a fresh world at 60 frames a second, runs it until the result shows or
/// <c>limitSeconds</c> of play have passed, and shuts it down again. Preferences are kept in memory for the run (the
/// process's preferences are switched to an in-memory set and stay so), so nothing is written to the player's file.
/// Not for use while another world runs on the same thread. A level runs some 50–100 times faster than real time.</para>
/// </summary>
public static class BotRun
{
    public const float FrameRate = 60f;

    public static BotRunResult Play(string level, int seed, BotOptions? options = null, AutoplayRoles roles = AutoplayRoles.Both,
        float limitSeconds = 900f)
    {
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        using var host = new HeadlessHost(1f / FrameRate);
        Prefs.UseInMemory();
        GameRandom.Seed(seed);
        GameScenes.Register(host.World.Scenes);
        var autoplay = Autoplay.Of(host.World);
        autoplay.Roles = roles;
        autoplay.Options = options ?? BotOptions.Perfect;
        autoplay.Seed = seed;
        if (host.World.Scenes.IndexOf(level) < 0) throw new ArgumentException($"no scene named '{level}'", nameof(level));
        host.World.Scenes.Load(level);
        host.Step();
        var overlay = Find.First<ResultOverlay>() ?? throw new ArgumentException($"'{level}' is not a level", nameof(level));
        var score = Find.First<ScoreContext>()!;
        var health = Find.First<PlayerHealthContext>();
        var finale = Find.First<FinalLevelScriptedEvents>();
        var still = new StillClock(Find.First<BoatController>());
        int frames = 0;
        while (!overlay.shown && frames < limitSeconds * FrameRate)
        {
            host.Step();
            frames++;
            still.Step(host.World.Time);
        }
        float longestStill = still.Longest;
        // The final level's fall after its last cut-scene is its ending, and the game stores it as won: so does the run.
        bool ending = finale is not null && finale && finale.cutSceneStarted;
        bool won = overlay.shown && (overlay.won || ending);
        return new BotRunResult(won, frames / FrameRate, overlay.shown ? overlay.rescued : score.spiritRescued,
            overlay.shown ? overlay.killed : score.demonKilled)
        {
            Lost = overlay.shown && !won,
            LongestStill = longestStill,
            BoatHealth = health?.boatHealth ?? 0,
            LighthouseHealth = health?.lightHouseHealth ?? 0,
        };
    }
}

/// <summary>
/// How long the boat stood still: the longest stretch, in seconds of play, over which it moved less than half a metre
/// while the level ran — not while the game is paused nor while the boat is not the rower's to move (a tutorial's
/// opening words, a cut-scene).
/// </summary>
public sealed class StillClock(BoatController? boat)
{
    private System.Numerics.Vector3 still = boat?.Transform.Position ?? default;
    private float stillFor;

    public float Longest { get; private set; }

    /// <summary>Counts the frame just played.</summary>
    public void Step(GameClock time)
    {
        if (boat is null || !boat) return;
        var at = boat.Transform.Position;
        if (!boat.Enabled || time.TimeScale == 0f || System.Numerics.Vector3.DistanceSquared(at, still) > 0.25f)
        {
            still = at;
            stillFor = 0f;
            return;
        }
        stillFor += time.FrameDelta;
        Longest = MathF.Max(Longest, stillFor);
    }
}
