/*
 * Checks the players' panels and the result screens by sending events over the static bus and
 * reading what the animators and texts then hold. The first class builds a bare panel in its own
 * small host, so that hearts, counter and button flags can be tested without a level. The second
 * loads level 0-1 and checks that the first outcome sticks: later damage, rescues or results must
 * not alter what is shown. Events act at once, but animator states and screens are read after a
 * host step.
 */
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Tests.Characters;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Hud;

public sealed class PlayerPanelTests : IDisposable
{
    private readonly HeadlessHost host;

    public PlayerPanelTests()
    {
        EventBus.ResetForTests();
        host = new HeadlessHost(0.05f);
        // Preferences are held in memory, so a test neither reads nor changes saved ones.
        Prefs.UseInMemory();
    }

    public void Dispose()
    {
        host.Dispose();
        EventBus.ResetForTests();
    }

    /// <summary>A bare panel of <typeparamref name="T"/> with three hearts and a counter, in a scene named <paramref name="scene"/>.</summary>
    private T Panel<T>(string scene = "Harbour") where T : PlayerUI, new()
    {
        T panel = null!;
        host.LoadNow(scene, _ =>
        {
            var go = new GameObject("Panel");
            // The object stays inactive while it is wired up and is activated last, so the panel
            // wakes with its animator, hearts and counter in place.
            go.SetActive(false);
            panel = go.AddComponent<T>();
            panel.animator = go.AddComponent<Animator>();
            panel.animator.Controller = panel is BoatUI ? BoatUI.Controller() : LightHouseUI.Controller();
            panel.heartAnim = new Animator?[3];
            for (int i = 0; i < 3; i++)
            {
                var heart = new GameObject($"Heart {i}", go.Transform);
                panel.heartAnim[i] = heart.AddComponent<Animator>();
                panel.heartAnim[i]!.Controller = HeartMachine.Controller();
            }
            panel.spiritsSavedText = new GameObject("Counter", go.Transform).AddComponent<UiText>();
            go.SetActive(true);
        });
        return panel;
    }

    /// <summary>
    /// Tells which hearts have a Loss trigger waiting. The next step uses the triggers up, so this
    /// must be read between the event and the step.
    /// </summary>
    private static bool[] Fired(PlayerUI panel) => panel.heartAnim.Select(h => h!.IsTriggerSet("Loss")).ToArray();

    [Fact]
    public void Hearts_lose_from_the_remaining_health_on_and_below_zero_reads_as_zero()
    {
        var panel = Panel<BoatUI>();
        host.Step();
        EventBus.TriggerEvent(null, new PlayerEvent.BoatHealthChangedEvent(2));
        // With 2 health left, the hearts from index 2 on fire: here only the third. With 0 they
        // fire from index 0, which is all three.
        Assert.Equal([false, false, true], Fired(panel));
        host.Step();
        Assert.Equal([HeartMachine.Full, HeartMachine.Full, HeartMachine.Lost], panel.heartAnim.Select(h => h!.CurrentStateName));
        EventBus.TriggerEvent(null, new PlayerEvent.BoatHealthChangedEvent(0));
        // The heart already lost is fired again.
        Assert.Equal([true, true, true], Fired(panel));
        host.Step();
        Assert.All(panel.heartAnim, h => Assert.Equal(HeartMachine.Lost, h!.CurrentStateName));
        EventBus.TriggerEvent(null, new PlayerEvent.BoatHealthChangedEvent(-1));
        Assert.Equal([true, true, true], Fired(panel));
        // The lighthouse's health is not the boat panel's.
        host.Step();
        // The step before this used up the triggers of the last event, so any that is set now
        // could only come from the lighthouse's event.
        EventBus.TriggerEvent(null, new PlayerEvent.LightHouseHealthChangedEvent(0));
        Assert.Equal([false, false, false], Fired(panel));
    }

