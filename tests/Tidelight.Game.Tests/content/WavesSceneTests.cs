/*
 * Checks the waves scene, which plays a level's waves as a trial that does not end in a loss. Load
 * builds the scene for a level name at 30 frames a second and returns the host with the scene's
 * parts, whose spawner, score and HUD the tests read after stepping. One test lets the first wave
 * arrive, one raises damage and death events by hand, and one names a level file that does not
 * exist.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Content;

public class WavesSceneTests
{
    /// <summary>
    /// The callback given to LoadNow fills in the parts before they are returned; the caller
    /// disposes of the host.
    /// </summary>
    private static (HeadlessHost Host, WavesScene.Parts Parts) Load(string level = WavesScene.LevelName)
    {
        var host = new HeadlessHost(1f / 30f);
        WavesScene.Parts parts = null!;
        host.LoadNow(WavesScene.Name, _ => parts = WavesScene.BuildParts(level));
        return (host, parts);
    }

    [Fact]
    public void The_first_wave_comes_out_of_the_sea_and_its_walkers_head_for_the_lighthouse_or_the_boat()
    {
        var (host, parts) = Load();
        using var _ = host;
        Assert.NotNull(parts.Spawner);
        Assert.Equal(5, parts.Spawner!.waves.Count);
        host.StepSeconds(6f);
        var walkers = Find.All<DemonWalker>();
        Assert.Equal(2, walkers.Count);
        Assert.Single(Find.All<Floater>());
        Assert.Equal("Wave 1 of 5", parts.Hud.waveText!.Text);
        var lighthouse = parts.Lighthouse.Tower.Transform.Position;
        foreach (var walker in walkers)
        {
            // Each walker is measured against the target it chose itself. Its destination may lie
            // off the target's centre, by up to the shore radius and 1.5 more.
            var goal = walker.isTargetingBoat ? parts.Boat.Controller.Transform.Position : lighthouse;
            Assert.True(System.Numerics.Vector3.Distance(walker.agent!.Destination, goal) < WavesScene.ShoreRadius + 1.5f);
        }
    }

    [Fact]
    public void The_wave_test_counts_with_the_levels_score_and_line_but_never_ends()
    {
        var (host, parts) = Load();
        using var _ = host;
        bool lost = false;
        EventBus.AddListener<GameStateEvent.LoseEvent>((_, _) => lost = true, false);
        Assert.Same(parts.Score, parts.Hud.score);
        // Five losses of one bring the boat's health to zero or below, as the last assertion
        // confirms, and still no LoseEvent may follow.
        for (int i = 0; i < 5; i++) EventBus.TriggerEvent(null, new PlayerEvent.BoatLostHealthEvent(1));
        EventBus.TriggerEvent(null, new GamePlayEvent.DemonDeathEvent(null!));
        host.Step(2);
        Assert.False(lost);
        Assert.Equal(1, parts.Score.demonKilled);
        Assert.StartsWith("Demons burnt 1 of", parts.Hud.text!.Text);
        Assert.True(Find.First<Tidelight.Game.Level.PlayerHealthContext>()!.boatHealth <= 0);
    }

    [Fact]
    public void A_missing_level_file_keeps_the_level_from_starting_and_says_why()
    {
        var (host, parts) = Load("NoSuchLevel");
        using var _ = host;
        host.Step(60);
        // A level that cannot be read leaves the spawner null, while the HUD is still built and
        // carries the reason.
        Assert.Null(parts.Spawner);
        Assert.Empty(Find.All<Demon>());
        Assert.StartsWith("The level could not start: LevelData/NoSuchLevel.json", parts.Hud.text!.Text);
        Assert.Equal(0, Spawner.totalNumOfDemons);
    }
}
