/*
 * Checks that warming the game up in a scratch world leaves no trace in the world the program goes
 * on with. Play builds a headless world, runs the warm-up if asked, then loads a level with both
 * bots and returns its end state, so two calls that differ only in the warm-up can be compared.
 * The other tests cover the choice of level, a level that is absent and the time budget.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;
using Tidelight.Game.Water;

namespace Tidelight.Desktop.Tests;

public class PlayWarmupTests
{
    /// <summary>
    /// Sets up a world as the program does, warms <paramref name="warmed"/> (unless null) before it loads anything, then
    /// plays <paramref name="level"/> in it with both bots for some frames and says where it stands.
    /// </summary>
    private static ReplayEndState Play(string level, int frames, string? warmed)
    {
        using var host = new HeadlessHost(1f / 60f);
        GameScenes.Register(host.World.Scenes);
        var autoplay = Autoplay.Of(host.World);
        autoplay.Roles = AutoplayRoles.Both;
        autoplay.Seed = 11;
        // Seeding comes before the warm-up, so anything the warm-up disturbs in the seeded state
        // shows in the comparison of end states.
        ReplayRun.SeedRun(host.World, 11);
        if (warmed is not null)
        {
            // The budget of 120 s has to outlast 1200 frames: if it ran out first, the next
            // assertion would fail.
            var warm = PlayWarmup.Run(warmed, leastFrames: 1200, budgetMs: 120_000);
            Assert.True(warm.Frames >= 1200, $"{warm.Frames} frames");
            // Nothing of the scratch world is left, and this world is current again.
            Assert.Same(host.World, GameWorld.Current);
            Assert.Empty(CurrentCharacterList.currentCharacters);
            Assert.Empty(CurrentCharacterList.currentlySpawningCharacters);
            // Accepts a null reference as well as one whose own operator says the object is gone.
            Assert.True(CurrentCharacterList.boatPlayer is null || !CurrentCharacterList.boatPlayer);
            Assert.Null(WaterGenerator.Instance);
            Assert.Empty(host.World.Objects.All);
        }
        host.World.Scenes.Load(level);
        host.Step(frames);
        return ReplayRun.Describe(host.World, frames);
    }

    [Theory]
    [InlineData("4-3", "1-1")]
    [InlineData("1-1", "1-1")]
    public void A_level_plays_the_same_after_a_warm_up(string warmed, string played) =>
        Assert.Equal(Play(played, 1500, warmed: null), Play(played, 1500, warmed));

    [Fact]
    public void The_level_warmed_is_the_one_started_in_or_a_full_one()
    {
        Assert.Equal("2-2", PlayWarmup.LevelFor("2-2"));
        Assert.Equal(PlayWarmup.DefaultLevel, PlayWarmup.LevelFor("GameStartLoadScene"));
        Assert.Contains(PlayWarmup.DefaultLevel, LevelCatalogue.Shipped.SceneNames);
    }

    [Fact]
    public void A_level_that_is_not_there_ends_the_warm_up_and_the_game_goes_on()
    {
        using var programWorld = new HeadlessHost();
        var warm = PlayWarmup.Run("no such level", leastFrames: 10, budgetMs: 120_000);
        Assert.Same(programWorld.World, GameWorld.Current);
        Assert.Equal(0, warm.Frames);
    }

    [Fact]
    public void The_warm_up_keeps_within_its_budget()
    {
        using var programWorld = new HeadlessHost();
        var warm = PlayWarmup.Run("4-3", leastFrames: 1_000_000, budgetMs: 300);
        // A million frames are out of reach in 300 ms, so the budget must end the run; the 2 s on
        // top are slack for a slow machine.
        Assert.InRange(warm.Frames, 1, 999_999);
        Assert.True(warm.Milliseconds < 300 + 2_000, $"{warm.Milliseconds:0} ms");
    }
}