    [Fact]
    public void The_damage_flag_stays_on_until_its_time_after_the_last_of_two_quick_hits()
    {
        var panel = Panel<LightHouseUI>();
        host.Step();
        EventBus.TriggerEvent(null, new PlayerEvent.LightHouseHealthChangedEvent(2));
        Assert.True(panel.animator!.GetBool("TakenDamage"));
        host.StepSeconds(0.2f);
        EventBus.TriggerEvent(null, new PlayerEvent.LightHouseHealthChangedEvent(1));
        host.StepSeconds(0.3f);
        // 0.5 s after the first hit, 0.3 s after the second: still on.
        Assert.True(panel.animator.GetBool("TakenDamage"));
        // Now 0.6 s after the first hit and 0.4 s after the second. The flag therefore lasts no
        // more than 0.4 s, and it was still on at 0.5 s only because the second hit started its
        // time afresh.
        host.StepSeconds(0.1f);
        Assert.False(panel.animator.GetBool("TakenDamage"));
    }

    [Theory]
    [InlineData("Harbour", 0, "0/1")]
    [InlineData("QATestLevel", 1, "1/1")]
    [InlineData("99-3", 2, "2/7")]
    public void The_counter_reads_rescued_of_the_levels_total_and_a_scene_that_is_no_level_counts_to_one(string scene, int rescues, string shown)
    {
        // An area no map shows: the resources live for the whole run, and the map adds up every level it knows.
        Resources.Register(LevelData.ResourceName(99, 3), new LevelData { totalSpirits = 7 });
        // The level's record must be registered before the panel is built, for the 99-3 case to
        // find its total of 7.
        var panel = Panel<BoatUI>(scene);
        // The event carries no spirit; the counter goes up by the event alone.
        for (int i = 0; i < rescues; i++) EventBus.TriggerEvent(null, new GamePlayEvent.SpiritRescuedEvent(null!));
        Assert.Equal(shown, panel.spiritsSavedText!.Text);
    }

    // Level 0-0 is a level like the others here: it counts to its own record's total.
    [Fact]
    public void Level_0_0_counts_to_its_own_total()
    {
        // Registered once for the run (other tests read it at the same time), never replaced.
        if (!Resources.IsRegistered(LevelData.ResourceName(0, 0))) Tidelight.Game.Content.LevelScene.RegisterLevelData("0-0");
        // The expected total is read from the record, so a change to the level's spirits does not
        // break the test.
        int total = Resources.Load<LevelData>(LevelData.ResourceName(0, 0))!.totalSpirits;
        var panel = Panel<BoatUI>("0-0");
        Assert.Equal($"0/{total}", panel.spiritsSavedText!.Text);
    }

    [Fact]
    public void Held_buttons_light_the_panel_and_a_release_after_the_panel_was_put_away_changes_nothing()
    {
        var boat = Panel<BoatUI>();
        host.Step();
        // Left goes down and stays down while right is pressed and released, which shows that each
        // side's flag follows its own events.
        EventBus.TriggerEvent(null, new GamePlayEvent.BoatControlLeftDownEvent());
        EventBus.TriggerEvent(null, new GamePlayEvent.BoatControlRightDownEvent());
        EventBus.TriggerEvent(null, new GamePlayEvent.BoatControlRightUpEvent());
        Assert.True(boat.animator!.GetBool("TurningLeft"));
        Assert.False(boat.animator.GetBool("TurningRight"));
        using var log = new LogCapture();
        boat.GameObject.SetActive(false);
        EventBus.TriggerEvent(null, new GamePlayEvent.BoatControlLeftUpEvent());
        // The inactive panel ignored the release, so the flag keeps the value it had when the
        // panel was put away.
        Assert.True(boat.animator.GetBool("TurningLeft"));
        // "rror" matches both "Error" and "error".
        Assert.DoesNotContain(log.Lines, l => l.Contains("rror"));
    }

    [Fact]
    public void The_lighthouse_panel_holds_its_speeds_at_one_while_held()
    {
        var lighthouse = Panel<LightHouseUI>();
        host.Step();
        EventBus.TriggerEvent(null, new GamePlayEvent.LighthouseControlLeftDownEvent());
        Assert.Equal(1f, lighthouse.animator!.GetFloat("LeftSpeed"));
        EventBus.TriggerEvent(null, new GamePlayEvent.LighthouseControlLeftUpEvent());
        Assert.Equal(0f, lighthouse.animator.GetFloat("LeftSpeed"));
    }
}

