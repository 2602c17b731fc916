/*
 * Tests the rules that count kills and rescues, decide a win or a loss, save a win and pause the
 * game. The constructor loads a scene named "1-3" in a headless host and adds the rule components
 * through Rules. Tests then publish events with a null sender through helpers such as Kill and
 * SpiritGone, and the rules answer with events of their own, which a listener writes to heard as
 * short texts. The event bus and the Spawner counters are static and shared, so they are reset
 * before each test.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Level;

public sealed class LevelRulesTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// The rules' events in the order they were published. Several tests compare the whole list, so
    /// a new event from the rules, or a changed order, breaks them.
    /// </summary>
    private readonly List<string> heard = [];
    /// <summary>
    /// Set by Rules while the scene loads, and set again by any later load, so always use the field
    /// and not a copy from before a reload.
    /// </summary>
    private ScoreContext score = null!;
    private PlayerHealthContext health = null!;

    public LevelRulesTests()
    {
        // Must come before the load, or the reset would take the new components' listeners off the
        // bus again.
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        host = new HeadlessHost();
        Prefs.UseInMemory();
        host.World.Scenes.Register("GameStartLoadScene", _ => { });
        // The scene name decides where a win is saved: "1-3" becomes area 1, level 3, which the
        // tests read back. The load comes before the listener is added, so this first
        // GameStartedEvent is not in heard.
        host.LoadNow("1-3", _ => Rules());
        // Only what the rules publish: the test's own events are heard after the handlers they run.
        EventBus.AddListener<BaseEvent>((sender, e) => { if (sender is not null) heard.Add(Name(e)); }, true);
    }

    // The test's own listener belongs to no component, so no shutdown takes it off the bus.
    public void Dispose()
    {
        host.Dispose();
        EventBus.ResetForTests();
    }

    /// <summary>
    /// The default minimum of 3 is what the win test meets exactly with its three rescues; other
    /// tests overwrite it on score after the load.
    /// </summary>
    private void Rules(int minimum = 3)
    {
        var go = new GameObject("Level Rules");
        score = go.AddComponent<ScoreContext>();
        score.minimumSpiritsRequired = minimum;
        health = go.AddComponent<PlayerHealthContext>();
        go.AddComponent<WinLossContext>();
    }

    /// <summary>
    /// The type name tells boat from lighthouse, as both health events share a base class: a boat
    /// left with 2 gives "BoatHealthChangedEvent(2)". A win shows spirits rescued, then demons
    /// killed.
    /// </summary>
    private static string Name(BaseEvent e) => e switch
    {
        PlayerEvent.PlayerHealthChangedEvent h => $"{e.GetType().Name}({h.remainingHealth})",
        GameStateEvent.WinEvent w => $"WinEvent({w.spiritsRescued},{w.demonsKilled})",
        _ => e.GetType().Name,
    };

    /// <summary>
    /// No spawner runs in this scene, so the totals the rules compare against are set by hand, with
    /// all spirits still left. Call it before the first event of a test.
    /// </summary>
    private static void Totals(int demons, int spirits)
    {
        Spawner.totalNumOfDemons = demons;
        Spawner.totalNumOfSpirits = spirits;
        Spawner.totalNumOfSpiritsLeft = spirits;
    }

    /// <summary>
    /// A death raises the kill count, while the win needs the separate destroyed event from
    /// DemonGone. The event carries no demon, so the handlers reached here must do without one.
    /// </summary>
    private static void Kill() => EventBus.TriggerEvent(null, new GamePlayEvent.DemonDeathEvent(null!));

    private static void DemonGone() => EventBus.TriggerEvent(null, new GamePlayEvent.DemonDestroyedEvent(null!));

    /// <summary>
    /// Counts the spirit as rescued but leaves it in the sea; SpiritGone must follow before it is
    /// out of play.
    /// </summary>
    private static void Rescue() => EventBus.TriggerEvent(null, new GamePlayEvent.SpiritRescuedEvent(null!));

    // The spawner, created before the score, has taken the spirit off the spirits left by the time the score hears it.
    private static void SpiritGone()
    {
        Spawner.totalNumOfSpiritsLeft--;
        EventBus.TriggerEvent(null, new GamePlayEvent.SpiritDestroyedEvent(null!));
    }

    [Fact]
    public void Health_falls_with_each_hit_and_every_hit_at_or_below_0_loses_again()
    {
        // The boat starts with 3: the hits give 2, 1, 0 and -1, and the last two each announce
        // death, health and loss, in that order. The lighthouse hit of 0 changes nothing but is
        // still announced.
        for (int i = 0; i < 4; i++) EventBus.TriggerEvent(null, new PlayerEvent.BoatLostHealthEvent(1));
        EventBus.TriggerEvent(null, new PlayerEvent.LightHouseLostHealthEvent(0));
        Assert.Equal(["BoatHealthChangedEvent(2)", "BoatHealthChangedEvent(1)", "BoatDiedEvent", "BoatHealthChangedEvent(0)", "LoseEvent",
            "BoatDiedEvent", "BoatHealthChangedEvent(-1)", "LoseEvent", "LightHouseHealthChangedEvent(3)"], heard);
        Assert.True(score.gameLost);
    }

    [Fact]
    public void The_level_is_won_once_every_demon_and_spirit_is_gone_and_the_win_is_saved_once()
    {
        Totals(demons: 2, spirits: 3);
        Kill();
        DemonGone();
        for (int i = 0; i < 3; i++)
        {
            Rescue();
            SpiritGone();
        }
        // All spirits are gone and enough are rescued, but one of the two demons is still there.
        Assert.DoesNotContain(heard, n => n.StartsWith("WinEvent"));
        Kill();
        DemonGone();
        Assert.Equal("WinEvent(3,2)", heard.Last());
        Assert.Equal(1, SaveLoadContext.LoadLevelProgress(1, 3));
        Assert.Equal(3, SaveLoadContext.LoadLevelSpiritsRescued(1, 3));
        Assert.Equal(2, SaveLoadContext.LoadLevelDemonsKilled(1, 3));

        // Another destruction passes the checks again: a second win event, which the saving no longer hears.
        Prefs.DeleteAll();
        DemonGone();
        Assert.Equal(2, heard.Count(n => n.StartsWith("WinEvent")));
        Assert.False(Prefs.HasKey("Area1Level3Completed"));
    }

    [Fact]
    public void The_last_spirit_destroyed_below_the_minimum_loses_the_level_and_does_not_also_win_it()
    {
        // With one rescued, the first spirit destroyed leaves one more, and 1 + 1 can still reach
        // the minimum of 2. The second leaves none, so 1 is final and the level is lost, even
        // though the sea is now clear.
        Totals(demons: 1, spirits: 2);
        score.minimumSpiritsRequired = 2;
        Kill();
        DemonGone();
        Rescue();
        SpiritGone();
        Assert.DoesNotContain("LoseEvent", heard);
        SpiritGone();
        Assert.Contains("LoseEvent", heard);
        Assert.DoesNotContain(heard, n => n.StartsWith("WinEvent"));
        Assert.True(score.gameLost);
        Assert.False(Prefs.HasKey("Area1Level3Completed"));
    }

    [Fact]
    public void After_a_loss_by_health_clearing_the_sea_wins_nothing()
    {
        Totals(demons: 1, spirits: 1);
        score.minimumSpiritsRequired = 1;
        // Takes the lighthouse from 3 to 0. What follows would otherwise be a win, with the
        // minimum of 1 met.
        EventBus.TriggerEvent(null, new PlayerEvent.LightHouseLostHealthEvent(3));
        Kill();
        DemonGone();
        Rescue();
        SpiritGone();
        Assert.DoesNotContain(heard, n => n.StartsWith("WinEvent"));
        Assert.Equal(0, SaveLoadContext.LoadLevelProgress(1, 3));
    }

    [Fact]
    public void A_rescued_spirit_counts_for_the_win_only_once_it_is_destroyed_and_a_minimum_above_the_spirits_loses_at_once()
    {
        Totals(demons: 0, spirits: 1);
        score.minimumSpiritsRequired = 1;
        Rescue();
        Assert.DoesNotContain(heard, n => n.StartsWith("WinEvent"));
        SpiritGone();
        Assert.Equal("WinEvent(1,0)", heard.Last());

        // Second case in the same scene: the score's own counts must be cleared by hand, as Totals
        // sets only the Spawner's. One spirit is left after the first is destroyed, too few for 5,
        // so the loss comes at once instead of with the last spirit.
        heard.Clear();
        Totals(demons: 0, spirits: 2);
        score.spiritDestroyed = 0;
        score.spiritRescued = 0;
        score.minimumSpiritsRequired = 5;
        SpiritGone();
        Assert.Equal(["SpiritDestroyedCountChangedEvent", "LoseEvent"], heard);
    }

    [Fact]
    public void Counts_are_announced_with_their_new_values()
    {
        // One list for three kinds of event: adding 100 or 200 marks the kind, so 101 is the first
        // rescue and 201 the first conversion, and the order is checked along with the values.
        var counts = new List<int>();
        EventBus.AddListener<GameStateEvent.DemonDeathCountChangedEvent>((_, e) => counts.Add(e.deathCount), true);
        EventBus.AddListener<GameStateEvent.SpiritsRescuedCountChangedEvent>((_, e) => counts.Add(100 + e.rescueCount), true);
        EventBus.AddListener<GameStateEvent.SpiritConvertedCountChangedEvent>((_, e) => counts.Add(200 + e.spiritConvertedCount), true);
        Totals(demons: 5, spirits: 5);
        Kill();
        Kill();
        Rescue();
        EventBus.TriggerEvent(null, new GamePlayEvent.SpiritConvertedEvent(null!));
        Assert.Equal([1, 2, 101, 201], counts);
    }

    [Fact]
    public void The_level_announces_its_start_on_its_first_frame_and_its_end_when_left()
    {
        host.World.Scenes.Load("GameStartLoadScene");
        host.Step();
        Assert.Contains("GameEndedEvent", heard);
        heard.Clear();
        // Loads the level again because the start of the first load came before the listener.
        host.LoadNow("1-3", _ => Rules());
        Assert.Contains("GameStartedEvent", heard);
    }

    [Fact]
    public void Pause_and_unpause_each_announce_once_and_stop_and_restart_time()
    {
        var pause = new GameObject("Pause").AddComponent<PauseContext>();
        pause.Pause();
        Assert.Equal(0f, Time.TimeScale);
        float before = Time.Now;
        // Ten frames run while paused, and the game clock must not move.
        host.Step(10);
        Assert.Equal(before, Time.Now);
        pause.UnPause();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["PauseGameEvent", "UnPauseGameEvent"], heard);
    }
}
