/*
 * Plays whole levels headless with the bot or with nobody, and checks the result, what is saved
 * and the speed; a second class checks the pause and result screens, the level bar and the
 * buttons. Both classes get their world from LevelSceneTests.Host, which keeps it in one static
 * field, disposes of the previous world and resets the static event bus and counters before making
 * the next. Play builds on Host and steps until the result overlay shows or a time limit runs out.
 * The world stays alive after Play so that a test can still look things up in it, and Dispose
 * shuts it down after each test.
 */
using System.Diagnostics;
using System.Numerics;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Menus;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Content;

public sealed class LevelSceneTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test and every row of a theory, so this runs after each
    /// of them.
    /// </summary>
    public void Dispose() => ShutDown();

    /// <summary>Shuts the last world down, so nothing of it is left for the next test.</summary>
    internal static void ShutDown()
    {
        // Clearing the field makes a second call do nothing, so shutting down when no world was
        // made is harmless.
        last?.Dispose();
        last = null;
    }

    /// <summary>What a level played headless at 60 Hz came to.</summary>
    public sealed record Outcome(bool Won, bool Lost, int Rescued, int Killed, float Seconds, double RealSeconds, LevelScene.Parts Parts);

    /// <summary>
    /// The one living world, shared with LevelOverlayTests; Host is the only place that sets it to
    /// a new one.
    /// </summary>
    private static HeadlessHost? last;

    /// <summary>A fresh world with the game's build list; the previous one is shut down, emptying the run-long registries.</summary>
    public static HeadlessHost Host(AutoplayRoles roles = AutoplayRoles.None, int seed = 5)
    {
        last?.Dispose();
        // Listeners and counters are static and outlive a world, so they are cleared after the old
        // world has gone and before the new one can add its own.
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        var host = new HeadlessHost(1f / 60f);
        Prefs.UseInMemory();
        // Seeding, registering the scenes and setting the roles all come before any scene is
        // loaded, so a level starts with a known random sequence and the bot has its roles from
        // the first frame.
        GameRandom.Seed(seed);
        GameScenes.Register(host.World.Scenes);
        Autoplay.Of(host.World).Roles = roles;
        last = host;
        return host;
    }

    /// <summary>
    /// Runs one level to its end. The default limit of 900 seconds is 54000 frames; if it is
    /// reached before the overlay shows, both Won and Lost are false, which is how an unfinished
    /// run is told apart.
    /// </summary>
    public static Outcome Play(string level, AutoplayRoles roles, float limitSeconds = 900f, int seed = 5)
    {
        var host = Host(roles, seed);
        host.World.Scenes.Load(level);
        host.Step();
        var overlay = Find.First<ResultOverlay>()!;
        var score = Find.First<ScoreContext>()!;
        // Put together from lookups, because the level was loaded by name and returned no parts.
        // The places given as null stay empty, so callers may read only the ones found here, such
        // as Score, Health and Spawner.
        var parts = new LevelScene.Parts(null!, null!, Find.First<Spawner>(), null, score, Find.First<PlayerHealthContext>()!, Find.First<PauseContext>()!,
            Find.First<LevelHud>()!, overlay, []);
        // The clock starts after the first second of play, so what the first level of a run pays for compiling is left out.
        var clock = new Stopwatch();
        int frames = 0;
        while (!overlay.shown && frames < limitSeconds * 60f)
        {
            // Sixty frames are the first second of play; a level that ended sooner would leave the
            // clock at zero.
            if (frames == 60) clock.Start();
            host.Step();
            frames++;
        }
        // The real time is kept at a thousandth of a second or more, so dividing by it is possible
        // even if the clock never started.
        return new Outcome(overlay.shown && overlay.won, overlay.shown && !overlay.won, score.spiritRescued, score.demonKilled, frames / 60f,
            Math.Max(clock.Elapsed.TotalSeconds, 1e-3), parts);
    }

    /// <summary>
    /// One row for each shipped level, so a level added to the catalogue is timed without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Levels => new(LevelCatalogue.Shipped.SceneNames);

    [Fact]
    public void The_bot_playing_both_roles_wins_level_0_1_and_the_win_is_saved()
    {
        var o = Play("0-1", AutoplayRoles.Both);
        output.WriteLine($"0-1: rescued {o.Rescued}, burnt {o.Killed} in {o.Seconds:0} s of play, health {o.Parts.Health.boatHealth}/{o.Parts.Health.lightHouseHealth}, spirits destroyed {o.Parts.Score.spiritDestroyed}");
        Assert.True(o.Won);
        Assert.True(o.Rescued >= 3);
        // The two numbers are area and level: 0 and 1 for the scene "0-1".
        Assert.Equal(1, SaveLoadContext.LoadLevelProgress(0, 1));
        Assert.Equal(o.Rescued, SaveLoadContext.LoadLevelSpiritsRescued(0, 1));
        Assert.Equal(ResultOverlay.WonTitle, Find.First<ResultOverlay>()!.title!.Text);
    }

    [Fact]
    public void With_nobody_playing_the_level_is_lost_and_nothing_is_saved()
    {
        var o = Play("0-1", AutoplayRoles.None);
        Assert.True(o.Lost, $"health {o.Parts.Health.boatHealth}/{o.Parts.Health.lightHouseHealth}, burnt {o.Killed}, destroyed {o.Parts.Score.demonDestroyed} of {Spawner.totalNumOfDemons}, wave {o.Parts.Spawner?.waveIndex}, spirits destroyed {o.Parts.Score.spiritDestroyed}");
        Assert.Equal(ResultOverlay.LostTitle, Find.First<ResultOverlay>()!.title!.Text);
        Assert.Equal(0, SaveLoadContext.LoadLevelProgress(0, 1));
        // Progress also reads as 0 when nothing is stored, so the missing key is what proves that
        // nothing was written.
        Assert.False(Prefs.HasKey("Area0Level1Completed"));
    }

    /// <summary>A whole level headless at 60 Hz, played by the bot to its end: how much faster than real time it runs.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_whole_level_runs_headless_at_least_30_times_faster_than_real_time(string level)
    {
        var o = Play(level, AutoplayRoles.Both);
        // The clock skipped the first second, so that second is taken off the play time too: 181
        // seconds played in 3 real ones give 180 / 3 = 60.
        double factor = (o.Seconds - 1f) / o.RealSeconds;
        // Written before the assertions, so the figures are in the output even when the level
        // fails them.
        output.WriteLine($"{level}: {(o.Won ? "won" : o.Lost ? "lost" : "unfinished")}, rescued {o.Rescued}, burnt {o.Killed}, {o.Seconds:0} s of play in {o.RealSeconds:0.00} s: {factor:0}x");
        Assert.True(o.Won || o.Lost, $"{level} did not end in {o.Seconds:0} s");
        Assert.True(factor >= 30, $"{level} ran only {factor:0.0} times faster than real time");
    }
}