/// <summary>The result screens of a real level: each outcome shown once, the reason of a loss named, the map told of a win.</summary>
public sealed class ResultScreenTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    [Theory]
    [InlineData("boat", "The boat sank")]
    [InlineData("lighthouse", "The lighthouse fell")]
    [InlineData("spirits", "Too few spirits left to reach 3")]
    public void A_loss_shows_the_defeat_screen_with_its_reason_and_nothing_after_it_changes_that(string cause, string reason)
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(2);
        // The screens start hidden, so the search has to include inactive objects.
        var screens = Find.First<WinLoseUI>(includeInactive: true)!;
        Assert.False(screens.GameObject.ActiveSelf);
        var heard = new List<int>();
        // Records what the map is told about rescued spirits. A loss must send nothing, so the
        // list is still empty at the end.
        EventBus.AddListener<UIEvent.UpdateAfterLevelSpiritNumberEvent>((_, e) => heard.Add(e.rescuedSpirits), false);
        switch (cause)
        {
            case "boat": EventBus.TriggerEvent(null, new PlayerEvent.BoatLostHealthEvent(10)); break;
            case "lighthouse": EventBus.TriggerEvent(null, new PlayerEvent.LightHouseLostHealthEvent(10)); break;
            // The "spirits" case lands here: the LoseEvent comes with both healths untouched, and
            // the reason shown is the shortage of spirits.
            default: EventBus.TriggerEvent(null, new GameStateEvent.LoseEvent()); break;
        }
        host.Step();
        var overlay = Find.First<ResultOverlay>()!;
        Assert.True(screens.GameObject.ActiveSelf);
        Assert.True(screens.loseScreen!.ActiveSelf);
        Assert.Equal(reason, overlay.lossReason);
        Assert.Equal(reason, overlay.reason!.Text);
        // Health falling further, spirits lost after it and a late win change nothing, on the screens or the panels.
        EventBus.TriggerEvent(null, new PlayerEvent.BoatLostHealthEvent(1));
        // The score is raised directly, as if two more spirits were lost. The panels must go on
        // showing the count the overlay took at the moment of defeat.
        Find.First<ScoreContext>()!.spiritDestroyed += 2;
        host.Step();
        Assert.All(Find.All<PanelStatus>(), p => Assert.Equal($"{overlay.lost} lost", p.lostText!.Text));
        EventBus.TriggerEvent(null, new GameStateEvent.WinEvent(3, 1));
        host.Step();
        Assert.False(screens.victoryScreen!.ActiveSelf);
        Assert.False(overlay.won);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_win_shows_the_victory_screen_once_tells_the_map_and_a_destroyed_overlay_hears_nothing_more()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(2);
        var heard = new List<int>();
        EventBus.AddListener<UIEvent.UpdateAfterLevelSpiritNumberEvent>((_, e) => heard.Add(e.rescuedSpirits), false);
        var screens = Find.First<WinLoseUI>(includeInactive: true)!;
        EventBus.TriggerEvent(null, new GameStateEvent.WinEvent(4, 9));
        // Sent before any step, so both wins fall in the same frame; only the first one's 4 may
        // reach the map.
        EventBus.TriggerEvent(null, new GameStateEvent.WinEvent(5, 9));
        host.Step();
        Assert.True(screens.victoryScreen!.ActiveSelf && screens.Enabled);
        Assert.Equal([4], heard);
        Assert.Equal("Level won", Find.First<ResultOverlay>()!.title!.Text);

        EngineObject.Destroy(screens.GameObject);
        host.Step();
        // With the screens destroyed, a further result must pass without an exception and without
        // another message to the map.
        EventBus.TriggerEvent(null, new GameStateEvent.LoseEvent());
        host.Step();
        Assert.Equal([4], heard);
    }

    [Fact]
    public void A_spirit_brought_home_behind_the_result_leaves_the_panels_counts_at_the_results()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(2);
        EventBus.TriggerEvent(null, new GamePlayEvent.SpiritRescuedEvent(null!));
        EventBus.TriggerEvent(null, new GameStateEvent.WinEvent(1, 0));
        host.Step();
        // This second rescue comes after the win, so the panels must still read 1 of the total and
        // not 2.
        EventBus.TriggerEvent(null, new GamePlayEvent.SpiritRescuedEvent(null!));
        host.Step();
        var total = PlayerUI.TotalSpirits("0-1");
        Assert.All(Find.All<PlayerUI>(), p => Assert.Equal(PlayerUI.Counter(1, total), p.spiritsSavedText!.Text));
    }
}