public sealed class LevelOverlayTests : IDisposable
{
    /// <summary>
    /// The host belongs to LevelSceneTests, so shutting down goes through it as well.
    /// </summary>
    public void Dispose() => LevelSceneTests.ShutDown();

    /// <summary>
    /// The screen rectangle of an element. Two opposite corners are transformed and then sorted
    /// with Min and Max, because the transform may flip an axis; the result is exact as long as it
    /// does not rotate. The layout must have been collected first.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Component c)
    {
        var e = c.GetComponent<UiElement>()!;
        var a = Vector2.Transform(e.RectMin, e.LocalToScreen);
        var b = Vector2.Transform(e.RectMin + e.RectSize, e.LocalToScreen);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: 0 to 10 and 10 to 20
    /// are clear of each other.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    [InlineData(1280, 400)]
    public void The_pause_and_result_buttons_keep_clear_of_the_players_buttons(int width, int height)
    {
        var host = LevelSceneTests.Host();
        host.Input.ScreenSize = new Vector2(width, height);
        host.World.Scenes.Load("0-1");
        host.Step(2);
        var menu = Find.First<PauseMenu>()!;
        menu.Pause();
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        var ui = UiSystem.Of(host.World);
        // Lays the elements out for this screen size, so that Box reads their present places.
        ui.Collect([], new Vector2(width, height));
        // ToList matters here: the query has to run while the pause menu is up, since a lazy one
        // would see the result screen's buttons instead.
        var pauseButtons = Find.All<MenuButton>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => (b.GameObject.Name, Box(b))).ToList();
        menu.Resume();
        EventBus.TriggerEvent(null, new GameStateEvent.LoseEvent());
        host.Step();
        ui.Collect([], new Vector2(width, height));
        var resultButtons = Find.All<MenuButton>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => (b.GameObject.Name, Box(b))).ToList();
        // The counts guard the loop below, which would pass if no button had been found.
        Assert.Equal(4, pauseButtons.Count);
        Assert.Equal(2, resultButtons.Count);
        var players = Find.All<TouchButton>();
        Assert.Equal(4, players.Count);
        var (min, max) = Box(players[0]);
        // A plausible width in pixels, so a layout that had collapsed to nothing cannot count as
        // keeping clear.
        Assert.InRange(max.X - min.X, 30f, 400f);
        foreach (var (name, box) in pauseButtons.Concat(resultButtons))
            foreach (var player in players)
                Assert.False(Overlap(box, Box(player)), $"{name} covers {player.GameObject.Name} at {width}x{height}");
    }

    [Fact]
    public void The_level_bar_and_the_result_keep_the_results_counts_while_the_sea_goes_on_behind_it()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(2);
        // One rescue before the loss and two after it, the first of those in the same frame as the
        // loss. Only the first may count, so the result has to be fixed by the event itself and
        // not at the next step.
        EventBus.TriggerEvent(null, new GamePlayEvent.SpiritRescuedEvent(null!));
        EventBus.TriggerEvent(null, new GameStateEvent.LoseEvent());
        EventBus.TriggerEvent(null, new GamePlayEvent.SpiritRescuedEvent(null!));
        host.Step();
        EventBus.TriggerEvent(null, new GamePlayEvent.SpiritRescuedEvent(null!));
        EventBus.TriggerEvent(null, new GamePlayEvent.DemonDeathEvent(null!));
        host.Step(2);
        var result = Find.First<ResultOverlay>()!;
        Assert.Equal((1, 0), (result.rescued, result.killed));
        Assert.StartsWith("Spirits rescued 1 of 5", result.line!.Text);
        Assert.Equal("Too few spirits left to reach 3", result.lossReason);
        Assert.StartsWith("Demons burnt 0 of", Find.First<LevelHud>()!.text!.Text);
    }

    /// <summary>The demons line at a count within the level's total (made ahead) and past it (made when shown), in both languages.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(1000)]
    public void The_demons_line_shows_the_count_in_the_players_language(int past)
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(2);
        var hud = Find.First<LevelHud>()!;
        // The row 1 is a count of 1; the row 1000 is added to the level's total, so a total of 12
        // would give 1012.
        int killed = past == 1 ? 1 : hud.totalDemons + past;
        Find.First<ScoreContext>()!.demonKilled = killed;
        host.Step();
        // The expected text comes from the same catalogue as the game's, formatted with the
        // invariant culture so the machine's language settings play no part.
        string Line(string language) =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, Tidelight.Game.Text.TextCatalogue.Shipped.Get("hud.demons", language), killed, hud.totalDemons);
        Assert.Equal(Line(Tidelight.Game.Text.TextCatalogue.English), hud.text!.Text);
        // No step follows, so the line has to be rewritten while the event is being handled.
        EventBus.TriggerEvent(null, new UIEvent.LanguageChangedEvent(Tidelight.Game.Text.TextCatalogue.Danish));
        Assert.Equal(Line(Tidelight.Game.Text.TextCatalogue.Danish), hud.text.Text);
    }

    [Fact]
    public void Esc_or_the_on_screen_button_pauses_and_resumes_a_level_and_its_time()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(2);
        var menu = Find.First<PauseMenu>()!;
        host.Input.Press(Key.Escape);
        host.Step();
        // The key must be seen released for a frame, so that the press further down is a new one.
        host.Input.Release(Key.Escape);
        host.Step();
        Assert.True(menu.paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(PauseMenu.ResumeText, menu.pauseLabel!.Text);
        host.Input.Press(Key.Escape);
        host.Step();
        host.Input.Release(Key.Escape);
        Assert.False(menu.paused);
        Assert.Equal(1f, Time.TimeScale);

        // A quick tap on the button at the top right, as a touch or a click reaches it.
        UiSystem.Of(host.World).Collect([], host.Input.ScreenSize);
        var (min, max) = Box(menu.pauseButton!.GetComponent<MenuButton>()!);
        var middle = (min + max) / 2f;
        // The same tap twice: the first must pause and the second resume.
        foreach (bool pausedAfter in new[] { true, false })
        {
            host.Input.Touch(0, middle);
            // Touch and lift both fall before the step, so a tap shorter than one frame still has
            // to work the button.
            host.Input.Lift(0, middle);
            host.Step();
            Assert.Equal(pausedAfter, menu.paused);
            Assert.Equal(pausedAfter ? 0f : 1f, Time.TimeScale);
            Assert.Equal(pausedAfter ? PauseMenu.ResumeText : PauseMenu.PauseText, menu.pauseLabel.Text);
        }
    }
}
